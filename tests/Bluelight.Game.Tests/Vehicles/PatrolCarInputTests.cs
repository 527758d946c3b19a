using Bluelight.Engine.Input;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Tests.Vehicles;

public class PatrolCarInputTests
{
    [Theory]
    // Rolling backwards: forward pedal brakes, nothing coasts on a light brake, reverse keeps driving.
    [InlineData(0f, 0.6f, -3f, 0f, 0.6f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 0.1f, 0f)]
    [InlineData(0f, -0.7f, -5f, -0.7f, 0f, 0f)]
    // Nearly still: any pedal drives (backwards from standstill); none holds the car on both brakes.
    [InlineData(0f, 0.5f, 0f, 0.5f, 0f, 0f)]
    [InlineData(0f, -1f, 0.9f, -1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0.8f, 0f, -0.99f, 0f, 1f, 1f)]
    // Rolling forwards.
    [InlineData(0f, 1f, 20f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 20f, 0f, 0.1f, 0f)]
    [InlineData(0.1f, -1f, 30f, 0f, 1f, 0f)]
    [InlineData(-0.1f, -1f, 30f, 0f, 1f, 0f)]
    [InlineData(0.5f, -0.8f, 20f, 0f, 0f, 0.8f)]
    [InlineData(-0.5f, -0.8f, 10f, 0f, 0f, 0.8f)]
    [InlineData(0.5f, -0.8f, 8f, 0f, 0.8f, 0f)]
    [InlineData(0.11f, -1f, 1f, 0f, 1f, 0f)]
    public void The_pedal_table_picks_throttle_brake_and_handbrake(float steer, float accel, float v, float throttle, float brake, float handbrake)
    {
        (float t, float b, float h) = PatrolCarInput.Choose(steer, accel, v);
        Assert.Equal(throttle, t);
        Assert.Equal(brake, b);
        Assert.Equal(handbrake, h);
    }

    [Fact]
    public void Keys_reach_the_car_and_the_handbrake_key_pulls_on_top()
    {
        var f = new VehicleFixture();
        GameObject go = f.Scene.CreateObject("Car");
        PatrolCarController car = go.AddComponent<PatrolCarController>();
        go.AddComponent<PatrolCarInput>();
        f.Scene.FlushPending();

        // A still car with no input stands on both brakes.
        f.Frames(2);
        Assert.Equal((0f, 1f, 1f), (car.Throttle, car.Brake, car.Handbrake));

        f.Device.PressKey(KeyCode.W);
        f.Device.PressKey(KeyCode.D);
        f.Device.PressKey(KeyCode.Space);
        f.Frames(30);
        Assert.Equal(1f, car.Throttle);
        Assert.Equal(1f, car.Steer);
        Assert.Equal(0f, car.Brake);
        Assert.Equal(1f, car.Handbrake);

        // Paused, the last inputs stay as they were.
        f.Device.ReleaseAllKeys();
        f.Game.SetPausedState(true, false);
        f.Frames(30);
        Assert.Equal(1f, car.Throttle);
    }
}
