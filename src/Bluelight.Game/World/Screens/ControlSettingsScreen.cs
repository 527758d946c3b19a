/*
 * Builds the control settings screen and connects its changing parts to the GameManager. The
 * steering cards come from ControlChoiceScreen.Card, and Tick adds a "CHOSEN" badge to each. Build
 * stores the badges, the handedness caption and the back button in fields of the game, and
 * ControlMarkers later shows the badge that fits the selected method.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow;
using Bluelight.Game.Interface;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.World.Screens;

/// <summary>Control settings: steering method, handedness, the keyboard keys, and the way back.</summary>
public static class ControlSettingsScreen
{
    /// <summary>
    /// GO_ControlToggles must already have room for two entries, since the badges are assigned by
    /// index rather than added.
    /// </summary>
    public static GameObject Build(GameObject root, GameManager game, out ButtonHandler back)
    {
        GameObject screen = UiKit.Screen(root, "ControlSettingsScreen");
        var top = new Vector2(0.5f, 1f);
        UiKit.LightBar(screen, "LightBar", top, new Vector2(0f, -56f), new Vector2(180f, 10f));
        UiKit.Label(screen, "Title", "CONTROLS", 48f, top, new Vector2(0f, -80f), new Vector2(900f, 60f), TextAnchor.MiddleCenter, bold: true);

        ButtonHandler joystick = ControlChoiceScreen.Card(screen, SelectJoystickControls, "JOYSTICK", "Drag the on-screen stick and hold the pedals with the mouse.", -230f);
        ButtonHandler tilt = ControlChoiceScreen.Card(screen, SelectTiltControls, "TILT", "Tilt to steer, pedals to drive. Needs a device with a motion sensor.", 230f);
        // The order is a contract with ControlMarkers: index 0 is shown for every method other
        // than tilt, index 1 for tilt. Swapping them would mark the wrong card.
        game.GO_ControlToggles[0] = Tick(joystick.GameObject);
        game.GO_ControlToggles[1] = Tick(tilt.GameObject);
        // Added once both badges are stored, because its OnEnable reads them through
        // GameManager.Instance.
        screen.AddComponent<ControlMarkers>();

        ButtonHandler handed = UiKit.Button(screen, ToggleHandedMode, "Right Handed", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(400f, 62f));
        // The game keeps the caption itself, so the wording can follow the handedness; "Right
        // Handed" is just the starting text.
        game.TXT_ControlHanded = handed.Transform.Find("Caption")!.GameObject.GetComponent<Text>();
        // What a desktop player can use, whichever card is chosen.
        Text keys = UiKit.Label(screen, "Keyboard",
            "The keyboard (<b>W A S D</b> or arrows, <b>Q</b> siren, <b>H</b> all keys) and a controller always drive too.\nWhile you use them the touch controls step aside; a click on the road brings them back.",
            18f, new Vector2(0.5f, 0f), new Vector2(0f, 66f), new Vector2(1000f, 52f), TextAnchor.MiddleCenter, color: UiKit.TextMuted);
        keys.Wrap = true;

        // Pointed at the menu it was opened from each time the settings open.
        back = UiKit.Button(screen, GoMainMenu, "BACK", new Vector2(0f, 0f), new Vector2(60f, 40f), new Vector2(220f, 60f), objectName: "ControlsBack");
        game.BTh_ControlSettingsBack = back;
        return screen;
    }

    // The marker of the chosen method: a blue check badge in the card's corner.
    private static GameObject Tick(GameObject card)
    {
        // The returned object is the parent of the caption, so switching it on or off takes the
        // whole badge along and leaves the card alone.
        Widget w = UiKit.Box(card, "Chosen", new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(120f, 36f));
        Image badge = w.GameObject.AddComponent<Image>();
        badge.Shape = ImageShape.RoundedRectangle;
        // Half the badge's height of 36, which makes the ends fully round.
        badge.CornerRadius = 18f;
        badge.Color = UiKit.PoliceBlue;
        UiKit.FillLabel(w.GameObject, "Caption", "CHOSEN", 18f, TextAnchor.MiddleCenter, bold: true);
        badge.Color = new Color(UiKit.PoliceBlue.R, UiKit.PoliceBlue.G, UiKit.PoliceBlue.B, 0.95f);
        return w.GameObject;
    }
}
