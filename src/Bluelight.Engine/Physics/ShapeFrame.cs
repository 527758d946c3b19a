using System.Numerics;

namespace Bluelight.Engine.Physics;

/// <summary>Maps a collider's local (unscaled) space into its body's space: p_body = T + R·(S∘p).</summary>
internal readonly struct ShapeFrame
{
    public ShapeFrame(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        Translation = translation;
        Rotation = rotation;
        Scale = scale;
    }

    public Vector3 Translation { get; }

    public Quaternion Rotation { get; }

    public Vector3 Scale { get; }

    public Vector3 Point(Vector3 local) => Translation + Vector3.Transform(local * Scale, Rotation);

    public Vector3 AbsScale => Vector3.Abs(Scale);
}
