/*
 * Builds the steering choice as a shaded screen with one card for the joystick and one for tilt.
 * Build returns the screen and hands out the joystick card's handler. Card is internal because
 * ControlSettingsScreen lays out the same two cards with it.
 */
using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Interface;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.World.Screens;

/// <summary>The choice between joystick and tilt steering, as two big cards.</summary>
public static class ControlChoiceScreen
{
    public static GameObject Build(GameObject root, out ButtonHandler joystick)
    {
        GameObject screen = UiKit.Screen(root, "ControlChoiceScreen");
        UiKit.Shade(screen, "Shade", UiKit.Dim);
        var top = new Vector2(0.5f, 1f);
        UiKit.Label(screen, "Title", "HOW DO YOU WANT TO STEER?", 44f, top, new Vector2(0f, -90f), new Vector2(1000f, 60f), TextAnchor.MiddleCenter, bold: true);
        joystick = Card(screen, SelectJoystickControls, "JOYSTICK", "Steer with the on-screen stick,\ndrive with the pedals.", -230f);
        Card(screen, SelectTiltControls, "TILT", "Tilt your device to steer.\nNeeds a device with a motion sensor.", 230f);
        return screen;
    }

    /// <summary>
    /// The pivot is the card's centre, so x is the distance from the middle of the screen: at -230
    /// and 230 the 400-wide cards leave 60 units between them.
    /// </summary>
    internal static ButtonHandler Card(GameObject parent, ButtonHandler.ButtonType action, string caption, string description, float x)
    {
        var centre = new Vector2(0.5f, 0.5f);
        ButtonHandler card = UiKit.Button(parent, action, caption, centre, new Vector2(x, -20f), new Vector2(400f, 280f), ButtonStyle.Normal, centre, fontSize: 40f);
        // UiKit.Button has to have made a child called "Caption" with a Widget; the null-forgiving
        // marks mean that a missing one throws here.
        Widget caption0 = card.Transform.Find("Caption")!.GameObject.GetComponent<Widget>()!;
        caption0.Stretch(16f, 150f, 16f, 40f);
        UiKit.Label(card.GameObject, "Description", description, 22f, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(360f, 100f),
            TextAnchor.MiddleCenter, color: UiKit.TextMuted).Wrap = true;
        // Any action other than SelectJoystickControls gets the red accent.
        UiKit.Rule(card.GameObject, "Accent", new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(80f, 5f),
            action == SelectJoystickControls ? UiKit.PoliceBlue : UiKit.PoliceRed);
        return card;
    }
}
