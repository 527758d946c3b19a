/*
 * Drives the car with a gamepad and then with the mouse on the touch widgets, checking which input
 * the game takes to be in use. The gamepad test goes from touch to pad and back, and the driving
 * controls must hide and return with it. The mouse test uses HoldPointer to press the pedals and
 * drag the stick. Both judge driving by the fixture's speed and heading, so input must reach the
 * car and not just the widgets.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Controls;
using Bluelight.Game.Diagnostics;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.Scenarios;

public class DrivingControllerTests
{
    [Fact]
    public void A_controller_drives_and_steers_the_car_and_a_tap_hands_input_back_to_touch()
    {
        using GameHarness h = Start(seed: 31);
        EnterMapFromLevelSelect(h);
        GameObject touch = h.Scene.FindObjectOfType<TouchControlsPresence>()!.DrivingControls!;
        Assert.True(touch.ActiveSelf);

        // The script connects the pad at 0 s and pulls the trigger fully at 0.1 s. Nothing lets go
        // of it until the axes are zeroed further down, so the car keeps accelerating through the
        // steering check.
        h.Play("0 pad_connect Xbox Wireless Controller\n0.1 pad_axis right_trigger 1\n");
        Assert.True(h.RunScript(1f));
        h.RunSeconds(4f);
        Assert.True(Mph > 20f, "mph " + Mph);

        // The stick (unlike the triggers) says the pad is in use: the touch controls make way.
        float before = Heading;
        h.Input.SetGamepadAxis(0, GamepadAxis.LeftX, 1f);
        h.RunSeconds(1f);
        Assert.True(h.Context.ControllerActive());
        Assert.Equal("Now using xbox wireless controller for game input!", InputManager.Instance!.LastNotice);
        Assert.False(touch.ActiveSelf);
        // Only the driving controls make way: the camera and siren buttons must still be there to
        // click.
        Assert.NotNull(ClickTargets.Find(h.Session, "NextCameraAngle"));
        Assert.NotNull(ClickTargets.Find(h.Session, "ToggleSirenStinger"));
        // DeltaAngle gives the signed turn across the 360 wrap, so going from 355 to 5 counts as
        // +10. A positive value is a turn to the right.
        Assert.True(Mathf.DeltaAngle(before, Heading) > 8f, "turned " + Mathf.DeltaAngle(before, Heading));

        // Both axes go back to zero before the tap, so a stick still held over cannot claim the
        // input for the pad again.
        h.Input.SetGamepadAxis(0, GamepadAxis.LeftX, 0f);
        h.Input.SetGamepadAxis(0, GamepadAxis.RightTrigger, 0f);
        int finger = h.Input.AddTouch(new Vector2(640f, 330f));
        // A frame runs with the finger down and another after it is lifted, so the game sees both
        // the start and the end of the touch.
        h.RunFrames(1);
        h.Input.RemoveTouch(finger);
        h.RunFrames(1);
        Assert.False(h.Context.ControllerActive());
        Assert.Equal(InputManager.TouchNotice, InputManager.Instance.LastNotice);
        Assert.True(touch.ActiveSelf);
    }

    // The mouse is the single finger of a desktop: it holds a pedal or drags the stick.
    private static void HoldPointer(GameHarness h, string widget, float seconds, Vector2 drag = default)
    {
        Vector2? at = ClickTargets.Find(h.Session, widget);
        if (at == null && widget == "Joystick")
        {
            // The stick takes drags, not taps, so it is found by its component.
            at = h.Scene.FindObjectOfType<Joystick_UI>()?.GetComponent<Widget>()?.ScreenCenter;
        }

        Assert.True(at.HasValue, widget + " is not on the screen");
        h.Input.MovePointer(at.Value);
        h.Input.PointerDown();
        h.RunFrames(1);
        // The drag is spread over five frames, as a hand would move: 90 pixels go 18, 36, 54, 72,
        // 90. With the default drag of zero the pointer simply stays on the widget.
        for (int i = 1; i <= 5; i++)
        {
            h.Input.MovePointer(at.Value + (drag * (i / 5f)));
            h.RunFrames(1);
        }

        // The pointer is still down here, so a dragged stick stays at its full offset for the
        // whole time.
        h.RunSeconds(seconds);
        h.Input.PointerUp();
        h.RunFrames(1);
    }

    [Fact]
    public void The_on_screen_pedals_and_stick_drive_brake_and_steer_with_the_mouse()
    {
        using GameHarness h = Start(seed: 32);
        EnterMapFromLevelSelect(h);
        HoldPointer(h, "Accelerator", 4f);
        Assert.True(Mph > 20f, "mph " + Mph);

        float before = Heading;
        HoldPointer(h, "Joystick", 1f, new Vector2(90f, 0f));
        Assert.True(Mathf.DeltaAngle(before, Heading) > 8f, "turned " + Mathf.DeltaAngle(before, Heading));

        float coasting = Mph;
        HoldPointer(h, "Break", 4f);
        // Speed is negative in reverse, so a car that has stopped and begun to back up passes as
        // well.
        Assert.True(Mph < 1f && Mph < coasting, "mph " + Mph);
        Assert.False(h.Context.ControllerActive());
    }
}
