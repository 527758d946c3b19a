/*
 * Drives the patrol sedan on the handling bench and checks gears, brakes, steering, reverse and
 * the visible wheels. Each test builds its own bench and lets the car rest on its springs, then
 * feeds it one physics step per Drive call. Drive takes steering, throttle, brake and handbrake in
 * that order, and a negative throttle asks for reverse. The car starts out facing along Z, so Z
 * measures distance and X measures sideways drift.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Tests.Vehicles;

/// <summary>The patrol sedan's drivetrain, brakes and steering on a flat static road.</summary>
public class PatrolCarControllerTests
{
    private const float Mph = HandlingBench.Mph;

    [Fact]
    public void Accelerates_through_the_gears_and_brakes_to_a_stop_in_a_straight_line()
    {
        using var bench = new HandlingBench(0);
        bench.Rest();
        int highest = 1;
        while (bench.Car.CurrentSpeed < 60f * Mph)
        {
            bench.Drive(0f, 1f, 0f, 0f);
            highest = Math.Max(highest, bench.Car.CurrentGear);
            // The upper slack leaves room for the revs to run a little past the limiter before the
            // torque is cut.
            Assert.InRange(bench.Car.EngineRpm, bench.Car.Engine.IdleRpm - 1f, bench.Car.Engine.MaxRpm + 160f);
        }

        Assert.True(highest >= 3);
        float startX = bench.Body.Position.X;
        float z = bench.Body.Position.Z;
        bool wheelsTurning = true;
        while (bench.Car.CurrentSpeed > 0.05f)
        {
            bench.Drive(0f, 0f, 1f, 0f);

            // Anti-lock: the wheels keep turning while the car still moves briskly.
            if (bench.Car.CurrentSpeed > 5f)
            {
                // One slow reading on either of two diagonally opposite wheels fails the whole
                // stop. Below 5 m/s the check is off, as the wheels then slow down with the car.
                wheelsTurning &= bench.Car.WheelFL!.Rpm > 10f && bench.Car.WheelRR!.Rpm > 10f;
            }
        }

        // From 60 mph (26.8 m/s) this range means an average braking of about 6.5 to 14.4 m/s².
        Assert.InRange(bench.Body.Position.Z - z, 25f, 55f);
        Assert.True(MathF.Abs(bench.Body.Position.X - startX) < 0.5f);
        Assert.True(wheelsTurning);
        Assert.Equal(1, bench.Car.CurrentGear);
    }

    [Fact]
    public void Turns_the_way_it_is_steered()
    {
        foreach (float steer in new[] { 1f, -1f })
        {
            using var bench = new HandlingBench(0);
            bench.Rest();
            bench.Cruise(10f, 0f, 20f);
            float yaw0 = bench.Body.Transform.EulerAngles.Y;
            for (int i = 0; i < 50; i++)
            {
                bench.Drive(steer, 0.3f, 0f, 0f);
            }

            // DeltaAngle takes the short way round: from 350 to 15 degrees is a turn of 25, not
            // -335.
            float turned = Mathf.DeltaAngle(yaw0, bench.Body.Transform.EulerAngles.Y);
            // Multiplying by the steering sign lets one check serve both directions.
            Assert.True(turned * steer > 20f, $"steer {steer} turned {turned}");
        }

    }

    [Fact]
    public void Backs_up_from_a_standstill_and_no_faster_than_its_reverse_limit()
    {
        using var bench = new HandlingBench(0);
        bench.Rest();
        for (int i = 0; i < 600; i++)
        {
            bench.Drive(0f, -1f, 0f, 0f);
        }

        Assert.Equal(-1, bench.Car.CurrentGear);
        // Speed is negative in reverse: a limit of 10 would allow -11 to -7, so the car must also
        // get near its limit.
        Assert.InRange(bench.Car.CurrentSpeed, -bench.Car.MaxReverseSpeed - 1f, -bench.Car.MaxReverseSpeed * 0.7f);

        // Forward throttle while rolling back brakes first.
        bench.Drive(0f, 1f, 0f, 0f);
        // After a single step the car is still rolling back, so no throttle may reach the engine
        // yet.
        Assert.Equal(0f, bench.Car.AppliedThrottle);
    }

    [Fact]
    public void The_wheel_models_follow_the_colliders_and_the_steering_wheel_turns_its_range()
    {
        using var bench = new HandlingBench(0);
        PatrolCarController car = bench.Car;
        // Taken before any steering, as the turned rotation below is built on it.
        var rest = car.SteeringWheel!.LocalRotation;
        bench.Rest();
        for (int i = 0; i < 60; i++)
        {
            bench.Drive(1f, 0.4f, 0f, 0f);
        }

        car.WheelFL!.GetWorldPose(out Vector3 p, out Quaternion q);
        Assert.True(Vector3.Distance(p, car.WheelModelFL!.Position) < 1e-3f);
        Assert.True(Rotation.Angle(q, car.WheelModelFL.Rotation) < 0.1f);
        Assert.True(car.WheelFL.SteerAngle > 5f);

        // The inner (right) wheel turns more than the outer one.
        Assert.True(car.WheelFR!.SteerAngle > car.WheelFL.SteerAngle);
        Assert.Equal(1f, car.SteerPosition);
        // Full lock is half the range to one side: a range of 400 would give 200 degrees. The turn
        // is multiplied on the right, so it goes about the steering wheel's own Z axis.
        Quaternion turned = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -car.SteeringWheelTurnRange * 0.5f * (MathF.PI / 180f));
        Assert.True(Rotation.Angle(turned, car.SteeringWheel.LocalRotation) < 0.1f);
    }
}
