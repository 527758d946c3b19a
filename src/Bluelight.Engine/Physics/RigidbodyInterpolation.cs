namespace Bluelight.Engine.Physics;

/// <summary>Whether a rigid body's transform is smoothed between fixed steps for drawing.</summary>
public enum RigidbodyInterpolation
{
    None,

    /// <summary>Between frames the transform shows the pose between the last two physics steps.</summary>
    Interpolate,
}
