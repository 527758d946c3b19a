/*
 * Checks which on-screen controls appear for a control method and hand, and what changes while a
 * gamepad is in use. Both tests run the whole game in a seeded harness with consent already
 * stored, then set the choice through GameManager. The first enters the city map and looks at the
 * overlay objects. The second stays in the menu, makes the controller active, and checks that the
 * choice is stored while the buttons and the settings screen stay as they were.
 */
using Bluelight.Engine.Input;
using Bluelight.Engine.Scene;
using Bluelight.Game.Controls;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow;

namespace Bluelight.Game.Tests.Scenarios;

public class ControlLayoutTests
{
    [Theory]
    [InlineData(ControlMethods.Joystick, true)]
    [InlineData(ControlMethods.Joystick, false)]
    [InlineData(ControlMethods.Tilt, true)]
    [InlineData(ControlMethods.Tilt, false)]
    public void The_overlay_shows_the_controls_of_the_chosen_method_and_hand(ControlMethods method, bool rightHanded)
    {
        using var h = new GameHarness(seed: 8);
        // Stored before the first frame runs, so the game starts with consent given.
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.RunFrames(1);
        GameManager gm = h.Context.Game;
        // Method and hand are chosen in the main menu, before the map is entered, so the overlay
        // has to come up in the right layout.
        gm.SetControlMethod(method);
        gm.SetHandedMode(rightHanded, true);
        h.Click("PLAY");
        h.Click("StartGameMap1");
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 3f));
        h.RunFrames(1);

        // Inactive objects are included because the stick is switched off in tilt mode; without
        // that the search would find nothing and the null check would fail.
        GameObject? stick = h.Scene.FindObjectOfType<Joystick_UI>(includeInactive: true)?.GameObject;
        Assert.NotNull(stick);
        Assert.Equal(method == ControlMethods.Joystick, stick.ActiveInHierarchy);
        if (method == ControlMethods.Joystick)
        {
            // The stick's grandparent is the container for one hand, so its name tells which
            // side's stick was found.
            string hand = rightHanded ? "RightHandControls" : "LeftHandControls";
            Assert.Equal(hand, stick.Transform.Parent!.Parent!.Name);
        }

        // Tilt mode must show exactly one of the hints, whichever hand is chosen, and joystick
        // mode none.
        int shownTiltHints = 0;
        foreach (GameObject hint in gm.TiltControlsContainer)
        {
            shownTiltHints += hint.ActiveInHierarchy ? 1 : 0;
        }

        Assert.Equal(method == ControlMethods.Tilt ? 1 : 0, shownTiltHints);
        // Exactly one entry may have an active state equal to rightHanded: one shown object for
        // the right hand, one hidden object for the left.
        Assert.Single(gm.RightHandedObjects, o => o.ActiveInHierarchy == rightHanded);
    }

    [Fact]
    public void With_a_controller_in_use_the_choice_is_recorded_and_the_touch_controls_stay()
    {
        using var h = new GameHarness(seed: 8);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.RunFrames(1);
        // The top face button: the bottom one would confirm the menu's highlighted option.
        h.Input.ConnectController(0, "Xbox Wireless Controller");
        // Press and release fall in different frames, so the game sees a full button press before
        // the controller is checked as active.
        h.Input.SetGamepadButton(0, GamepadButton.FaceTop, true);
        h.RunFrames(2);
        h.Input.SetGamepadButton(0, GamepadButton.FaceTop, false);
        h.RunFrames(1);
        Assert.True(h.Context.ControllerActive());

        GameManager gm = h.Context.Game;
        // ConvertAll copies the states into a new array, so the later comparison is with the
        // values from before the change.
        bool[] before = Array.ConvertAll(gm.ButtonControlsContainer, o => o.ActiveSelf);
        gm.SetControlMethod(ControlMethods.Tilt);
        Assert.Equal(ControlMethods.Tilt, gm.SelectedControlMethod);
        Assert.Equal(before, Array.ConvertAll(gm.ButtonControlsContainer, o => o.ActiveSelf));

        // The settings stay closed while a controller drives (a tap would hand input back to touch first).
        h.Context.Screens.ScreenObj[(int)ScreenManager.ScreenType.Menu]!.Transform.FindDeep("ChangeControls")!
            .GameObject.GetComponent<Bluelight.Game.Interface.ButtonHandler>()!.OnControllerSelect();
        // The notice alone would not prove that the settings stayed shut, so the menu must also
        // still be the topmost screen.
        Assert.True(h.Context.Screens.IsScreenTopmost(ScreenManager.ScreenType.Menu));
        Assert.Equal(Bluelight.Game.Interface.ButtonHandler.TouchOnlyNotice, h.Context.Toast!.Text);
    }
}
