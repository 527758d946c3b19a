/*
 * Checks the meshes that MeshBuilder makes: winding, normals, bounds, merging and the clean-up of
 * bad indices. Most checks walk the index list three at a time and compare the normal that follows
 * from a triangle's winding with a direction known to point outwards. Build supplies the solids
 * for the theory over Solids, while the other tests make their own builder. One test projects a
 * box through a camera, which links the winding rule to the picture on screen.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using EngineScene = Bluelight.Engine.Scene.Scene;

namespace Bluelight.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    private static readonly Color32 Grey = new(128, 128, 128);

    /// <summary>
    /// These names select the cases of the switch in Build, and a name without a case there would
    /// add no geometry.
    /// </summary>
    public static TheoryData<string> Solids => new() { "box", "rotated box", "tapered box", "wedge", "rotated wedge", "cylinder y", "cylinder x", "cylinder diagonal", "sphere" };

    /// <summary>
    /// Returns the mesh and, through centre, a point inside the solid from which the caller can
    /// judge what outward means.
    /// </summary>
    private static Mesh Build(string solid, out Vector3 centre)
    {
        var b = new MeshBuilder();
        centre = new Vector3(3, 1, -2);
        Quaternion turn = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
        switch (solid)
        {
            case "box": b.AddBox(centre, new Vector3(2, 1, 4), Grey); break;
            case "rotated box": b.AddBox(centre, new Vector3(2, 1, 4), Grey, turn); break;
            case "tapered box": b.AddTaperedBox(centre, new Vector2(2, 4), new Vector2(1.2f, 2), 1, Grey); break;
            case "wedge": b.AddWedge(centre, new Vector3(2, 1, 4), Grey); break;
            case "rotated wedge": b.AddWedge(centre, new Vector3(2, 1, 4), Grey, turn); break;
            case "cylinder y": b.AddCylinder(centre, Vector3.UnitY, 0.5f, 2, 12, Grey); break;
            case "cylinder x": b.AddCylinder(centre, Vector3.UnitX, 0.35f, 0.25f, 16, Grey); break;
            case "cylinder diagonal": b.AddCylinder(centre, new Vector3(1, 2, -1), 0.5f, 1, 9, Grey); break;
            case "sphere": b.AddSphere(centre, 1.5f, 8, 12, Grey); break;
        }

        Mesh m = b.ToMesh(solid);
        if (solid == "wedge" || solid == "rotated wedge")
        {
            // The wedge's centre of mass is not its box centre; use the average corner.
            Vector3 sum = Vector3.Zero;
            // An average of the vertices lies inside a convex solid however often a corner is
            // repeated, so it serves as the inner point.
            foreach (Vector3 v in m.Vertices)
            {
                sum += v;
            }

            centre = sum / m.VertexCount;
        }

        return m;
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void EveryFaceWindsOutwardAndMatchesItsNormals(string solid)
    {
        Mesh m = Build(solid, out Vector3 centre);
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int i0 = m.Indices[t], i1 = m.Indices[t + 1], i2 = m.Indices[t + 2];
            Vector3 a = m.Vertices[i0], b = m.Vertices[i1], c = m.Vertices[i2];
            // The edges are crossed as c - a by b - a, so the sign fits this engine's winding. For
            // a = (0,0,0), b = (1,0,0), c = (0,0,1) the result is (0,1,0), a face that looks up.
            Vector3 face = Vector3.Normalize(Vector3.Cross(c - a, b - a));
            Vector3 mid = (a + b + c) / 3f;
            // The solids are convex, so an outward face has its middle on the positive side as
            // seen from the inner point.
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"{solid}: triangle {t / 3} faces inward");
            foreach (int i in new[] { i0, i1, i2 })
            {
                // The limit of 0.2 lets a normal lean up to about 78 degrees from the flat face,
                // which leaves room for smooth shading on curved solids.
                Assert.True(Vector3.Dot(face, m.Normals[i]) > 0.2f, $"{solid}: vertex normal of triangle {t / 3} disagrees with its winding");
                Assert.Equal(1f, m.Normals[i].Length(), 3);
            }
        }
    }

    [Fact]
    public void FaceTowardsTheCameraIsCounterClockwiseOnScreen()
    {
        // Ties the winding rule to what a viewer sees: the face of a box that looks at the camera
        // must run counter-clockwise in the picture (the front-face rule of the drawing library).
        var scene = new EngineScene();
        var cam = scene.CreateObject("cam").AddComponent<Camera>();
        // The camera keeps its default rotation and looks along +z, so the face it sees is the one
        // with normal -z.
        cam.Transform.Position = new Vector3(0, 0, -10);
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One * 2, Grey);
        Mesh m = b.ToMesh();
        int facing = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 n = m.Normals[m.Indices[t]];
            // Skips the five sides that do not look at the camera.
            if (Vector3.Dot(n, -Vector3.UnitZ) < 0.99f)
            {
                continue;
            }

            facing++;
            // The points are compared in pixels. For example (0,10), (10,10), (10,0) runs
            // counter-clockwise as seen and gives 10 × -10 - 10 × 0 = -100.
            Vector3 a = cam.WorldToScreenPoint(m.Vertices[m.Indices[t]]);
            Vector3 bb = cam.WorldToScreenPoint(m.Vertices[m.Indices[t + 1]]);
            Vector3 c = cam.WorldToScreenPoint(m.Vertices[m.Indices[t + 2]]);

            // Screen y grows downwards, so counter-clockwise as seen has a negative signed area here.
            float area = ((bb.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (bb.Y - a.Y));
            Assert.True(area < 0f, "front face appears clockwise");
        }

        // A box side is two triangles, and the count also proves that the loop did not skip them
        // all.
        Assert.Equal(2, facing);
    }

    [Fact]
    public void BoundsFollowSizeAndRotation()
    {
        var b = new MeshBuilder();
        // A quarter turn about y swaps the x and z extents, so a size of (2, 4, 6) gives bounds of
        // (6, 4, 2).
        b.AddBox(new Vector3(10, 2, 5), new Vector3(2, 4, 6), Grey, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Mesh m = b.ToMesh();
        Assert.Equal(new Vector3(10, 2, 5), m.Bounds.Center);
        Assert.Equal(6f, m.Bounds.Size.X, 3);
        Assert.Equal(4f, m.Bounds.Size.Y, 3);
        Assert.Equal(2f, m.Bounds.Size.Z, 3);
    }

    [Fact]
    public void GroundGridFacesUpAndCoversItsArea()
    {
        var b = new MeshBuilder();
        b.AddGroundGrid(new Vector3(0, -1, 0), 100, 60, 10, 6, Grey, Color32.White);
        Mesh m = b.ToMesh();
        // 10 by 6 cells make 60 squares of two triangles each.
        Assert.Equal(60, m.TriangleCount / 2);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Vertices[m.Indices[t]], bb = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            Assert.True(Vector3.Cross(c - a, bb - a).Y > 0f);
        }

        Assert.Equal(new Vector3(100, 0, 60), m.Bounds.Size);
        Assert.NotEqual(m.Colors[0], m.Colors[4]); // checker
    }

    /// <summary>
    /// The scales have determinants 1, -1 and -3. A negative one mirrors the box and would turn its
    /// winding inside out, so AddMesh has to make up for it.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(2f, 0.5f, -3f)]
    public void MergingKeepsFacesOutwardEvenUnderMirroring(float sx, float sy, float sz)
    {
        var part = new MeshBuilder();
        part.AddBox(Vector3.Zero, new Vector3(1, 2, 3), Grey);
        Mesh box = part.ToMesh();
        var merged = new MeshBuilder();
        // Row vectors apply the matrices from left to right: scale, turn, then move. The box is
        // built around the origin, so its centre ends up at (5, 0, 5).
        Matrix4x4 xf = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0f, 0f) * Matrix4x4.CreateTranslation(5, 0, 5);
        merged.AddMesh(box, xf);
        Mesh m = merged.ToMesh();
        var centre = new Vector3(5, 0, 5);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            Vector3 face = Vector3.Cross(c - a, b - a);
            Assert.True(Vector3.Dot(face, ((a + b + c) / 3f) - centre) > 0f);
            Assert.True(Vector3.Dot(Vector3.Normalize(face), m.Normals[m.Indices[t]]) > 0.99f);
        }
    }

    [Fact]
    public void BrokenIndicesAreDroppedNotKept()
    {
        // The list holds one good triangle, one with index 7 where only 0 to 2 exist, and a lone
        // index at the end that completes no triangle.
        var m = new Mesh("bad", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, null, null, null, new[] { 0, 2, 1, 0, 1, 7, 2 });
        Assert.Equal(new[] { 0, 2, 1 }, m.Indices);
    }
}
