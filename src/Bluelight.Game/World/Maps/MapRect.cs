using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// A rectangle on the ground plane, possibly turned. Vector2 components are world (x, z).
/// <see cref="Yaw"/> is in degrees and turns the local +z axis towards +x, like an object's yaw, so a
/// rect maps one to one onto a box collider or a box mesh with that rotation.
/// </summary>
public readonly record struct MapRect(Vector2 Center, Vector2 HalfSize, float Yaw)
{
    public static MapRect FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, (max - min) * 0.5f, 0f);

    /// <summary>World direction of the local x axis (the Width direction).</summary>
    public Vector2 AxisX
    {
        get
        {
            var r = Yaw * (MathF.PI / 180f);
            return new Vector2(MathF.Cos(r), -MathF.Sin(r));
        }
    }

    /// <summary>World direction of the local z axis (the Depth direction).</summary>
    public Vector2 AxisZ
    {
        get
        {
            var r = Yaw * (MathF.PI / 180f);
            return new Vector2(MathF.Sin(r), MathF.Cos(r));
        }
    }

    /// <summary>Radius of the circle through the corners.</summary>
    public float Radius => HalfSize.Length();

    public Vector2 ToLocal(Vector2 world)
    {
        var d = world - Center;
        return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisZ));
    }

    public Vector2 ToWorld(Vector2 local) => Center + AxisX * local.X + AxisZ * local.Y;

    public bool Contains(Vector2 world, float margin = 0f)
    {
        var l = ToLocal(world);
        return MathF.Abs(l.X) <= HalfSize.X + margin && MathF.Abs(l.Y) <= HalfSize.Y + margin;
    }

    /// <summary>Distance from a point to the rect, 0 inside.</summary>
    public float DistanceTo(Vector2 world)
    {
        var l = ToLocal(world);
        var dx = MathF.Max(MathF.Abs(l.X) - HalfSize.X, 0f);
        var dz = MathF.Max(MathF.Abs(l.Y) - HalfSize.Y, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Writes the four corners, in order around the rect, into <paramref name="corners"/>.</summary>
    public void GetCorners(Span<Vector2> corners)
    {
        var ax = AxisX * HalfSize.X;
        var az = AxisZ * HalfSize.Y;
        corners[0] = Center - ax - az;
        corners[1] = Center + ax - az;
        corners[2] = Center + ax + az;
        corners[3] = Center - ax + az;
    }

    /// <summary>Axis-aligned bounds of the turned rect.</summary>
    public void GetBounds(out Vector2 min, out Vector2 max)
    {
        var ax = AxisX;
        var az = AxisZ;
        var ex = MathF.Abs(ax.X) * HalfSize.X + MathF.Abs(az.X) * HalfSize.Y;
        var ez = MathF.Abs(ax.Y) * HalfSize.X + MathF.Abs(az.Y) * HalfSize.Y;
        min = Center - new Vector2(ex, ez);
        max = Center + new Vector2(ex, ez);
    }

    /// <summary>True when the rects overlap or come closer than <paramref name="margin"/> (separating-axis test).</summary>
    public bool Overlaps(in MapRect other, float margin = 0f)
    {
        Span<Vector2> axes = stackalloc Vector2[4];
        axes[0] = AxisX;
        axes[1] = AxisZ;
        axes[2] = other.AxisX;
        axes[3] = other.AxisZ;
        var d = other.Center - Center;
        var a1 = AxisX * HalfSize.X;
        var a2 = AxisZ * HalfSize.Y;
        var b1 = other.AxisX * other.HalfSize.X;
        var b2 = other.AxisZ * other.HalfSize.Y;
        for (var i = 0; i < 4; i++)
        {
            var n = axes[i];
            var ra = MathF.Abs(Vector2.Dot(a1, n)) + MathF.Abs(Vector2.Dot(a2, n));
            var rb = MathF.Abs(Vector2.Dot(b1, n)) + MathF.Abs(Vector2.Dot(b2, n));
            if (MathF.Abs(Vector2.Dot(d, n)) > ra + rb + margin)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Shortest distance between the rect and the line piece a-b, 0 when they touch.</summary>
    public float DistanceToSegment(Vector2 a, Vector2 b)
    {
        var la = ToLocal(a);
        var lb = ToLocal(b);
        if (SegmentHitsBox(la, lb, HalfSize))
        {
            return 0f;
        }
        // Disjoint convex shapes: the closest pair always involves a vertex of one of them.
        var best = MathF.Min(DistanceTo(a), DistanceTo(b));
        Span<Vector2> corners = stackalloc Vector2[4];
        GetCorners(corners);
        for (var i = 0; i < 4; i++)
        {
            best = MathF.Min(best, MapGeometry.DistanceToSegment(corners[i], a, b));
        }
        return best;
    }

    private static bool SegmentHitsBox(Vector2 a, Vector2 b, Vector2 half)
    {
        var tMin = 0f;
        var tMax = 1f;
        var d = b - a;
        if (!Slab(a.X, d.X, half.X, ref tMin, ref tMax))
        {
            return false;
        }
        return Slab(a.Y, d.Y, half.Y, ref tMin, ref tMax);
    }

    private static bool Slab(float start, float dir, float half, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(dir) < 1e-9f)
        {
            return start >= -half && start <= half;
        }
        var t1 = (-half - start) / dir;
        var t2 = (half - start) / dir;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }
}
