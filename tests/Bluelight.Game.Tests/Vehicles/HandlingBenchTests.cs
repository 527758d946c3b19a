using Bluelight.Game.Vehicles;
using Xunit.Abstractions;

namespace Bluelight.Game.Tests.Vehicles;

/// <summary>
/// Every patrol car on the proving ground. The bounds are loose on purpose (the figures themselves are
/// printed for the notes): they catch a car that will not go, stop, turn, land, stay on the ground or rest.
/// </summary>
public class HandlingBenchTests
{
    private readonly ITestOutputHelper _output;

    public HandlingBenchTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(0, 0.02f)]
    [InlineData(1, 0.02f)]
    [InlineData(2, 0.02f)]
    [InlineData(3, 0.02f)]
    [InlineData(0, 0.0357f)]
    [InlineData(0, 1f / 60f)]
    public void Each_patrol_car_goes_stops_turns_lands_and_rests(int id, float dt)
    {
        HandlingFigures f = HandlingBench.Measure(id, dt);
        _output.WriteLine(f.ToString());

        Assert.InRange(f.ZeroToSixtySeconds, 3.5f, 10f);
        Assert.InRange(f.TopSpeedMph, 100f, 170f);
        Assert.InRange(f.SixtyToZeroMetres, 30f, 50f);
        Assert.False(f.FullLockSpun);
        Assert.True(f.FullLockSideslipDegrees < 15f, "full lock slip");
        Assert.InRange(f.FullLockLateralG, 0.5f, 1.3f);
        Assert.True(f.HandbrakeSideslipDegrees > 25f, "handbrake slip");
        Assert.Equal(0, f.JumpBounces);
        Assert.True(f.JumpLandingTiltDegrees < 20f, "landing tilt");
        Assert.InRange(f.JumpDistance, 10f, 60f);
        Assert.True(f.WallHeld);
        Assert.True(f.WallImpactMph > 90f);
        Assert.InRange(f.WallDent, 0.01f, 0.25f);
        Assert.True(f.LowestBodyHeight > -0.5f);
        Assert.InRange(f.SleepSeconds, 0.1f, 3f);
        Assert.True(f.RestJitter < 0.01f, "rest jitter");
    }
}
