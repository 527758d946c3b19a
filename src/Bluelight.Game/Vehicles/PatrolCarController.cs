using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// The patrol car's vehicle physics on four wheel colliders: an engine with a torque curve through an
/// automatic gearbox and a differential to the driven wheels, speed-sensitive steering with Ackermann
/// geometry, brakes with anti-lock, a rear handbrake, traction control, aerodynamic drag, downforce,
/// rolling resistance, anti-roll bars and stability control. Driven by four inputs: <see cref="Steer"/>,
/// <see cref="Throttle"/> (negative reverses), <see cref="Brake"/> and <see cref="Handbrake"/>.
/// </summary>
public class PatrolCarController : Behaviour, IInstantiateAware
{
    private const float Gravity = 9.81f;

    // Below this speed (m/s) with no drive the car adds no forces of its own, so it can fall asleep.
    private const float RestSpeed = 0.05f;

    public WheelCollider? WheelFL;
    public WheelCollider? WheelFR;
    public WheelCollider? WheelRL;
    public WheelCollider? WheelRR;

    /// <summary>Wheel models posed from the colliders each frame (optional).</summary>
    public Transform? WheelModelFL;
    public Transform? WheelModelFR;
    public Transform? WheelModelRL;
    public Transform? WheelModelRR;

    /// <summary>The steering wheel model; it turns about its local z.</summary>
    public Transform? SteeringWheel;

    public DriveLayout Drive = DriveLayout.RearWheel;

    /// <summary>Share of the drive to the front axle with all-wheel drive.</summary>
    public float FrontTorqueShare = 0.4f;

    public CarEngine Engine = new();

    public CarGearbox Gearbox = new();

    /// <summary>Road-wheel lock at a standstill, degrees.</summary>
    public float MaxSteerAngle = 36f;

    /// <summary>Lock never drops below this at speed, degrees.</summary>
    public float MinSteerAngle = 4f;

    /// <summary>At speed the lock is limited to what gives about this cornering acceleration, m/s².</summary>
    public float SteerLateralAccel = 8.5f;

    /// <summary>Extra lock for the tyres' slip angle, degrees.</summary>
    public float SteerSlipAllowance = 3f;

    /// <summary>How fast the wheels turn in and come back, in full locks per second.</summary>
    public float SteerSpeed = 3.5f;

    public float SteerReturnSpeed = 5f;

    /// <summary>Steering-wheel turn from full left to full right, degrees.</summary>
    public float SteeringWheelTurnRange = 450f;

    /// <summary>Service brake torque over all four wheels, N·m.</summary>
    public float BrakeTorque = 7600f;

    public float FrontBrakeShare = 0.62f;

    /// <summary>Handbrake torque on each rear wheel, N·m.</summary>
    public float HandbrakeTorque = 4000f;

    /// <summary>Anti-lock: brake torque at most this share of what the tyre can take.</summary>
    public bool AntiLock = true;

    public float AntiLockMargin = 0.9f;

    /// <summary>Traction control: drive torque at most this share of what the tyre can take.</summary>
    public bool TractionControl = true;

    public float TractionMargin = 1f;

    /// <summary>Air drag: force = DragCoefficient × speed², newtons.</summary>
    public float DragCoefficient = 0.55f;

    /// <summary>Downforce = Downforce × forward speed², newtons.</summary>
    public float Downforce = 0.35f;

    /// <summary>Rolling resistance as a share of the weight.</summary>
    public float RollingResistance = 0.012f;

    /// <summary>Anti-roll bar rates, N per metre of travel difference.</summary>
    public float AntiRollFront = 26000f;

    public float AntiRollRear = 16000f;

    public float MaxReverseSpeed = 12f;

    /// <summary>
    /// Stability control: a yaw rate beyond what the steering asks is damped back towards it (as an
    /// electronic stability system braking single wheels would). With the handbrake pulled it lets the
    /// tail out by <see cref="HandbrakeYawAllowance"/> first, so the car slides but does not spin.
    /// </summary>
    public bool StabilityControl = true;

    /// <summary>Extra yaw rate a handbrake slide may have, rad/s.</summary>
    public float HandbrakeYawAllowance = 0.8f;

    /// <summary>How fast the excess yaw rate is taken out, 1/s, and the most it may change the yaw, rad/s².</summary>
    public float StabilityGain = 12f;

    public float StabilityMaxYawAccel = 8f;

    /// <summary>Top speed the car is geared and tuned for, m/s (also the garage's speed bar).</summary>
    public float MaxForwardSpeed = 58f;

    public PatrolCarAudio? Audio;

