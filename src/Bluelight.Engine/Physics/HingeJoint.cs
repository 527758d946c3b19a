using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Bluelight.Engine.Physics;

/// <summary>A hinge about <see cref="Joint.Axis"/> that turns between two angles from its rest pose: an elbow or knee.</summary>
public sealed class HingeJoint : Joint
{
    private float _min = -90f;
    private float _max = 90f;

    /// <summary>Lowest angle from the rest pose, degrees.</summary>
    public float MinAngle
    {
        get => _min;
        set => _min = float.IsFinite(value) ? Math.Clamp(value, -179f, 0f) : _min;
    }

    /// <summary>Highest angle from the rest pose, degrees.</summary>
    public float MaxAngle
    {
        get => _max;
        set => _max = float.IsFinite(value) ? Math.Clamp(value, 0f, 179f) : _max;
    }

    /// <summary>The hinge's angle from its rest pose, degrees (0 when not built).</summary>
    public float Angle => Built is JHinge h && h.HingeAngle.IsValid ? (float)h.HingeAngle.Angle.Degree : 0f;

    internal override object Create(World world, RigidBody a, RigidBody b, Vector3 anchor, Vector3 axis)
        => new JHinge(world, a, b, anchor.ToJ(), axis.ToJ(), AngularLimit.FromDegree(_min, _max), JointDrive.None);

    internal override void SetEnabled(object built, bool enabled)
    {
        foreach (Constraint c in ((JHinge)built).Constraints)
        {
            c.IsEnabled = enabled;
        }
    }

    internal override void Destroy(World world, object built)
    {
        var h = (JHinge)built;
        if (IsValid(h))
        {
            h.Remove();
        }
    }

    internal override bool IsValid(object built) => ((JHinge)built).BallSocket.IsValid && ((JHinge)built).HingeAngle.IsValid;
}
