using Bluelight.Game.Vehicles;
using Xunit.Abstractions;

namespace Bluelight.Game.Tests.Vehicles;

/// <summary>Both motorbikes on the proving ground; the figures are printed for the notes.</summary>
public class BikeHandlingBenchTests
{
    private readonly ITestOutputHelper _output;

    public BikeHandlingBenchTests(ITestOutputHelper output) => _output = output;

    // Each bike's own figures as measured on the proving ground, held to about 15 % (the cornering g is read
    // at one instant, so it wavers a few per cent from run to run).
    [Theory]
    [InlineData(4, 6.1f, 97f, 1.2f)]
    [InlineData(5, 5.9f, 112f, 1.2f)]
    public void Each_bike_pulls_away_stops_leans_into_a_turn_and_lands_a_jump_upright(int id, float zeroToSixty, float topSpeed, float turnG)
    {
        BikeHandlingFigures f = BikeHandlingBench.Measure(id);
        _output.WriteLine(f.ToString());

        Assert.InRange(f.ZeroToSixtySeconds, zeroToSixty * 0.85f, zeroToSixty * 1.15f);
        Assert.InRange(f.TopSpeedMph, topSpeed * 0.85f, topSpeed * 1.15f);
        Assert.InRange(f.SixtyToZeroMetres, 30f, 60f);

        // The lean pulls back towards upright as hard as it leans, so it settles halfway to its target.
        Assert.True(f.TurnLeanTargetDegrees < -3f, "lean target " + f.TurnLeanTargetDegrees);
        Assert.InRange(f.TurnRollDegrees / f.TurnLeanTargetDegrees, 0.4f, 0.6f);
        Assert.InRange(f.TurnLateralG, turnG * 0.85f, turnG * 1.15f);
        Assert.False(f.TurnFell);
        Assert.InRange(f.JumpDistance, 3f, 20f);
        Assert.False(f.JumpFell);
    }
}
