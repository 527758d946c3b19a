/*
 * Keeps an index into a list of vehicles and routes speed, siren, camera, respawn and teleport
 * requests to the entry it points at. Awake publishes the instance and loads the stored mileage;
 * LoadSavedVehicleSelection feeds OnVehicleChanged, which swaps containers, silences sirens,
 * retargets the camera and saves the choice. Update turns the active vehicle's speed into labels
 * and miles, while FixedUpdate samples the velocities that RestoreLastPlayerVelocities hands back.
 * BeginTeleport freezes the body and parks its motion in private fields, so EndTeleport has to
 * follow it. An entry is driven by a car script or a bike script, and the methods use whichever it
 * carries.
 */
using System.Globalization;
using System.Numerics;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Cameras;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Hooks;
using Bluelight.Game.Flow.Save;
using Bluelight.Game.Interface;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// Owns the police vehicles the player can drive: which one is active, switching between them, the
/// speed and distance read-outs, the distance driven (kept under "DriveDistance") and the sirens.
/// </summary>
public class VehicleManager : Behaviour, IFlowVehicles
{
    /// <summary>The siren kinds; the names are shown to the player in upper case.</summary>
    public enum SirenTypes
    {
        /// <summary>
        /// The values index SirenNames and NextSiren steps through them by adding one, so they must
        /// stay contiguous with Yelp last.
        /// </summary>
        None = 0,
        Stinger = 1,
        Wail = 2,
        Yelp = 3,
    }

    public const float MetresPerSecondToMph = 2.23694f;

    public const string DriveDistanceKey = "DriveDistance";

    public const string MissingVehicleWarning = "Selected player vehicle does not exist in the PlayerVehicles list!";

    /// <summary>
    /// Each position must match the SirenTypes value of the same name.
    /// </summary>
    private static readonly string[] SirenNames = { "None", "Stinger", "Wail", "Yelp" };

    /// <summary>
    /// Each thread has its own copy, so Instance is null on a thread where no manager has run
    /// Awake.
    /// </summary>
    [ThreadStatic]
    private static VehicleManager? s_instance;

    /// <summary>
    /// The list position is the vehicle id written to the player's save, so reordering entries
    /// changes what a stored id selects.
    /// </summary>
    public List<VehicleData> Vehicles = new();

    /// <summary>The in-game siren button; set back to the stinger action whenever the vehicle changes.</summary>
    public ButtonHandler? SirenButton;

    public Text? TXT_IngameSpeed;

    public Text? TXT_IngameMiles;

    /// <summary>Highest speed shown since the dashboard statistics last took it, mph.</summary>
    public int Data_topSpeed;

    /// <summary>
    /// Update compares this with a rounded absolute speed, which cannot be negative, so -1 forces
    /// the first label write.
    /// </summary>
    public int LastSpeed = -1;

    /// <summary>
    /// Null until the label is first written, which makes Update write it whatever the distance is.
    /// </summary>
    public string? LastDriveDistance;

    /// <summary>
    /// Sampled in FixedUpdate from whichever vehicle was active at that step, so the value can
    /// predate a vehicle change.
    /// </summary>
    public Vector3 LastVelocity;

    public Vector3 LastAngularVelocity;

    /// <summary>
    /// Reused every frame so that formatting the miles allocates nothing; if the text did not fit,
    /// TryFormat would return false and the label would keep its old text.
    /// </summary>
    private readonly char[] _milesBuffer = new char[32];
    private Vector3 _teleportVelocity;
    private Vector3 _teleportAngularVelocity;
    /// <summary>
    /// Set only between BeginTeleport and EndTeleport. Holding the body itself, not the vehicle id,
    /// means the frozen body is the one released even if the active vehicle changes in between.
    /// </summary>
    private Rigidbody? _teleportBody;

    public static VehicleManager? Instance => s_instance;

    /// <summary>
    /// The setter does not check the range; GetActiveVehicle answers null for an id outside the
    /// list, and callers must allow for that.
    /// </summary>
    public int ActiveVehicleId { get; set; }

    /// <summary>Miles driven over all plays.</summary>
    public float TotalDriveDistance { get; set; }

    /// <summary>Miles driven since the application started; not kept.</summary>
    public float TotalDriveDistanceSession { get; set; }

    public Transform? ActiveContainer => GetActiveVehicle()?.Container?.Transform;

    public Transform? ActiveCameraTarget => GetActiveVehicle()?.Camera3rdPersonTransform;

