using System.Numerics;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// Drives a police motorbike on two wheel colliders. The physics step turns the rider's intent into
/// torque, brakes, steering and grip and keeps the revs, the nitro budget and the wheel visuals; the
/// frame update leans the bike, runs wheelies, the gearbox, the crash check and the engine sound.
/// The bike never leans through the physics: its roll is frozen and the frame update turns it directly.
/// </summary>
public partial class BikeControl : Behaviour, IVehicleBike
{
    public const float MetresPerSecondToMph = 2.23694f;

    /// <summary>The step the per-step smoothing constants were written for; other steps scale them.</summary>
    public const float ReferenceStep = 0.0125f;

    public BikeSetting BikeSettings = new();

    public BikeWheel BikeWheels = new();

    public BikeSound BikeSounds = new();

    public BikeParticle BikeParticles = new();

    /// <summary>Wheel effect instances by wheel index, made on first ground contact.</summary>
    public GameObject?[] ActiveParticles = new GameObject?[4];

    public Quaternion SteerRotation = Quaternion.Identity;

    /// <summary>Our bikes have their origin on the ground, so the "zero" centre of mass of a tumbling bike is
    /// the middle of the body rather than the node's origin; the airborne centre sits this high too.</summary>
    public Vector3 CrashCenter;

    public Vector3 AirCenter = new(0f, 0.2f, 0f);

    public float[] EfficiencyTable = { 0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1f, 1f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.35f, 0.3f, 0.2f, 0.1f, 0.05f };

    public float EfficiencyTableStep = 250f;

    public float ShiftDelay;

    public float ShiftTime;

    public float Pitch;

    public float PitchDelay;

    public float WantedRPM;

    public float WheelRotation;

    public float Wheelie;

    public float BikeTiltControl;

    public float ActiveBikeTiltControl;

    public Quaternion DeltaRotation1 = Quaternion.Identity;

    public float TimeOffGround;

    /// <summary>Edge of the tiled first map; only that map wraps.</summary>
    public float MapSize = VehicleHandler.DefaultMapSize;

    public BikeAnimation? SelfBikeAnimation;

    public List<WheelComponent> Wheels = new();

    /// <summary>Brake torque of each wheel while coasting (engine braking); at a standstill 3000 holds the bike.</summary>
    public float CoastBrakeTorque = 3000f;

    /// <summary>Below this speed (mph) a closed throttle holds the bike still.</summary>
    public const float HoldSpeed = 1f;

    /// <summary>Seconds in use since the dashboard last took them.</summary>
    public float Data_usage { get; set; }

    private bool _setUp;

    public bool Grounded { get; set; }

    public bool BikeTouchingGround { get; set; }

    public bool Crashed { get; set; }

    public float Steer { get; set; }

    public float Steer2 { get; set; }

    public float MotorRotation { get; set; }

    public bool Braking { get; set; }

    public bool Backwards { get; set; }

    public float Acceleration { get; set; }

    /// <summary>Rear tyre slip factor; the tyre's stiffness is divided by it, so it starts at 1.</summary>
    public float Slip { get; set; } = 1f;

    public bool ShiftMotor { get; set; }

    public float CurTorque { get; set; }

    public float PowerShift { get; set; }

    public bool UsingNitro { get; set; }

    /// <summary>Speed in mph, never negative.</summary>
    public float Speed { get; set; }

    public int CurrentGear { get; set; } = 1;

    public bool NeutralGear { get; set; }

    public float MotorRPM { get; set; }

    public Rigidbody? SelfRigidbody { get; private set; }

    public AudioSource? StingerSiren => BikeSounds.StingerSiren;

    public AudioSource? WailSiren => BikeSounds.WailSiren;

    public AudioSource? YelpSiren => BikeSounds.YelpSiren;

    /// <summary>Set by the bench and tests: the controls are read from these instead of the input layer.</summary>
    public BikeInput? InputOverride { get; set; }

    public void RespawnRider() => SelfBikeAnimation?.Respawn();

