/*
 * Builds every police vehicle through PoliceVehicleFactory and checks that the finished scene tree
 * agrees with its own profile and with the name constants other code looks parts up by. Each test
 * makes a fresh Scene, so no state passes between them. The theory walks ids 0 to 5 and splits on
 * IsMotorbike, because bikes and cars differ in wheel count, in where the wheels hang and in how
 * the driver is posed. Two shorter tests cover the display-only build and an id that does not
 * exist. The last one leaves vehicles aside and checks the triangle winding of the solids
 * ModelGeometry adds to a MeshBuilder.
 */
using System.Numerics;
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.Tests.Vehicles;

public class VehicleModelTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_vehicle_has_its_named_wheels_mounts_colliders_and_crew(int id)
    {
        var scene = new Scene(1);
        PoliceVehicleParts parts = PoliceVehicleFactory.Build(scene, id)!;
        PoliceVehicleProfile profile = parts.Profile;
        Transform model = parts.Container.Transform.Find(PoliceVehicleFactory.ModelName)!;

        // Wheels by name under the model, at their axles, in the documented order.
        string[] names = profile.IsMotorbike
            ? new[] { PoliceVehicleFactory.WheelFront, PoliceVehicleFactory.WheelRear }
            : new[] { PoliceVehicleFactory.WheelFrontLeft, PoliceVehicleFactory.WheelFrontRight, PoliceVehicleFactory.WheelRearLeft, PoliceVehicleFactory.WheelRearRight };
        // The count comes first, so a missing or extra wheel fails here before the loop indexes
        // parts.Wheels.
        Assert.Equal(names.Length, parts.Wheels.Count);
        for (int i = 0; i < names.Length; i++)
        {
            Transform wheel = model.FindDeep(names[i])!;
            Assert.Same(wheel, parts.Wheels[i]);
            // Even indices are left wheels at negative x and odd ones right wheels at positive x,
            // half a track from the centre line: a track of 1.6 gives -0.8 for index 0 and 0.8 for
            // index 1. Both bike wheels sit at x = 0.
            float x = profile.IsMotorbike ? 0f : (i % 2 == 0 ? -1f : 1f) * profile.Track * 0.5f;
            // Front wheels come first in the list, so the first two of four, or the first of two,
            // belong to the front axle.
            float z = i < (profile.IsMotorbike ? 1 : 2) ? profile.FrontAxleZ : profile.RearAxleZ;

            // A bike's wheels hang from their axles (the front one from the bars); the model is in its rest pose.
            Vector3 at = profile.IsMotorbike ? model.InverseTransformPoint(wheel.Position) : wheel.LocalPosition;
            // The hub must sit one wheel radius above the model's origin, which puts the bottom of
            // the tyre at y = 0.
            Assert.True(Vector3.Distance(new Vector3(x, profile.WheelRadius, z), at) < 1e-4f, names[i] + " at " + at);
            Bounds tyre = wheel.Find("Tyre")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
            // Extents are half sizes, so the tyre's half height is compared with the radius,
            // within 0.01.
            Assert.Equal(profile.WheelRadius, tyre.Extents.Y, 0.01f);
        }

        Assert.NotNull(parts.Container.Transform.FindDeep(PoliceVehicleFactory.Camera3rdPersonName));
        Assert.Same(parts.Camera1stPersonTransform, parts.Container.Transform.FindDeep(PoliceVehicleFactory.Camera1stPersonName));
        Assert.NotNull(parts.SteeringWheel);

        // The body's box colliders sit on the container itself; the scanner's volume is a child, off until wanted.
        var own = new List<BoxCollider>();
        parts.Container.GetComponents(own);
        Assert.NotEmpty(own);
        // The lists are compared element by element, so BodyColliders must hold the same colliders
        // in the order GetComponents returns them.
        Assert.Equal(own, parts.BodyColliders);
        Assert.Equal(PoliceVehicleFactory.ANPRDetectorName, parts.ANPRDetector!.Name);
        Assert.Same(parts.Container.Transform, parts.ANPRDetector.Transform.Parent);
        Assert.True(parts.ScannerVolume!.IsTrigger);
        Assert.False(parts.ScannerVolume.Enabled);

        if (profile.IsMotorbike)
        {
            // The rider's hands are built on the grips, and his pelvis carries the name the camera follows.
            Assert.Equal("Player", parts.Driver!.Name);
            Assert.NotNull(parts.Driver.Transform.FindDeep("Pelvis"));
            Assert.True(Vector3.Distance(parts.Driver.Transform.FindDeep("Hand_L")!.Position, model.FindDeep(PoliceBikeBuilder.GripLeft)!.Position) < 1e-3f);
            return;
        }

        // Both hands end where the arm chains put them: on the steering wheel's rim.
        Assert.Equal(2, parts.DriverArms.Count);
        foreach (Transform arm in parts.DriverArms)
        {
            // The side is carried over from the shoulder's name, so an arm called Shoulder_L must
            // hold a Hand_L somewhere below it.
            Transform hand = arm.FindDeep(arm.Name.Replace("Shoulder_", "Hand_", StringComparison.Ordinal))!;
            float reach = Vector3.Distance(arm.Position, hand.Position);
            // A straight line from shoulder to hand can never be longer than the two bones laid
            // end to end; more than that means the chain was stretched to reach the wheel.
            Assert.True(reach <= PoliceCrewBuilder.UpperArmLength + PoliceCrewBuilder.ForearmLength + 1e-3f, "arm too long: " + reach);
            Transform forearm = hand.Parent!;
            // The hand's parent is the forearm, whose origin is the elbow, so this distance is the
            // upper arm's length alone.
            Assert.Equal(PoliceCrewBuilder.UpperArmLength, Vector3.Distance(arm.Position, forearm.Position), 0.02f);
            if (!profile.IsMotorbike)
            {
                // Every hand must lie 0.19 from the steering wheel's centre, give or take 0.005,
                // wherever on the rim it grips.
                Assert.Equal(0.19f, Vector3.Distance(hand.Position, parts.SteeringWheel!.Position), 0.005f);
            }
        }
    }

    [Fact]
    public void A_showroom_model_looks_the_same_but_has_no_colliders_siren_or_scanner()
    {
        var scene = new Scene(1);
        PoliceVehicleParts shown = PoliceVehicleFactory.Build(scene, 2, displayOnly: true)!;

        Assert.Null(shown.Container.GetComponentInChildren<Collider>(true));
        Assert.Null(shown.Container.GetComponent<SirenHandler>());
        Assert.Null(shown.ANPRDetector);
        Assert.Equal(4, shown.Wheels.Count);
        Assert.True(shown.Container.GetComponent<PoliceVehicleModel>()!.IsDisplayModel);
    }

    [Fact]
    public void An_unknown_id_builds_nothing_and_says_so()
    {
        var scene = new Scene(1);
        var log = new CaptureLogSink();
        scene.Log.AddSink(log);

        // The first id past the range the theory covers. The empty scene afterwards shows that the
        // id is rejected before any object is created.
        Assert.Null(PoliceVehicleFactory.Build(scene, 6));
        Assert.True(log.Has("There is no police vehicle with id 6."));
        Assert.Empty(scene.Objects);
    }

    [Fact]
    public void Hull_faces_point_outwards_whatever_order_the_corners_come_in()
    {
        // A raked cabin and the same block listed top-first and mirrored.
        var b = new MeshBuilder();
        ModelGeometry.AddCabin(b, 1f, -1.6f, 0.7f, 0.86f, 1.43f, -1.0f, 0f, 0.74f, Color32.White);
        Vector3[] corners =
        {
            new(0.5f, 2f, -1f), new(-0.5f, 2f, -1f), new(-0.4f, 2f, 1f), new(0.4f, 2f, 1f),
            new(0.3f, 1f, -0.8f), new(-0.3f, 1f, -0.8f), new(-0.3f, 1f, 0.6f), new(0.3f, 1f, 0.6f),
        };
        ModelGeometry.AddHull(b, corners, Color32.White);
        ModelGeometry.AddBeam(b, new Vector3(0f, 0f, 0f), new Vector3(0.3f, 0.8f, 0.2f), 0.1f, Color32.White);
        Mesh mesh = b.ToMesh();

        int[] ix = mesh.Indices;
        Vector3[] v = mesh.Vertices;
        // The index list is cut into three equal runs, one per solid in the order they were added.
        // This holds only while the cabin, the hull and the beam all emit the same number of
        // indices; a shape with more faces would shift the cuts.
        int solids = 3, perSolid = ix.Length / solids;
        for (int s = 0; s < solids; s++)
        {
            Vector3 centre = Vector3.Zero;
            int count = 0;
            // Averaging over indices weights a corner by how many triangles use it, so this is not
            // the exact centroid. Any such average still lies inside a convex solid, which is all
            // the test below needs.
            for (int i = s * perSolid; i < (s + 1) * perSolid; i++)
            {
                centre += v[ix[i]];
                count++;
            }

            centre /= count;
            for (int i = s * perSolid; i < (s + 1) * perSolid; i += 3)
            {
                Vector3 a = v[ix[i]], c1 = v[ix[i + 1]], c2 = v[ix[i + 2]];
                Vector3 n = MeshBuilder.FaceNormalUnnormalised(a, c1, c2);
                // Seen from a point inside a convex solid, each face's middle lies on the side its
                // outward normal points to, so the dot product is positive. A flipped triangle
                // gives a negative value and a collapsed one gives zero, and both fail.
                Assert.True(Vector3.Dot(n, ((a + c1 + c2) / 3f) - centre) > 0f, "an inward face in solid " + s);
                // The stored normal is checked apart from the winding, since the two could
                // disagree and leave a face drawn but lit from behind.
                Assert.True(Vector3.Dot(n, mesh.Normals[ix[i]]) > 0f, "a normal against the winding in solid " + s);
            }
        }
    }
}
