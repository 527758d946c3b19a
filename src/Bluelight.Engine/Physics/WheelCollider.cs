using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bluelight.Engine.Physics;

/// <summary>
/// A suspended wheel of the rigid body in its parents. Each fixed step it casts a ray down its local −up
/// from its mount (the transform's position plus <see cref="Center"/>), pushes the body up with a spring
/// and damper, and grips the ground with forward and sideways friction curves scaled by the load. The
/// suspension carries the wheel's share of the body's weight at <see cref="TargetPosition"/>, so a car
/// rests there whatever the spring; the spring and damper act around that point. The wheel spins from
/// <see cref="MotorTorque"/>, <see cref="BrakeTorque"/> and the road.
/// </summary>
public sealed class WheelCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _suspensionDistance = 0.3f;
    private float _spring = 35000f;
    private float _damper = 4500f;
    private float _targetPosition = 0.5f;
    private float _mass = 20f;
    private float _dampingRate = 0.25f;
    private float _motorTorque;
    private float _brakeTorque;
    private float _steerAngle;
    private bool _warnedNoBody;

    /// <summary>Mount offset in the wheel's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => _center = JitterConvert.IsFinite(value) ? value : _center;
    }

    public float Radius
    {
        get => _radius;
        set => _radius = Positive(value, _radius, 0.01f);
    }

    /// <summary>Suspension travel in metres, from fully compressed to fully extended.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set => _suspensionDistance = float.IsFinite(value) ? Math.Max(0f, value) : _suspensionDistance;
    }

    /// <summary>Spring rate in N/m around the rest point.</summary>
    public float Spring
    {
        get => _spring;
        set => _spring = float.IsFinite(value) ? Math.Max(0f, value) : _spring;
    }

    /// <summary>Damper rate in N·s/m.</summary>
    public float Damper
    {
        get => _damper;
        set => _damper = float.IsFinite(value) ? Math.Max(0f, value) : _damper;
    }

    /// <summary>Rest point along the travel: 0 = fully extended, 1 = fully compressed.</summary>
    public float TargetPosition
    {
        get => _targetPosition;
        set => _targetPosition = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _targetPosition;
    }

    /// <summary>Wheel mass in kg (sets its spin inertia, ½·m·r²).</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = Positive(value, _mass, 1e-3f);
    }

    /// <summary>Spin damping in N·m·s/rad (free wheels slow down by it).</summary>
    public float WheelDampingRate
    {
        get => _dampingRate;
        set => _dampingRate = float.IsFinite(value) ? Math.Max(0f, value) : _dampingRate;
    }

    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;

    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Drive torque on the wheel in N·m (negative drives backwards).</summary>
    public float MotorTorque
    {
        get => _motorTorque;
        set => _motorTorque = Changed(_motorTorque, float.IsFinite(value) ? value : 0f);
    }

    /// <summary>Brake torque in N·m (not negative).</summary>
    public float BrakeTorque
    {
        get => _brakeTorque;
        set => _brakeTorque = Changed(_brakeTorque, float.IsFinite(value) ? Math.Max(0f, value) : 0f);
    }

    /// <summary>Steering angle in degrees about the wheel's up axis (positive turns right).</summary>
    public float SteerAngle
    {
        get => _steerAngle;
        set => _steerAngle = Changed(_steerAngle, float.IsFinite(value) ? value : 0f);
    }

    /// <summary>Spin in revolutions per minute (positive rolls forward).</summary>
    public float Rpm => SpinVelocity * (60f / (2f * MathF.PI));

    public bool IsGrounded { get; private set; }

    /// <summary>The share of the body's mass this wheel carries.</summary>
    public float SprungMass { get; internal set; }

    internal Rigidbody? Body { get; set; }

    /// <summary>Set when the driver touches the wheel; wakes a sleeping body.</summary>
    internal bool InputChanged { get; set; }

    /// <summary>Wheel spin, rad/s.</summary>
    internal float SpinVelocity { get; set; }

    /// <summary>Accumulated spin angle, degrees in [0, 360).</summary>
    internal float SpinAngle { get; set; }

    /// <summary>Distance from the mount to the wheel centre along −up.</summary>
    internal float Travel { get; set; }

    internal WheelHit Hit;

    // Per-step working values of the solver.
    internal Vector3 Mount;
    internal Vector3 Up;
    internal Vector3 ContactPoint;
    internal Vector3 Arm;
    internal Vector3 Forward;
    internal Vector3 Side;
    internal Rigidbody? GroundBody;
    internal float Load;
    internal float ForwardMass;
    internal float SideMass;
    internal float ForwardCompliance;
    internal float SideCompliance;
    internal float Inertia;
    internal float ForwardBudget;
    internal float SideBudget;
    internal float BrakeBudget;
    internal float ForwardImpulse;
    internal float SideImpulse;
    internal float BrakeImpulse;
    internal float NormalImpulse;
    internal float BumpImpulse;
    internal float Compression;

    internal override bool HasShapes => false;

    /// <summary>Copies the ground contact; false (and an empty hit) when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = IsGrounded ? Hit : default;
        return IsGrounded;
    }

    /// <summary>Where to draw the wheel: its centre on the suspension, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Scene.Transform t = Transform;
        Quaternion mountRotation = t.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, mountRotation);
        position = t.TransformPoint(_center) - (up * Travel);
        rotation = mountRotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle * (MathF.PI / 180f));
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
    }

    internal void SetGrounded(bool grounded) => IsGrounded = grounded;

    internal void DetachFromBody()
    {
        Body?.Wheels.Remove(this);
        Body = null;
        IsGrounded = false;
    }

    internal void ForgetBody()
    {
        Body = null;
        IsGrounded = false;
    }

    /// <summary>Logs once that a wheel without a rigid body above it does nothing.</summary>
    internal void WarnNoBody()
    {
        if (!_warnedNoBody)
        {
            _warnedNoBody = true;
            Debug.LogWarning("WheelCollider has no Rigidbody in its parents and does nothing.");
        }
    }

    private protected override void OnClonedCollider()
    {
        Body = null;
        GroundBody = null;
        IsGrounded = false;
        Hit = default;
        _warnedNoBody = false;
    }

    private float Changed(float old, float value)
    {
        if (value != old)
        {
            InputChanged = true;
        }

        return value;
    }

    private static float Positive(float v, float old, float min) => float.IsFinite(v) ? Math.Max(min, v) : old;
}
