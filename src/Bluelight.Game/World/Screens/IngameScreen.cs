/*
 * Builds the overlay shown while driving and hands its changing widgets to the GameManager, the
 * message manager and the caller. Build lays out the readouts, round buttons, banner and police
 * line first, then calls BuildHand once for each handedness under a common "TouchControls" object.
 * The two hand layouts share a single joystick, which JoystickSlot moves to whichever slot becomes
 * enabled. TouchControlsPresence receives the touch controls and the key hints as two separate
 * objects to switch between.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Cameras;
using Bluelight.Game.Controls;
using Bluelight.Game.Flow;
using Bluelight.Game.Interface;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// The overlay during play: speed and siren labels, the siren, scanner, camera, respawn and pause
/// buttons, the driving controls for either hand and either steering method, the banner and the
/// police message line.
/// </summary>
public static class IngameScreen
{
    /// <summary>
    /// The game's RightHandedObjects and LeftHandedObjects lists and its two container arrays must
    /// exist beforehand, since BuildHand adds to what they already hold.
    /// </summary>
    public static GameObject Build(GameObject root, GameManager game, IngameMessageManager banner, out Text policeMessage)
    {
        GameObject screen = UiKit.Screen(root, "IngameScreen");
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);

        Image speedPanel = UiKit.Panel(screen, "SpeedPanel", topLeft, new Vector2(24f, -24f), new Vector2(250f, 150f));
        game.TXT_ingameSpeed = UiKit.Label(speedPanel.GameObject, "SpeedLabel", "0 MPH", 46f, topLeft, new Vector2(22f, -12f), new Vector2(216f, 58f),
            TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(speedPanel.GameObject, "SirenCaption", "SIREN", 18f, topLeft, new Vector2(22f, -74f), new Vector2(80f, 30f), TextAnchor.MiddleLeft,
            color: UiKit.TextMuted);
        game.TXT_ingameSiren = UiKit.Label(speedPanel.GameObject, "SirenLabel", "NONE", 22f, topLeft, new Vector2(94f, -74f), new Vector2(140f, 30f),
            TextAnchor.MiddleLeft, bold: true, color: new Color(0.55f, 0.75f, 1f));
        game.TXT_ingameMiles = UiKit.Label(speedPanel.GameObject, "MilesLabel", "0.00 MILES", 18f, topLeft, new Vector2(22f, -108f), new Vector2(216f, 30f),
            TextAnchor.MiddleLeft, color: UiKit.TextMuted);

        // The dashcam's date and time, small under the speed panel.
        Text clock = UiKit.Label(screen, "DateCaption", string.Empty, 17f, topLeft, new Vector2(30f, -182f), new Vector2(240f, 48f), TextAnchor.UpperLeft,
            color: UiKit.TextMuted);
        clock.ShadowColor = UiKit.Shadow;
        // The label is empty until DisplayCameraTimeInfo, which gets it through SelfLabel, writes
        // to it.
        clock.GameObject.AddComponent<DisplayCameraTimeInfo>().SelfLabel = clock;

        var round = new Vector2(84f, 84f);
        // The three buttons in this row step 96 units to the left, at -24, -120 and -216; at 84
        // wide that leaves 12 between neighbours.
        UiKit.Button(screen, PauseGame, "II", topRight, new Vector2(-24f, -24f), round, ButtonStyle.Round, fontSize: 30f);
        UiKit.Button(screen, NextCameraAngle, "CAM", topRight, new Vector2(-120f, -24f), round, ButtonStyle.Round, fontSize: 22f);
        UiKit.Button(screen, FlipVehicle, "RESET", topRight, new Vector2(-216f, -24f), round, ButtonStyle.Round, fontSize: 18f);

        ButtonHandler siren = UiKit.Button(screen, ToggleSirenStinger, "SIREN", topRight, new Vector2(-24f, -140f), new Vector2(116f, 116f), ButtonStyle.Round, fontSize: 20f);
        game.BTh_siren = siren;
        game.IMG_ingameSiren = Icon(siren.GameObject, "SirenIcon", new Color(0.85f, 0.88f, 0.95f));
        // Reads the colour back from the icon just made, so the remembered default is the one
        // first drawn. This has to stay after the icon is created and before anything tints it.
        game.CLR_ingameSirenDef = game.IMG_ingameSiren.Color;
        ButtonHandler scanner = UiKit.Button(screen, ToggleANPR, "SCAN", topRight, new Vector2(-34f, -276f), new Vector2(96f, 96f), ButtonStyle.Round, fontSize: 18f);
        game.IMG_ingameANPR = Icon(scanner.GameObject, "ScannerIcon", new Color(0.85f, 0.88f, 0.95f));

        BuildBanner(screen, banner);

        // The police line sits on its own panel, which the policing manager shows and hides.
        Image policePanel = UiKit.Panel(screen, "PoliceMessagePanel", new Vector2(0.5f, 0f), new Vector2(0f, 236f), new Vector2(820f, 78f));
        // Keeps the wide panel from catching presses meant for what lies beneath it.
        policePanel.RaycastTarget = false;
        policeMessage = UiKit.Label(policePanel.GameObject, "PoliceMessage", string.Empty, 24f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 72f),
            TextAnchor.MiddleCenter, bold: true, color: new Color(1f, 0.86f, 0.3f));

        // Both hand layouts go under this one object so they can be hidden together, while the
        // siren, scanner, camera, reset and pause buttons stay outside it.
        GameObject touch = UiKit.Screen(screen, "TouchControls");
        JoystickSlot right = BuildHand(touch, game, rightHanded: true);
        JoystickSlot left = BuildHand(touch, game, rightHanded: false);
        // Created once, inside the right-hand slot. Both slots need the reference, because
        // JoystickSlot.OnEnable does nothing when Stick is null, and the stick would then stay
        // behind in the other layout.
        Joystick_UI stick = Joystick_UI.Create(right.GameObject);
        right.Stick = stick;
        left.Stick = stick;

        // The touch driving controls step aside for the keyboard and controllers; the buttons above stay.
        TouchControlsPresence presence = root.AddComponent<TouchControlsPresence>();
        // The component sits on the root, outside the two objects it is given, so hiding either of
        // them does not disable it as well.
        presence.DrivingControls = touch;
        presence.KeyHints = BuildKeyHints(screen);
        return screen;
    }

    // Small and out of the way, in the corner the stick leaves free.
    private static GameObject BuildKeyHints(GameObject screen)
    {
        var corner = new Vector2(0f, 0f);
        Image pill = UiKit.Panel(screen, "KeyHints", corner, new Vector2(24f, 24f), new Vector2(440f, 62f), corner);
        pill.CornerRadius = 16f;
        pill.RaycastTarget = false;
        Text hints = UiKit.FillLabel(pill.GameObject, "Caption",
            "<b>W A S D</b> drive  \u00B7  <b>SPACE</b> handbrake  \u00B7  <b>Q</b> siren  \u00B7  <b>V</b> camera\n"
            + "<b>ESC</b> pause  \u00B7  <b>H</b> all keys  \u00B7  <color=#9FB3D9>click the road for touch controls</color>",
            15f, TextAnchor.MiddleLeft, margin: 12f);
        hints.ShrinkToFit = true;
        hints.Wrap = false;
        // Starts hidden, as the touch controls are what is built visible; TouchControlsPresence
        // holds the reference to show it.
        pill.GameObject.SetActive(false);
        return pill.GameObject;
    }

    /// <summary>
    /// Adds a round icon to a finished button and also moves that button's caption down to make
    /// room: the icon goes 16 units above the centre, the caption 14 below its place. It must be
    /// called after UiKit.Button, as it looks up the "Caption" child and throws if there is none.
    /// </summary>
    private static Image Icon(GameObject button, string name, Color colour)
    {
        Widget w = UiKit.Box(button, name, new Vector2(0.5f, 0.5f), new Vector2(0f, 16f), new Vector2(26f, 26f), new Vector2(0.5f, 0.5f));
        Image icon = w.GameObject.AddComponent<Image>();
        icon.Shape = ImageShape.Circle;
        icon.Color = colour;
        Widget caption = button.Transform.Find("Caption")!.GameObject.GetComponent<Widget>()!;
        caption.Stretch(8f, 8f, 8f, 40f);
        caption.AnchoredPosition = new Vector2(0f, -14f);
        return icon;
    }

    /// <summary>
    /// Builds the message banner with the backing, icon and text all at zero alpha. The objects
    /// stay active and keep their colours, so showing a message is a matter of raising the alpha,
    /// which falls to the message manager that gets the three widgets.
    /// </summary>
    private static void BuildBanner(GameObject screen, IngameMessageManager banner)
    {
        var top = new Vector2(0.5f, 1f);
        Widget box = UiKit.Box(screen, "Banner", top, new Vector2(0f, -28f), new Vector2(600f, 66f));
        Image backing = box.GameObject.AddComponent<Image>();
        backing.Shape = ImageShape.RoundedRectangle;
        // Half the height of 66, so the banner has round ends.
        backing.CornerRadius = 33f;
        backing.Color = new Color(0.04f, 0.07f, 0.15f, 0f);
        Widget iconBox = UiKit.Box(box.GameObject, "BannerIcon", new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(34f, 34f), new Vector2(0f, 0.5f));
        Image icon = iconBox.GameObject.AddComponent<Image>();
        icon.Shape = ImageShape.Circle;
        icon.Color = new Color(UiKit.PoliceBlue.R, UiKit.PoliceBlue.G, UiKit.PoliceBlue.B, 0f);
        Text text = UiKit.Label(box.GameObject, "BannerText", string.Empty, 26f, new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(516f, 54f),
            TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));
        text.Color = new Color(1f, 1f, 1f, 0f);
        text.ShrinkToFit = true;
        text.Wrap = false;
        banner.IMG_MesageContainer = backing;
        banner.IMG_icon = icon;
        banner.TXT_Message = text;
    }

    // Right-handed: pedals under the right thumb, steering on the left; left-handed the mirror.
    private static JoystickSlot BuildHand(GameObject touch, GameManager game, bool rightHanded)
    {
        GameObject hand = UiKit.Screen(touch, rightHanded ? "RightHandControls" : "LeftHandControls");
        (rightHanded ? game.RightHandedObjects : game.LeftHandedObjects).Add(hand);
        // These are horizontal anchors, 0 for the left edge and 1 for the right, and inward is the
        // sign that points away from the pedals' edge. Right-handed, the accelerator is at anchor
        // 1 with offset -36 and the stick at anchor 0 with offset 60; left-handed, they are at
        // anchor 0 with 36 and anchor 1 with -60.
        float pedalSide = rightHanded ? 1f : 0f;
        float stickSide = 1f - pedalSide;
        float inward = rightHanded ? -1f : 1f;

        VehicleAccelButtonHandler gas = VehicleAccelButtonHandler.Create(hand, "Accelerator", VehicleAccelButtonHandler.Type.Accelerator, "GAS");
        gas.GetComponent<Widget>()!.Place(new Vector2(pedalSide, 0f), new Vector2(inward * 36f, 36f), new Vector2(150f, 190f));
        VehicleAccelButtonHandler brake = VehicleAccelButtonHandler.Create(hand, "Break", VehicleAccelButtonHandler.Type.Break, "BRAKE");
        // 206 is the accelerator's offset of 36 plus its width of 150 and a gap of 20, so a wider
        // accelerator needs a larger offset here.
        brake.GetComponent<Widget>()!.Place(new Vector2(pedalSide, 0f), new Vector2(inward * 206f, 36f), new Vector2(150f, 150f));

        Widget slot = UiKit.Box(hand, "JoystickSlot", new Vector2(stickSide, 0f), new Vector2(-inward * 60f, 50f), new Vector2(220f, 220f));
        JoystickSlot joystickSlot = slot.GameObject.AddComponent<JoystickSlot>();
        // Each hand layout adds its slot here and its tilt hint below, so each array ends up
        // covering both hands and a change of steering method need not know which hand is in use.
        game.ButtonControlsContainer = Append(game.ButtonControlsContainer, slot.GameObject);

        // Shares the joystick slot's side and nearly its position, so the two overlap if both are
        // shown at once.
        Image tilt = UiKit.Panel(hand, "TiltHint", new Vector2(stickSide, 0f), new Vector2(-inward * 60f, 60f), new Vector2(260f, 84f));
        UiKit.FillLabel(tilt.GameObject, "Caption", "TILT TO STEER", 24f, TextAnchor.MiddleCenter, bold: true);
        tilt.RaycastTarget = false;
        game.TiltControlsContainer = Append(game.TiltControlsContainer, tilt.GameObject);
        return joystickSlot;
    }

    /// <summary>
    /// Returns a copy one longer with the item at the end, and leaves the given array as it was, so
    /// callers must assign the result back. An empty array grows to one entry after the right hand
    /// and two after the left. A null array throws.
    /// </summary>
    private static GameObject[] Append(GameObject[] list, GameObject item)
    {
        var longer = new GameObject[list.Length + 1];
        Array.Copy(list, longer, list.Length);
        longer[^1] = item;
        return longer;
    }
}
