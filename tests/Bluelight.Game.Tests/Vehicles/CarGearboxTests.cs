/*
 * Steps the automatic gearbox by hand with chosen wheel revs, throttle and road speed, and checks
 * when it changes gear. Engine revs follow from wheel revs times the total ratio, so the tests
 * divide by a ratio to hit a shift point. The box keeps its gear and shift timer between steps,
 * which makes the order of the calls matter.
 */
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Tests.Vehicles;

public class CarGearboxTests
{
    private const float Dt = 0.02f;

    [Fact]
    public void Shifts_up_at_the_shift_revs_under_throttle_then_waits_out_the_shift()
    {
        var box = new CarGearbox();
        // With a shift point of 6000 rpm and a total ratio of 10, for example, this would be 600
        // wheel rpm.
        float atShift = box.ShiftUpRpm / box.TotalRatio(1);

        Assert.False(box.Step(Dt, atShift * 0.98f, 1f, 10f));
        Assert.False(box.Step(Dt, atShift, 0f, 10f));
        Assert.True(box.Step(Dt, atShift, 1f, 10f));
        Assert.Equal(2, box.Gear);
        Assert.True(box.IsShifting);

        // Even over-revving, the next gear waits until this change is done.
        float over = box.ShiftUpRpm * 1.1f / box.TotalRatio(2);
        Assert.False(box.Step(Dt, over, 1f, 20f));
        // Twenty steps make 0.4 s, enough for the first change to finish and third to be taken.
        for (int i = 0; i < 20; i++)
        {
            box.Step(Dt, over, 1f, 20f);
        }

        Assert.Equal(3, box.Gear);
    }

    [Fact]
    public void Slowing_down_steps_down_without_landing_over_the_shift_point()
    {
        var box = new CarGearbox();
        float wheelRpm = 1000f;
        // The step limit ends the loop if top gear is never reached; the wheel revs climb from
        // 1000 to 5000 at most.
        for (int i = 0; i < 200 && box.Gear < box.ForwardGears; i++)
        {
            box.Step(Dt, wheelRpm, 1f, 50f);
            wheelRpm += 20f;
        }

        Assert.Equal(box.ForwardGears, box.Gear);
        int previous = box.Gear;
        while (wheelRpm > 0f)
        {
            box.Step(Dt, wheelRpm, 0f, wheelRpm / 30f);
            Assert.True(box.Gear == previous || box.Gear == previous - 1);
            if (box.Gear < previous)
            {
                // If the lower gear put the engine above the shift point, the box would want to
                // change straight back up.
                Assert.True(wheelRpm * box.CurrentRatio < box.ShiftUpRpm);
                previous = box.Gear;
            }

            wheelRpm -= 4f;
        }

        Assert.Equal(1, box.Gear);
    }

    [Theory]
    [InlineData(0.5f, -1f, true)]
    [InlineData(5f, -1f, false)]
    [InlineData(-0.5f, -0.3f, true)]
    public void Reverse_is_only_taken_from_a_near_stop(float forwardSpeed, float throttle, bool reverse)
    {
        var box = new CarGearbox();
        box.Step(Dt, 0f, throttle, forwardSpeed);
        Assert.Equal(reverse ? -1 : 1, box.Gear);
        Assert.Equal(reverse ? box.ReverseRatio * box.FinalDrive : box.TotalRatio(1), box.CurrentRatio);

        // Forward throttle leaves reverse again once the car has nearly stopped.
        if (reverse)
        {
            box.Step(Dt, 0f, 1f, -3f);
            // At 3 m/s backwards forward throttle is not enough; reverse is held until the car is
            // down to 0.5 m/s.
            Assert.Equal(-1, box.Gear);
            box.Step(Dt, 0f, 1f, -0.5f);
            Assert.Equal(1, box.Gear);
        }
    }
}
