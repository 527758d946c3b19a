using System.Numerics;
using Bluelight.Engine.Scene;
using Jitter2;
using Jitter2.Dynamics;

namespace Bluelight.Engine.Physics;

/// <summary>
/// Ties the rigid body on this object to <see cref="ConnectedBody"/> at <see cref="Anchor"/>. The joint is
/// made in the first physics step in which both bodies are in the world, and the pose of that moment is its
/// rest pose: its limits are angles away from it. A body leaving the world takes the joint with it; it is
/// made again, from the pose of that later moment, when both are back. While disabled it holds nothing.
/// </summary>
public abstract class Joint : Behaviour
{
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;

    /// <summary>The other body; null ties this one to the world.</summary>
    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>Where the bodies are joined, in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set => _anchor = JitterConvert.IsFinite(value) ? value : _anchor;
    }

    /// <summary>The joint's main axis in this object's local space (the hinge, or the middle of the swing cone).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set => _axis = JitterConvert.IsFinite(value) && value.LengthSquared() > 1e-8f ? Vector3.Normalize(value) : _axis;
    }

    /// <summary>The joint holds in the world now.</summary>
    public bool IsBuilt => Built != null;

    internal PhysicsWorld? World { get; set; }

    internal Rigidbody? Body { get; set; }

    internal RigidBody? BodyA { get; set; }

    internal RigidBody? BodyB { get; set; }

    internal object? Built { get; set; }

    /// <summary>Makes the constraints between <paramref name="a"/> and <paramref name="b"/> at the given world anchor and axis.</summary>
    internal abstract object Create(World world, RigidBody a, RigidBody b, Vector3 anchor, Vector3 axis);

    internal abstract void SetEnabled(object built, bool enabled);

    internal abstract void Destroy(World world, object built);

    /// <summary>Whether the made constraints still stand (a body removed from the world removes them).</summary>
    internal abstract bool IsValid(object built);

    protected override void Awake() => PhysicsWorld.Of(Scene).AddJoint(this);

    protected override void OnEnable() => World?.JointEnabledChanged(this);

    protected override void OnDisable() => World?.JointEnabledChanged(this);

    protected override void OnDestroy() => World?.RemoveJoint(this);
}
