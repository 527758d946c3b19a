/*
 * Checks when the touch controls give way to key hints and when they return. Driving with the keys
 * hides the pedals, while a fixed set of buttons stays clickable; a tap on the open road brings
 * the pedals back. The second test reaches play by Enter alone and expects the hints from the
 * start. Both read TouchControlsPresence from the scene and use OnScreen to ask whether a named
 * target can be clicked.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Game.Controls;
using Bluelight.Game.Diagnostics;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.Scenarios;

public class TouchControlsPresenceTests
{
    private static readonly string[] ButtonsThatStay = ["ToggleANPR", "ToggleSirenStinger", "NextCameraAngle", "PauseGame", "FlipVehicle"];

    /// <summary>
    /// A target that cannot be found for clicking counts as off screen, so this tests what the
    /// player can reach and not just whether the object exists.
    /// </summary>
    private static bool OnScreen(GameHarness h, string name) => ClickTargets.Find(h.Session, name) != null;

    /// <summary>
    /// The pointer is moved first so that the press lands at the point, and a frame runs between
    /// down and up so that the game sees the press before the release.
    /// </summary>
    private static void Tap(GameHarness h, Vector2 at)
    {
        h.Input.MovePointer(at);
        h.Input.PointerDown();
        h.RunFrames(1);
        h.Input.PointerUp();
        h.RunFrames(1);
    }

    [Fact]
    public void Keys_put_the_touch_controls_aside_the_buttons_stay_and_a_press_on_the_road_brings_them_back()
    {
        using GameHarness h = Start(seed: 41);
        EnterMapFromLevelSelect(h);
        TouchControlsPresence presence = h.Scene.FindObjectOfType<TouchControlsPresence>()!;

        // Clicked into play with the mouse: the pedals and the stick are there, no key hints.
        Assert.True(presence.ControlsShown);
        Assert.True(OnScreen(h, "Accelerator"));
        Assert.False(presence.KeyHints!.ActiveInHierarchy);

        h.Hold(KeyCode.W);
        h.RunSeconds(2f);
        // Shows that W really drives the car, so the controls went aside for a key in use.
        Assert.True(Mph > 5f, "mph " + Mph);
        Assert.False(presence.ControlsShown);
        Assert.False(OnScreen(h, "Accelerator"));
        Assert.False(OnScreen(h, "Break"));
        Assert.False(presence.DrivingControls!.ActiveInHierarchy);
        Assert.True(presence.KeyHints.ActiveInHierarchy);
        Assert.All(ButtonsThatStay, b => Assert.True(OnScreen(h, b), b + " went away"));
        h.Release(KeyCode.W);

        // The buttons that stay take clicks without bringing the touch controls back.
        var scanner = (Bluelight.Game.Policing.ANPRManager)h.Context.Game.AMG!;
        // The state is read first and compared afterwards, so the test holds whether the scanner
        // starts on or off.
        bool scannerBefore = scanner.isANPR_On;
        Assert.True(h.Click("ToggleANPR"));
        Assert.NotEqual(scannerBefore, scanner.isANPR_On);
        // The click is a pointer press too, so what decides is where it lands: on a button the
        // controls stay away, on the road they come back.
        Assert.False(presence.ControlsShown);

        // A press on the road: the touch controls are back, and they work.
        Tap(h, new Vector2(640f, 400f));
        Assert.True(presence.ControlsShown);
        Assert.False(presence.KeyHints.ActiveInHierarchy);
        Assert.True(OnScreen(h, "Accelerator"));
    }

    [Fact]
    public void A_player_who_starts_with_the_keys_meets_the_key_hints_in_play()
    {
        using GameHarness h = Start(seed: 42);
        h.RunFrames(1);
        // The first Enter opens the level selection and the second starts a map, so no pointer is
        // used on the way into play.
        h.Press(KeyCode.Return);
        h.Press(KeyCode.Return);
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 5f));
        h.RunFrames(1);
        TouchControlsPresence presence = h.Scene.FindObjectOfType<TouchControlsPresence>()!;
        // No driving key has been pressed yet, so the Enter presses in the menus are enough to put
        // the controls aside.
        Assert.False(presence.ControlsShown);
        Assert.True(presence.KeyHints!.ActiveInHierarchy);
        Assert.False(OnScreen(h, "Accelerator"));
    }
}
