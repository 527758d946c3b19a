/*
 * Drives the on-screen joystick and pedals through simulated pointer events and reads the outcome
 * from InputManager's axes. Tests script the pointer on the rig's device and then step frames,
 * because a scripted change reaches the widgets when the rig updates the input and the scene.
 * Positions are window pixels with y running down, while widget offsets run up, so the sign of y
 * flips between the two.
 */
using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Controls;
using static Bluelight.Game.Controls.InputManager;

namespace Bluelight.Game.Tests.Controls;

public class TouchControlsTests
{
    // The canvas matches a 1280 × 720 window one to one; a widget with default anchors sits in the middle.
    private static readonly Vector2 Centre = new(640f, 360f);

    [Fact]
    public void DraggingTheKnobSteersWithinItsTravelAndReleasingCentresIt()
    {
        var rig = new InputRig();
        Joystick_UI stick = Joystick_UI.Create(rig.Canvas);
        rig.Frames();

        // The press gets a frame of its own at the centre, so the later move is a drag that starts
        // on the knob.
        rig.Device.MovePointer(Centre);
        rig.Device.PointerDown();
        rig.Frames();
        rig.Device.MovePointer(Centre + new Vector2(20f, -15f));
        rig.Frames();

        // 20 units right and 15 up (window y runs down) of a 50-unit travel.
        Assert.Equal(0.4f, rig.Manager.GetExtraAxisVal("Horizontal_TouchInput"), 3);
        Assert.Equal(0.4f, rig.Manager.GetExtraAxisVal("Horizontal"), 3);
        Assert.Equal(0.3f, rig.Manager.GetExtraAxisVal("Vertical"), 3);
        Assert.Equal(0.4f, rig.Manager.GetHorizontalTurn(MovementType.Both), 3);
        Assert.Equal(new Vector2(20f, 15f), stick.JoystickSprite!.Widget.AnchoredPosition);

        // Far beyond the rim the knob stops on the circle.
        rig.Device.MovePointer(Centre + new Vector2(300f, -300f));
        rig.Frames();
        // The offset of 300 right and 300 up keeps its direction and is cut to length 50, about
        // (35.36, 35.36), so the axis reads 35.36 / 50 = 0.707.
        Vector2 knob = stick.JoystickSprite.Widget.AnchoredPosition;
        Assert.Equal(50f, knob.Length(), 2);
        Assert.Equal(MathF.Sqrt(0.5f), rig.Manager.GetExtraAxisVal("Horizontal_TouchInput"), 3);

        rig.Device.PointerUp();
        rig.Frames(2);
        Assert.Equal(Vector2.Zero, stick.JoystickSprite.Widget.AnchoredPosition);
        Assert.Equal(Vector2.Zero, stick.CurPos);
        Assert.Equal(0f, rig.Manager.GetExtraAxisVal("Horizontal_TouchInput"));
        Assert.Equal(0f, rig.Manager.GetHorizontalTurn(MovementType.Both));
    }

    [Fact]
    public void ADisabledJoystickIgnoresDragsAndASecondOneIsDestroyed()
    {
        var rig = new InputRig();
        Joystick_UI stick = Joystick_UI.Create(rig.Canvas);
        rig.Frames();
        // The first stick has already had a frame and holds Instance, so the newcomer is the one
        // destroyed.
        Joystick_UI second = Joystick_UI.Create(rig.Canvas, "Joystick2");
        rig.Frames();
        Assert.True(second.IsDestroyed);
        Assert.Same(stick, Joystick_UI.Instance);
        Assert.Contains(rig.Log.Lines, l => l.Message == "A second Joystick_UI was created on Joystick2; it is destroyed.");

        stick.ToggleJoystickControl(false);
        Assert.False(stick.JoystickObject!.ActiveSelf);
        rig.Device.MovePointer(Centre);
        rig.Device.PointerDown();
        rig.Frames();
        // With the stick enabled this drag would read 40 / 50 = 0.8.
        rig.Device.MovePointer(Centre + new Vector2(40f, 0f));
        rig.Frames();
        Assert.Equal(0f, rig.Manager.GetExtraAxisVal("Horizontal_TouchInput"));
    }

    [Fact]
    public void APedalDrivesWhileHeldAndLetsGoWhenHidden()
    {
        var rig = new InputRig();
        VehicleAccelButtonHandler gas = VehicleAccelButtonHandler.Create(rig.Canvas, "Accelerator", VehicleAccelButtonHandler.Type.Accelerator, "GAS");
        VehicleAccelButtonHandler brake = VehicleAccelButtonHandler.Create(rig.Canvas, "Brake", VehicleAccelButtonHandler.Type.Break);
        // Place puts the pedal 40 units in from its corner, 150 wide and 190 high, so its middle
        // is 40 + 75 units across and 40 + 95 up.
        gas.GetComponent<Widget>()!.Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(150f, 190f));
        brake.GetComponent<Widget>()!.Place(new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(150f, 190f));
        rig.Frames();

        // The gas pedal's middle: 40 + 95 units up from the bottom right corner.
        Vector2 gasCentre = new(1280f - 40f - 75f, 720f - 40f - 95f);
        rig.Device.MovePointer(gasCentre);
        rig.Device.PointerDown();
        rig.Frames();
        Assert.True(gas.IsPressDown);
        Assert.Equal(1f, rig.Manager.GetAcceleration(MovementType.Both));

        rig.Device.PointerUp();
        rig.Frames();
        Assert.Equal(0f, rig.Manager.GetAcceleration(MovementType.Both));

        rig.Device.MovePointer(new Vector2(40f + 75f, 720f - 40f - 95f));
        rig.Device.PointerDown();
        rig.Frames();
        Assert.Equal(-1f, rig.Manager.GetAcceleration(MovementType.Both));

        // The pointer is still down here, so hiding the pedal has to release the axis by itself.
        brake.GameObject.SetActive(false);
        rig.Frames();
        Assert.Equal(0f, rig.Manager.GetAcceleration(MovementType.Both));
    }
}
