using Bluelight.Game.Vehicles;
using Xunit.Abstractions;

namespace Bluelight.Game.Tests.Vehicles;

/// <summary>
/// Every patrol car on the proving ground (the figures are printed for the notes): each holds its own pace and
/// top speed, and none will fail to stop, turn, land, stay on the ground or rest.
/// </summary>
public class HandlingBenchTests
{
    private readonly ITestOutputHelper _output;

    public HandlingBenchTests(ITestOutputHelper output) => _output = output;

    // Each car's own figures as measured on the proving ground: a change that moves a car out of its
    // character by more than about 15 % shows here, not only one that breaks it.
    [Theory]
    [InlineData(0, 0.02f, 7.0f, 130f)]
    [InlineData(1, 0.02f, 4.7f, 154f)]
    [InlineData(2, 0.02f, 7.8f, 121f)]
    [InlineData(3, 0.02f, 5.9f, 141f)]
    [InlineData(0, 0.0357f, 7.0f, 130f)]
    [InlineData(0, 1f / 60f, 7.0f, 130f)]
    public void Each_patrol_car_goes_stops_turns_lands_and_rests(int id, float dt, float zeroToSixty, float topSpeed)
    {
        HandlingFigures f = HandlingBench.Measure(id, dt);
        _output.WriteLine(f.ToString());

        Assert.InRange(f.ZeroToSixtySeconds, zeroToSixty * 0.85f, zeroToSixty * 1.15f);
        Assert.InRange(f.TopSpeedMph, topSpeed * 0.85f, topSpeed * 1.15f);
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
