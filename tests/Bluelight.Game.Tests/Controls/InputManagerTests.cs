/*
 * Checks how InputManager recognises pads, picks button columns, switches between touch and
 * controller mode, and merges touch, keyboard and pad into driving and menu values. Tests script
 * the device of an InputRig, call Frames so that the manager takes in the new state, and then read
 * the manager, the toast or the log. Scripted buttons and axes stay as set until changed, so
 * several tests release them to isolate the next check. Values that report a press are read right
 * after the frame in which it happened.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Game.Controls;
using static Bluelight.Game.Controls.InputManager;

namespace Bluelight.Game.Tests.Controls;

public class InputManagerTests
{
    /// <summary>
    /// The last column marks the DS3 variant within the Sony family: the PlayStation 3 names and
    /// MotioninJoy have it, PS4 and the plain wireless pad do not. Some makers' names count as Xbox
    /// although the word is missing. A name that matches nothing, including the empty one, falls to
    /// Default.
    /// </summary>
    [Theory]
    [InlineData("Xbox 360 Controller", ButtonMapType.Xbox, false)]
    [InlineData("XBOX WIRELESS CONTROLLER", ButtonMapType.Xbox, false)]
    [InlineData("Microsoft X-Box 360 pad", ButtonMapType.Xbox, false)]
    [InlineData("NVIDIA Controller v01.04", ButtonMapType.Xbox, false)]
    [InlineData("MadCatz GamePad", ButtonMapType.Xbox, false)]
    [InlineData("Sony PLAYSTATION(R)3 Controller", ButtonMapType.Sony, true)]
    [InlineData("PS3 Controller", ButtonMapType.Sony, true)]
    [InlineData("PS4 Controller", ButtonMapType.Sony, false)]
    [InlineData("Sony Interactive Entertainment Wireless Controller", ButtonMapType.Sony, false)]
    [InlineData("MotioninJoy Virtual Game Controller", ButtonMapType.Sony, true)]
    [InlineData("Amazon Fire Game Controller", ButtonMapType.Amazon, false)]
    [InlineData("AT Translated Set 2 keyboard", ButtonMapType.Keyboard, false)]
    [InlineData("Logitech Dual Action", ButtonMapType.Default, false)]
    [InlineData("8BitDo SN30 Pro", ButtonMapType.Default, false)]
    [InlineData("", ButtonMapType.Default, false)]
    public void DeviceNamesMapToTheirFamily(string reported, ButtonMapType family, bool ds3)
    {
        // Both functions are given a lower-case name here, so the mixed case of the rows does not
        // test their own handling of case.
        string name = reported.ToLowerInvariant();
        Assert.Equal(family, GetControllerType(name));
        Assert.Equal(ds3, IsControllerDS3(name));
    }

    [Fact]
    public void AnUnknownPadGetsTheDefaultLayoutWithALogLineAndStillDrives()
    {
        var rig = new InputRig();
        rig.Device.ConnectController(0, "Logitech Dual Action");
        rig.Frames();

        Assert.True(rig.Manager.IsControllerAvailable);
        Assert.Equal(ButtonMapType.Default, rig.Manager.MainController!.Type);
        // The log line keeps the device name as reported, while the notices shown to the player
        // use it in lower case.
        Assert.True(rig.Log.Has("Unrecognised controller \"Logitech Dual Action\"; using the default button layout."));

        // An unrecognised pad must stay usable: its bottom face button gives full acceleration
        // through the default layout.
        rig.Device.SetGamepadButton(0, GamepadButton.FaceBottom, true);
        rig.Frames();
        Assert.Equal(1f, rig.Manager.GetAcceleration(MovementType.Both));
    }

    [Fact]
    public void TheLookupUsesTheColumnsOfTheMainControllersFamily()
    {
        var rig = new InputRig();
        // Every column holds a different key, so the key that comes back tells which column was
        // read.
        var mapping = new ButtonMapping
        {
            RefName = "btn_bottom",
            KeyboardKeyName = [KeyCode.K],
            XboxKeyName = [KeyCode.X],
            SonyKeyName = [KeyCode.S],
            Sony_DS3KeyName = [KeyCode.Alpha3],
            AmazonKeyName = [KeyCode.A],
            DefaultKeyName = [KeyCode.D],
        };
        // Replaces the whole map with a single entry, which is what makes "btn_top" a missing name
        // further down.
        rig.Manager.ButtonMap = [mapping];

        rig.Frames();
        // With no pad connected the keyboard column applies.
        Assert.Equal([KeyCode.K], rig.Manager.GetButtonKeyNames("btn_bottom"));

        (string Name, KeyCode Key)[] cases =
        [
            ("Xbox 360 Controller", KeyCode.X),
            ("PS4 Controller", KeyCode.S),
            ("Sony PLAYSTATION(R)3 Controller", KeyCode.Alpha3),
            ("Amazon Fire Game Controller", KeyCode.A),
            ("Virtual Keyboard", KeyCode.D),
            ("Generic USB Joystick", KeyCode.D),
        ];
        foreach ((string name, KeyCode key) in cases)
        {
            // Slot 0 gets a new name on each pass with no disconnect call between, so the manager
            // has to notice the change of name. A pad called "Virtual Keyboard" reads the default
            // column; K belongs to the state without a pad.
            rig.Device.ConnectController(0, name);
            rig.Frames();
            Assert.Equal([key], rig.Manager.GetButtonKeyNames("btn_bottom"));
        }

        // A name missing from the map reads nothing and counts as a key.
        Assert.Empty(rig.Manager.GetButtonKeyNames("btn_top"));
        Assert.Equal(InputType.Key, rig.Manager.GetButtonInputType("btn_top"));
        Assert.Equal(0f, rig.Manager.GetControllerInputValue("btn_top"));
    }

    [Fact]
    public void UsingAPadSwitchesToControllerModeAndATapSwitchesBack()
    {
        var rig = new InputRig();
        rig.Device.ConnectController(0, "Xbox 360 Controller");
        rig.Frames(3);
        Assert.True(rig.Manager.IsControllerAvailable);
        // Connecting makes a pad available but does not yet make it the active input; that takes
        // real use.
        Assert.False(rig.Manager.IsControllerActive);

        // Triggers, start and select alone do not count as using the pad.
        rig.Device.SetGamepadAxis(0, GamepadAxis.RightTrigger, 1f);
        rig.Device.SetGamepadButton(0, GamepadButton.Start, true);
        rig.Device.SetGamepadButton(0, GamepadButton.Back, true);
        rig.Frames(2);
        Assert.False(rig.Manager.IsControllerActive);
        // Everything is released again so that the switch below can be credited to the stick
        // alone.
        rig.Device.SetGamepadAxis(0, GamepadAxis.RightTrigger, 0f);
        rig.Device.SetGamepadButton(0, GamepadButton.Start, false);
        rig.Device.SetGamepadButton(0, GamepadButton.Back, false);

        rig.Device.SetGamepadAxis(0, GamepadAxis.LeftX, 0.8f);
        rig.Frames();
        Assert.True(rig.Manager.IsControllerActive);
        Assert.Equal("Now using xbox 360 controller for game input!", rig.Manager.LastNotice);
        Assert.True(rig.Toast.IsVisible);
        Assert.Equal("Now using xbox 360 controller for game input!", rig.Toast.Text);

        // A tap (the mouse is the finger) goes back to touch mode at once, even with the stick held.
        rig.Device.MovePointer(new Vector2(200f, 200f));
        rig.Device.PointerDown();
        rig.Frames();
        Assert.False(rig.Manager.IsControllerActive);
        Assert.Equal("Now using touch for game input!", rig.Toast.Text);
        rig.Device.PointerUp();
        // The pointer is up and the stick is still at 0.8, so these frames are enough for the pad
        // to take over again.
        rig.Frames(2);

        // Still moving the stick after the tap: controller mode again, announced again.
        Assert.True(rig.Manager.IsControllerActive);
        rig.Device.SetGamepadAxis(0, GamepadAxis.LeftX, 0f);

        // Losing the pad clears both flags, and one message reports the disconnect together with
        // the return to touch.
        rig.Device.DisconnectController(0);
        rig.Frames();
        Assert.False(rig.Manager.IsControllerAvailable);
        Assert.False(rig.Manager.IsControllerActive);
        Assert.Equal("Controller disconnected! Now using touch for game input!", rig.Toast.Text);
    }

    [Fact]
    public void TouchAndKeyboardAxesWinOverThePadAndTriggersCombine()
    {
        var rig = new InputRig();
        rig.Device.ConnectController(0, "Xbox 360 Controller");
        rig.Device.SetGamepadAxis(0, GamepadAxis.RightTrigger, 1f);
        rig.Device.SetGamepadAxis(0, GamepadAxis.LeftTrigger, 0.4f);
        rig.Frames();
        // The triggers are subtracted: 1 - 0.4 = 0.6.
        Assert.Equal(0.6f, rig.Manager.GetAcceleration(MovementType.Both), 2);
        // Acceleration counts as movement, so asking for the rotation part gives 0 although both
        // triggers are pressed.
        Assert.Equal(0f, rig.Manager.GetAcceleration(MovementType.Rotation));

        // The touch axis replaces the triggers and is not added to them: the result is 1, where a
        // sum would be 1.6.
        rig.Manager.SetAxis("Vertical_TouchInput", 1f);
        rig.Frames();
        Assert.Equal(1f, rig.Manager.GetAcceleration(MovementType.Both));

        // The right trigger is still fully pressed, yet the touch axis turns the result to full
        // reverse.
        rig.Manager.SetAxis("Vertical_TouchInput", -1f);
        rig.Frames();
        Assert.Equal(-1f, rig.Manager.GetAcceleration(MovementType.Movement));

        // Stick and d-pad together may reach 2; the touch axis takes over when set.
        rig.Device.SetGamepadAxis(0, GamepadAxis.LeftX, 1f);
        rig.Device.SetGamepadButton(0, GamepadButton.DpadRight, true);
        rig.Frames();
        Assert.Equal(2f, rig.Manager.GetHorizontalTurn(MovementType.Both));
        // Stick and d-pad are still held at a sum of 2, and the touch value of -0.5 replaces it
        // completely.
        rig.Manager.SetAxis("Horizontal_TouchInput", -0.5f);
        rig.Frames();
        Assert.Equal(-0.5f, rig.Manager.GetHorizontalTurn(MovementType.Both));

        // Clears both touch axes in one call; the frame afterwards must not bring the old values
        // back.
        rig.Manager.ResetTouchInput();
        rig.Frames();
        Assert.Equal(0f, rig.Manager.GetExtraAxisVal("Vertical_TouchInput"));
        Assert.Equal(0f, rig.Manager.GetExtraAxisVal("Horizontal_TouchInput"));
    }

    [Fact]
    public void TheKeyboardDrivesWithoutAPad()
    {
        var rig = new InputRig();
        rig.Device.PressKey(KeyCode.W);
        rig.Device.PressKey(KeyCode.D);
        rig.Device.PressKey(KeyCode.Space);
        rig.Device.PressKey(KeyCode.N);
        rig.Frames(30);

        Assert.Equal(1f, rig.Manager.GetAcceleration(MovementType.Both));
        Assert.Equal(1f, rig.Manager.GetHorizontalTurn(MovementType.Both));
        Assert.Equal(1f, rig.Manager.GetHandbrake());
        Assert.Equal(1f, rig.Manager.GetNitro());
        // Keys drive the car but never count as using a pad, so controller mode stays off.
        Assert.False(rig.Manager.IsControllerActive);

        // The first set of keys has to go before the opposite ones are pressed. The down arrow and
        // A then give -1 on the same axes that W and D drove to 1, and the handbrake returns to 0.
        rig.Device.ReleaseAllKeys();
        rig.Device.PressKey(KeyCode.DownArrow);
        rig.Device.PressKey(KeyCode.A);
        rig.Frames(30);
        Assert.Equal(-1f, rig.Manager.GetAcceleration(MovementType.Both));
        Assert.Equal(-1f, rig.Manager.GetHorizontalTurn(MovementType.Both));
        Assert.Equal(0f, rig.Manager.GetHandbrake());
    }

    [Fact]
    public void AHeldDirectionIsOneMenuStepAndButtonsReportOnlyTheirPress()
    {
        var rig = new InputRig();
        rig.Device.ConnectController(0, "Xbox 360 Controller");
        rig.Frames();

        rig.Device.SetGamepadButton(0, GamepadButton.DpadDown, true);
        var steps = new List<float>();
        // The d-pad stays down for all five passes. The first frame reports a step and the rest
        // report 0, so a held direction does not race through the menu.
        for (int i = 0; i < 5; i++)
        {
            rig.Frames();
            steps.Add(rig.Manager.MenuNavigationThisFrame);
        }

        Assert.Equal([1f, 0f, 0f, 0f, 0f], steps);
        // Letting go is no step in itself, but it ends the hold, so the stick can make a new step
        // afterwards.
        rig.Device.SetGamepadButton(0, GamepadButton.DpadDown, false);
        rig.Frames();
        Assert.Equal(0f, rig.Manager.MenuNavigationThisFrame);
        rig.Device.SetGamepadAxis(0, GamepadAxis.LeftY, 1f);
        rig.Frames();
        // The sign is that of the menu, not of the stick: down is +1, so pushing the stick up
        // gives -1.
        Assert.Equal(-1f, rig.Manager.MenuNavigationThisFrame);

        rig.Device.SetGamepadButton(0, GamepadButton.FaceTop, true);
        rig.Frames();
        Assert.True(rig.Manager.GetTopButton());
        // The button is still held. The second frame reports false because the press, not the
        // state, is what counts; Start and Escape below follow the same rule.
        rig.Frames();
        Assert.False(rig.Manager.GetTopButton());

        rig.Device.SetGamepadButton(0, GamepadButton.Start, true);
        rig.Frames();
        Assert.True(rig.Manager.MenuConfirmThisFrame);
        rig.Frames();
        Assert.False(rig.Manager.MenuConfirmThisFrame);

        rig.Device.PressKey(KeyCode.Escape);
        rig.Frames();
        Assert.True(rig.Manager.GetBackscreenKey());
        rig.Frames();
        Assert.False(rig.Manager.GetBackscreenKey());
    }
}
