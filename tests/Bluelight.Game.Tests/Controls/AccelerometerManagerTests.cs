using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Scene;
using Bluelight.Game.Controls;

namespace Bluelight.Game.Tests.Controls;

public class AccelerometerManagerTests
{
    [Fact]
    public void CalibrationMakesTheHoldingPositionNeutralAndTiltingSteers()
    {
        var scene = new Scene();
        var device = new ScriptableInputDevice();
        var input = new InputState(device);
        scene.Services.Set(input);
        AccelerometerManager tilt = scene.CreateObject("Tilt").AddComponent<AccelerometerManager>();
        scene.FlushPending();

        // Held up at 45 degrees, the way a player holds a phone.
        device.ScriptedAcceleration = Vector3.Normalize(new Vector3(0f, -1f, -1f));
        input.Update(1f / 60f);
        tilt.SetCalibrationAngle();
        Vector3 neutral = tilt.GetAngle(true);
        Assert.Equal(0f, neutral.X, 4);
        Assert.Equal(0f, neutral.Y, 4);
        Assert.Equal(-1f, neutral.Z, 4);

        // Turned 20 degrees about the screen's normal, like a steering wheel: x grows, smoothed over the frames.
        float h = MathF.Sqrt(0.5f);
        float a = 20f * MathF.PI / 180f;
        device.ScriptedAcceleration = new Vector3(h * MathF.Sin(a), -h * MathF.Cos(a), -h);
        input.Update(1f / 60f);
        scene.Frame(1f / 60f);
        float first = tilt.GetAngle(false).X;
        float settled = h * MathF.Sin(a);
        Assert.Equal(settled / 3f, first, 3);
        Assert.Equal(settled, tilt.GetAngle(true).X, 3);

        // A desktop lying still reads no tilt once calibrated there.
        device.ScriptedAcceleration = null;
        input.Update(1f / 60f);
        tilt.SetCalibrationAngle();
        Assert.Equal(0f, tilt.GetAngle(true).X, 4);
    }
}