    public CarTyreEffects? TyreEffects;

    private float _steer;
    private float _throttle;
    private float _brake;
    private float _handbrake;
    private float _steerState;
    private float _appliedThrottle;
    private bool _gearChanged;
    private Quaternion _steeringWheelRest = Quaternion.Identity;
    private bool _steeringWheelRestKnown;
    private WheelCollider?[] _wheels = new WheelCollider?[4];

    /// <summary>Steering −1 (left) .. 1 (right).</summary>
    public float Steer
    {
        get => _steer;
        set => _steer = Clamp(value, -1f, 1f);
    }

    /// <summary>Accelerator −1..1; negative drives backwards (from a near stop; at speed it brakes).</summary>
    public float Throttle
    {
        get => _throttle;
        set => _throttle = Clamp(value, -1f, 1f);
    }

    public float Brake
    {
        get => _brake;
        set => _brake = Clamp(value, 0f, 1f);
    }

    public float Handbrake
    {
        get => _handbrake;
        set => _handbrake = Clamp(value, 0f, 1f);
    }

    public Rigidbody? Body { get; private set; }

    /// <summary>Signed speed along the car's forward axis, m/s (negative when rolling backwards).</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>The road wheels' steering angle now (the inner wheel turns a little more), degrees.</summary>
    public float SteerAngle { get; private set; }

    /// <summary>Steering as a share of the current lock, −1..1 (what the steering wheel shows).</summary>
    public float SteerPosition => _steerState;

    public float EngineRpm => Engine.Rpm;

    public int CurrentGear => Gearbox.Gear;

    /// <summary>Any wheel touches the ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Every wheel touches the ground.</summary>
    public bool AllWheelsGrounded { get; private set; }

    /// <summary>The throttle the engine got in the last step after the direction logic (−1..1).</summary>
    public float AppliedThrottle => _appliedThrottle;

    /// <summary>Wheels in the order FL, FR, RL, RR (entries may be null).</summary>
    public ReadOnlySpan<WheelCollider?> Wheels
    {
        get
        {
            _wheels[0] = WheelFL;
            _wheels[1] = WheelFR;
            _wheels[2] = WheelRL;
            _wheels[3] = WheelRR;
            return _wheels;
        }
    }

    public float WheelRadius => (WheelRL ?? WheelFL)?.Radius ?? 0.35f;

    /// <summary>Drive force at the wheels in first gear at the engine's peak torque, newtons (the garage's acceleration bar).</summary>
    public float MaxDriveForce => Engine.PeakTorque * Gearbox.TotalRatio(1) * Gearbox.Efficiency / WheelRadius;

    public float Wheelbase
    {
        get
        {
            if (WheelFL == null || WheelRL == null)
            {
                return 2.8f;
            }

            return MathF.Abs(WheelFL.Transform.LocalPosition.Z + WheelFL.Center.Z - WheelRL.Transform.LocalPosition.Z - WheelRL.Center.Z);
        }
    }

    public float TrackWidth
    {
        get
        {
            if (WheelFL == null || WheelFR == null)
            {
                return 1.6f;
            }

            return MathF.Abs(WheelFR.Transform.LocalPosition.X + WheelFR.Center.X - WheelFL.Transform.LocalPosition.X - WheelFL.Center.X);
        }
    }

    public bool IsAnyTyreSkidding() => TyreEffects != null && TyreEffects.IsAnyTyreSkidding();

    /// <summary>Road-wheel lock at a speed: full at a crawl, narrowing so that full lock stays inside the grip.</summary>
    public float SteerLockAt(float speed)
    {
        float v = MathF.Abs(speed);
        if (v < 1f)
        {
            return MaxSteerAngle;
        }

        float grip = MathF.Atan(Wheelbase * SteerLateralAccel / (v * v)) * (180f / MathF.PI);
        return Math.Clamp(grip + SteerSlipAllowance, MinSteerAngle, MaxSteerAngle);
    }

