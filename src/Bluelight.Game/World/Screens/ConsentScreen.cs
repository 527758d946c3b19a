/*
 * Builds the first-start consent screen: a centred panel with a title, a wrapped question and two
 * answer buttons. Build puts one AdConsent component on the screen object and passes it to Answer
 * twice, so both buttons hold the same instance and differ in their Grants flag, name, style,
 * caption and side.
 */
using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Ads;

namespace Bluelight.Game.World.Screens;

/// <summary>The first-start question about personalised advertising.</summary>
public static class ConsentScreen
{
    public const string Title = "BEFORE YOU START";

    public const string Body = "Bluelight Patrol is free to play and shows adverts.\nMay we use your data to show you adverts that suit you?\n\nYou can play either way.";

    public static GameObject Build(GameObject root)
    {
        GameObject screen = UiKit.Screen(root, "ConsentScreen");
        AdConsent consent = screen.AddComponent<AdConsent>();
        var centre = new Vector2(0.5f, 0.5f);
        Image panel = UiKit.Panel(screen, "Panel", centre, Vector2.Zero, new Vector2(720f, 420f), centre);
        GameObject p = panel.GameObject;
        UiKit.LightBar(p, "LightBar", new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(160f, 10f));
        UiKit.Label(p, "Title", Title, 38f, new Vector2(0.5f, 1f), new Vector2(0f, -52f), new Vector2(640f, 52f), TextAnchor.MiddleCenter, bold: true);
        Text body = UiKit.Label(p, "Body", Body, 23f, new Vector2(0.5f, 1f), new Vector2(0f, -118f), new Vector2(620f, 170f), TextAnchor.UpperCenter, color: UiKit.TextMuted);
        body.Wrap = true;
        // The answers are centred 150 units either side of the panel's middle and are 260 wide, so
        // they span -280 to -20 and 20 to 280, leaving a gap of 40.
        Answer(p, consent, true, "YES", new Vector2(-150f, 40f));
        Answer(p, consent, false, "NO", new Vector2(150f, 40f));
        return screen;
    }

    /// <summary>
    /// Assembles one answer from a box, a plate and a caption, because the object carries a
    /// ConsentButton instead of a ButtonHandler with an action type. The grants flag chooses the
    /// object name and plate style, and is stored as the answer.
    /// </summary>
    private static void Answer(GameObject parent, AdConsent consent, bool grants, string caption, Vector2 position)
    {
        Widget w = UiKit.Box(parent, grants ? "ConsentYes" : "ConsentNo", new Vector2(0.5f, 0f), position, new Vector2(260f, 66f), new Vector2(0.5f, 0f));
        Image plate = UiKit.Plate(w.GameObject, grants ? ButtonStyle.Primary : ButtonStyle.Normal, w.SizeDelta);
        UiKit.AddLook(w.GameObject, plate);
        Text label = UiKit.FillLabel(w.GameObject, "Caption", caption, 28f, TextAnchor.MiddleCenter, bold: true, margin: 8f);
        label.Wrap = false;
        ConsentButton button = w.GameObject.AddComponent<ConsentButton>();
        button.Consent = consent;
        button.Grants = grants;
    }
}
