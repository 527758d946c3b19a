/*
 * Checks when a tyre counts as skidding, first from plain slip figures and then with a whole car
 * on the handling bench. On the bench a straight cruise must lay no marks before a handbrake turn
 * lays some.
 */
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Tests.Vehicles;

public class CarTyreEffectsTests
{
    [Theory]
    [InlineData(0f, 0.05f, 20f, false)]
    [InlineData(0.1f, 0.1f, 20f, false)]
    [InlineData(0f, 0.4f, 20f, true)]
    [InlineData(0.9f, 0f, 20f, true)]
    [InlineData(0f, 0.4f, 0.3f, false)]
    [InlineData(-3f, 0f, 0f, true)]
    [InlineData(float.NaN, 0f, 10f, false)]
    public void Sliding_spinning_or_locking_counts_as_a_skid(float forwardSlip, float sideSlip, float groundSpeed, bool skidding)
    {
        var effects = new CarTyreEffects();
        // Side slip of 0.4 skids at speed but not at 0.3 m/s, while a forward slip of -3 counts
        // even at a standstill. NaN must not register as a skid.
        Assert.Equal(skidding, effects.SkidFrom(forwardSlip, sideSlip, groundSpeed) >= effects.SkidThreshold);
    }

    [Fact]
    public void A_handbrake_slide_skids_and_marks_the_road_and_straight_driving_does_not()
    {
        using var bench = new HandlingBench(0);
        CarTyreEffects effects = bench.Car.TyreEffects!;
        bench.Rest();
        bench.Cruise(20f, 0f, 30f);
        Assert.False(bench.Car.IsAnyTyreSkidding());
        Assert.Equal(0, effects.MarksLaid);

        bool skidded = false;
        for (int i = 0; i < 60; i++)
        {
            bench.Drive(0.5f, 0f, 0f, 1f);
            // The result is gathered over the run, since the tyres need not be sliding on the last
            // step.
            skidded |= bench.Car.IsAnyTyreSkidding();
        }

        Assert.True(skidded);
        Assert.True(effects.MarksLaid > 0);
        Assert.True(effects.MarksMesh!.Bounds.Size.Length() > 1f);

        effects.ClearMarks();
        Assert.Equal(0, effects.MarksLaid);
    }
}
