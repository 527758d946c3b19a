/*
 * Checks what the input state reports for keys, pointer, touches and controllers after each poll
 * of a device. Tests queue changes on a scripted device, call Update once per simulated frame, and
 * read the result. Nothing changed on the device is expected to be visible before that Update, and
 * edges such as down, up, Began and Ended belong to a single frame. The last two tests swap the
 * device: one script layered over another device, and one device that supplies nothing.
 */
using System.Numerics;
using Bluelight.Engine.Input;

namespace Bluelight.Engine.Tests.Input;

public class InputStateTests
{
    private readonly ScriptableInputDevice _device = new();
    private readonly InputState _input;

    public InputStateTests() => _input = new InputState(_device);

    /// <summary>
    /// Polls once, then packs held, down and up into three characters, so "HD-" means held and
    /// newly pressed. Each call consumes a frame, so calling it twice tests two successive frames.
    /// </summary>
    private string Frame(KeyCode key)
    {
        _input.Update(0.02f);
        return (_input.GetKey(key) ? "H" : "-") + (_input.GetKeyDown(key) ? "D" : "-") + (_input.GetKeyUp(key) ? "U" : "-");
    }

    [Fact]
    public void KeyEdgesLastOneFrame()
    {
        _device.PressKey(KeyCode.W);
        Assert.Equal("HD-", Frame(KeyCode.W));
        Assert.Equal("H--", Frame(KeyCode.W));
        _device.ReleaseKey(KeyCode.W);
        Assert.Equal("--U", Frame(KeyCode.W));
        Assert.Equal("---", Frame(KeyCode.W));
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFramesStillCounts()
    {
        _device.TapKey(KeyCode.Space);
        // The key is already up when polled, so it does not read as held, yet both edges are kept.
        // A state that only compared key positions between polls would miss the tap.
        Assert.Equal("-DU", Frame(KeyCode.Space));
        Assert.False(_input.AnyKey);
        Assert.True(_input.AnyKeyDown);
        Assert.Equal("---", Frame(KeyCode.Space));

        // Held, then let go and pressed again before the next poll: a new down while still held.
        _device.PressKey(KeyCode.Q);
        Frame(KeyCode.Q);
        _device.ReleaseKey(KeyCode.Q);
        _device.PressKey(KeyCode.Q);
        Assert.Equal("HDU", Frame(KeyCode.Q));
    }

    [Fact]
    public void MouseIsTouchZeroWhileHeld()
    {
        _device.MovePointer(new Vector2(100, 200));
        _input.Update(0.02f);
        // A pointer that merely hovers is not a touch; it becomes one when pressed.
        Assert.Equal(0, _input.TouchCount);

        _device.PointerDown();
        _input.Update(0.02f);
        Assert.True(_input.GetMouseButtonDown(0));
        Assert.Equal((0, TouchPhase.Began), (_input.GetTouch(0).FingerId, _input.GetTouch(0).Phase));

        _device.MovePointer(new Vector2(110, 190));
        // The pointer holds finger id 0 while pressed, so this added touch is reported as finger
        // 1.
        _device.AddTouch(new Vector2(500, 500));
        _input.Update(0.02f);
        Assert.Equal(2, _input.TouchCount);
        Assert.Equal(TouchPhase.Moved, _input.GetTouch(0).Phase);
        // Measured from the previous frame: (110, 190) - (100, 200).
        Assert.Equal(new Vector2(10, -10), _input.GetTouch(0).DeltaPosition);
        Assert.Equal((1, TouchPhase.Began), (_input.GetTouch(1).FingerId, _input.GetTouch(1).Phase));

        _device.PointerUp();
        // The index counts added touches only, so 0 here removes the one reported as finger 1.
        _device.RemoveTouch(0);
        _input.Update(0.02f);
        Assert.Equal(TouchPhase.Ended, _input.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Ended, _input.GetTouch(1).Phase);
        // Ended touches stay listed for one frame so that readers can see them, and are gone after
        // the next poll.
        _input.Update(0.02f);
        Assert.Equal(0, _input.TouchCount);
    }

    [Fact]
    public void MousePositionConvertsToCanvasUnits()
    {
        _device.SetWindowSize(1920, 1080);
        _device.MovePointer(new Vector2(300, 1080));
        _input.Update(0.02f);
        // x scales by 2/3, from 300 to 200, as on a canvas 720 units high. y is flipped as well:
        // 1080, the full window height, becomes 0 instead of 720.
        Assert.Equal(new Vector2(200, 0), _input.MouseCanvasPosition);
    }

    [Fact]
    public void ControllersConnectAndTheirButtonsReadAsKeys()
    {
        _device.ConnectController(0, "Xbox Wireless Controller");
        _device.SetGamepadButton(0, GamepadButton.FaceBottom, true);
        _device.SetGamepadAxis(0, GamepadAxis.RightTrigger, 0.8f);
        _input.Update(0.02f);
        Assert.Equal(new[] { "Xbox Wireless Controller" }, _input.GetJoystickNames());
        Assert.True(_input.GetGamepadButtonDown(0, GamepadButton.FaceBottom));
        // One pad button is visible by three routes: by pad slot, as a key code, and through the
        // named button "Submit".
        Assert.True(_input.GetKeyDown(KeyCode.JoystickFaceBottom));
        Assert.True(_input.GetButton("Submit"));
        Assert.Equal(0.8f, _input.GetGamepadAxis(0, GamepadAxis.RightTrigger));

        // A tap lasts exactly one poll; unplugging leaves an empty name in the slot.
        _device.TapGamepadButton(0, GamepadButton.Start);
        _input.Update(0.02f);
        Assert.True(_input.GetKeyDown(KeyCode.JoystickStart));
        _input.Update(0.02f);
        Assert.True(_input.GetKeyUp(KeyCode.JoystickStart));
        _device.DisconnectController(0);
        _input.Update(0.02f);
        Assert.Equal(new[] { "" }, _input.GetJoystickNames());
        // FaceBottom was never released on the device, so it is the disconnect that has to clear
        // the key.
        Assert.False(_input.GetKey(KeyCode.JoystickFaceBottom));
    }

    [Fact]
    public void ScriptedStateOverlaysARealDevice()
    {
        // The script wraps the real device. Keys and controllers from both are merged, while
        // window size and pointer come from the real one until the script sets its own pointer.
        var real = new ScriptableInputDevice(1600, 900);
        var script = new ScriptableInputDevice(real);
        var input = new InputState(script);
        real.PressKey(KeyCode.W);
        real.MovePointer(new Vector2(5, 5));
        real.ConnectController(0, "Real Pad");
        script.PressKey(KeyCode.A);
        script.ConnectController(1, "Scripted Pad");
        input.Update(0.02f);

        Assert.True(input.GetKey(KeyCode.W) && input.GetKey(KeyCode.A));
        Assert.Equal(new Vector2(5, 5), input.MousePosition);
        Assert.Equal((1600, 900), (input.WindowWidth, input.WindowHeight));
        Assert.Equal(new[] { "Real Pad", "Scripted Pad" }, input.GetJoystickNames());

        // Once the script moves the pointer, its position replaces the real one at (5, 5).
        script.MovePointer(new Vector2(700, 300));
        input.Update(0.02f);
        Assert.Equal(new Vector2(700, 300), input.MousePosition);
    }

    [Fact]
    public void NullDeviceReportsNothingAndLiesStill()
    {
        var input = new InputState(new NullInputDevice());
        input.Update(0.02f);
        Assert.False(input.AnyKey);
        Assert.Empty(input.GetJoystickNames());
        // With no sensor the reading is that of a device lying flat, one unit along -z, and not a
        // zero vector.
        Assert.Equal(new Vector3(0, 0, -1), input.Acceleration);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
    }
}
