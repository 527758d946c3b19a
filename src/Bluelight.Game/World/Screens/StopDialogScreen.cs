/*
 * Builds the traffic stop window, hidden, and returns a StopDialogView holding the parts that
 * change from stop to stop: portrait, details, offences, speech and the decision buttons. Three
 * columns fill the upper part, the speech bubble lies beneath them and the buttons run along the
 * bottom edge. Positions are worked out from WindowSize or fitted to it by hand, with a margin of
 * 28 at both sides.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Interface;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// The stop dialog: a patrol-terminal window with the driver's portrait, licence details, offences and what the
/// driver says, and the four decisions with their keys (A arrest, T ticket, R release, D database).
/// </summary>
public static class StopDialogScreen
{
    /// <summary>
    /// The bubble and the buttons follow this width, but the three columns above them have fixed
    /// positions and need moving by hand if it changes.
    /// </summary>
    public static readonly Vector2 WindowSize = new(1040f, 590f);

    public static StopDialogView Build(GameObject root)
    {
        GameObject screen = UiKit.Screen(root, "ANPRArrestUI");
        UiKit.Shade(screen, "Shade", new Color(0f, 0.01f, 0.03f, 0.45f));
        GameObject card = TerminalKit.Window(screen, "ANPRArrestMenuHolder", WindowSize, "TRAFFIC STOP", "ANPR  ·  VEHICLE CHECK");

        var tl = new Vector2(0f, 1f);
        // The columns run from 28 to 242, 272 to 602 and 632 to 1012: 30 between them, and the
        // last ends 28 short of the window's 1040.
        TerminalKit.Section(card, "PortraitHeading", "DRIVER", new Vector2(28f, -84f), 214f);
        Image frame = TerminalKit.Frame(card, "PortraitFrame", new Vector2(28f, -120f), new Vector2(214f, 214f));
        Image portrait = TerminalKit.Picture(frame.GameObject, "ANPRArrest_DriverPortraitImage", 4f);

        TerminalKit.Section(card, "DetailsHeading", "LICENCE DETAILS", new Vector2(272f, -84f), 330f);
        Text details = TerminalKit.Data(card, "TXT_ANPRArrest_driverStats", new Vector2(272f, -122f), new Vector2(330f, 214f), 21f);

        TerminalKit.Section(card, "OffencesHeading", "OFFENCES", new Vector2(632f, -84f), 380f);
        Image offenceField = TerminalKit.Frame(card, "OffencesField", new Vector2(632f, -120f), new Vector2(380f, 214f));
        offenceField.OutlineColor = new Color(0.93f, 0.18f, 0.22f, 0.45f);
        Text offences = TerminalKit.Data(offenceField.GameObject, "TXT_ANPRArrest_driverErrors", new Vector2(16f, -12f), new Vector2(350f, 190f), 22f);
        offences.Color = new Color(1f, 0.88f, 0.6f);
        // Shares the field with the offence text, so the two must not be seen together; the
        // EmptyTextHint below is given that text to watch and this label as its hint.
        Text clean = UiKit.Label(offenceField.GameObject, "NoOffences", "NO OFFENCES FOUND", 22f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(350f, 40f),
            TextAnchor.MiddleCenter, bold: true, color: new Color(0.35f, 0.9f, 0.5f));
        EmptyTextHint hint = offenceField.GameObject.AddComponent<EmptyTextHint>();
        hint.Watched = offences;
        hint.Hint = clean.GameObject;

        // What the driver says, in a bubble under the card.
        Image bubble = TerminalKit.Frame(card, "SpeechBubble", new Vector2(28f, -352f), new Vector2(WindowSize.X - 56f, 104f));
        bubble.Color = new Color(0.07f, 0.1f, 0.17f, 1f);
        bubble.OutlineColor = new Color(1f, 0.78f, 0.25f, 0.45f);
        UiKit.Label(bubble.GameObject, "SpeechCaption", "DRIVER SAYS", 15f, tl, new Vector2(18f, -10f), new Vector2(300f, 22f), TextAnchor.MiddleLeft,
            bold: true, color: TerminalKit.Amber, pivot: tl);
        // The width is the bubble's 984 less 18 on each side, 948, and longer speech wraps within
        // it.
        Text speech = UiKit.Label(bubble.GameObject, "TXT_ANPRArrest_driverSpeech", string.Empty, 21f, tl, new Vector2(18f, -36f),
            new Vector2(WindowSize.X - 92f, 60f), TextAnchor.UpperLeft, color: new Color(0.93f, 0.95f, 1f), pivot: tl);
        speech.Wrap = true;

        // Decisions: arrest and ticket first (they need an offence), then release and the database.
        var bl = new Vector2(0f, 0f);
        var size = new Vector2(230f, 64f);
        // Shares out what the buttons leave free: 1040 - 56 - 4 × 230 = 64, over three gaps about
        // 21.3 each. The buttons then start at 28, 279.3, 530.7 and 782, and the last ends at
        // 1012, level with the columns above. The 4 and the 3 here and the array's length must
        // change together with the number of entries in the row.
        float gap = (WindowSize.X - 56f - (4f * size.X)) / 3f;
        var buttons = new GameObject[4];
        (ButtonHandler.ButtonType Action, string Caption, string Key, ButtonStyle Style)[] row =
        {
            (ANPR_Arrest, "ARREST", "A", ButtonStyle.Danger),
            (ANPR_GiveTicket, "TICKET", "T", ButtonStyle.Primary),
            (ANPR_FreetoLeave, "RELEASE", "R", ButtonStyle.Normal),
            (ANPR_OpenPoliceDatabase, "DATABASE", "D", ButtonStyle.Normal),
        };
        for (int i = 0; i < row.Length; i++)
        {
            var at = new Vector2(28f + (i * (size.X + gap)), 28f);
            // The view receives the buttons by position, so the order of the row is part of what
            // it relies on: arrest, ticket, release, database.
            buttons[i] = TerminalKit.KeyButton(card, row[i].Action, row[i].Caption, row[i].Key, bl, at, size, row[i].Style, bl).GameObject;
        }

        MenuOptions.Overlay(screen, null, Flow.ScreenManager.ScreenType.Ingame);
        // The dialog starts hidden, so the screen held by the returned view has to be activated
        // before anything shows.
        screen.SetActive(false);
        return new StopDialogView(screen, card, portrait, details, offences, speech, buttons);
    }
}
