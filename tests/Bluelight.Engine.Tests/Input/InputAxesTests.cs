/*
 * Checks how named axes turn keys, a stick and values set from code into numbers between -1 and 1.
 * A test changes the scripted device, advances the input state with Update, often through Run, and
 * then reads the smoothed or the raw axis. Smoothed values carry over from one Run to the next, so
 * the expected numbers depend on the order of the steps.
 */
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Input;

namespace Bluelight.Engine.Tests.Input;

public class InputAxesTests
{
    private readonly ScriptableInputDevice _device = new();
    private readonly DebugLog _log = new();
    private readonly InputState _input;

    public InputAxesTests() => _input = new InputState(_device, _log);

    private void Run(float seconds, float dt = 0.05f)
    {
        // The small slack stops rounding in the summed t from adding an extra step: 0.1 s at 0.05
        // s gives two updates.
        for (float t = 0; t < seconds - 1e-4f; t += dt)
        {
            _input.Update(dt);
        }
    }

    [Fact]
    public void KeyAxisGlidesOutAndReturnsToCentre()
    {
        _device.PressKey(KeyCode.D);
        Run(0.1f);
        // Two updates of 0.05 s at 3 units per second make 0.3, while the raw axis is at 1 at
        // once.
        Assert.Equal(0.3f, _input.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, _input.GetAxisRaw("Horizontal"));
        Run(0.5f);
        Assert.Equal(1f, _input.GetAxis("Horizontal"), 3);

        _device.ReleaseKey(KeyCode.D);
        Run(0.1f);
        Assert.Equal(0.7f, _input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, _input.GetAxisRaw("Horizontal"));
        // 0.7 less 0.9 would overshoot, so the glide must stop at exactly zero.
        Run(0.3f);
        Assert.Equal(0f, _input.GetAxis("Horizontal"));
    }

    [Fact]
    public void OppositeKeySnapsThroughZero()
    {
        _device.PressKey(KeyCode.UpArrow);
        Run(0.5f);
        _device.ReleaseKey(KeyCode.UpArrow);
        _device.PressKey(KeyCode.S);
        Run(0.05f);
        // One step from zero gives -3 * 0.05. Gliding back from 1 without the snap would still
        // read 0.85.
        Assert.Equal(-0.15f, _input.GetAxis("Vertical_Extra"), 3);
    }

    /// <summary>
    /// The middle case matches a dead zone of 0.19 with the rest stretched to full range: (0.595 -
    /// 0.19) / 0.81 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.595f, 0.5f)]
    [InlineData(-1f, -1f)]
    public void StickPassesADeadZoneAndWinsWhenFurtherOut(float stick, float expected)
    {
        _device.ConnectController(0, "pad");
        _device.SetGamepadAxis(0, GamepadAxis.LeftX, stick);
        _input.Update(0.02f);
        Assert.Equal(expected, _input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, _input.GetAxis("Horizontal_Extra"));
    }

    [Fact]
    public void VirtualAxesHoldWhatWasSet()
    {
        _input.SetVirtualAxis("Vertical_TouchInput", 1f);
        _input.SetVirtualAxis("Lean_TouchInput", -1f);
        _input.Update(0.02f);
        Assert.Equal(1f, _input.GetAxis("Vertical_TouchInput"));
        Assert.Equal(-1f, _input.GetAxisRaw("Lean_TouchInput"));

        _input.SetVirtualAxis("Vertical_TouchInput", 0f);
        // Read with no Update in between, so a virtual axis must change as soon as it is set.
        Assert.Equal(0f, _input.GetAxis("Vertical_TouchInput"));
    }

    [Fact]
    public void UnknownAxisReadsZeroAndIsReportedOnce()
    {
        var sink = new CaptureLogSink();
        _log.AddSink(sink);
        Assert.Equal(0f, _input.GetAxis("Nitro"));
        Assert.Equal(0f, _input.GetAxis("Nitro"));
        Assert.Single(sink.Lines, l => l.Message == "Input axis is not set up: Nitro");
    }
}
