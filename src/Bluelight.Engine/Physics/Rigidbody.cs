using System.Numerics;
using Bluelight.Engine.Scene;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bluelight.Engine.Physics;

/// <summary>
/// Puts an object under physics. Colliders on this object and its children form the body. Forces added
/// in FixedUpdate act in the same step; drag scales the velocity by 1/(1 + drag·dt) each step. The
/// transform follows the body after each step; moving the transform from game code teleports the body.
/// </summary>
public sealed class Rigidbody : Component, IInstantiateAware
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _detectCollisions = true;
    private RigidbodyConstraints _constraints;
    private RigidbodyInterpolation _interpolation;
    private CollisionDetectionMode _collisionDetection;
    private Vector3? _centerOfMass;
    private float _maxAngularVelocity = 7f;
    private float _sleepThreshold = 0.1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Kilograms; at least 1e-7.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            float m = float.IsFinite(value) ? Math.Clamp(value, 1e-7f, 1e9f) : _mass;
            if (m != _mass)
            {
                _mass = m;
                World?.MassChanged(this);
            }
        }
    }

    /// <summary>Linear drag: each step v *= 1 / (1 + Drag·dt).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? Math.Max(0f, value) : _drag;
    }

    /// <summary>Angular drag: each step ω *= 1 / (1 + AngularDrag·dt).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? Math.Max(0f, value) : _angularDrag;
    }

    /// <summary>World linear velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => Entry != null ? Entry.Body.Velocity.ToN() : _velocity;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                Debug.LogWarning("Rigidbody ignored a non-finite velocity.");
                return;
            }

            _velocity = value;
            if (Entry != null && !_isKinematic)
            {
                Entry.Body.Velocity = value.ToJ();
            }
        }
    }

    /// <summary>World angular velocity, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Entry != null ? Entry.Body.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                Debug.LogWarning("Rigidbody ignored a non-finite angular velocity.");
                return;
            }

            _angularVelocity = value;
            if (Entry != null && !_isKinematic)
            {
                Entry.Body.AngularVelocity = value.ToJ();
            }
        }
    }

    /// <summary>A kinematic body ignores forces and gravity and is moved by <see cref="MovePosition"/>,
    /// <see cref="MoveRotation"/> or its transform; it pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                World?.MotionChanged(this);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Off: the body's colliders neither collide nor trigger (ray casts still see them).</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions != value)
            {
                _detectCollisions = value;
                World?.DetectCollisionsChanged(this);
            }
        }
    }

    /// <summary>Position freezes are world axes; rotation freezes are the body's own axes.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints != value)
            {
                _constraints = value;
                World?.MassChanged(this);
            }
        }
    }

    public RigidbodyInterpolation Interpolation
    {
        get => _interpolation;
        set
        {
            _interpolation = value;
            if (value != RigidbodyInterpolation.None)
            {
                World?.UsesInterpolation(this);
            }
        }
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (Entry != null)
            {
                Entry.Body.EnableCcd = value == CollisionDetectionMode.Continuous;
            }
        }
    }

    /// <summary>Local centre of mass; computed from the colliders until it is set.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass ?? ComputedCenterOfMass;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                return;
            }

            _centerOfMass = value;
            World?.MassChanged(this);
        }
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Entry != null ? Entry.Body.Position.ToN() : Transform.TransformPoint(CenterOfMass);

    /// <summary>Angular speed limit in rad/s (default 7).</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsFinite(value) ? Math.Max(0f, value) : _maxAngularVelocity;
    }

    public bool IsSleeping => Entry != null && !Entry.Body.IsActive;

    /// <summary>Below this speed (m/s, and rad/s) for a second the body falls asleep (default 0.1).</summary>
    public float SleepThreshold
    {
        get => _sleepThreshold;
        set
        {
            _sleepThreshold = float.IsFinite(value) ? Math.Max(0f, value) : _sleepThreshold;
            if (Entry != null)
            {
                Entry.Body.DeactivationThreshold = (_sleepThreshold, _sleepThreshold);
            }
        }
    }

    /// <summary>Pose of the body in transform terms; setting it teleports.</summary>
    public Vector3 Position
    {
        get => Entry != null ? World!.BodyPosition(this) : Transform.Position;
        set
        {
            if (JitterConvert.IsFinite(value))
            {
                Transform.Position = value;
                World?.Teleport(this);
            }
        }
    }

    public Quaternion Rotation
    {
        get => Entry != null ? Entry.Body.Orientation.ToN() : Transform.Rotation;
        set
        {
            if (JitterConvert.IsFinite(value))
            {
                Transform.Rotation = value;
                World?.Teleport(this);
            }
        }
    }

    internal PhysicsWorld? World { get; set; }

    internal BodyEntry? Entry { get; set; }

    internal List<Collider> Colliders { get; private set; } = new();

    internal List<WheelCollider> Wheels { get; private set; } = new();

    /// <summary>How many rigid bodies sit above this one in the hierarchy.</summary>
    internal int Depth { get; set; }

    internal Action<Arbiter>? BeginCollideHandler { get; set; }

    internal Vector3 ComputedCenterOfMass { get; set; }

    /// <summary>The centre of mass the body uses now (local).</summary>
    internal Vector3 Com { get; set; }

    internal bool HasCenterOfMassOverride => _centerOfMass.HasValue;

    /// <summary>Inertia for unit mass about the geometric centre, body space.</summary>
    internal JSymmetricMatrix UnitInertia { get; set; } = JSymmetricMatrix.Identity;

    // The transform pose we last wrote or accepted; anything else means game code moved it.
    internal Vector3 SeenPosition { get; set; }

    internal Quaternion SeenRotation { get; set; } = Quaternion.Identity;

    // The last two physics poses, for interpolation.
    internal Vector3 PreviousPosition { get; set; }

    internal Quaternion PreviousRotation { get; set; } = Quaternion.Identity;

    internal Vector3 CurrentPosition { get; set; }

    internal Quaternion CurrentRotation { get; set; } = Quaternion.Identity;

    internal bool InterpolatedWrite { get; set; }

    // Impulses gathered since the last step (world space).
    internal Vector3 PendingImpulse { get; set; }

    internal Vector3 PendingAngularImpulse { get; set; }

    internal Vector3 PendingAngularVelocityChange { get; set; }

    internal bool HasPending { get; set; }

    internal bool HasMovePosition { get; set; }

    internal Vector3 MoveTargetPosition { get; set; }

    internal bool HasMoveRotation { get; set; }

    internal Quaternion MoveTargetRotation { get; set; } = Quaternion.Identity;

    /// <summary>Velocities at the start of the step, before gravity and forces (the suspension's view).</summary>
    internal Vector3 StartVelocity { get; set; }

    internal Vector3 StartAngularVelocity { get; set; }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>Adds a force at the centre of mass (world space).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(force))
        {
            return;
        }

        PendingImpulse += LinearImpulse(force, mode);
        HasPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a force at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(force) || !JitterConvert.IsFinite(position))
        {
            return;
        }

        Vector3 j = LinearImpulse(force, mode);
        PendingImpulse += j;
        PendingAngularImpulse += Vector3.Cross(position - WorldCenterOfMass, j);
        HasPending = true;
    }

    /// <summary>Adds a torque (world axes).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(torque))
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAngularImpulse += torque * dt;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngularVelocityChange += torque * dt;
                break;
            default:
                PendingAngularVelocityChange += torque;
                break;
        }

        HasPending = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Velocity of a point given in the body's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>Moves the body to a position during the next step; a kinematic body pushes what is in its way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterConvert.IsFinite(position))
        {
            return;
        }

        MoveTargetPosition = position;
        HasMovePosition = true;
    }

    /// <summary>Turns the body to a rotation during the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterConvert.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            return;
        }

        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
    }

    /// <summary>Puts the body to sleep at once (it stays where it is until something wakes it).</summary>
    public void Sleep() => World?.Sleep(this);

    public void WakeUp() => World?.WakeUp(this);

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        World?.MassChanged(this);
    }

    protected override void OnEnable() => PhysicsWorld.Of(Scene).AddRigidbody(this);

    protected override void OnDisable() => World?.RemoveRigidbody(this);

    void IInstantiateAware.OnCloned()
    {
        World = null;
        Entry = null;
        Colliders = new List<Collider>();
        Wheels = new List<WheelCollider>();
        BeginCollideHandler = null;
        HasPending = false;
        PendingImpulse = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
        HasMovePosition = HasMoveRotation = false;
    }

    internal void KeepVelocities(Vector3 v, Vector3 w)
    {
        _velocity = v;
        _angularVelocity = w;
    }

    private bool Accepts(Vector3 v)
    {
        if (!JitterConvert.IsFinite(v))
        {
            Debug.LogWarning("Rigidbody ignored a non-finite force.");
            return false;
        }

        return !_isKinematic;
    }

    private Vector3 LinearImpulse(Vector3 f, ForceMode mode)
    {
        float dt = Time.FixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => f * dt,
            ForceMode.Acceleration => f * (_mass * dt),
            ForceMode.Impulse => f,
            _ => f * _mass,
        };
    }
}
