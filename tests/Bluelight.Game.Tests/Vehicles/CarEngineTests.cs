/*
 * Checks the engine model alone, without a car. One test sweeps the torque curve across the rev
 * range; the other calls Step repeatedly on one engine, whose revs carry over from call to call.
 */
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Tests.Vehicles;

public class CarEngineTests
{
    [Fact]
    public void The_torque_curve_peaks_at_its_revs_and_stays_inside_its_shares()
    {
        var engine = new CarEngine { PeakTorque = 300f };
        float best = 0f;
        float bestRpm = 0f;
        for (float rpm = engine.IdleRpm; rpm <= engine.MaxRpm; rpm += 50f)
        {
            float t = engine.TorqueAt(rpm);
            Assert.InRange(t, 300f * Math.Min(engine.IdleTorqueShare, engine.LimiterTorqueShare) - 0.01f, 300.01f);
            if (t > best)
            {
                best = t;
                bestRpm = rpm;
            }
        }

        // The sweep moves in steps of 50 rpm, so the best sample may miss the true peak by up to
        // one step.
        Assert.Equal(engine.PeakTorqueRpm, bestRpm, 50f);

        // Power keeps rising past the torque peak: that is where the car is geared to top out.
        Assert.True(engine.PowerAt(6000f) > engine.PowerAt(engine.PeakTorqueRpm));
    }

    [Fact]
    public void The_clutch_holds_launch_revs_the_limiter_cuts_and_a_shift_passes_nothing()
    {
        var engine = new CarEngine { PeakTorque = 300f };
        float torque = 0f;
        for (int i = 0; i < 50; i++)
        {
            // Full throttle with the driveline at rest; 50 steps of 0.02 s give the revs one
            // second to settle.
            torque = engine.Step(0.02f, 0f, 1f, clutchSlip: true, connected: true);
        }

        Assert.Equal(engine.LaunchRpm, engine.Rpm, 1f);
        Assert.Equal(engine.TorqueAt(engine.LaunchRpm), torque, 1f);

        for (int i = 0; i < 50; i++)
        {
            torque = engine.Step(0.02f, engine.MaxRpm + 200f, 1f, clutchSlip: false, connected: true);
        }

        Assert.Equal(0f, torque);
        Assert.Equal(0f, engine.Step(0.02f, 3000f, 1f, clutchSlip: false, connected: false));
        // With the throttle closed the result is exactly zero, not a negative engine-braking
        // torque.
        Assert.Equal(0f, engine.Step(0.02f, 3000f, 0f, clutchSlip: false, connected: true));
    }
}
