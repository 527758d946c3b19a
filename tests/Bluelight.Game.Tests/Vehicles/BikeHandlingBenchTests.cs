using Bluelight.Game.Vehicles;
using Xunit.Abstractions;

namespace Bluelight.Game.Tests.Vehicles;

/// <summary>Both motorbikes on the proving ground; the figures are printed for the notes.</summary>
public class BikeHandlingBenchTests
{
    private readonly ITestOutputHelper _output;

    public BikeHandlingBenchTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_bike_pulls_away_stops_leans_into_a_turn_and_lands_a_jump_upright(int id)
    {
        BikeHandlingFigures f = BikeHandlingBench.Measure(id);
        _output.WriteLine(f.ToString());

        Assert.InRange(f.ZeroToSixtySeconds, 4.5f, 7.5f);
        Assert.InRange(f.TopSpeedMph, 85f, 125f);
        Assert.InRange(f.SixtyToZeroMetres, 30f, 60f);

        // The lean pulls back towards upright as hard as it leans, so it settles halfway to its target.
        Assert.True(f.TurnLeanTargetDegrees < -3f, "lean target " + f.TurnLeanTargetDegrees);
        Assert.InRange(f.TurnRollDegrees / f.TurnLeanTargetDegrees, 0.4f, 0.6f);
        Assert.InRange(f.TurnLateralG, 0.4f, 1.5f);
        Assert.False(f.TurnFell);
        Assert.InRange(f.JumpDistance, 3f, 20f);
        Assert.False(f.JumpFell);
    }
}
