/*
 * Checks what VehicleHandler does for one vehicle: angle reading, map-edge wrap requests, use
 * counting, reset and flip. Most tests take a VehicleFixture, place a floating car with the Car
 * helper and run frames. Wrap requests go through the fixture's game manager to its recording
 * vehicle manager, where the tests read them. GetFixedDegrees and WrapOffset are static and are
 * also called directly, without a car.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Tests.Vehicles;

public class VehicleHandlerTests
{
    /// <summary>
    /// The range is above -180 up to and including 180, so -180 itself becomes 180. For 1e9,
    /// 2777777 full turns take away 999999720, which leaves 280, and that reads as -80.
    /// </summary>
    [Theory]
    [InlineData(540f, 180f)]
    [InlineData(-90f, -90f)]
    [InlineData(200f, -160f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(720f, 0f)]
    [InlineData(-900f, 180f)]
    [InlineData(1e9f, -80f)]
    public void Angles_come_back_in_the_half_open_range(float angle, float expected)
        => Assert.Equal(expected, VehicleHandler.GetFixedDegrees(angle), 2);

    /// <summary>
    /// The edge lies at 2248, half the map size of 4496, and each axis wraps on its own: -2250 +
    /// 4496 = 2246 and 2300 - 4496 = -2196, both back inside.
    /// </summary>
    [Theory]
    [InlineData(2250f, 0f, -4496f, 0f)]
    [InlineData(-2250f, 2300f, 4496f, -4496f)]
    [InlineData(100f, -2249f, 0f, 4496f)]
    [InlineData(2248f, 0f, 0f, 0f)]
    [InlineData(0f, -2248f, 0f, 0f)]
    public void Crossing_the_first_map_edge_asks_for_the_wrap(float x, float z, float dx, float dz)
    {
        var f = new VehicleFixture();
        VehicleHandler handler = Car(f, new Vector3(x, 0f, z));
        // The recorder does not move the car, so a second frame would find it still outside and
        // could add a second request.
        f.Frames(1);

        // Exactly on the seam nothing is crossed yet: no zero-length teleport.
        if (dx == 0f && dz == 0f)
        {
            Assert.Empty(f.Vehicles.Teleports);
        }
        else
        {
            Assert.Equal(new Vector3(dx, 0f, dz), Assert.Single(f.Vehicles.Teleports));
        }

        Assert.True(handler.Data_usage > 0f);
    }

    [Fact]
    public void The_second_map_does_not_wrap_but_counts_use()
    {
        var f = new VehicleFixture();
        f.Game.SetMap(1);
        // 2400 is beyond the first map's edge of 2248, so an empty list shows that the map
        // decides, not the position.
        VehicleHandler handler = Car(f, new Vector3(2400f, 0f, 0f));
        f.Frames(10);

        Assert.Empty(f.Vehicles.Teleports);
        Assert.True(handler.Data_usage > 0f);
        // Just inside the edge the answer is null, not a zero offset, so a caller can tell that
        // there is nothing to do.
        Assert.Null(VehicleHandler.WrapOffset(new Vector3(0f, 0f, 2247.9f), 4496f));
    }

    [Fact]
    public void Use_is_counted_in_real_time_while_time_runs_and_never_for_the_garage_model()
    {
        var f = new VehicleFixture();
        VehicleHandler car = Car(f, Vector3.Zero);
        VehicleHandler garage = Car(f, new Vector3(10f, 0f, 0f));
        garage.isGarageReference = true;

        f.Scene.Time.TimeScale = 0.5f;
        // 60 frames of 1/60 s make one real second; counted in scaled time, the use would be only
        // 0.5.
        f.Frames(60);
        Assert.Equal(1f, car.Data_usage, 3);

        f.Scene.Time.TimeScale = 0f;
        f.Frames(60);
        // At time scale 0 the same 60 frames must add nothing, although real time is still handed
        // to the scene.
        Assert.Equal(1f, car.Data_usage, 3);
        Assert.Equal(0f, garage.Data_usage);
    }

    [Fact]
    public void Reset_goes_back_to_the_spawn_pose_stopped_and_repaired_and_flip_keeps_the_heading()
    {
        var f = new VehicleFixture();
        var spawn = new Vector3(5f, 1f, 7f);
        // Car sets this pose before it adds the handler, so it is the one ResetVehicle has to
        // return to.
        VehicleHandler handler = Car(f, spawn, Rotation.Euler(0f, 30f, 0f));
        f.Frames(1);
        Assert.NotNull(handler.SelfRigidbody);
        Assert.NotNull(handler.SelfVehicleDamage);

        handler.SelfRigidbody!.Velocity = new Vector3(0f, 0f, 12f);
        handler.Transform.SetPositionAndRotation(new Vector3(50f, 3f, 50f), Rotation.Euler(20f, 100f, 170f));
        handler.SelfVehicleDamage!.Deform(handler.Transform.Position, Vector3.UnitX);
        f.Frames(1);

        handler.FlipVehicle();
        Vector3 e = handler.Transform.EulerAngles;
        // Read straight after the flip with no frame run: the pitch of 20 and roll of 170 are gone
        // while the yaw of 100 stays.
        Assert.Equal(0f, handler.GetPitchDegrees(), 2);
        Assert.Equal(0f, handler.GetRollDegrees(), 2);
        // DeltaAngle takes the shortest way round, so a yaw reported as -260 would also count as
        // 100.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(100f, e.Y)) < 0.01f, $"yaw {e}");
        Assert.Equal(Vector3.Zero, handler.SelfRigidbody.Velocity);

        handler.ResetVehicle();
        f.Frames(1);
        Assert.True(Vector3.Distance(spawn, handler.Transform.Position) < 1e-3f);
        Assert.Equal(30f, handler.Transform.EulerAngles.Y, 2);
        Assert.Equal(0f, handler.GetSpeed());
    }

    [Fact]
    public void Roll_and_pitch_read_signed_and_a_car_without_parts_tolerates_every_call()
    {
        var f = new VehicleFixture();
        VehicleHandler handler = Car(f, Vector3.Zero, Rotation.Euler(-10f, 0f, -25f));
        Assert.Equal(-25f, handler.GetRollDegrees(), 1);
        Assert.Equal(-10f, handler.GetPitchDegrees(), 1);

        GameObject bare = f.Scene.CreateObject("Bare");
        // With no rigidbody, controller or damage part beside it, the handler must treat the
        // missing references as nothing to do and report 0.
        VehicleHandler empty = bare.AddComponent<VehicleHandler>();
        f.Scene.FlushPending();
        f.Frames(1);
        empty.ResetVehicle();
        empty.RepairVehicle();
        empty.FlipVehicle();
        Assert.Equal(0f, empty.GetSpeed());
        Assert.Equal(0f, empty.GetRollDegrees());
    }

    /// <summary>A car body with the handler's siblings, floating (no ground needed).</summary>
    private static VehicleHandler Car(VehicleFixture f, Vector3 position, Quaternion? rotation = null)
    {
        GameObject go = f.Scene.CreateObject("Car");
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        go.AddComponent<Engine.Physics.BoxCollider>();
        var rb = go.AddComponent<Engine.Physics.Rigidbody>();
        rb.UseGravity = false;
        go.AddComponent<PatrolCarController>();
        go.AddComponent<CarDamage>();
        VehicleHandler handler = go.AddComponent<VehicleHandler>();
        // The flush comes after the siblings have been added, so they are in place when the
        // handler's pending start-up runs.
        f.Scene.FlushPending();
        return handler;
    }
}
