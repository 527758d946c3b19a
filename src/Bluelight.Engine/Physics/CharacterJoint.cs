using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Bluelight.Engine.Physics;

/// <summary>
/// A ball-and-socket joint whose swing is held inside a cone about <see cref="Joint.Axis"/> and whose twist
/// about that axis is limited: a shoulder, hip or neck.
/// </summary>
public sealed class CharacterJoint : Joint
{
    private float _swing = 45f;
    private float _twist = 20f;

    /// <summary>Largest swing away from the rest pose, degrees.</summary>
    public float SwingLimit
    {
        get => _swing;
        set => _swing = float.IsFinite(value) ? Math.Clamp(value, 0f, 179f) : _swing;
    }

    /// <summary>Largest twist either way about the axis, degrees.</summary>
    public float TwistLimit
    {
        get => _twist;
        set => _twist = float.IsFinite(value) ? Math.Clamp(value, 0f, 179f) : _twist;
    }

    internal override object Create(World world, RigidBody a, RigidBody b, Vector3 anchor, Vector3 axis)
    {
        var ball = world.CreateConstraint<BallSocket>(a, b);
        ball.Initialize(anchor.ToJ());
        var cone = world.CreateConstraint<ConeLimit>(a, b);
        cone.Initialize(axis.ToJ(), AngularLimit.FromDegree(0f, _swing));
        var twist = world.CreateConstraint<TwistAngle>(a, b);
        twist.Initialize(axis.ToJ(), axis.ToJ(), AngularLimit.FromDegree(-_twist, _twist));
        return new Constraint[] { ball, cone, twist };
    }

    internal override void SetEnabled(object built, bool enabled)
    {
        foreach (Constraint c in (Constraint[])built)
        {
            c.IsEnabled = enabled;
        }
    }

    internal override void Destroy(World world, object built)
    {
        foreach (Constraint c in (Constraint[])built)
        {
            if (c.IsValid)
            {
                world.Remove(c);
            }
        }
    }

    internal override bool IsValid(object built)
    {
        foreach (Constraint c in (Constraint[])built)
        {
            if (!c.IsValid)
            {
                return false;
            }
        }

        return true;
    }
}