    public string ActiveSirenName
    {
        get
        {
            // Casting to uint turns a negative number into a huge one, so a single comparison
            // rejects both ends of the range and falls back to "None".
            int kind = (int)(GetActiveVehicle()?.ActiveSirenType ?? SirenTypes.None);
            return (uint)kind < (uint)SirenNames.Length ? SirenNames[kind] : SirenNames[0];
        }
    }

    protected override void Awake()
    {
        // A manager takes over when there is none, or when the current one is destroyed or belongs
        // to another scene; a second one in the same scene leaves the first in place.
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }

        // The total only ever has steps added to it, so a stored NaN or infinity would stay for
        // good; those and negative values start again from 0.
        float stored = PlayerPrefs.GetFloat(DriveDistanceKey, 0f);
        TotalDriveDistance = float.IsFinite(stored) && stored >= 0f ? stored : 0f;
    }

    protected override void OnDestroy()
    {
        // Only the registered manager clears the reference, so destroying an older one cannot
        // unregister its successor.
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    /// <summary>The entry at <see cref="ActiveVehicleId"/>, or null when there is none.</summary>
    public VehicleData? GetActiveVehicle()
        => (uint)ActiveVehicleId < (uint)Vehicles.Count ? Vehicles[ActiveVehicleId] : null;

    /// <summary>Signed speed in mph: the car's m/s converted, or the motorbike's own mph; 0 for neither.</summary>
    public float GetSpeed()
    {
        VehicleData? v = GetActiveVehicle();
        // The car script wins when present: 10 m/s comes back as about 22.4 mph, and -10 m/s as
        // -22.4.
        if (v?.CarScript != null)
        {
            return v.CarScript.GetSpeed() * MetresPerSecondToMph;
        }

        return v?.BikeScript?.Speed ?? 0f;
    }

    /// <summary>Activates the vehicle chosen last; called whenever a map is started.</summary>
    public void LoadSavedVehicleSelection()
    {
        // Without a save manager the first vehicle is used.
        int saved = SaveDataManager.Instance?.PlayerAnalytics.LastSelectedVehicleID ?? 0;

        // Only the garage's play button stores an id, and it never stores one that cannot be driven;
        // an edited or stale record must not leave the player on foot.
        if ((uint)saved < (uint)Vehicles.Count && !Vehicles[saved].IsDrivable && Vehicles.Count > 0 && Vehicles[0].IsDrivable)
        {
            Debug.LogWarning("The saved vehicle " + saved + " cannot be driven yet; using vehicle 0.");
            saved = 0;
        }

        // An id outside the list skips the check above and is turned down by OnVehicleChanged,
        // which warns and leaves the active vehicle as it was.
        OnVehicleChanged(saved);
    }

    /// <summary>
    /// Makes the given list position the active vehicle. Choosing the current one again is allowed:
    /// its container is hidden and then shown, so it ends up visible.
    /// </summary>
    public void OnVehicleChanged(int NewVehicleId)
    {
        // Runs before the range check, so the mileage is stored even when the id is rejected.
        SaveDriveDistance();
        if (NewVehicleId < 0 || NewVehicleId >= Vehicles.Count)
        {
            Debug.LogWarning(MissingVehicleWarning);
            return;
        }

        int previousId = ActiveVehicleId;
        ActiveVehicleId = NewVehicleId;
        VehicleData? previous = (uint)previousId < (uint)Vehicles.Count ? Vehicles[previousId] : null;
        VehicleData next = Vehicles[NewVehicleId];

        previous?.Container?.SetActive(false);
        // The pose is copied before the new container is activated, so the vehicle appears where
        // the previous one stood; if either container is missing, it keeps its own pose.
        if (next.Container != null && previous?.Container != null)
        {
            Transform from = previous.Container.Transform;
            next.Container.Transform.SetPositionAndRotation(from.Position, from.Rotation);
        }

        next.Container?.SetActive(true);
        next.Siren?.SetSirenState(false);
        // ActiveVehicleId already points at the new vehicle, so this resets its siren type, and it
        // also stops the siren sounds of every vehicle in the list.
        ChangeSirenType(SirenTypes.None);

        ButtonHandler? sirenButton = SirenButton ?? GameManager.Instance?.BTh_siren;
        if (sirenButton != null)
        {
            sirenButton.ButtonActionType = ButtonHandler.ButtonType.ToggleSirenStinger;
        }

        SetCameraTarget(next);
        // On a reselection the previous and the new vehicle are the same entry, so its ram
        // colliders are switched off too.
        if (previous != null)
        {
            for (int i = 0; i < previous.RamColliders.Length; i++)
            {
                if (previous.RamColliders[i] != null)
                {
                    previous.RamColliders[i].Enabled = false;
                }
            }
        }

        GameManager.Instance?.AMG?.RefreshVehicleCache();
        GameManager.Instance?.AMG?.ChaseEnded();

        SaveDataManager? save = SaveDataManager.Instance;
        if (save != null)
        {
            // This is the id LoadSavedVehicleSelection reads back; only the analytics record is
            // written.
            save.PlayerAnalytics.LastSelectedVehicleID = NewVehicleId;
            save.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Analytics);
        }
    }

    /// <summary>Writes the total distance to "DriveDistance" and flushes the store.</summary>
    public void SaveDriveDistance()
    {
        PlayerPrefs.SetFloat(DriveDistanceKey, TotalDriveDistance);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Keeps the signed value but shows its size: -12 is stored as -12, displayed as 12, and raises
    /// the top speed if that was below 12.
    /// </summary>
    public void UpdateSpeedLabel(int Speed)
    {
        // Returning before LastSpeed is set lets Update try again each frame until the label
        // exists.
        if (TXT_IngameSpeed == null)
        {
            return;
        }

        LastSpeed = Speed;
        int shown = Math.Abs(Speed);
        TXT_IngameSpeed.Value = IngameLabelManager.SpeedText(shown);
        if (shown > Data_topSpeed)
        {
            Data_topSpeed = shown;
        }
    }

    public void UpdateDriveDistanceLabel(string Distance)
    {
        if (TXT_IngameMiles == null)
        {
            return;
        }

        LastDriveDistance = Distance;
        TXT_IngameMiles.Value = Distance + " MILES";
    }

    /// <summary>Gives the active vehicle back the velocities of the last physics step.</summary>
    public void RestoreLastPlayerVelocities()
    {
        Rigidbody? rb = GetActiveVehicle()?.SelfRigidbody;
        if (rb != null)
        {
            rb.Velocity = LastVelocity;
            rb.AngularVelocity = LastAngularVelocity;
        }
    }

    /// <summary>
    /// Numbers outside the enum mean no siren: both -1 and 4 become None.
    /// </summary>
    public void ChangeSirenType(int sirenType)
        => ChangeSirenType((uint)sirenType <= (uint)SirenTypes.Yelp ? (SirenTypes)sirenType : SirenTypes.None);

    /// <summary>
    /// Sets the active vehicle's siren type, then brings icon, warning, label, sound and lights
    /// into line with it. A Stinger source is what marks a vehicle as having a siren, so without
    /// one any request becomes None.
    /// </summary>
    public void ChangeSirenType(SirenTypes Type)
    {
        VehicleData? active = GetActiveVehicle();
        if (Source(active, SirenTypes.Stinger) == null)
        {
            Type = SirenTypes.None;
        }

        if (active != null)
        {
            active.ActiveSirenType = Type;
        }

        GameManager? gm = GameManager.Instance;
        if (Type == SirenTypes.None)
        {
            gm?.SetSirenIconColour(false);
            gm?.SirenWarningControl(false);
        }
        else
        {
            gm?.SirenWarningControl(true);
        }

        // The type is stored by now, so ActiveSirenName already returns the new name.
        IngameLabelManager.Instance?.UpdateLabel(IngameLabelManager.LabelType.Siren);

        // Everything is silenced before one source starts, so changing from Wail to Yelp never
        // leaves both playing.
        for (int i = 0; i < Vehicles.Count; i++)
        {
            VehicleData v = Vehicles[i];
            Source(v, SirenTypes.Stinger)?.Stop();
            Source(v, SirenTypes.Wail)?.Stop();
            Source(v, SirenTypes.Yelp)?.Stop();
        }

        if (Type == SirenTypes.None)
        {
            active?.Siren?.SetSirenState(false);
            return;
        }

        // Only Wail or Yelp can be missing here, because a missing Stinger has already turned the
        // request into None.
        AudioSource? source = Source(active, Type);
        if (source == null)
        {
            // The sound stays off and the lights keep whatever state they had.
            return;
        }

        source.Play();
        active?.Siren?.SetSirenState(true);
    }

    /// <summary>None → Stinger → Wail → Yelp → None, leaving the on-screen button's own cycle alone.</summary>
    public void NextSiren()
    {
        SirenTypes current = GetActiveVehicle()?.ActiveSirenType ?? SirenTypes.None;
        ChangeSirenType(current == SirenTypes.Yelp ? SirenTypes.None : current + 1);
    }

    public bool HasActiveVehicleGotSiren() => Source(GetActiveVehicle(), SirenTypes.Stinger) != null;

    /// <summary>
    /// The null-forgiving access holds because HasActiveVehicleGotSiren is false when there is no
    /// active vehicle.
    /// </summary>
    public bool IsActiveVehicleSirenOn()
        => HasActiveVehicleGotSiren() && GetActiveVehicle()!.ActiveSirenType != SirenTypes.None;

    /// <summary>Respawn: clean the level up and enter it again, for a vehicle that can be driven.</summary>
    public void FlipVehicle()
    {
        VehicleData? v = GetActiveVehicle();
        GameManager? gm = GameManager.Instance;
        if (v == null || !v.IsDrivable || gm == null)
        {
            return;
        }

        gm.CleanupLevel();
        gm.EnterGame();
    }

    /// <summary>
    /// Does nothing for a motorbike, which has no car script, or when no vehicle is active.
    /// </summary>
    public void RepairVehicle() => GetActiveVehicle()?.CarScript?.RepairVehicle();

    /// <summary>Stops every vehicle, resets cars and riders, and hides every container.</summary>
    public void ResetAllForCleanup()
    {
        for (int i = 0; i < Vehicles.Count; i++)
        {
            VehicleData v = Vehicles[i];
            if (v.SelfRigidbody != null)
            {
                v.SelfRigidbody.Velocity = Vector3.Zero;
                v.SelfRigidbody.AngularVelocity = Vector3.Zero;
                // WaterCollisionHandler raises the drag of the body it sits beside, so the value
                // is cleared along with the motion.
                v.SelfRigidbody.Drag = 0f;
            }

            if (v.BikeScript != null)
            {
                v.BikeScript.RespawnRider();
            }
            else
            {
                v.CarScript?.ResetVehicle();
            }

            // Hidden last, so the resets above run before this method deactivates the container.
            v.Container?.SetActive(false);
        }
    }

    /// <summary>
    /// Freezes the active vehicle and moves it by the offset, then down or up to the ground.
    /// Returns the offset really applied, or null when there is nothing to move. From (0, 2, 0)
    /// with offset (100, 0, 0), the ray starts at (100, 12, 0); ground at height 1 gives (100, -1,
    /// 0). Calling it again before EndTeleport overwrites the parked velocities.
    /// </summary>
    public Vector3? BeginTeleport(Vector3 offset)
    {
        VehicleData? v = GetActiveVehicle();
        Transform? car = v?.CarScript?.Transform ?? (v?.BikeScript != null ? v.Container?.Transform : null);
        if (v == null || car == null)
        {
            return null;
        }

        Rigidbody? rb = v.SelfRigidbody ?? v.CarScript?.SelfRigidbody;
        Vector3 position = rb?.Position ?? car.Position;
        if (rb != null)
        {
            _teleportBody = rb;
            // Both velocities must be read before the spin is zeroed and the body made kinematic.
            _teleportVelocity = rb.Velocity;
            _teleportAngularVelocity = rb.AngularVelocity;
            rb.AngularVelocity = Vector3.Zero;
            rb.IsKinematic = true;
        }

        // Re-ground below the target. The car's own layer and trigger volumes (water) are skipped, or a
        // car on the seam would land on its own roof and one over a lake on the water's surface.
        Vector3 target = position + offset;
        int mask = PhysicsWorld.DefaultRaycastLayers;
        int ownLayer = v.Container?.Layer ?? 0;
        if (ownLayer != 0)
        {
            // Layer 8, for example, clears the bit worth 256; layer 0 stays in the mask.
            mask &= ~(1 << ownLayer);
        }

        PhysicsWorld? world = Scene.Services.Get<PhysicsWorld>();
        // The ray starts 10 units above the target so that ground somewhat higher than the vehicle
        // is still found. With no physics world or no hit, the plain target and the offset passed
        // in stand.
        if (world != null && world.Raycast(target + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit, float.PositiveInfinity, mask, QueryTriggerInteraction.Ignore))
        {
            target = hit.Point;
            offset = hit.Point - position;
        }

        if (rb != null)
        {
            rb.Position = target;
        }
        else
        {
            car.Position = target;
        }

        return offset;
    }

    /// <summary>
    /// Releases the body BeginTeleport froze and gives it back its motion. The reference is cleared
    /// first, so a second call, or one without a matching start, does nothing.
    /// </summary>
    public void EndTeleport()
    {
        Rigidbody? rb = _teleportBody;
        _teleportBody = null;
        if (rb == null || rb.IsDestroyed)
        {
            return;
        }

        rb.IsKinematic = false;
        rb.Velocity = _teleportVelocity;
        rb.AngularVelocity = _teleportAngularVelocity;
        _teleportVelocity = Vector3.Zero;
        _teleportAngularVelocity = Vector3.Zero;
    }

    protected override void Update()
    {
        ScreenManager? screens = ScreenManager.Instance;
        if (screens == null || !screens.IsIngame())
        {
            return;
        }

        VehicleData? v = GetActiveVehicle();
        if (v == null)
        {
            return;
        }

        // The sign is dropped, so reversing also adds to the distance.
        float speed = MathF.Abs(GetSpeed());
        // A NaN added once would spoil both distance totals for good.
        if (!float.IsFinite(speed))
        {
            speed = 0f;
        }

        if (v.CarScript != null)
        {
            // While the car slides the camera looks along the car rather than along its travel.
            CameraManager? cam = CameraManager.Instance;
            bool skidding = v.CarScript.SelfVehicleTireEffects?.IsAnyTyreSkidding() ?? false;
            if (skidding && v.Camera3rdPersonTransform != null)
            {
                cam?.EnableOverrideVelocity(v.Camera3rdPersonTransform.Forward);
            }
            else
            {
                cam?.DisableOverrideVelocity();
            }
        }

        float step = 0f;
        if (v.IsDrivable)
        {
            // Dividing mph by 3600 gives miles per second: 36 mph over a 0.02 s frame adds 0.0002
            // miles. The step stays 0 for a vehicle that cannot be driven.
            step = speed / 60f / 60f * Time.DeltaTime;
            int rounded = Mathf.RoundToInt(speed);
            if (rounded != LastSpeed)
            {
                UpdateSpeedLabel(rounded);
            }
        }

        // The read-out shows the total before this frame's step; format into a buffer so an unchanged
        // text costs nothing.
        if (TotalDriveDistance.TryFormat(_milesBuffer, out int written, "F2", CultureInfo.CurrentCulture))
        {
            ReadOnlySpan<char> miles = _milesBuffer.AsSpan(0, written);
            if (LastDriveDistance == null || !miles.SequenceEqual(LastDriveDistance.AsSpan()))
            {
                UpdateDriveDistanceLabel(new string(miles));
            }
        }

        TotalDriveDistance += step;
        TotalDriveDistanceSession += step;
    }

    protected override void FixedUpdate()
    {
        Rigidbody? rb = GetActiveVehicle()?.SelfRigidbody;
        if (rb != null)
        {
            LastVelocity = rb.Velocity;
            LastAngularVelocity = rb.AngularVelocity;
        }
    }

    /// <summary>
    /// The flag is ignored, so the distance is stored on resuming as well as on pausing.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => SaveDriveDistance();

    protected override void OnApplicationQuit() => SaveDriveDistance();

    /// <summary>
    /// Finds the sound for one siren kind, looking at the bike script before the car's audio. Null
    /// covers no vehicle, no audio, an unassigned source and the kind None, and callers read it as
    /// "no such siren".
    /// </summary>
    private static AudioSource? Source(VehicleData? v, SirenTypes kind)
    {
        if (v == null)
        {
            return null;
        }

        if (v.BikeScript != null)
        {
            return kind switch
            {
                SirenTypes.Stinger => v.BikeScript.StingerSiren,
                SirenTypes.Wail => v.BikeScript.WailSiren,
                SirenTypes.Yelp => v.BikeScript.YelpSiren,
                _ => null,
            };
        }

        PatrolCarAudio? audio = v.CarScript?.SelfVehicleAudio;
        if (audio == null)
        {
            return null;
        }

        return kind switch
        {
            SirenTypes.Stinger => audio.StingerSiren,
            SirenTypes.Wail => audio.WailSiren,
            SirenTypes.Yelp => audio.YelpSiren,
            _ => null,
        };
    }

    private static void SetCameraTarget(VehicleData next)
    {
        CameraManager? camera = CameraManager.Instance;
        if (camera != null)
        {
            // The target is set before FPSCamUpdate, so that call already sees the new vehicle;
            // the target may be null.
            camera.ActiveFollowTarget = next.Camera3rdPersonTransform;
            camera.FPSCamUpdate();
        }
    }
}
