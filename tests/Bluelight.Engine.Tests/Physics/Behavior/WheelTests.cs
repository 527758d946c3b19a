/*
 * Drives the fixture's four-wheeled car through settling, acceleration, braking, cornering,
 * slopes, a jump and a crash, and compares the outcome with values worked out by hand from mass,
 * torque, wheel radius and tyre grip. A typical test builds the ground and car, lets the
 * suspension settle, sets torque, brake and steering through Drive, runs more steps, then reads
 * the body and the wheels' ground hits. Several tests run at two step lengths, since the results
 * must not hang on the step. One test evaluates the friction curve alone, without a scene.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;

namespace Bluelight.Engine.Tests.Physics.Behavior;

public class WheelTests
{
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.0125f)]
    public void CarSettlesAtItsRideHeightAndStaysStill(float dt)
    {
        var f = new PhysicsFixture(dt);
        f.World.AllowSleeping = false; // jitter would hide behind sleep otherwise
        f.Ground();
        // At rest the centre is 0.7 m up, so this start is a drop: the mounts are at 1.0 m, the
        // hanging wheels reach 0.65 m below them, and the tyres begin 0.35 m above the ground.
        TestCar car = f.Car(new Vector3(0f, 1.2f, 0f));
        f.Seconds(3f);

        float minY = float.MaxValue, maxY = float.MinValue, maxSpeed = 0f;
        for (int i = 0; i < (int)(2f / dt); i++)
        {
            f.Steps(1);
            float y = car.Body.Position.Y;
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
            maxSpeed = MathF.Max(maxSpeed, car.Body.Velocity.Length() + car.Body.AngularVelocity.Length());
        }

        Assert.True(maxY - minY < 1e-3f, $"bobbing {maxY - minY} m");
        Assert.True(maxSpeed < 0.01f, $"moving at {maxSpeed}");
        foreach (WheelCollider w in car.Wheels)
        {
            Assert.True(w.IsGrounded);
            // The wheel object's transform marks the mount, not the wheel's centre, so it is
            // compared with the ride height of 0.5 m and not with the radius.
            Assert.Equal(PhysicsFixture.CarRideHeight, w.Transform.Position.Y, 2);
            // The centre of mass lies midway between the four mounts, so each wheel carries a
            // quarter: 375 kg, or about 3679 N.
            Assert.Equal(375f, w.SprungMass, 1);
            Assert.True(w.GetGroundHit(out WheelHit hit));
            Assert.Equal(1500f * 9.81f / 4f, hit.Force, 0);
            Assert.Equal("Ground", hit.Collider!.Name);
            PhysicsFixture.Near(Vector3.UnitY, hit.Normal);
        }

        Assert.True(MathF.Abs(car.Body.Position.X) + MathF.Abs(car.Body.Position.Z) < 0.01f);
    }

    [Fact]
    public void ParkedCarFallsAsleepAndMotorTorqueWakesIt()
    {
        var f = new PhysicsFixture();
        f.Ground();
        TestCar car = f.Car(new Vector3(0f, 0.7f, 0f));
        f.Seconds(3f);
        Assert.True(car.Body.IsSleeping);
        // Nothing touches the body directly here, so the torque on the wheels has to wake it. Two
        // wheels at 500 N·m give about 1.9 m/s², enough to pass 1 m/s within the second.
        car.Drive(500f);
        f.Seconds(1f);
        Assert.False(car.Body.IsSleeping);
        Assert.True(car.Body.Velocity.Z > 1f);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.0125f)]
    public void CarAcceleratesStraightWithMotorTorqueAndStopsWithBrakes(float dt)
    {
        var f = new PhysicsFixture(dt);
        f.Ground();
        TestCar car = f.Car(new Vector3(0f, 0.7f, 0f));
        f.Seconds(1f);
        car.Drive(800f);
        f.Seconds(3f);

        // Two driven wheels at 800 N·m on a 0.35 m radius push 4571 N; the wheels' own spin takes a little.
        float expected = 2f * 800f / 0.35f / 1500f * 3f;
        // The expected speed is about 9.14 m/s. The range leaves 7 % below for spinning up the
        // wheels and just 1 % above, as nothing else can add speed.
        Assert.InRange(car.Body.Velocity.Z, expected * 0.93f, expected * 1.01f);
        Assert.True(MathF.Abs(car.Body.Position.X) < 0.02f, "drifted sideways to " + car.Body.Position.X);
        // Revolutions per minute of a wheel that rolls without slip: speed over circumference,
        // times 60. At 9.14 m/s and 2.2 m around that is about 249.
        float rolling = car.Body.Velocity.Z / (2f * MathF.PI * 0.35f) * 60f;
        Assert.Equal(rolling, car.Wheels[0].Rpm, rolling * 0.01f);
        Assert.True(car.Wheels[3].GetGroundHit(out WheelHit drive));

        // Each driven tyre passes 0.62 of its load: the default forward curve has that at a slip of about 0.15.
        Assert.InRange(drive.ForwardSlip, -0.19f, -0.12f);
        // Slip is negative under drive, so the driven wheel turns faster than it rolls: at -0.15
        // by 15 %.
        Assert.Equal(rolling * (1f - drive.ForwardSlip), car.Wheels[3].Rpm, rolling * 0.01f);

        car.Drive(0f, 3000f);
        float start = car.Body.Position.Z;
        // The speed at which braking starts sets the expected slide: from 9 m/s it is 81 / 9.81,
        // about 8.3 m. The bounds further down allow a grip of 0.45 to 0.55.
        float v0 = car.Speed;
        bool lockedWhileSliding = true;
        for (int i = 0; i < (int)(4f / dt); i++)
        {
            f.Steps(1);
            // The wheels are judged only while the car clearly slides, leaving out the last
            // moments before it stops.
            if (car.Speed > 2f)
            {
                lockedWhileSliding &= MathF.Abs(car.Wheels[0].Rpm) < 1f;
            }
        }

        Assert.True(lockedWhileSliding, "locked wheels must not spin");
        Assert.True(car.Speed < 0.05f, "still moving at " + car.Speed);

        // Locked tyres slide at the forward curve's asymptote (0.5): about v²/(2·0.5·g).
        Assert.InRange(car.Body.Position.Z - start, v0 * v0 / (2f * 0.55f * 9.81f), v0 * v0 / (2f * 0.45f * 9.81f));
    }

    [Fact]
    public void TooMuchTorqueSpinsTheDrivenWheels()
    {
        var f = new PhysicsFixture();
        f.Ground();
        TestCar car = f.Car(new Vector3(0f, 0.7f, 0f));
        f.Seconds(1f);
        // 5000 N·m on a 0.35 m radius asks for about 14300 N from a tyre that carries about 3700
        // N, far beyond its grip.
        car.Drive(5000f);
        f.Seconds(1f);
        float rolling = car.Body.Velocity.Z / (2f * MathF.PI * 0.35f) * 60f;
        Assert.True(car.Wheels[3].Rpm > 2f * rolling, $"rpm {car.Wheels[3].Rpm} against {rolling} rolling");
        Assert.True(car.Wheels[3].GetGroundHit(out WheelHit hit));
        Assert.True(hit.ForwardSlip < -0.5f);
        Assert.Equal(rolling, car.Wheels[0].Rpm, rolling * 0.05f); // the free front wheels just roll

        // Spinning tyres push at the asymptote of the curve, less than the peak: under 0.5 g on two of four wheels.
        Assert.InRange(car.Body.Velocity.Z, 1f, 0.5f * 0.55f * 9.81f * 1f);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.0125f)]
    public void CarDoesNotTunnelThroughAThinWallAtSixtyMetresASecond(float dt)
    {
        var f = new PhysicsFixture(dt);
        f.Ground();
        f.StaticBox("Wall", new Vector3(0f, 1.5f, 40f), new Vector3(10f, 3f, 0.3f));
        TestCar car = f.Car(new Vector3(0f, 0.7f, 0f));
        var log = car.Body.GameObject.AddComponent<EventLog>();
        f.Scene.FlushPending();
        f.Seconds(0.5f);
        // The car now covers 1.2 m in a 0.02 s step and 0.75 m in a 0.0125 s step, both more than
        // the wall's 0.3 m, so testing overlap at the step ends alone could miss it.
        car.Body.Velocity = new Vector3(0f, 0f, 60f);
        f.Seconds(2f);
        // The wall's near face is at 39.85 and the hull reaches 2.1 m ahead of its centre, so the
        // centre must stay below 37.75, plus 0.05 of tolerance.
        Assert.True(car.Body.Position.Z < 40f - 0.15f - 2.1f + 0.05f, "car front passed the wall: " + car.Body.Position.Z);
        Assert.Contains("CollisionEnter Wall", log.Lines);
        // The first touch is the one that carries the full approach speed. The value is negative
        // although the car drives towards +z.
        Assert.True(log.Enters.First(c => c.Collider!.Name == "Wall").RelativeVelocity.Z < -50f);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.0125f)]
    public void CarLandsFromAJumpWithoutBouncingOff(float dt)
    {
        var f = new PhysicsFixture(dt);
        f.Ground();
        TestCar car = f.Car(new Vector3(0f, 2.7f, 0f));
        car.Body.Velocity = new Vector3(0f, 0f, 15f);
        bool touched = false, airborneAgain = false, bottomed = false;
        float highest = 0f;
        for (int i = 0; i < (int)(3f / dt); i++)
        {
            f.Steps(1);
            bool any = car.Wheels.Any(w => w.IsGrounded);
            touched |= any;
            airborneAgain |= touched && !any;
            // Latches once the car has stopped sinking after touchdown. Without it the highest
            // point would include the fall from 2.7 m and the rebound check could not pass.
            bottomed |= touched && car.Body.Velocity.Y >= 0f;
            if (bottomed)
            {
                highest = MathF.Max(highest, car.Body.Position.Y);
            }
        }

        Assert.True(touched);
        Assert.False(airborneAgain, "the car left the ground again after landing");
        Assert.True(highest < 0.7f + 0.03f, "rebounded to " + highest);
        Assert.Equal(0.7f, car.Body.Position.Y, 2);
        Assert.True(Vector3.Transform(Vector3.UnitY, car.Body.Rotation).Y > 0.999f);
    }

    [Fact]
    public void PositiveSteerTurnsRightAndTheTyresHoldTheCorner()
    {
        var f = new PhysicsFixture(0.0125f);
        f.Ground();
        TestCar car = f.Car(new Vector3(0f, 0.7f, 0f));
        f.Seconds(0.5f);
        car.Body.Velocity = new Vector3(0f, 0f, 12f);
        car.Drive(250f, 0f, 12f);
        f.Seconds(2f);
        float yaw = car.Body.Transform.EulerAngles.Y;
        Assert.InRange(yaw, 20f, 120f);
        Assert.True(car.Body.Position.X > 2f);
        Assert.True(car.Wheels[0].GetGroundHit(out WheelHit front));
        Assert.InRange(MathF.Abs(front.SidewaysSlip), 0f, 0.3f);
        Assert.True(car.Wheels.All(w => w.IsGrounded));
    }

    [Fact]
    public void BrakedCarHoldsOnASlope()
    {
        var f = new PhysicsFixture();
        var ramp = f.StaticBox("Ramp", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        ramp.Transform.Rotation = Rotation.Euler(-10f, 0f, 0f);
        // StaticBox has already flushed the ramp while level, so a step is run with the tilt
        // before the car is put on it.
        f.Steps(1);
        TestCar car = f.Car(new Vector3(0f, 1f, 0f));
        car.Body.Transform.Rotation = Rotation.Euler(-10f, 0f, 0f);
        car.Drive(0f, 1500f);
        f.Seconds(2f);
        Vector3 parked = car.Body.Position;
        f.Seconds(3f);
        Assert.True(Vector3.Distance(parked, car.Body.Position) < 0.01f, "crept " + Vector3.Distance(parked, car.Body.Position));

        // The car may have gone to sleep while parked, so releasing the brakes must also get it
        // moving. At 10 degrees gravity pulls it with about 1.7 m/s² towards -z.
        car.Drive(0f, 0f);
        f.Seconds(2f);
        Assert.True(car.Body.Position.Z < parked.Z - 1f, "free wheels roll down the hill");
    }

    [Fact]
    public void CarParkedAcrossASlopeDoesNotCreepDownIt()
    {
        var f = new PhysicsFixture(0.0125f);
        f.World.AllowSleeping = false; // sleep would hide a creep
        var ramp = f.StaticBox("Ramp", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        ramp.Transform.Rotation = Rotation.Euler(0f, 0f, 12f);
        f.Steps(1);
        TestCar car = f.Car(new Vector3(0f, 1f, 0f));
        car.Body.Transform.Rotation = Rotation.Euler(0f, 0f, 12f);
        // The brakes hold the wheels' rolling direction, but this slope pulls sideways with about
        // 2 m/s², so the tyres' side grip has to hold the car at standstill.
        car.Drive(0f, 1500f);
        f.Seconds(2f);
        Vector3 parked = car.Body.Position;
        f.Seconds(4f);
        Assert.True(Vector3.Distance(parked, car.Body.Position) < 0.01f, "crept " + Vector3.Distance(parked, car.Body.Position));
    }

    [Fact]
    public void WheelsStopWorkingWithCollisionDetectionOrWhenDisabled()
    {
        var f = new PhysicsFixture();
        f.Ground();
        TestCar car = f.Car(new Vector3(0f, 0.7f, 0f));
        f.Seconds(1f);
        car.Wheels[0].Enabled = false;
        f.Seconds(1f);
        Assert.False(car.Wheels[0].IsGrounded);
        Assert.False(car.Wheels[0].GetGroundHit(out _));
        Assert.Equal(1500f, car.Wheels.Skip(1).Sum(w => w.SprungMass), 1); // the others carry the car now
        Assert.Equal(1500f * 9.81f, car.Wheels.Skip(1).Sum(w => w.Hit.Force), 0);

        // The wheels lose the ground along with the hull, so the car falls freely: nearly 5 m in a
        // second, well past the -1 m checked below.
        car.Body.DetectCollisions = false;
        f.Seconds(1f);
        Assert.All(car.Wheels, w => Assert.False(w.IsGrounded));
        Assert.True(car.Body.Position.Y < -1f);
    }

    [Fact]
    public void SprungMassFollowsTheCentreOfMass()
    {
        var f = new PhysicsFixture();
        f.Ground();
        TestCar car = f.Car(new Vector3(0f, 0.7f, 0f));
        // The axles are at z = 1.3 and -1.3, so the front carries (0.65 + 1.3) / 2.6 = 0.75 of the
        // mass: 1125 kg against 375 kg, a ratio of 3.
        car.Body.CenterOfMass = new Vector3(0f, 0f, 0.65f); // halfway towards the front axle
        f.Seconds(3f);
        float front = car.Wheels[0].SprungMass + car.Wheels[1].SprungMass;
        float rear = car.Wheels[2].SprungMass + car.Wheels[3].SprungMass;
        Assert.Equal(1500f, front + rear, 1);
        Assert.Equal(3f, front / rear, 2);
        // The front carries three times the load of the rear, yet both stand at the same height:
        // the rest position must not depend on the load.
        Assert.Equal(PhysicsFixture.CarRideHeight, car.Wheels[0].Transform.Position.Y, 2);
        Assert.Equal(PhysicsFixture.CarRideHeight, car.Wheels[2].Transform.Position.Y, 2);
    }

    [Fact]
    public void WorldPoseFollowsTheSuspensionSteeringAndSpin()
    {
        var f = new PhysicsFixture();
        f.Ground();
        TestCar car = f.Car(new Vector3(0f, 0.7f, 0f));
        f.Seconds(2f);
        WheelCollider w = car.Wheels[1];
        w.SteerAngle = 30f;
        // No step runs after the steering changes, so the pose has to follow the new angle at
        // once.
        w.GetWorldPose(out Vector3 pos, out Quaternion rot);
        PhysicsFixture.Near(new Vector3(0.8f, 0.35f, 1.3f), pos, 0.01f);
        // Spin turns the wheel about its axle and leaves the axle's direction alone, so this shows
        // the steering by itself.
        Vector3 axle = Vector3.Transform(Vector3.UnitX, rot);
        PhysicsFixture.Near(Vector3.Transform(Vector3.UnitX, Rotation.Euler(0f, 30f, 0f)), axle, 0.01f);

        // Lifted off the ground the wheel hangs at full travel and a motor spins it forward.
        car.Body.Transform.Position = new Vector3(0f, 5f, 0f);
        car.Body.IsKinematic = true;
        w.SteerAngle = 0f;
        w.MotorTorque = 50f;
        f.Steps(10);
        w.GetWorldPose(out pos, out rot);
        Assert.False(w.IsGrounded);
        Assert.False(w.GetGroundHit(out _));
        // The pose gives the wheel's centre, so the radius does not enter: 0.2 m down to the mount
        // and 0.3 m of travel give 4.5.
        Assert.Equal(5f - 0.2f - 0.3f, pos.Y, 3);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rot);
        Assert.True(w.Rpm > 0f);
        // The sign holds only within the first half turn, so the torque and the number of steps
        // above belong together.
        Assert.True(forward.Y < 0f, "a forward spin turns the front of the wheel down");
    }

    [Fact]
    public void FrictionCurveRisesToItsExtremumThenSettlesOnItsAsymptote()
    {
        WheelFrictionCurve c = WheelFrictionCurve.DefaultSideways;
        Assert.Equal(0f, c.Evaluate(0f));
        Assert.Equal(1f, c.Evaluate(0.2f), 4);
        Assert.Equal(0.75f, c.Evaluate(0.5f), 4);
        Assert.Equal(0.75f, c.Evaluate(3f), 4);
        Assert.Equal(c.Evaluate(-0.1f), c.Evaluate(0.1f));
        // Half the peak's slip gives more than half its grip, because the curve starts steeply and
        // bends over.
        Assert.True(c.Evaluate(0.1f) > 0.5f && c.Evaluate(0.1f) < 1f);
        Assert.True(c.Evaluate(0.35f) < 1f && c.Evaluate(0.35f) > 0.75f);
        c.Stiffness = 2f;
        Assert.Equal(2f, c.Evaluate(0.2f), 4);
    }

    [Fact]
    public void BelowItsPeakATyreSlipsInProportionToItsSideLoadAndPastItSlides()
    {
        // Side pushes as a share of the car's weight; the default sideways curve gives 1 of grip per 0.1 of slip
        // at first, bending over to its peak of 1 at 0.2.
        float[] shares = { 0.1f, 0.25f, 1.3f };
        var slip = new float[shares.Length];
        var drift = new float[shares.Length];
        bool grounded = true;
        for (int c = 0; c < shares.Length; c++)
        {
            // Each share gets a world of its own, so no run starts with the speed or slip left by
            // the one before.
            var f = new PhysicsFixture(0.0125f);
            f.Ground();
            TestCar car = f.Car(new Vector3(0f, 0.7f, 0f));
            f.Seconds(0.5f);
            car.Body.Velocity = new Vector3(0f, 0f, 15f);
            Vector3 push = new(shares[c] * car.Body.Mass * 9.81f, 0f, 0f);
            for (int i = 0; i < (int)(1.5f / f.Dt); i++)
            {
                car.Body.AddForce(push);
                f.Steps(1);
            }

            foreach (WheelCollider w in car.Wheels)
            {
                // The &= operator evaluates its right side even when grounded is already false, so
                // hit is filled for the next line.
                grounded &= w.GetGroundHit(out WheelHit hit);
                slip[c] += MathF.Abs(hit.SidewaysSlip) / car.Wheels.Length;
            }

            // Sideways speed per forward speed; the floor of 1 m/s keeps the ratio bounded if the
            // car has almost stopped.
            drift[c] = car.Body.Velocity.X / MathF.Max(car.Body.Velocity.Z, 1f);
        }

        Assert.InRange(slip[0], 0.007f, 0.014f);
        // The load ratio is 2.5, and the bending curve asks for a little more slip than that.
        Assert.InRange(slip[1] / slip[0], 2.4f, 3.6f);
        Assert.InRange(drift[1], 0.02f, 0.06f);
        Assert.True(slip[2] > 0.2f, "past the peak the tyres slide: slip " + slip[2]);
        Assert.True(drift[2] > 0.3f, "past the peak the car is pushed aside: " + drift[2]);
        Assert.True(grounded, "a wheel left the ground");
    }
}
