/*
 * Places and aims the main camera once per frame from LateUpdate, which picks a pose by mode and,
 * in game, by CameraAngle. The third-person angles go through UpdateIngameCam, which keeps its
 * state between frames in LastPosition, LastVelocity, LastTargetAngle and LookChangePercent;
 * SnapBehindTarget resets that state at a spawn and SeamlessTeleport shifts it when the world
 * position jumps. Entering a mode resets the field of view and near plane, so the angle has to be
 * applied again after SetCameraMode to get its own lens settings back. ActiveFollowTarget must be
 * set before the third-person angles move the camera.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow.Hooks;
using Bluelight.Game.Interface;
using Bluelight.Game.Sound;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Cameras;

/// <summary>
/// Drives the main camera: the garage point in the menus, nothing in cut-scenes, and the follow camera
/// with five angles in game. Runs after every other update so the vehicles have already moved.
/// </summary>
[ExecutionOrder(1000)]
public sealed class CameraManager : Behaviour, IFlowCamera
{
    /// <summary>
    /// The numbers matter: IFlowCamera passes the mode as an int that is clamped to 0..2 and cast
    /// to this enum.
    /// </summary>
    public enum CameraMode
    {
        Menu = 0,
        Cutscene = 1,
        Ingame = 2,
    }

    public const string CameraAnglePref = "CameraAngle";

    /// <summary>
    /// Indexed by CameraAngle, so the order here must match the angle switches below, and the
    /// length must match the 0..4 range check in SetCameraAngle.
    /// </summary>
    private static readonly string[] AngleNames =
    {
        "3rd Person Camera", "1st Person Camera", "Side Camera", "Far Camera", "Cinematic Chase Camera",
    };

    /// <summary>
    /// One slot per thread, so scenes running on different threads do not see each other's manager.
    /// </summary>
    [ThreadStatic]
    private static CameraManager? _instance;

    public static CameraManager? Instance
    {
        // A destroyed manager reads as null even while the field still refers to it, so callers
        // need just the null check.
        get => _instance != null && !_instance.IsDestroyed ? _instance : null;
        private set => _instance = value;
    }

    public Camera? MainCamera;
    public Camera? Fronted2DCamera;
    public int CameraAngle;
    public Vector3 LastPosition;
    public Vector3 LastVelocity;
    /// <summary>
    /// Heading in degrees that the view turns towards; 0 is +Z and 90 is +X, as the Atan2(X, Z) in
    /// UpdateIngameCam yields.
    /// </summary>
    public float LastTargetAngle;
    public bool UnderwaterEffectActive;
    public float ActiveFOVFull = 60f;
    public bool IsHalfFOVMode;
    public Transform? mainCameraTransform;
    public Transform? cam1stpersonPos;
    public Transform? TRANS_garageCamPos;
    public Vector3 VelocityOverride;
    public bool UseVelocityOverride;
    public bool HasBeenTeleported;
    /// <summary>
    /// Slope response, from -1 to 0.3 and 0 on level ground. It feeds both the camera height (3
    /// units per 1) and the extra pitch (10 degrees per 1).
    /// </summary>
    public float LookChangePercent;

    public CameraMode CurrentCameraMode { get; set; } = CameraMode.Menu;

    /// <summary>What the in-game camera follows; the level entry, vehicle switch and rider crash set it.</summary>
    public Transform? ActiveFollowTarget { get; set; }

    public WaterDetectionHandler? MainCameraWaterDetectionHandler { get; private set; }

    public static string AngleName(int angle) => angle >= 0 && angle < AngleNames.Length ? AngleNames[angle] : string.Empty;

    protected override void Awake()
    {
        // First one wins within a scene; a scene built later on this thread (a restart) takes over.
        if (Instance == null || Instance.Scene != Scene)
        {
            Instance = this;
        }

        if (MainCamera != null)
        {
            mainCameraTransform = MainCamera.Transform;
            MainCameraWaterDetectionHandler = MainCamera.GetComponent<WaterDetectionHandler>();
        }

        SetCameraMode(CameraMode.Menu);
    }

    protected override void OnDestroy()
    {
        // A manager from a later scene may already have taken the slot; it must not be cleared by
        // the older one going away.
        if (_instance == this)
        {
            _instance = null;
        }
    }

    protected override void Start()
    {
        SoundManager.Instance?.PlaySound(SoundManager.SoundList.MenuMusic, 1f, 1f, true);
        if (PlayerPrefs.HasKey(CameraAnglePref))
        {
            CameraAngle = PlayerPrefs.GetInt(CameraAnglePref);
        }
    }

    public void SetCameraMode(CameraMode requestedMode)
    {
        CurrentCameraMode = requestedMode;
        if (MainCamera != null)
        {
            MainCamera.NearClipPlane = 0.1f;
        }

        // Half mode is dropped first, so the SetCameraFOV call after it, which reapplies the
        // current half flag, ends at the full 60 degrees.
        UpdateFOV(false);
        SetCameraFOV(60f);
        if (requestedMode == CameraMode.Ingame)
        {
            SoundManager.Instance?.PauseSound(SoundManager.SoundList.MenuMusic);
        }
        else if (requestedMode == CameraMode.Menu)
        {
            SoundManager.Instance?.UnPauseSound(SoundManager.SoundList.MenuMusic);
        }
    }

    /// <summary>Applies <see cref="CameraAngle"/>; the id argument is kept for callers but not used.</summary>
    public void SetCameraAngle(int angleId, bool isUserSet)
    {
        // This check also does the wrap-around: NextCameraAngle steps from 4 to 5 and lands here
        // on 0. It likewise repairs an out-of-range value read from the preferences, and it must
        // come before AngleNames is indexed.
        if (CameraAngle < 0 || CameraAngle > 4)
        {
            CameraAngle = 0;
        }

        // Outside the game mode the choice is just stored; lens settings and the message wait for
        // a call made in game.
        if (CurrentCameraMode == CameraMode.Ingame)
        {
            if (MainCamera != null)
            {
                MainCamera.NearClipPlane = CameraAngle == 1 ? 0.1f : 0.5f;
            }

            UpdateFOV(CameraAngle == 1);
            if (isUserSet)
            {
                IngameMessageManager.Instance?.ShowMessage(AngleNames[CameraAngle], 1.0f, 0.2f, true);
            }
        }

        PlayerPrefs.SetInt(CameraAnglePref, CameraAngle);
    }

    public void NextCameraAngle()
    {
        CameraAngle++;
        SetCameraAngle(0, true);
    }

    public void SetCameraFOV(float amount)
    {
        ActiveFOVFull = amount;
        if (MainCamera != null)
        {
            MainCamera.FieldOfView = amount;
        }

        UpdateFOV(IsHalfFOVMode);
    }

    public void UpdateFOV(bool useHalfed)
    {
        IsHalfFOVMode = useHalfed;
        if (MainCamera != null)
        {
            // Halves the distance from 60, not the angle itself: with ActiveFOVFull at 80 the
            // result is 80 in full mode and 70 in half mode. At 60 both modes give 60.
            MainCamera.FieldOfView = 60f + ((useHalfed ? 0.5f : 1f) * (ActiveFOVFull - 60f));
        }
    }

    public void FPSCamUpdate()
    {
        // With no active vehicle the mount becomes null, and the first-person angle then leaves
        // the camera where it is.
        VehicleData? active = VehicleManager.Instance?.GetActiveVehicle();
        cam1stpersonPos = active?.Camera1stPersonTransform;
    }

    public void SetFollowTarget(Transform? target) => ActiveFollowTarget = target;

    void IFlowCamera.SetCameraMode(int mode) => SetCameraMode((CameraMode)Math.Clamp(mode, 0, 2));

    void IFlowCamera.ReapplyCameraAngle() => SetCameraAngle(CameraAngle, false);

    void IFlowCamera.DetachMainCamera() => mainCameraTransform?.SetParent(null, true);

    /// <summary>
    /// A spawn starts with the view behind the vehicle on the saved angle: the follow state (which
    /// otherwise carries over from the last drive) takes the target's facing, and the camera is put in
    /// place at once instead of swinging round from wherever it was.
    /// </summary>
    public void SnapBehindTarget()
    {
        Transform? target = ActiveFollowTarget;
        Transform? cam = mainCameraTransform;
        if (target == null || cam == null)
        {
            return;
        }

        float yaw = target.EulerAngles.Y;
        LastTargetAngle = yaw;
        LastVelocity = Vector3.Zero;
        LastPosition = target.Position;
        LookChangePercent = 0f;
        HasBeenTeleported = false;

        // A skid's facing override from before the reset would turn the fresh view at once.
        UseVelocityOverride = false;
        // Must precede the follow step below, which starts from the camera's own yaw. With that
        // yaw already equal to LastTargetAngle the blend has nothing left to turn; otherwise one
        // step would cover just a fraction of the swing.
        cam.Rotation = Rotation.Euler(0f, yaw, 0f);
        if (CurrentCameraMode != CameraMode.Ingame)
        {
            return;
        }

        if (CameraAngle == 1)
        {
            FPSCamUpdate();
            if (cam1stpersonPos != null)
            {
                cam.SetPositionAndRotation(cam1stpersonPos.Position, cam1stpersonPos.Rotation);
            }

            return;
        }

        // One step of the follow law with a full blend; the target has not moved, so the heading holds.
        UpdateIngameCam(cam, target, Vector3.Zero, 1f);
    }

    public void EnableOverrideVelocity(Vector3 wantedVelocity)
    {
        VelocityOverride = wantedVelocity;
        UseVelocityOverride = true;
    }

    public void DisableOverrideVelocity() => UseVelocityOverride = false;

    public void SeamlessTeleport(Vector3 movement)
    {
        // Shifting the remembered position along with the camera keeps the jump from being
        // measured as travel. The flag covers the frames in which the target and this shift are
        // out of step.
        LastPosition += movement;
        if (mainCameraTransform != null)
        {
            mainCameraTransform.Position += movement;
        }

        HasBeenTeleported = true;
    }

    public void SetUnderwaterEffects(bool active)
    {
        if (UnderwaterEffectActive != active)
        {
            UnderwaterEffectActive = active;
        }
    }

    protected override void LateUpdate()
    {
        Transform? cam = mainCameraTransform;
        if (cam != null)
        {
            // Cutscene has no case, so the camera pose is left to whatever else moves it.
            switch (CurrentCameraMode)
            {
                case CameraMode.Menu:
                    if (TRANS_garageCamPos != null)
                    {
                        cam.SetPositionAndRotation(TRANS_garageCamPos.Position, TRANS_garageCamPos.Rotation);
                    }

                    break;
                case CameraMode.Ingame:
                    FollowIngame(cam);
                    break;
            }
        }

        if (MainCameraWaterDetectionHandler != null)
        {
            // Polled after the camera has been placed; while a handler exists, this replaces
            // whatever SetUnderwaterEffects stored earlier in the frame.
            UnderwaterEffectActive = MainCameraWaterDetectionHandler.IsInWater;
        }
    }

    private void FollowIngame(Transform cam)
    {
        switch (CameraAngle)
        {
            case 1:
                if (cam1stpersonPos != null)
                {
                    // Position is locked to the mount while rotation eases towards it, covering
                    // about 16 percent of the remaining turn in a 0.02 s frame.
                    cam.Position = cam1stpersonPos.Position;
                    cam.Rotation = Rotation.Lerp(cam.Rotation, cam1stpersonPos.Rotation, 8f * Time.DeltaTime);
                }

                break;
            case 4:
                if (ActiveFollowTarget != null)
                {
                    // The small blend makes this view trail: 0.06 of the way per 0.02 s frame,
                    // where the other follow angles pass 1 and take the wanted position at once.
                    UpdateIngameCam(cam, ActiveFollowTarget, Vector3.Zero, 3f * Time.DeltaTime);
                }

                break;
            case 0:
            case 2:
            case 3:
                if (ActiveFollowTarget != null)
                {
                    UpdateIngameCam(cam, ActiveFollowTarget, Vector3.Zero, 1f);
                }

                break;
        }
    }

    /// <summary>The follow law: heading follows travel, height follows slopes, a teleport never jerks the view.</summary>
    public void UpdateIngameCam(Transform self, Transform target, Vector3 targetOffset, float lerpValue)
    {
        float u = Time.UnscaledDeltaTime;
        // Frame time is a divisor below, so a zero-length frame leaves camera and follow state
        // untouched.
        if (u <= 0f)
        {
            return;
        }

        Vector3 targetPos = target.Position;
        Vector3 w = UseVelocityOverride ? VelocityOverride / u : (targetPos + targetOffset - LastPosition) / u;

        if (HasBeenTeleported)
        {
            // A gap of 50 or more means the target has not caught up with the shift, or has just
            // done so. The position is resynchronised, the frame is skipped and the flag stays up,
            // so a jump landing on a later frame is absorbed too; the first small gap clears it.
            if (Vector3.Distance(targetPos, LastPosition) >= 50f)
            {
                LastPosition = targetPos + targetOffset;
                return;
            }

            HasBeenTeleported = false;
        }

        LastPosition = targetPos + targetOffset;

        w.Y = 0f;
        // At one unit per second or less the last heading holds, so jitter in a standing target
        // does not spin the view.
        if (w.Length() > 1f)
        {
            float r = UseVelocityOverride ? 25f : 5f;
            LastVelocity = Vector3.Lerp(LastVelocity, w, Mathf.Clamp01(u * r));
            LastTargetAngle = MathF.Atan2(LastVelocity.X, LastVelocity.Z) * Mathf.Rad2Deg;
        }

        float height = targetPos.Y + targetOffset.Y + AngleHeight(CameraAngle) + (3f * LookChangePercent);

        float currentYaw = self.EulerAngles.Y;
        // Starts from the camera's present yaw, so the turn is gradual even when lerpValue is 1.
        float psi = Mathf.LerpAngle(currentYaw, LastTargetAngle, 3f * u);
        Quaternion r0 = Rotation.Euler(0f, psi, 0f);

        Vector3 placement;
        switch (CameraAngle)
        {
            case 0:
                placement = targetPos - (Vector3.Transform(Vector3.UnitZ, r0) * 6f);
                break;
            case 3:
            case 4:
                placement = targetPos - Vector3.Transform(Vector3.UnitZ * 15f, r0);
                break;
            case 2:
                // This scene's vehicles only: a manager left by an earlier scene on the thread is not ours.
                VehicleManager? vehicles = VehicleManager.Instance;
                // Without a mount the world axes stand in, which keeps the side view at a fixed
                // offset.
                Transform? mount = vehicles != null && vehicles.Scene == Scene ? vehicles.GetActiveVehicle()?.Camera3rdPersonTransform : null;
                Vector3 right = mount?.Right ?? Vector3.UnitX;
                Vector3 forward = mount?.Forward ?? Vector3.UnitZ;
                placement = targetPos - (2.5f * right) - (2.5f * forward);
                break;
            default:
                placement = targetPos;
                break;
        }

        var wanted = new Vector3(placement.X, height, placement.Z);
        self.Position = Vector3.Lerp(self.Position, wanted, Mathf.Clamp01(lerpValue));

        float lookUp = CameraAngle switch
        {
            2 => 0.75f,
            3 => 5f,
            _ => 1.5f,
        };
        Vector3 lookPoint = targetPos + targetOffset + (Vector3.UnitY * lookUp);
        // Aims from the position just blended, not the wanted one, so a trailing camera still
        // looks at the target.
        Quaternion q = Rotation.LookRotation(lookPoint - self.Position, Vector3.UnitY);

        // Runs after the height was taken, so height uses the previous step's slope value and the
        // pitch below uses the new one.
        UpdateSlopeTilt(target, psi, u);

        // Pitch about the camera's own side axis: applied after the look rotation.
        Quaternion tilted = q * Rotation.AngleAxis(LookChangePercent * 10f, Vector3.UnitX);
        self.Rotation = Rotation.Lerp(self.Rotation, tilted, lerpValue);
    }

    private void UpdateSlopeTilt(Transform target, float psi, float u)
    {
        Vector3 e = target.EulerAngles;
        float theta = e.X;
        float delta = Mathf.DeltaAngle(e.Y, psi);
        float p = LookChangePercent;
        // Hysteresis: tilt starts at 15 degrees of slope but, once under way, continues down to 5.
        // A 10 degree slope therefore leaves a level view alone yet keeps an existing tilt going.
        float tau = p == 0f ? 15f : 5f;
        float s = 2f * u;
        bool noseDown = tau <= theta && theta <= 180f;
        // Euler pitch wraps, so nose-up angles sit just below 360: with tau at 15, a 20 degree
        // climb reads as 340 and passes, while 350 does not.
        bool noseUp = theta > 180f && theta <= 360f - tau;
        bool behind = MathF.Abs(delta) <= 90f;
        if (noseDown)
        {
            // Seen from the front the slope runs the other way in view, so the direction flips. At
            // 2 per second the 0.3 limit is reached from level in 0.15 s and -1 in 0.5 s.
            p = behind ? MathF.Min(p + s, 0.3f) : MathF.Max(p - s, -1f);
        }
        else if (noseUp)
        {
            p = behind ? MathF.Max(p - s, -1f) : MathF.Min(p + s, 0.3f);
        }
        else
        {
            p = Mathf.MoveTowards(p, 0f, s);
        }

        LookChangePercent = p;
    }

    private static float AngleHeight(int angle) => angle switch
    {
        0 => 3f,
        2 => 2.5f,
        3 => 7f,
        4 => 10f,
        _ => 0f,
    };
}
