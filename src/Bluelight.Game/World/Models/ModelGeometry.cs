using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Models;

/// <summary>
/// Solids the procedural models need beyond the mesh builder's boxes: convex hulls from eight free
/// corners (bonnets, cabins, fairings), beams between two points (pillars, arms, frames) and rings.
/// </summary>
public static class ModelGeometry
{
    /// <summary>
    /// A convex block from eight corners: 0-3 the bottom face, 4-7 the top face, each in the order
    /// (-x,-z), (+x,-z), (+x,+z), (-x,+z). Faces are turned outwards whatever the corners' winding.
    /// </summary>
    public static void AddHull(MeshBuilder b, ReadOnlySpan<Vector3> p, Color32 color)
    {
        Vector3 inside = Vector3.Zero;
        for (int i = 0; i < 8; i++)
        {
            inside += p[i];
        }

        inside /= 8f;
        AddFace(b, p[0], p[1], p[5], p[4], inside, color);
        AddFace(b, p[1], p[2], p[6], p[5], inside, color);
        AddFace(b, p[2], p[3], p[7], p[6], inside, color);
        AddFace(b, p[3], p[0], p[4], p[7], inside, color);
        AddFace(b, p[4], p[5], p[6], p[7], inside, color);
        AddFace(b, p[3], p[2], p[1], p[0], inside, color);
    }

    /// <summary>
    /// A block between two cross-sections across the car at <paramref name="z0"/> and <paramref name="z1"/>:
    /// each section is a trapezoid from its bottom (y, half width) to its top (y, half width).
    /// </summary>
    public static void AddLoftZ(MeshBuilder b, float z0, float yBottom0, float yTop0, float halfBottom0, float halfTop0,
        float z1, float yBottom1, float yTop1, float halfBottom1, float halfTop1, Color32 color, float xOffset = 0f)
    {
        if (MathF.Abs(z1 - z0) < 1e-4f)
        {
            return;
        }

        Span<Vector3> p = stackalloc Vector3[8];
        p[0] = new Vector3(xOffset - halfBottom0, yBottom0, z0);
        p[1] = new Vector3(xOffset + halfBottom0, yBottom0, z0);
        p[2] = new Vector3(xOffset + halfBottom1, yBottom1, z1);
        p[3] = new Vector3(xOffset - halfBottom1, yBottom1, z1);
        p[4] = new Vector3(xOffset - halfTop0, yTop0, z0);
        p[5] = new Vector3(xOffset + halfTop0, yTop0, z0);
        p[6] = new Vector3(xOffset + halfTop1, yTop1, z1);
        p[7] = new Vector3(xOffset - halfTop1, yTop1, z1);
        AddHull(b, p, color);
    }

    /// <summary>
    /// A block whose flat bottom spans z from <paramref name="bottomRear"/> to <paramref name="bottomFront"/>
    /// at height <paramref name="yBottom"/>, and whose flat top spans <paramref name="topRear"/> to
    /// <paramref name="topFront"/> at <paramref name="yTop"/>: a cabin with raked screens.
    /// </summary>
    public static void AddCabin(MeshBuilder b, float yBottom, float bottomRear, float bottomFront, float halfBottom,
        float yTop, float topRear, float topFront, float halfTop, Color32 color, float xOffset = 0f)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        p[0] = new Vector3(xOffset - halfBottom, yBottom, bottomRear);
        p[1] = new Vector3(xOffset + halfBottom, yBottom, bottomRear);
        p[2] = new Vector3(xOffset + halfBottom, yBottom, bottomFront);
        p[3] = new Vector3(xOffset - halfBottom, yBottom, bottomFront);
        p[4] = new Vector3(xOffset - halfTop, yTop, topRear);
        p[5] = new Vector3(xOffset + halfTop, yTop, topRear);
        p[6] = new Vector3(xOffset + halfTop, yTop, topFront);
        p[7] = new Vector3(xOffset - halfTop, yTop, topFront);
        AddHull(b, p, color);
    }

    /// <summary>A square-section bar from <paramref name="a"/> to <paramref name="c"/>.</summary>
    public static void AddBeam(MeshBuilder b, Vector3 a, Vector3 c, float thickness, Color32 color)
        => AddBeam(b, a, c, thickness, thickness, color);

    /// <summary>A bar from <paramref name="a"/> to <paramref name="c"/>, <paramref name="width"/> across and <paramref name="depth"/> deep.</summary>
    public static void AddBeam(MeshBuilder b, Vector3 a, Vector3 c, float width, float depth, Color32 color)
    {
        Vector3 axis = c - a;
        float length = axis.Length();
        if (length < 1e-5f)
        {
            return;
        }

        axis /= length;

        // Keep the bar's width horizontal where possible so frames and pillars line up with the body.
        Vector3 side = Vector3.Cross(Vector3.UnitY, axis);
        if (side.LengthSquared() < 1e-6f)
        {
            side = Vector3.UnitX;
        }

        side = Vector3.Normalize(side) * (width * 0.5f);
        Vector3 up = Vector3.Normalize(Vector3.Cross(axis, side)) * (depth * 0.5f);
        Span<Vector3> p = stackalloc Vector3[8];
        p[0] = a - side - up;
        p[1] = a + side - up;
        p[2] = c + side - up;
        p[3] = c - side - up;
        p[4] = a - side + up;
        p[5] = a + side + up;
        p[6] = c + side + up;
        p[7] = c - side + up;
        AddHull(b, p, color);
    }

    /// <summary>A ring of <paramref name="segments"/> bars around <paramref name="axis"/>: steering wheels, hoops.</summary>
    public static void AddRing(MeshBuilder b, Vector3 center, Vector3 axis, float radius, float thickness, int segments, Color32 color)
    {
        Vector3 ax = Vector3.Normalize(axis);
        Vector3 u = Vector3.Cross(ax, MathF.Abs(ax.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY);
        u = Vector3.Normalize(u);
        Vector3 v = Vector3.Cross(ax, u);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vector3 p0 = center + (((u * MathF.Cos(a0)) + (v * MathF.Sin(a0))) * radius);
            Vector3 p1 = center + (((u * MathF.Cos(a1)) + (v * MathF.Sin(a1))) * radius);
            AddBeam(b, p0, p1, thickness, color);
        }
    }

    /// <summary>Takes the builder's contents as a new mesh and empties the builder for the next part.</summary>
    public static Mesh Finish(MeshBuilder b, string name)
    {
        Mesh m = b.ToMesh(name);
        b.Clear();
        return m;
    }

    /// <summary>A child object drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static MeshRenderer Attach(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition = default)
    {
        GameObject go = parent.CreateChild(name, localPosition);
        go.Layer = parent.Layer;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    private static void AddFace(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Vector3 inside, Color32 color)
    {
        Vector3 n = MeshBuilder.FaceNormalUnnormalised(a, c1, c2) + MeshBuilder.FaceNormalUnnormalised(a, c2, d);
        if (n.LengthSquared() < 1e-12f)
        {
            return;
        }

        Vector3 centre = (a + c1 + c2 + d) * 0.25f;
        if (Vector3.Dot(n, centre - inside) < 0f)
        {
            b.AddQuad(d, c2, c1, a, color);
        }
        else
        {
            b.AddQuad(a, c1, c2, d, color);
        }
    }
}