    /// <summary>Back to first gear, idle revs, wheels straight, no inputs.</summary>
    public void ResetDrivetrain()
    {
        Gearbox.Reset();
        Engine.Reset();
        _steerState = 0f;
        _steer = _throttle = _brake = _handbrake = 0f;
        _appliedThrottle = 0f;
        SteerAngle = 0f;
        ReadOnlySpan<WheelCollider?> wheels = Wheels;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i] is WheelCollider w)
            {
                w.MotorTorque = 0f;
                w.SteerAngle = 0f;
            }
        }
    }

    void IInstantiateAware.OnCloned()
    {
        // A copied car gets its own engine and gearbox state.
        Engine = Engine.Clone();
        Gearbox = Gearbox.Clone();
        _wheels = new WheelCollider?[4];
        _steeringWheelRestKnown = false;
    }

    protected override void Awake()
    {
        Body = GetComponent<Rigidbody>();
        Audio ??= GetComponent<PatrolCarAudio>();
        TyreEffects ??= GetComponent<CarTyreEffects>();
    }

    protected override void OnDisable()
    {
        ReadOnlySpan<WheelCollider?> wheels = Wheels;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i] is WheelCollider w)
            {
                w.MotorTorque = 0f;
            }
        }
    }

    protected override void FixedUpdate()
    {
        Rigidbody? rb = Body;
        if (rb == null || WheelFL == null || WheelFR == null || WheelRL == null || WheelRR == null)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        Quaternion rotation = rb.Rotation;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 velocity = rb.Velocity;
        float vf = Vector3.Dot(velocity, forward);
        CurrentSpeed = vf;
        IsGrounded = WheelFL.IsGrounded || WheelFR.IsGrounded || WheelRL.IsGrounded || WheelRR.IsGrounded;
        AllWheelsGrounded = WheelFL.IsGrounded && WheelFR.IsGrounded && WheelRL.IsGrounded && WheelRR.IsGrounded;

        UpdateSteering(dt, vf);

        float throttle = _throttle;
        float brake = _brake;

        // Pedal against the direction of travel brakes first; only near a stop does it change direction.
        if (throttle < 0f && vf > Gearbox.DirectionChangeSpeed)
        {
            brake = Math.Max(brake, -throttle);
            throttle = 0f;
        }
        else if (throttle > 0f && vf < -Gearbox.DirectionChangeSpeed)
        {
            brake = Math.Max(brake, throttle);
            throttle = 0f;
        }

        _appliedThrottle = throttle;
        float wheelRpm = DrivenWheelRpm();
        if (Gearbox.Step(dt, wheelRpm, throttle, vf))
        {
            _gearChanged = true;
        }

        float ratio = Gearbox.CurrentRatio;
        float crankRpm = MathF.Abs(wheelRpm) * ratio;
        bool launching = (Gearbox.Gear == 1 || Gearbox.Gear < 0) && crankRpm < Engine.LaunchRpm && throttle != 0f;
        float crank = Engine.Step(dt, crankRpm, throttle, launching, !Gearbox.IsShifting);
        if (Gearbox.Gear < 0 && vf < -MaxReverseSpeed)
        {
            crank = 0f;
        }

        float wheelTorque = crank * ratio * Gearbox.Efficiency * (Gearbox.Gear < 0 ? -1f : 1f);
        float lateralUse = LateralGripUse(rb, up, vf);
        if (Drive == DriveLayout.AllWheel)
        {
            float front = Math.Clamp(FrontTorqueShare, 0f, 1f);
            SetMotor(WheelFL, wheelTorque * front * 0.5f, lateralUse);
            SetMotor(WheelFR, wheelTorque * front * 0.5f, lateralUse);
            SetMotor(WheelRL, wheelTorque * (1f - front) * 0.5f, lateralUse);
            SetMotor(WheelRR, wheelTorque * (1f - front) * 0.5f, lateralUse);
        }
        else
        {
            SetMotor(WheelFL, 0f, 0f);
            SetMotor(WheelFR, 0f, 0f);
            SetMotor(WheelRL, wheelTorque * 0.5f, lateralUse);
            SetMotor(WheelRR, wheelTorque * 0.5f, lateralUse);
        }

        float frontBrake = brake * BrakeTorque * Math.Clamp(FrontBrakeShare, 0f, 1f) * 0.5f;
        float rearBrake = brake * BrakeTorque * (1f - Math.Clamp(FrontBrakeShare, 0f, 1f)) * 0.5f;
        float handbrake = _handbrake * HandbrakeTorque;
        SetBrake(WheelFL, frontBrake, 0f, 0f);
        SetBrake(WheelFR, frontBrake, 0f, 0f);

        // In a turn the rear brakes leave the tyres the grip the turn needs, so braking never swaps the ends.
        SetBrake(WheelRL, rearBrake, handbrake, lateralUse);
        SetBrake(WheelRR, rearBrake, handbrake, lateralUse);

        if (rb.IsSleeping || rb.IsKinematic)
        {
            return;
        }

        if (velocity.LengthSquared() > RestSpeed * RestSpeed || throttle != 0f)
        {
            ApplyBodyForces(rb, velocity, forward, up, vf);
            Stabilise(rb, up, vf);
        }
    }

    protected override void LateUpdate()
    {
        PoseWheel(WheelFL, WheelModelFL);
        PoseWheel(WheelFR, WheelModelFR);
        PoseWheel(WheelRL, WheelModelRL);
        PoseWheel(WheelRR, WheelModelRR);

        if (SteeringWheel != null)
        {
            if (!_steeringWheelRestKnown)
            {
                _steeringWheelRest = SteeringWheel.LocalRotation;
                _steeringWheelRestKnown = true;
            }

            // Turning right is clockwise as the driver sees it: negative about the column's z.
            float angle = -_steerState * SteeringWheelTurnRange * 0.5f * (MathF.PI / 180f);
            SteeringWheel.LocalRotation = _steeringWheelRest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }

        if (Audio != null)
        {
            Audio.IdleRpm = Engine.IdleRpm;
            Audio.MaxRpm = Engine.MaxRpm;
            Audio.EngineRpm = Engine.Rpm;
            Audio.Throttle = MathF.Abs(_appliedThrottle);
            Audio.SpeedMs = Body != null ? Body.Velocity.Length() : 0f;
            Audio.SkidAmount = TyreEffects != null ? TyreEffects.SkidAmount : 0f;
            Audio.IsGrounded = IsGrounded;
            if (_gearChanged)
            {
                Audio.GearChanged();
            }
        }

        _gearChanged = false;
    }

    private void UpdateSteering(float dt, float vf)
    {
        float target = _steer;
        bool returning = MathF.Abs(target) < MathF.Abs(_steerState) || (target * _steerState) < 0f;
        float rate = (returning ? SteerReturnSpeed : SteerSpeed) * dt;
        float delta = target - _steerState;
        _steerState = MathF.Abs(delta) <= rate ? target : _steerState + MathF.CopySign(rate, delta);

        float angle = _steerState * SteerLockAt(vf);
        SteerAngle = angle;
        if (MathF.Abs(angle) < 0.01f)
        {
            WheelFL!.SteerAngle = 0f;
            WheelFR!.SteerAngle = 0f;
            return;
        }

        // Ackermann: both front wheels aim at one turning centre on the rear axle's line.
        float l = Wheelbase;
        float halfTrack = TrackWidth * 0.5f;
        float radius = l / MathF.Tan(MathF.Abs(angle) * (MathF.PI / 180f));
        float inner = MathF.Atan(l / Math.Max(radius - halfTrack, 0.1f)) * (180f / MathF.PI);
        float outer = MathF.Atan(l / (radius + halfTrack)) * (180f / MathF.PI);
        float sign = MathF.Sign(angle);
        WheelFL!.SteerAngle = sign * (angle > 0f ? outer : inner);
        WheelFR!.SteerAngle = sign * (angle > 0f ? inner : outer);
    }

    private float DrivenWheelRpm()
    {
        float rear = (WheelRL!.Rpm + WheelRR!.Rpm) * 0.5f;
        if (Drive != DriveLayout.AllWheel)
        {
            return rear;
        }

        float front = (WheelFL!.Rpm + WheelFR!.Rpm) * 0.5f;
        float share = Math.Clamp(FrontTorqueShare, 0f, 1f);
        return (front * share) + (rear * (1f - share));
    }

    /// <summary>How much of the tyres' sideways grip the turn is using now, 0..0.95 (from speed × yaw rate).</summary>
    private float LateralGripUse(Rigidbody rb, Vector3 up, float vf)
    {
        float yawRate = Vector3.Dot(rb.AngularVelocity, up);
        float lateralAccel = MathF.Abs(vf * yawRate);
        float peak = Math.Max(WheelRL!.SidewaysFriction.ExtremumValue * WheelRL.SidewaysFriction.Stiffness, 0.1f);
        return Math.Clamp(lateralAccel / (peak * Gravity), 0f, 0.95f);
    }

    private void SetMotor(WheelCollider wheel, float torque, float lateralUse)
    {
        if (torque != 0f && TractionControl && wheel.GetGroundHit(out WheelHit hit))
        {
            // What the tyre can pass on after the turn has taken its share (friction ellipse).
            WheelFrictionCurve fc = wheel.ForwardFriction;
            float peak = Math.Max(fc.ExtremumValue, fc.AsymptoteValue) * fc.Stiffness;
            float limit = peak * hit.Force * wheel.Radius * TractionMargin * MathF.Sqrt(1f - (lateralUse * lateralUse));
            torque = Math.Clamp(torque, -limit, limit);
        }

        wheel.MotorTorque = torque;
    }

    private void SetBrake(WheelCollider wheel, float service, float handbrake, float lateralUse)
    {
        if (service > 0f && AntiLock && wheel.GetGroundHit(out WheelHit hit) && MathF.Abs(CurrentSpeed) > 1f)
        {
            WheelFrictionCurve fc = wheel.ForwardFriction;
            float peak = Math.Max(fc.ExtremumValue, fc.AsymptoteValue) * fc.Stiffness;
            service = Math.Min(service, peak * hit.Force * wheel.Radius * AntiLockMargin * MathF.Sqrt(1f - (lateralUse * lateralUse)));
        }

        wheel.BrakeTorque = service + handbrake;
    }

    private void ApplyBodyForces(Rigidbody rb, Vector3 velocity, Vector3 forward, Vector3 up, float vf)
    {
        float speed = velocity.Length();
        Vector3 force = Vector3.Zero;
        if (speed > 1e-3f)
        {
            force -= velocity * (DragCoefficient * speed);
        }

        if (IsGrounded)
        {
            // Rolling resistance fades in over the first metre per second so a parked car is not pushed about.
            float roll = RollingResistance * rb.Mass * Gravity * Math.Clamp(MathF.Abs(vf), 0f, 1f);
            force -= forward * MathF.CopySign(roll, vf);
            force -= up * (Downforce * vf * vf);
        }

        if (force.LengthSquared() > 1e-6f)
        {
            rb.AddForce(force);
        }

        AntiRoll(rb, WheelFL!, WheelFR!, AntiRollFront);
        AntiRoll(rb, WheelRL!, WheelRR!, AntiRollRear);
    }

    private void Stabilise(Rigidbody rb, Vector3 up, float vf)
    {
        if (!StabilityControl || !AllWheelsGrounded || MathF.Abs(vf) < 3f)
        {
            return;
        }

        // The yaw rate the steering geometry asks for, no more than the grip can give.
        float steer = SteerAngle * (MathF.PI / 180f);
        float wanted = vf * MathF.Tan(steer) / Wheelbase;
        float grip = SteerLateralAccel * 1.2f / MathF.Abs(vf);
        wanted = Math.Clamp(wanted, -grip, grip);
        float yaw = Vector3.Dot(rb.AngularVelocity, up);
        float allowance = _handbrake * HandbrakeYawAllowance;
        float excess = yaw - wanted;

        // Only a yaw beyond the wanted one (and the handbrake's allowance), in its own direction, is an oversteer to catch.
        if ((MathF.Abs(yaw) <= MathF.Abs(wanted) + allowance && yaw * wanted >= 0f) || MathF.Abs(excess) <= allowance)
        {
            return;
        }

        excess -= MathF.CopySign(allowance, excess);

        float accel = Math.Clamp(-excess * StabilityGain, -StabilityMaxYawAccel, StabilityMaxYawAccel);
        if (MathF.Abs(accel) > 1e-3f)
        {
            rb.AddTorque(up * accel, ForceMode.Acceleration);
        }
    }

    private static void AntiRoll(Rigidbody rb, WheelCollider left, WheelCollider right, float rate)
    {
        bool l = left.IsGrounded;
        bool r = right.IsGrounded;
        if (rate <= 0f || (!l && !r))
        {
            return;
        }

        float travelL = Travel(left);
        float travelR = Travel(right);
        float force = (travelL - travelR) * rate;
        if (MathF.Abs(force) < 1f)
        {
            return;
        }

        // The more extended side is pulled down, the more compressed side pushed up.
        Vector3 up = Vector3.Transform(Vector3.UnitY, rb.Rotation);
        if (l)
        {
            left.GetWorldPose(out Vector3 pl, out _);
            rb.AddForceAtPosition(up * -force, pl);
        }

        if (r)
        {
            right.GetWorldPose(out Vector3 pr, out _);
            rb.AddForceAtPosition(up * force, pr);
        }
    }

    /// <summary>How far the wheel hangs below its mount, metres.</summary>
    private static float Travel(WheelCollider wheel)
    {
        wheel.GetWorldPose(out Vector3 position, out _);
        Transform t = wheel.Transform;
        Vector3 mount = t.TransformPoint(wheel.Center);
        Vector3 up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        return Vector3.Dot(mount - position, up);
    }

    private static void PoseWheel(WheelCollider? wheel, Transform? model)
    {
        if (wheel == null || model == null)
        {
            return;
        }

        wheel.GetWorldPose(out Vector3 position, out Quaternion rotation);
        model.SetPositionAndRotation(position, rotation);
    }

    private static float Clamp(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : 0f;
}
