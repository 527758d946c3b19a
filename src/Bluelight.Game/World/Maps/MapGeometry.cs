using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>Small plane helpers shared by the map types. Vector2 components are world (x, z).</summary>
public static class MapGeometry
{
    /// <summary>Yaw in degrees of a ground direction: 0 along +z, 90 along +x.</summary>
    public static float Heading(float dx, float dz) => MathF.Atan2(dx, dz) * (180f / MathF.PI);

    /// <summary>Unit ground direction of a yaw in degrees.</summary>
    public static Vector2 Direction(float yawDegrees)
    {
        var r = yawDegrees * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>Right-hand side of a ground direction (y up, left-handed: right of +z is +x).</summary>
    public static Vector2 Right(Vector2 direction) => new(direction.Y, -direction.X);

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Wraps a coordinate into [-size/2, size/2).</summary>
    public static float WrapCoordinate(float value, float size)
    {
        var h = size * 0.5f;
        var r = (value + h) % size;
        if (r < 0f)
        {
            r += size;
        }
        return r - h;
    }

    public static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
