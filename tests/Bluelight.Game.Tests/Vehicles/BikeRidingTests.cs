using System.Numerics;
using System.Text.Json;
using Bluelight.Engine.Input;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Vehicles;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.Vehicles;

/// <summary>The motorbikes chosen in the garage and ridden in the real scene with the keyboard.</summary>
public class BikeRidingTests
{
    private static BikeControl Bike => (BikeControl)Car.BikeScript!;

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void A_bike_from_the_garage_climbs_the_gears_burns_nitro_pulls_a_wheelie_and_reverses(int number)
    {
        using GameHarness h = Start(seed: 21);
        EnterCityFromGarage(h, number);

        // The ride is checked on an empty road: lane traffic ahead would be rammed.
        ClearLaneTraffic();
        BikeControl bike = Bike;
        using (JsonDocument dump = JsonDocument.Parse(h.Dump()))
        {
            Assert.Equal("bike", dump.RootElement.GetProperty("vehicle").GetProperty("kind").GetString());
            Assert.True(dump.RootElement.GetProperty("bike").GetProperty("riderAttached").GetBoolean());
        }

        // Full throttle: each up-shift at least a second after the last, the revs in range.
        h.Hold(KeyCode.W);
        int gear = bike.CurrentGear;
        float lastShift = -10f, t = 0f;
        var shifts = new List<float>();
        while (t < 8f)
        {
            h.RunFrames(1);
            t += h.FixedDeltaTime;
            Assert.InRange(bike.MotorRPM, 0f, 5500f);
            if (bike.CurrentGear != gear)
            {
                Assert.Equal(gear + 1, bike.CurrentGear);
                // t is a float sum of frame steps, so an exact second may read a hair short of 1.
                Assert.True(t - lastShift >= 1f - 1e-3f, "shifts " + (t - lastShift) + " s apart");
                lastShift = t;
                shifts.Add(t);
                gear = bike.CurrentGear;
            }
        }

        Assert.True(shifts.Count >= 2, "gears " + shifts.Count);
        Assert.True(bike.Speed > 50f, "mph " + bike.Speed);
        Assert.False(bike.Crashed);

        // Nitro: armed by now, it drains while N is held and comes back after.
        Assert.True(bike.ShiftMotor);
        float full = bike.PowerShift;
        h.Hold(KeyCode.N);
        h.RunSeconds(1f);
        Assert.True(bike.UsingNitro);
        Assert.InRange(bike.PowerShift, full - 25f, full - 15f);
        h.Release(KeyCode.N);
        h.RunSeconds(1f);
        Assert.False(bike.UsingNitro);
        Assert.True(bike.PowerShift > full - 20f + 5f);

        // Shift leans back: the front comes up, the wheelie stays within its limit.
        Vector3 front = bike.Wheels[0].Wheel!.Position - Car.Container!.Transform.Position;
        h.Hold(KeyCode.LeftShift);
        h.RunSeconds(0.6f);
        Assert.InRange(bike.Wheelie, 5f, bike.BikeSettings.MaxWheelie);
        Vector3 raised = bike.Wheels[0].Wheel!.Position - Car.Container!.Transform.Position;
        Assert.True(raised.Y > front.Y + 0.2f, "front wheel " + front.Y + " -> " + raised.Y);
        h.Release(KeyCode.LeftShift);
        h.RunSeconds(2f);
        Assert.Equal(0f, bike.Wheelie);
        h.Release(KeyCode.W);

        // S brakes to a stop, then the gearbox selects reverse and the bike backs up.
        h.Hold(KeyCode.S);
        Assert.True(h.RunUntil(() => bike.CurrentGear == 0 && bike.Backwards, 12f), "gear " + bike.CurrentGear);
        Vector3 stopped = Car.Container!.Transform.Position;
        h.RunSeconds(2f);
        Assert.True(Vector3.Dot(Car.Container.Transform.Position - stopped, Car.Container.Transform.Forward) < -1f);
        Assert.InRange(bike.Speed, 1f, bike.BikeSettings.LimitBackwardSpeed);
        Assert.False(bike.Crashed);
    }
}
