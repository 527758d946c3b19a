using System.Numerics;

namespace Bluelight.Engine.Physics;

/// <summary>Maps a collider's local (unscaled) space into its body's space: p_body = T + R·(S∘p).</summary>
internal readonly struct ShapeFrame
{
    public ShapeFrame(Vector3 translation, Quaternion rotation, Vector3 scale, bool centreInBody = false)
    {
        Translation = translation;
        Rotation = rotation;
        Scale = scale;
        CentreInBody = centreInBody;
    }

    /// <summary>The body already sits at the collider's centre (static colliders), so the centre offset is not applied again.</summary>
    public bool CentreInBody { get; }

    /// <summary>The shape can sit unwrapped at the body's origin.</summary>
    public bool IsIdentity => CentreInBody && Translation == Vector3.Zero && Rotation == Quaternion.Identity;

    public Vector3 Translation { get; }

    public Quaternion Rotation { get; }

    public Vector3 Scale { get; }

    public Vector3 Point(Vector3 local) => Translation + Vector3.Transform(local * Scale, Rotation);

    /// <summary>Where a collider's centre lands in the body.</summary>
    public Vector3 Centre(Vector3 localCentre) => CentreInBody ? Translation : Point(localCentre);

    public Vector3 AbsScale => Vector3.Abs(Scale);
}
