/*
 * Tests what throws a rider off and what must be restored afterwards. The first test rides the
 * real scene into a wall and follows one crash in order: rider detached, ragdoll physical, camera
 * on the pelvis, then rider and camera back in place. The second uses the handling bench, where
 * the speed before and after a reported hit is set directly, to pin the threshold without a real
 * collision.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Cameras;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Vehicles;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.Vehicles;

/// <summary>Throwing the rider off, and putting him back.</summary>
public class BikeCrashTests
{
    private static BikeControl Bike => (BikeControl)Car.BikeScript!;

    [Fact]
    public void A_wall_at_40_mph_throws_the_rider_the_camera_follows_him_and_five_seconds_later_he_rides_on_upright()
    {
        using GameHarness h = Start(seed: 21);
        EnterCityFromGarage(h, 5);
        BikeControl bike = Bike;
        BikeAnimation rider = bike.SelfBikeAnimation!;

        // Nothing throws him off in the first seconds of a level.
        rider.DoCrash();
        Assert.False(bike.Crashed);

        // Up to 40 mph, then a wall 15 m ahead, still on the throttle.
        Transform t = Car.Container!.Transform;
        h.Hold(KeyCode.W);
        Assert.True(h.RunUntil(() => bike.Speed >= 40f, 10f), "mph " + bike.Speed);
        GameObject wall = h.Scene.CreateObject("TestWall");
        wall.IsStatic = true;
        // The wall takes the bike's rotation so that its 30 m width lies across the path. Raising
        // the centre 2 m puts the foot of the 4 m box level with the bike's origin, and the near
        // face stands 14.5 m ahead.
        wall.Transform.SetPositionAndRotation(t.Position + (t.Forward * 15f) + new Vector3(0f, 2f, 0f), t.Rotation);
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 4f, 1f);
        float impact = 0f;
        // The highest speed seen up to the crash is kept, because the hit itself cuts the speed
        // before the condition turns true.
        Assert.True(h.RunUntil(() => { impact = Math.Max(impact, bike.Speed); return bike.Crashed; }, 5f), "no crash at " + bike.Speed);
        h.Release(KeyCode.W);
        Assert.InRange(impact, 40f, 50f);

        Assert.False(rider.IsRiderAttached);
        Assert.Null(rider.Player!.Parent);
        Assert.Same(rider.Pelvis, CameraManager.Instance!.ActiveFollowTarget);
        RiderRagdoll ragdoll = rider.Player.GameObject.GetComponent<RiderRagdoll>()!;
        Assert.True(ragdoll.IsPhysical);
        Vector3 thrownFrom = rider.Pelvis!.Position;
        h.RunSeconds(2f);
        Assert.Equal(14, ragdoll.Joints.Count);
        Assert.All(ragdoll.Joints, j => Assert.True(j.IsBuilt));

        // He tumbles as one body: every joint still holds its two bones together.
        Assert.True(Vector3.Distance(thrownFrom, rider.Pelvis.Position) > 0.5f, "the rider did not move");
        foreach (Joint j in ragdoll.Joints)
        {
            Vector3 here = j.Transform.Position;
            Vector3 there = j.ConnectedBody!.Transform.TransformPoint(j.Transform.Parent == j.ConnectedBody.Transform ? j.Transform.LocalPosition : Vector3.Zero);
            Assert.True(Vector3.Distance(here, there) < 0.1f, j.Name + " came apart");
        }

        // Two seconds have already run since the throw, so four more cover the five-second wait
        // with a second to spare.
        Assert.True(h.RunUntil(() => !bike.Crashed, 4f));
        Assert.True(rider.IsRiderAttached);
        Assert.False(ragdoll.IsPhysical);
        // The rider must be attached and the ragdoll switched off at once, while the pelvis
        // rigidbody and the camera target are checked one frame later.
        h.RunFrames(1);
        Assert.Null(rider.Pelvis.GameObject.GetComponent<Rigidbody>());
        Assert.Same(Car.Camera3rdPersonTransform, CameraManager.Instance.ActiveFollowTarget);
        Vector3 e = t.EulerAngles;
        // DeltaAngle reads an Euler angle of 359 as -1, so a slight lean to either side passes.
        Assert.InRange(Mathf.DeltaAngle(0f, e.Z), -2f, 2f);
        Assert.InRange(Mathf.DeltaAngle(0f, e.X), -5f, 5f);
        h.RunSeconds(1f);
        Assert.False(bike.Crashed);
    }

    // The speed drop within three frames of a hit that throws him: a quarter of the speed, at least 10 mph.
    [Theory]
    [InlineData(40f, 25f, false, true)]
    [InlineData(40f, 32f, false, false)]
    [InlineData(80f, 65f, false, false)]
    [InlineData(80f, 55f, false, true)]
    [InlineData(40f, 0f, true, false)]
    public void A_hit_throws_the_rider_only_when_the_speed_falls_far_enough_and_never_on_sand(float from, float to, bool sand, bool thrown)
    {
        using var bench = new BikeHandlingBench(4);
        // Lets the opening seconds pass, in which a crash is ignored.
        bench.Run(3.5f, default);
        BikeControl bike = bench.Bike;
        Vector3 forward = bench.Body.Transform.Forward;
        // The test rows are in mph and velocity is in metres per second.
        bench.Body.Velocity = forward * (from / BikeControl.MetresPerSecondToMph);
        bench.Run(BikeHandlingBench.Step, new BikeInput(1f, 0f, 0f, 0f, 0f));
        bike.SelfBikeAnimation!.OnBikeCrash(sand);
        // Stands in for the impact. From 40 mph the threshold is 10, so falling to 25 throws him
        // and 32 does not; from 80 it is 20, so falling to 65 is survived and 55 is not. On sand
        // even a full stop leaves him seated.
        bench.Body.Velocity = forward * (to / BikeControl.MetresPerSecondToMph);
        bench.Run(BikeHandlingBench.Step * 3f, new BikeInput(1f, 0f, 0f, 0f, 0f));
        Assert.Equal(thrown, bike.Crashed);
    }
}