    /// <summary>Makes a wheel collider node for a wheel model and records the wheel.</summary>
    public WheelComponent SetWheelComponent(Transform Wheel, Transform Axle, bool Drive, float MaxSteer, float PosY)
    {
        GameObject node = GameObject.CreateChild(Wheel.GameObject.Name + " WheelCollider");
        node.Layer = GameObject.Layer;
        node.Transform.Position = Wheel.Position;
        node.Transform.Rotation = Transform.Rotation;
        WheelCollider collider = node.AddComponent<WheelCollider>();
        WheelSkidmarks? marks = null;
        if (Drive)
        {
            marks = node.AddComponent<WheelSkidmarks>();
            marks.Body = GetComponent<Rigidbody>();
        }

        return new WheelComponent
        {
            Wheel = Wheel,
            Axle = Axle,
            Drive = Drive,
            MaxSteer = MaxSteer,
            Collider = collider,
            SelfWheelSkidmarks = marks,
            PosY = node.Transform.LocalPosition.Y,
            StartPos = Axle.LocalPosition,
        };
    }

    /// <summary>The bike's roll in (−180, 180], degrees.</summary>
    public float GetRollDegrees() => VehicleHandler.GetFixedDegrees(Transform.LocalEulerAngles.Z);

    protected override void Awake()
    {
        SelfRigidbody = GetComponent<Rigidbody>();
        SetUpWheels();
    }

    protected override void OnEnable()
    {
        BikeTouchingGround = false;
        ShiftDelay = 0f;
    }

    protected override void OnDisable()
    {
        StopLoops();

        // A rider left lying in the road would stay there with his timer stopped.
        if (Crashed || (SelfBikeAnimation != null && !SelfBikeAnimation.IsRiderAttached))
        {
            SelfBikeAnimation?.Respawn();
        }
    }

    /// <summary>Builds the two wheel colliders once (on waking, or earlier when the fitter wants them).</summary>
    public void SetUpWheels()
    {
        if (_setUp)
        {
            return;
        }

        _setUp = true;
        BikeSetting s = BikeSettings;
        NeutralGear = !s.AutomaticGear;
        CurTorque = s.BikePower;
        if (s.BikeSteer != null)
        {
            SteerRotation = s.BikeSteer.LocalRotation;
        }

        ConnectWheel c = BikeWheels.Wheels;
        if (c.WheelFront != null && c.AxleFront != null)
        {
            Wheels.Add(SetWheelComponent(c.WheelFront, c.AxleFront, false, s.MaxSteerAngle, 0f));
        }

        if (c.WheelBack != null && c.AxleBack != null)
        {
            Wheels.Add(SetWheelComponent(c.WheelBack, c.AxleBack, true, 0f, 0f));
        }

        if (Wheels.Count != 2)
        {
            Debug.LogError("Motorbike wheels are not set up!");
        }

        WheelSetting ws = BikeWheels.Setting;
        for (int i = 0; i < Wheels.Count; i++)
        {
            WheelCollider col = Wheels[i].Collider!;
            Transform n = col.Transform;
            Vector3 p = n.LocalPosition;
            n.LocalPosition = new Vector3(0f, p.Y, p.Z);
            col.SuspensionDistance = ws.Distance;
            col.Spring = s.Springs;
            col.Damper = s.Dampers;
            col.Radius = ws.Radius;
            col.Mass = ws.Weight;
            col.ForwardFriction = col.ForwardFriction with { AsymptoteValue = 0.5f, ExtremumSlip = 0.4f, AsymptoteSlip = 0.8f, Stiffness = s.Stiffness };
            col.SidewaysFriction = col.SidewaysFriction with { AsymptoteValue = 0.75f, ExtremumSlip = 0.2f, AsymptoteSlip = 0.5f, Stiffness = s.Stiffness };
        }

        for (int i = 0; i < Wheels.Count; i++)
        {
            Wheels[i].PosY = Wheels[i].Collider!.Transform.LocalPosition.Y;
        }
    }

    private GameManager? Game
    {
        get
        {
            GameManager? gm = GameManager.Instance;
            return gm != null && gm.Scene == Scene ? gm : null;
        }
    }

    private bool IsPaused => Game?.IsPaused ?? false;

    /// <summary>A per-step blend factor written for <see cref="ReferenceStep"/>, for a step of <paramref name="dt"/>.</summary>
    private static float PerStep(float k, float dt)
    {
        if (k >= 1f || dt <= 0f)
        {
            return Math.Clamp(k, 0f, 1f);
        }

        return 1f - MathF.Pow(1f - Math.Clamp(k, 0f, 1f), dt / ReferenceStep);
    }

    private static float Lerp(float a, float b, float k) => Mathf.Lerp(a, b, k);

    private void StopLoops()
    {
        BikeSound b = BikeSounds;
        b.IdleEngine?.Stop();
        b.LowEngine?.Stop();
        b.HighEngine?.Stop();
        b.Nitro?.Stop();
    }
}
