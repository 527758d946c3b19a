using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// The patrol car's wrapper: finds the car's physics, damage, water, audio and tyre-effect parts, reports
/// the speed, resets, repairs and straightens the car, wraps it across the first map's edges and counts
/// its time in use for the dashboard.
/// </summary>
public class VehicleHandler : Behaviour
{
    public const float DefaultMapSize = 4496f;

    public Vector3 SpawnPosition;

    public Quaternion SpawnRotation = Quaternion.Identity;

    /// <summary>Edge length of the square first map, centred on the origin.</summary>
    public float MapSize = DefaultMapSize;

    /// <summary>The garage's display model, not a drivable car.</summary>
    public bool isGarageReference;

    /// <summary>Seconds in use since the dashboard last took them.</summary>
    public float Data_usage;

    public Rigidbody? SelfRigidbody { get; private set; }

    public PatrolCarController? SelfVehicleController { get; private set; }

    public CarDamage? SelfVehicleDamage { get; private set; }

    public WaterCollisionHandler? SelfWaterCollisionHandler { get; private set; }

    public PatrolCarAudio? SelfVehicleAudio { get; private set; }

    public CarTyreEffects? SelfVehicleTireEffects { get; private set; }

    /// <summary>An angle brought into (−180, 180].</summary>
    public static float GetFixedDegrees(float Angle)
    {
        if (!float.IsFinite(Angle))
        {
            return 0f;
        }

        // Whole turns first, so a huge angle does not loop for long.
        if (Angle < -720f || Angle > 720f)
        {
            Angle %= 360f;
        }

        while (Angle < 0f)
        {
            Angle += 360f;
        }

        while (Angle > 360f)
        {
            Angle -= 360f;
        }

        if (Angle > 180f)
        {
            Angle -= 360f;
        }

        return Angle;
    }

    /// <summary>The wrap offset for a position on a square map of side <paramref name="mapSize"/>, or null inside it.</summary>
    public static Vector3? WrapOffset(Vector3 position, float mapSize)
    {
        if (!(mapSize > 0f))
        {
            return null;
        }

        float h = mapSize / 2f;
        float x = position.X;
        float z = position.Z;
        if (!(x >= h || x <= -h || z >= h || z <= -h))
        {
            return null;
        }

        float dx = x > h ? -mapSize : x < -h ? mapSize : 0f;
        float dz = z > h ? -mapSize : z < -h ? mapSize : 0f;

        // Exactly on the seam there is nothing to cross yet; a zero teleport would stall the car a step.
        return dx == 0f && dz == 0f ? null : new Vector3(dx, 0f, dz);
    }

    /// <summary>Signed forward speed in m/s (negative when reversing); 0 without car physics.</summary>
    public float GetSpeed() => SelfVehicleController != null ? SelfVehicleController.CurrentSpeed : 0f;

    public void ResetVehicle()
    {
        if (SelfRigidbody != null)
        {
            SelfRigidbody.Velocity = Vector3.Zero;
            SelfRigidbody.AngularVelocity = Vector3.Zero;

            // Through the body, so the physics pose changes now and not at the next step.
            SelfRigidbody.Position = SpawnPosition;
            SelfRigidbody.Rotation = SpawnRotation;
        }

        SelfVehicleController?.ResetDrivetrain();
        RepairVehicle();
    }

    public void RepairVehicle() => SelfVehicleDamage?.Repair();

    /// <summary>Sets the car upright where it stands, keeping its heading.</summary>
    public void FlipVehicle()
    {
        if (SelfRigidbody != null)
        {
            SelfRigidbody.Velocity = Vector3.Zero;
            SelfRigidbody.AngularVelocity = Vector3.Zero;
        }

        float yaw = GetFixedDegrees(Transform.EulerAngles.Y);
        Quaternion upright = Rotation.Euler(0f, yaw, 0f);
        if (SelfRigidbody != null)
        {
            SelfRigidbody.Rotation = upright;
        }
        else
        {
            Transform.Rotation = upright;
        }
    }

    public float GetRollDegrees() => SelfRigidbody != null ? GetFixedDegrees(Rotation.ToEuler(SelfRigidbody.Rotation).Z) : 0f;

    public float GetPitchDegrees() => SelfRigidbody != null ? GetFixedDegrees(Rotation.ToEuler(SelfRigidbody.Rotation).X) : 0f;

    protected override void Awake()
    {
        SelfRigidbody = GetComponent<Rigidbody>();
        SelfVehicleController = GetComponent<PatrolCarController>();
        SelfVehicleDamage = GetComponent<CarDamage>();
        SelfWaterCollisionHandler = GetComponent<WaterCollisionHandler>();
        SelfVehicleAudio = GetComponent<PatrolCarAudio>();
        SelfVehicleTireEffects = GetComponent<CarTyreEffects>();
        SpawnPosition = Transform.Position;
        SpawnRotation = Transform.Rotation;
    }

    protected override void Start() => ResetVehicle();

    protected override void Update()
    {
        GameManager? gm = GameManager.Instance;
        if (gm != null && gm.Scene != Scene)
        {
            gm = null;
        }

        // Use counts on every map; only the wrap belongs to the first one.
        if (!isGarageReference && Time.TimeScale > 0f)
        {
            Data_usage += Time.UnscaledDeltaTime;
        }

        if (gm != null && gm.ActiveMapID != 0)
        {
            return;
        }

        if (WrapOffset(Transform.Position, MapSize) is Vector3 offset)
        {
            gm?.SeamlessTeleport(offset);
        }
    }
}
