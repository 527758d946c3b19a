using System.Numerics;

namespace Bluelight.Engine.Rendering;

/// <summary>The space a camera sees: a view pyramid cut at a near and far distance.</summary>
public readonly struct ViewVolume
{
    private readonly Quaternion _inverseRotation;
    private readonly float _cosH, _sinH, _cosV, _sinV;

    public ViewVolume(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        Position = position;
        Rotation = rotation;
        _inverseRotation = Quaternion.Conjugate(rotation);
        Near = near;
        Far = far;
        float halfV = verticalFovDegrees * MathF.PI / 360f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        _cosV = MathF.Cos(halfV);
        _sinV = MathF.Sin(halfV);
        _cosH = MathF.Cos(halfH);
        _sinH = MathF.Sin(halfH);
    }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public float Near { get; }

    public float Far { get; }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>True when a sphere touches the volume (conservative near the corners).</summary>
    public bool Sees(Vector3 center, float radius)
    {
        Vector3 c = Vector3.Transform(center - Position, _inverseRotation);
        if (c.Z < Near - radius || c.Z > Far + radius)
        {
            return false;
        }

        // Side planes through the eye: a point is inside when x·cos − z·sin ≤ 0 (and mirrored).
        if ((MathF.Abs(c.X) * _cosH) - (c.Z * _sinH) > radius)
        {
            return false;
        }

        return (MathF.Abs(c.Y) * _cosV) - (c.Z * _sinV) <= radius;
    }

    /// <summary>True when a box may be seen within <paramref name="maxDistance"/> of the eye.</summary>
    public bool Sees(in Bounds b, float maxDistance)
    {
        if (b.SqrDistance(Position) > maxDistance * maxDistance)
        {
            return false;
        }

        return Sees(b.Center, b.Extents.Length());
    }
}
