/*
 * Checks that PatrolCarRig.Fit turns a car from PoliceVehicleFactory.Build into a complete
 * drivable one. Each test makes its own Scene, builds the parts and fits them; the first two then
 * flush pending scene work before they read components. The fitted figures are compared with the
 * profile of the same build, a fitted car is copied and only the copy is dented, and refused fits
 * are read back from a captured log.
 */
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.Tests.Vehicles;

public class PatrolCarRigTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_patrol_car_gets_its_physics_and_the_garage_figures_match_its_profile(int id)
    {
        var scene = new Scene(1);
        PoliceVehicleParts parts = PoliceVehicleFactory.Build(scene, id)!;
        VehicleHandler handler = PatrolCarRig.Fit(parts)!;
        scene.FlushPending();

        GameObject car = parts.Container;
        Assert.NotNull(handler.SelfRigidbody);
        Assert.NotNull(handler.SelfVehicleController);
        Assert.NotNull(handler.SelfVehicleDamage);
        Assert.NotNull(handler.SelfVehicleAudio);
        Assert.NotNull(handler.SelfVehicleTireEffects);
        Assert.NotNull(handler.SelfWaterCollisionHandler);
        Assert.NotNull(car.GetComponent<PatrolCarInput>());
        var wheels = new List<WheelCollider>();
        car.GetComponentsInChildren(wheels, false);
        Assert.Equal(4, wheels.Count);

        PatrolCarController c = handler.SelfVehicleController!;
        // Wheels is ordered by position: index 0 is front left and index 3 rear right, so a
        // reversed or shifted order fails here.
        Assert.Same(parts.Wheels[0], c.WheelModelFL);
        Assert.Same(parts.Wheels[3], c.WheelModelRR);
        // The force may differ by a thousandth of the profile's figure, to leave room for float
        // rounding; top speed and mass must match exactly.
        Assert.Equal(parts.Profile.DriveForce, c.MaxDriveForce, parts.Profile.DriveForce * 0.001f);
        Assert.Equal(parts.Profile.TopSpeed, c.MaxForwardSpeed);
        Assert.Equal(parts.Profile.Mass, handler.SelfRigidbody!.Mass);
        Assert.Equal(CollisionDetectionMode.Continuous, handler.SelfRigidbody.CollisionDetection);
        Assert.True(handler.SelfRigidbody.CenterOfMass.Y < parts.Profile.CentreOfMassHeight);

        // In top gear at top speed the engine is below its limiter, so the top speed is drag's, not the rev limit's.
        float topRpm = parts.Profile.TopSpeed / parts.Profile.WheelRadius * (30f / MathF.PI) * c.Gearbox.TotalRatio(c.Gearbox.ForwardGears);
        // Speed over radius is the wheel's rad/s, 30/π makes it rpm and the total ratio makes it
        // engine rpm. For example, 50 m/s on a 0.35 m wheel is about 1364 wheel rpm, or 4093
        // engine rpm at a total ratio of 3.
        Assert.InRange(topRpm, c.Engine.PeakTorqueRpm, c.Engine.MaxRpm);
    }

    [Fact]
    public void A_copied_car_has_its_own_drivetrain_effects_and_body()
    {
        var scene = new Scene(1);
        PoliceVehicleParts parts = PoliceVehicleFactory.Build(scene, 0)!;
        PatrolCarRig.Fit(parts);
        scene.FlushPending();
        GameObject copy = scene.Instantiate(parts.Container);
        scene.FlushPending();

        PatrolCarController a = parts.Container.GetComponent<PatrolCarController>()!;
        PatrolCarController b = copy.GetComponent<PatrolCarController>()!;
        Assert.NotSame(a.Engine, b.Engine);
        // Equal contents in separate arrays: with a shared array, a change to one car's ratios
        // would alter the other's.
        Assert.NotSame(a.Gearbox.Ratios, b.Gearbox.Ratios);
        Assert.Equal(a.Gearbox.Ratios, b.Gearbox.Ratios);
        // References inside the car must be remapped to the copy's own children, or the copy would
        // drive the first car's wheels.
        Assert.True(b.WheelFL!.Transform.IsChildOf(copy.Transform));

        CarDamage original = parts.Container.GetComponent<CarDamage>()!;
        CarDamage copied = copy.GetComponent<CarDamage>()!;
        MeshRenderer body = Assert.Single(copied.BodyRenderers);
        Assert.True(body.Transform.IsChildOf(copy.Transform));
        // Centre plus the Z extent is the middle of the body's +Z face, and the push of 0.3 along
        // -Z goes inwards.
        copied.Deform(body.WorldBounds.Center + new System.Numerics.Vector3(0f, 0f, body.WorldBounds.Extents.Z), new System.Numerics.Vector3(0f, 0f, -0.3f));
        Assert.True(copied.IsDamaged);
        Assert.False(original.IsDamaged);
        Assert.NotSame(original.BodyRenderers[0].Mesh, body.Mesh);

        var smoke = new List<ParticleSystem>();
        copy.GetComponentsInChildren(smoke, true);
        Assert.Equal(CarTyreEffects.WheelCount, smoke.Count);
    }

    [Fact]
    public void A_motorbike_or_a_second_fit_is_refused_with_a_log()
    {
        var scene = new Scene(1);
        var log = new Engine.Diagnostics.CaptureLogSink();
        scene.Log.AddSink(log);
        Assert.Null(PatrolCarRig.Fit(PoliceVehicleFactory.Build(scene, 4)!));

        PoliceVehicleParts car = PoliceVehicleFactory.Build(scene, 0)!;
        VehicleHandler first = PatrolCarRig.Fit(car)!;
        // A repeated fit hands back the existing handler, not null, so null is left to mean that
        // no physics could be fitted.
        Assert.Same(first, PatrolCarRig.Fit(car));
        Assert.True(log.Has("A motorbike cannot take the patrol car physics."));
        Assert.True(log.Has("Police car Patrol Sedan already has its physics."));
    }
}
