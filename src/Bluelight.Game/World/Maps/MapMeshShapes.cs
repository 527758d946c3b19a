using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Small geometry helpers for the map meshes. Quads are given corner by corner in order round the face and
/// turned to face <c>facing</c>, so callers never have to think about the winding.
/// </summary>
internal static class MapMeshShapes
{
    public static Quaternion Yaw(float degrees) => Rotation.Euler(0f, degrees, 0f);

    public static Color32 Rgb(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static Color32 Mix(Color32 a, Color32 b, float t) => Color32.Lerp(a, b, t);

    /// <summary>A quad whose front faces along <paramref name="facing"/>.</summary>
    public static void Quad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color32 colour)
    {
        var n = MeshBuilder.FaceNormalUnnormalised(a, b, c) + MeshBuilder.FaceNormalUnnormalised(a, c, d);
        if (Vector3.Dot(n, facing) < 0f)
        {
            mb.AddQuad(a, d, c, b, colour);
        }
        else
        {
            mb.AddQuad(a, b, c, d, colour);
        }
    }

    /// <summary>An upward quad (corners in order round it, either way).</summary>
    public static void UpQuad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 colour) => Quad(mb, a, b, c, d, Vector3.UnitY, colour);

    /// <summary>A flat upward rectangle at height <paramref name="y"/>.</summary>
    public static void FlatRect(MeshBuilder mb, in MapRect rect, float y, Color32 colour)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetCorners(c);
        UpQuad(mb, new Vector3(c[0].X, y, c[0].Y), new Vector3(c[1].X, y, c[1].Y), new Vector3(c[2].X, y, c[2].Y), new Vector3(c[3].X, y, c[3].Y), colour);
    }

    /// <summary>A box standing on <paramref name="baseCentre"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public static void Box(MeshBuilder mb, Vector3 baseCentre, Vector3 size, float yaw, Color32 colour)
    {
        mb.AddBox(baseCentre + new Vector3(0f, size.Y * 0.5f, 0f), size, colour, yaw == 0f ? null : Yaw(yaw));
    }

    /// <summary>
    /// A box standing on <paramref name="baseCentre"/> without its bottom face (nobody looks under buildings):
    /// 20 vertices instead of 24; without its top too when <paramref name="top"/> is null (a roof covers it).
    /// </summary>
    public static void Block(MeshBuilder mb, Vector3 baseCentre, Vector3 size, float yaw, Color32 sides, Color32? top)
    {
        var q = Yaw(yaw);
        var hx = size.X * 0.5f;
        var hz = size.Z * 0.5f;
        Vector3 P(float x, float y, float z) => baseCentre + Vector3.Transform(new Vector3(x, y, z), q);
        var h = size.Y;
        var a = P(-hx, 0f, -hz);
        var b = P(hx, 0f, -hz);
        var c = P(hx, 0f, hz);
        var d = P(-hx, 0f, hz);
        var up = new Vector3(0f, h, 0f);
        var ax = Vector3.Transform(Vector3.UnitX, q);
        var az = Vector3.Transform(Vector3.UnitZ, q);
        Quad(mb, a, b, b + up, a + up, -az, sides);
        Quad(mb, b, c, c + up, b + up, ax, sides);
        Quad(mb, c, d, d + up, c + up, az, sides);
        Quad(mb, d, a, a + up, d + up, -ax, sides);
        if (top is Color32 t)
        {
            UpQuad(mb, a + up, b + up, c + up, d + up, t);
        }
    }

    /// <summary>A vertical cylinder standing on <paramref name="baseCentre"/>.</summary>
    public static void Post(MeshBuilder mb, Vector3 baseCentre, float radius, float height, int segments, Color32 colour, bool caps = false)
    {
        mb.AddCylinder(baseCentre + new Vector3(0f, height * 0.5f, 0f), Vector3.UnitY, radius, height, segments, colour, caps);
    }

    /// <summary>
    /// A solid of constant cross-section: <paramref name="profile"/> is (along, up) points of the side outline in
    /// order round it, swept <paramref name="width"/> across. Used for ramps, humps and roofs.
    /// </summary>
    public static void Prism(MeshBuilder mb, Vector3 baseCentre, float yaw, float width, ReadOnlySpan<Vector2> profile, Color32 top, Color32 sides)
    {
        var q = Yaw(yaw);
        var hx = width * 0.5f;
        var inside = Vector2.Zero;
        foreach (var p in profile)
        {
            inside += p;
        }
        inside /= profile.Length;
        Vector3 P(float x, Vector2 p) => baseCentre + Vector3.Transform(new Vector3(x, p.Y, p.X), q);
        var ax = Vector3.Transform(Vector3.UnitX, q);
        // The faces swept across: one quad per profile edge, facing away from the profile's middle.
        for (var i = 0; i < profile.Length; i++)
        {
            var p0 = profile[i];
            var p1 = profile[(i + 1) % profile.Length];
            var e = p1 - p0;
            var n2 = new Vector2(e.Y, -e.X);
            if (Vector2.Dot(n2, (p0 + p1) * 0.5f - inside) < 0f)
            {
                n2 = -n2;
            }
            if (n2.Y < -0.5f * n2.Length())
            {
                continue; // the bottom, which stands on the ground
            }
            var facing = Vector3.Transform(new Vector3(0f, n2.Y, n2.X), q);
            Quad(mb, P(-hx, p0), P(hx, p0), P(hx, p1), P(-hx, p1), facing, n2.Y > 0.3f * n2.Length() ? top : sides);
        }
        // The two side faces as triangle fans (the profiles are convex).
        for (var side = -1; side <= 1; side += 2)
        {
            var facing = ax * side;
            for (var i = 1; i + 1 < profile.Length; i++)
            {
                var a = P(hx * side, profile[0]);
                var b = P(hx * side, profile[i]);
                var c = P(hx * side, profile[i + 1]);
                var n = MeshBuilder.FaceNormalUnnormalised(a, b, c);
                if (Vector3.Dot(n, facing) < 0f)
                {
                    mb.AddTriangle(a, c, b, sides);
                }
                else
                {
                    mb.AddTriangle(a, b, c, sides);
                }
            }
        }
    }
}
