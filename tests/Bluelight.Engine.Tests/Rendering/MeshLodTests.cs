using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using EngineScene = Bluelight.Engine.Scene.Scene;

namespace Bluelight.Engine.Tests.Rendering;

public class MeshLodTests
{
    private static readonly Material Paint = new("paint");

    [Fact]
    public void AWeldedSphereHasFewerVerticesTheSameBoundsAndStillFacesOutwards()
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 1f, 24, 32, new Color32(200, 30, 30));
        Mesh fine = b.ToMesh("sphere");

        Mesh coarse = MeshSimplifier.Cluster(fine, 0.4f, "sphere far");

        // The lower limit guards against a sphere that collapses, the upper one asks for at least
        // a fourfold saving.
        Assert.InRange(coarse.VertexCount, 8, fine.VertexCount / 4);
        Assert.True(coarse.TriangleCount > 8);
        // The bounds must match exactly, even where no welded vertex reaches the old extent.
        Assert.Equal(fine.Bounds, coarse.Bounds);
        int[] ix = coarse.Indices;
        for (int t = 0; t < ix.Length; t += 3)
        {
            Vector3 a = coarse.Vertices[ix[t]], c1 = coarse.Vertices[ix[t + 1]], c2 = coarse.Vertices[ix[t + 2]];
            Vector3 face = MeshBuilder.FaceNormalUnnormalised(a, c1, c2);
            // Only the direction of the summed normals matters for the sign test, so the sum is
            // not normalised.
            Vector3 shading = coarse.Normals[ix[t]] + coarse.Normals[ix[t + 1]] + coarse.Normals[ix[t + 2]];
            Assert.True(Vector3.Dot(face, shading) > 0f, "a welded triangle turned its back to its own normals");
            Assert.True(a.Length() <= 1.0001f, "a welded vertex left the surface's bounds");
        }
    }

    [Fact]
    public void ColoursStaySeparateUnlessAskedToBlend()
    {
        // Both boxes sit inside one 2 m cell, so their side faces meet in the same welds.
        var b = new MeshBuilder();
        // The boxes span z from 0.9 to 1.0 and from 1.0 to 1.1, so they touch at z = 1.
        b.AddBox(new Vector3(1f, 1f, 0.95f), new Vector3(1f, 1f, 0.1f), new Color32(255, 0, 0));
        b.AddBox(new Vector3(1f, 1f, 1.05f), new Vector3(1f, 1f, 0.1f), new Color32(0, 0, 255));
        Mesh twoTone = b.ToMesh("two tone");

        Mesh kept = MeshSimplifier.Cluster(twoTone, 2f, "kept");
        Mesh blended = MeshSimplifier.Cluster(twoTone, 2f, "blended", blendColours: true);

        Assert.All(kept.Colors, c => Assert.True(c.Equals(new Color32(255, 0, 0)) || c.Equals(new Color32(0, 0, 255))));
        Assert.Contains(kept.Colors, c => c.B == 255);
        // An even mix of the red and the blue has about 127 in both channels, while an unblended
        // colour has 0 in one of them.
        Assert.Contains(blended.Colors, c => c.R > 60 && c.B > 60);
        Assert.True(blended.VertexCount < kept.VertexCount);
    }

    /// <summary>
    /// The switches are at 50 and 100. A scale multiplies the distance: 40 × 1.6 = 64 is past 50,
    /// and 70 × 1.6 = 112 is past 100.
    /// </summary>
    [Theory]
    [InlineData(20f, 60f, 1f, "full")]
    [InlineData(70f, 60f, 1f, "coarse")]
    [InlineData(150f, 60f, 1f, "none")]
    [InlineData(70f, 15f, 1f, "full")] // a zoomed view sees the far car as if near
    [InlineData(40f, 60f, 1.6f, "coarse")] // a view drawn at a lower resolution takes its stand-ins nearer
    [InlineData(70f, 60f, 1.6f, "none")]
    [InlineData(70f, 60f, -1f, "coarse")] // a nonsense scale is ignored
    public void ACarsPartsPickTheirStandInsByTheCarsDistance(float distance, float fov, float lodScale, string expected)
    {
        var scene = new EngineScene();
        // Fog shortens the draw distance, so it is off to leave the level choice as the only thing
        // that can empty the queue.
        RenderSettings.Of(scene).FogEnabled = false;
        Camera cam = scene.CreateObject("cam").AddComponent<Camera>();
        cam.FarClipPlane = 2000f;
        cam.FieldOfView = fov;

        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, new Color32(200, 200, 200));
        Mesh full = b.ToMesh("full");
        Mesh coarse = MeshSimplifier.Cluster(full, 0.5f, "coarse");
        // A null mesh means that nothing is drawn from that distance on. The far level is passed
        // first, yet 70 must still find the level at 50.
        full.SetLods(new MeshLod(100f, null), new MeshLod(50f, coarse));

        GameObject car = scene.CreateObject("car");
        car.Transform.Position = new Vector3(0f, 0f, distance);

        // The wheel sits 4 m nearer than the car's root but switches with it.
        GameObject wheel = car.CreateChild("wheel", new Vector3(0f, 0f, -4f));
        MeshRenderer r = wheel.AddComponent<MeshRenderer>();
        r.Mesh = full;
        r.Material = Paint;
        r.LodAnchor = car.Transform;
        scene.FlushPending();

        var queue = new RenderQueue();
        new RenderCollector { LodDistanceScale = lodScale }.Collect(scene, cam, queue);

        // The renderer counts as visible even when its level draws nothing, so visibility does not
        // depend on the chosen mesh.
        Assert.True(r.IsVisible);
        string drawn = queue.Opaque.Count == 0 ? "none" : queue.Opaque[0].Mesh.Name;
        Assert.Equal(expected, drawn);
    }
}
