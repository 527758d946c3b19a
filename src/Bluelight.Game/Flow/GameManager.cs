using System.Collections;
using System.Globalization;
using System.Numerics;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Routines;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Controls;
using Bluelight.Game.Flow.Hooks;
using Bluelight.Game.Flow.Save;
using Bluelight.Game.Services;
using Bluelight.Game.Sound;

namespace Bluelight.Game.Flow;

/// <summary>
/// Owns the flow of a play period: start-up, level entry, pause and mute, the quit dialog,
/// clean-up and respawn, the map wrap and the siren warning.
/// </summary>
public class GameManager : Behaviour
{
    public const float MutedVolumeDb = -80f;

    public const string MoreGamesTitle = "TRY MORE OF OUR GAMES!";

    [ThreadStatic]
    private static GameManager? s_instance;

    private Coroutine? _sirenWarning;
    private Coroutine? _levelEntry;
    private LevelTraffic? _levelTraffic;
    private float _masterVolumeDb;

    /// <summary>The master mixer; its "MasterVolume" is the mute switch.</summary>
    public AudioMixer? MainAudioMixer;

    public ControlMethods SelectedControlMethod = ControlMethods.Joystick;

    public float TimescaleBeforePause;

    public bool MutedStateBeforePause;

    public GameObject[] ButtonControlsContainer = Array.Empty<GameObject>();

    public GameObject[] TiltControlsContainer = Array.Empty<GameObject>();

    public bool AlwaysAskControlSelection;

    public bool AskControlSelectionFirstLaunch;

    public bool AlwaysAskVehicleSelection = true;

    public bool IsAndroidTVBuild;

    public List<GameObject> MapObjects = new();

    /// <summary>Spawn anchor per map (position and rotation of the transform).</summary>
    public List<Transform> SpawnPositions = new();

    public GameObject? GO_garage;

    public GameObject? GO_gamemap;

    /// <summary>[0] marker of the joystick choice, [1] of the tilt choice.</summary>
    public GameObject?[] GO_ControlToggles = new GameObject?[2];

    public Text? TXT_ControlHanded;

    public Text? TXT_ingameSiren;

    public Text? TXT_ingameSpeed;

    /// <summary>The miles read-out under the speed; the vehicle manager writes it.</summary>
    public Text? TXT_ingameMiles;

    public Text? TXT_clickLockCenter;

    /// <summary>The dashboard texts of the main and the pause menu.</summary>
    public List<Text> TXT_DashboardTexts = new();

    public Image? IMG_ingameSiren;

    public Color CLR_ingameSirenDef = Color.White;

    public Image? IMG_ingameANPR;

    public GameObject? IMG_Backlit;

    /// <summary>The in-game siren button.</summary>
    public Interface.ButtonHandler? BTh_siren;

    /// <summary>Back button of the control settings, pointed at the menu it was opened from.</summary>
    public Interface.ButtonHandler? BTh_ControlSettingsBack;

    public GameObject? IMG_MainBG;

    public bool isSirenOn;

    public List<GameObject> ControllerInputToggleObjects = new();

    public bool TouchModeFirstObjRef;

    public bool IsRightHandedMode = true;

    public List<GameObject> RightHandedObjects = new();

    public List<GameObject> LeftHandedObjects = new();

    /// <summary>Vehicle manager, found when the game starts; null until vehicles exist.</summary>
    public IFlowVehicles? VehMG;

    public IFlowCamera? CamMG;

    public IFlowLaneTraffic? TrafficMG;

    public IFlowCityTraffic? CityTrafficMG;

    /// <summary>Scanner manager, taken when this component is created.</summary>
    public IFlowPolicing? AMG;

    public IFlowGarage? GarageMG;

    public IFlowRating? RatingMG;
    public IFlowMinimap? MinimapMG;

    /// <summary>Upper bound of spawn attempts per vehicle wanted in the traffic pre-fill.</summary>
    public int TrafficAttemptsPerVehicle = 20;

    public static GameManager? Instance => s_instance;

    public string HandedLabelText { get; private set; } = string.Empty;

    public bool SirenIconOn { get; private set; }

    public string SpeedLabelText { get; private set; } = "0 MPH";

    public string SirenLabelText { get; private set; } = "NONE";

    public bool IsPaused { get; private set; }

    public bool IsMuted { get; private set; }

    public bool WasPausedBeforeBackscreen { get; private set; }

    public bool IsBackscreenOpen { get; private set; }

    public int ActiveMapID { get; private set; }

    public float TimeSinceLevelEnter { get; private set; }

    /// <summary>The mixer's master volume in decibels (what the mute last wrote, without a mixer).</summary>
    public float MasterVolumeDb => MainAudioMixer != null && MainAudioMixer.GetFloat(AudioMixer.MasterVolumeParameter, out float db) ? db : _masterVolumeDb;

    /// <summary>The level-entry sequence is running.</summary>
    public bool IsEnteringLevel => _levelEntry != null && !_levelEntry.IsFinished;

    protected override void Awake()
    {
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }

        if (ControllerInputToggleObjects.Count > 0)
        {
            TouchModeFirstObjRef = ControllerInputToggleObjects[0].ActiveSelf;
        }

        AMG ??= Scene.FindObjectOfType<IFlowPolicing>(true);
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    protected override void Start()
    {
        VehMG ??= Scene.FindObjectOfType<IFlowVehicles>(true);
        CamMG ??= Scene.FindObjectOfType<IFlowCamera>(true);
        TrafficMG ??= Scene.FindObjectOfType<IFlowLaneTraffic>(true);
        CityTrafficMG ??= Scene.FindObjectOfType<IFlowCityTraffic>(true);
        GarageMG ??= Scene.FindObjectOfType<IFlowGarage>(true);
        RatingMG ??= Scene.FindObjectOfType<IFlowRating>(true);
        MinimapMG ??= Scene.FindObjectOfType<IFlowMinimap>(true);

        ScreenManager? screens = ScreenManager.Instance;
        if (PlayerPrefs.GetInt(Ads.AdConsent.GrantedKey) == 1)
        {
            screens?.SetScreen(ScreenManager.ScreenType.Menu, false);
        }
        else
        {
            screens?.SetScreen(ScreenManager.ScreenType.AdPersonalisation, true);
        }

        SettingsStore? settings = SaveDataManager.Instance?.PlayerSettings;
        SetControlMethod(settings?.ControlMethod ?? ControlMethods.Joystick);
        SetHandedMode(settings?.IsRightHanded ?? true, true);
    }

    protected override void Update()
    {
        ScreenManager? screens = ScreenManager.Instance;
        bool ingame = screens != null && screens.IsIngame();
        if (ingame)
        {
            TimeSinceLevelEnter += Time.DeltaTime;
        }

        if (BackKeyPressed() && screens != null && !screens.isOnLoading)
        {
            JarLoader.DoHapticFeedback(1);
            Back(screens, ingame);
        }

        // The keyboard's siren and camera keys share these buttons, so they act in touch mode too.
        if (ingame)
        {
            if (TopButtonPressed())
            {
                CamMG?.NextCameraAngle();
            }

            if (RightButtonPressed())
            {
                VehMG?.NextSiren();
            }
        }
    }

    /// <summary>
    /// The back key, as a desktop player expects it: the topmost thing gives way first. A popup closes;
    /// then the quit dialog; then a screen with a way back takes it (the pause menu resumes); in play the
    /// pause menu opens; anywhere else the quit dialog opens.
    /// </summary>
    private void Back(ScreenManager screens, bool ingame)
    {
        if (Interface.ClickLockManager.Instance is { isVisible: true })
        {
            return;
        }

        Interface.MessagePopupManager? popup = Interface.MessagePopupManager.Instance;
        if (popup != null && popup.Scene == Scene && popup.IsShown)
        {
            popup.Dismiss();
            return;
        }

        if (IsBackscreenOpen)
        {
            SetBackscreenState(false);
            return;
        }

        if (MinimapMG is { IsFullMapOpen: true })
        {
            MinimapMG.CloseFullMap();
            return;
        }

        Interface.ButtonHandler? back = Interface.MenuConfirmKey.Instance?.BackButtonOnTop();
        if (back != null)
        {
            back.OnControllerSelect();
            return;
        }

        // In play the pause menu opens even over the stop dialog, so a player can always leave the level;
        // its RESUME comes back to the dialog with time still stopped.
        if (ingame && !IsPaused)
        {
            screens.SetScreen(ScreenManager.ScreenType.Pause, true);
            SetPausedState(true, true);
            return;
        }

        // Elsewhere an overlay without a way back stays until it is answered.
        if (Interface.ScreenOptionHighlightHandler.OverlayOnTop(Scene) != null)
        {
            return;
        }

        SetBackscreenState(true);
    }

    public void SetPausedState(bool PauseState, bool RequestMute)
    {
        if (PauseState == IsPaused)
        {
            return;
        }

        IsPaused = PauseState;
        if (PauseState)
        {
            TimescaleBeforePause = Time.TimeScale;
            if (RequestMute)
            {
                MutedStateBeforePause = IsMuted;
                SetMutedState(true);
            }

            Time.TimeScale = 0f;
        }
        else
        {
            if (RequestMute)
            {
                SetMutedState(MutedStateBeforePause);
            }

            Time.TimeScale = TimescaleBeforePause;
        }
    }

    public void TogglePausedState() => SetPausedState(!IsPaused, true);

    public void SetMutedState(bool MutedState)
    {
        if (MutedState == IsMuted)
        {
            return;
        }

        IsMuted = MutedState;
        _masterVolumeDb = MutedState ? MutedVolumeDb : 0f;
        SoundManager? sound = SoundManager.Instance;
        if (sound == null || sound.Scene != Scene)
        {
            ApplyMasterVolume();
        }
        else if (MutedState)
        {
            sound.TempMuteSound();
        }
        else
        {
            // Lifting the mute goes back to the player's sound setting, not to full volume.
            sound.TempUnmuteSound();
            _masterVolumeDb = sound.MasterVolumeDb;
        }
    }

    public void SetBackscreenState(bool BackscreenState)
    {
        if (BackscreenState == IsBackscreenOpen)
        {
            return;
        }

        IsBackscreenOpen = BackscreenState;
        if (BackscreenState)
        {
            WasPausedBeforeBackscreen = IsPaused;
            SetPausedState(true, true);
            ScreenManager.Instance?.SetScreen(ScreenManager.ScreenType.Backscreen, false);
        }
        else
        {
            SetPausedState(WasPausedBeforeBackscreen, true);
            ScreenManager.Instance?.HideScreen(ScreenManager.ScreenType.Backscreen);
        }
    }

    public void ToggleBackscreen() => SetBackscreenState(!IsBackscreenOpen);

    public void SetControlMethod(ControlMethods InMethod)
    {
        SelectedControlMethod = InMethod;
        if (!IsControllerActive())
        {
            bool tilt = InMethod == ControlMethods.Tilt;
            SetAllActive(ButtonControlsContainer, !tilt);
            SetAllActive(TiltControlsContainer, tilt);
        }

        ScreenManager.Instance?.HideScreen(ScreenManager.ScreenType.ControlSelect);
    }

    public void SetTouchUIMode()
    {
        if (ControllerInputToggleObjects.Count < 3)
        {
            return;
        }

        if (ControllerInputToggleObjects[2].ActiveSelf != TouchModeFirstObjRef)
        {
            for (int i = 0; i < ControllerInputToggleObjects.Count; i++)
            {
                ControllerInputToggleObjects[i].SetActive(true);
            }

            SetControlMethod(SaveDataManager.Instance?.PlayerSettings.ControlMethod ?? ControlMethods.Joystick);
        }
    }

    public void SetControllerUIMode()
    {
        if (ControllerInputToggleObjects.Count < 3)
        {
            return;
        }

        if (ControllerInputToggleObjects[2].ActiveSelf == TouchModeFirstObjRef)
        {
            for (int i = 0; i < ControllerInputToggleObjects.Count; i++)
            {
                ControllerInputToggleObjects[i].SetActive(false);
            }
        }
    }

    public void SetHandedMode(bool WantRightHandedMode, bool IsUserAction)
    {
        IsRightHandedMode = WantRightHandedMode;
        for (int i = 0; i < RightHandedObjects.Count; i++)
        {
            RightHandedObjects[i].SetActive(WantRightHandedMode);
        }

        for (int i = 0; i < LeftHandedObjects.Count; i++)
        {
            LeftHandedObjects[i].SetActive(!WantRightHandedMode);
        }

        SetHandedLabel((WantRightHandedMode ? "Right" : "Left") + " Handed");
        SaveDataManager? save = SaveDataManager.Instance;
        if (IsUserAction && save != null)
        {
            save.PlayerSettings.IsRightHanded = WantRightHandedMode;
            save.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Settings);
        }
    }

    public void ToggleHandedMode() => SetHandedMode(!IsRightHandedMode, true);

    public void SetMap(int MapID)
    {
        ActiveMapID = MapID;
        if (MapID < 0 || MapID >= MapObjects.Count || MapID >= SpawnPositions.Count)
        {
            Debug.LogError("Map " + MapID + " has no map object or spawn point in the scene.");
            return;
        }

        // The chosen map is never switched off on the way: that would take every collider of the city out of the
        // physics world and put it back within the frame.
        for (int i = 0; i < MapObjects.Count; i++)
        {
            if (i != MapID)
            {
                MapObjects[i].SetActive(false);
            }
        }

        MapObjects[MapID].SetActive(true);
        PlaceAtSpawn(VehMG?.ActiveContainer);
    }

    /// <summary>Starts the level-entry sequence on the current map.</summary>
    public void EnterGame()
    {
        Shift.ShiftManager.Instance?.BeginShift();
        StopCoroutine(_levelEntry);
        _levelEntry = StartCoroutine(LevelEntry());
    }

    /// <summary>Leaves the garage and enters map 0.</summary>
    public void StartGameMap()
    {
        CamMG?.DetachMainCamera();
        ScreenManager.Instance?.SetScreen(ScreenManager.ScreenType.Ingame, true);
        GO_garage?.SetActive(false);
        SetMap(0);
        VehMG?.LoadSavedVehicleSelection();
        EnterGame();
    }

    public void CleanupLevel()
    {
        SetPausedState(false, true);
        SirenWarningControl(false);
        AMG?.LevelCleanup();
        CamMG?.SetCameraMode(0);
        VehMG?.ResetAllForCleanup();
        CityTrafficMG?.ClearTraffic();
        TouchInputReset.Apply();
        TrafficMG?.DespawnAllTraffic();
    }

    /// <summary>Clean-up followed by a fresh level entry on the current map.</summary>
    public void Respawn()
    {
        if (VehMG != null)
        {
            VehMG.FlipVehicle();
            return;
        }

        CleanupLevel();
        EnterGame();
    }

    public void CarDestroyed() => Respawn();

    public void SeamlessTeleport(Vector3 MovementAmount) => StartCoroutine(Teleport(MovementAmount));

    public void SirenWarningControl(bool isOpen)
    {
        if (isOpen && !isSirenOn)
        {
            isSirenOn = true;
            _sirenWarning = StartCoroutine(SirenWarning());
        }
        else if (!isOpen && isSirenOn)
        {
            isSirenOn = false;
            StopCoroutine(_sirenWarning);
            _sirenWarning = null;
        }
    }

    /// <summary>A random past date (years 2010 to 2020, days up to 28), or now.</summary>
    public string RequestDate(bool isRandom)
    {
        DateTime date = isRandom
            ? new DateTime(Random.Range(2010, 2021), Random.Range(1, 13), Random.Range(1, 29), 1, 1, 1)
            : DateTime.Now;
        return date.ToString("d", CultureInfo.CurrentUICulture);
    }

    /// <summary>The siren icon: pure blue while a siren sounds, the default colour otherwise.</summary>
    public void SetSirenIconColour(bool sirenOn)
    {
        SirenIconOn = sirenOn;
        if (IMG_ingameSiren != null)
        {
            IMG_ingameSiren.Color = sirenOn ? new Color(0f, 0f, 1f, 1f) : CLR_ingameSirenDef;
        }
    }

    public void SetSpeedLabel(string text)
    {
        SpeedLabelText = text;
        if (TXT_ingameSpeed != null)
        {
            TXT_ingameSpeed.Value = text;
        }
    }

    public void SetSirenLabel(string text)
    {
        SirenLabelText = text;
        if (TXT_ingameSiren != null)
        {
            TXT_ingameSiren.Value = text;
        }
    }

    /// <summary>The store links arrive with the rating prompt; until then the menu says where to look.</summary>
    public void OpenMoreGamesLink()
    {
        if (RatingMG != null)
        {
            RatingMG.OpenMoreGamesLink();
            return;
        }

        Interface.MessagePopupManager.Instance?.ShowMessage(MoreGamesTitle,
            "SEARCH " + Scene.Platform.CompanyName.ToUpperInvariant() + " ON THE WEB TO FIND MORE OF OUR GAMES!");
    }

    public void OpenRateLink() => RatingMG?.OpenRateLinkURL();

    public void DashboardShow() => GarageMG?.DashboardShow();

    public void SaveActiveVehicleStatistics() => GarageMG?.SaveActiveVehicleStatistics();

    public void ShowGarageDefault() => GarageMG?.ShowGarageDefault();

    public void ChangeGarageCar(int vehicle) => GarageMG?.ChangeGarageCar(vehicle);

    public void AssignGaragePlayButton(int vehicle) => GarageMG?.AssignGaragePlayButton(vehicle);

    protected override void OnApplicationFocus(bool focused) => TouchInputReset.Apply();

    protected override void OnApplicationQuit() => GarageMG?.SaveActiveVehicleStatistics();

    private IEnumerator LevelEntry()
    {
        ScreenManager? screens = ScreenManager.Instance;
        screens?.SetScreen(ScreenManager.ScreenType.Loading, true);

        // The map may still be going up behind the loading screen; traffic and placement need it whole. The
        // traffic is made a slice a frame during the screen's least time (two half seconds, then eleven frames).
        IFlowMap? map = ActiveMapID >= 0 && ActiveMapID < MapObjects.Count ? MapObjects[ActiveMapID].GetComponent<IFlowMap>() : null;
        LevelTraffic traffic = _levelTraffic ??= new LevelTraffic(this);
        traffic.Reset(ActiveMapID);
        bool mapPrepared = false;
        int shown = 0;
        for (int half = 0; half < 2; half++)
        {
            double until = Time.UnscaledTimeD + 0.5;
            while (Time.UnscaledTimeD < until)
            {
                // The map's pictures wait for the screen's third frame, so the screen shows before their paint.
                if (map == null || map.IsReady)
                {
                    traffic.Step();
                    if (!mapPrepared && shown > 1)
                    {
                        mapPrepared = true;
                        MinimapMG?.PrepareMap(ActiveMapID);
                    }
                }

                shown++;
                yield return null;
            }
        }

        yield return null;
        for (int i = 0; i < 10; i++)
        {
            yield return new WaitForEndOfFrame();
        }

        while (map != null && !map.IsReady)
        {
            yield return null;
        }

        if (!mapPrepared)
        {
            MinimapMG?.PrepareMap(ActiveMapID);
        }

        traffic.Finish();
        yield return new WaitForEndOfFrame();

        TimeSinceLevelEnter = 0f;
        Transform? container = VehMG?.ActiveContainer;
        PlaceAtSpawn(container);
        container?.GameObject.SetActive(true);
        VehMG?.SaveDriveDistance();
        SetCalibrationAngle();
        if (CamMG != null)
        {
            CamMG.ActiveFollowTarget = VehMG?.ActiveCameraTarget;
        }

        yield return new WaitForEndOfFrame();
        CamMG?.SetCameraMode(2);
        CamMG?.ReapplyCameraAngle();
        CamMG?.SnapBehindTarget();

        if (ShouldAskControlSelection())
        {
            screens?.SetScreen(ScreenManager.ScreenType.ControlSelect, true);
        }

        if (AlwaysAskVehicleSelection)
        {
            screens?.SetScreen(ScreenManager.ScreenType.BikeSelect, true);
            SetPausedState(true, true);
        }
        else
        {
            screens?.SetScreen(ScreenManager.ScreenType.Ingame, true);
        }
    }

    private bool ShouldAskControlSelection()
    {
        if (AlwaysAskControlSelection)
        {
            return !IsControllerActive();
        }

        return AskControlSelectionFirstLaunch && SaveDataManager.Instance?.PlayerAnalytics.HasSelectedControls == false;
    }

    private void PlaceAtSpawn(Transform? container)
    {
        if (container == null || ActiveMapID < 0 || ActiveMapID >= SpawnPositions.Count)
        {
            return;
        }

        Transform anchor = SpawnPositions[ActiveMapID];
        container.SetPositionAndRotation(anchor.Position, anchor.Rotation);
    }

    private readonly WaitForSeconds _sirenWait = new(2f);

    private IEnumerator Teleport(Vector3 movementAmount)
    {
        Vector3? applied = VehMG?.BeginTeleport(movementAmount);
        if (applied == null)
        {
            yield break;
        }

        CamMG?.SeamlessTeleport(applied.Value);
        yield return new WaitForFixedUpdate();
        VehMG?.EndTeleport();
    }

    private IEnumerator SirenWarning()
    {
        // One wait object for the whole warning: it runs for as long as the siren sounds.
        _sirenWait.Seconds = Random.Range(0.5f, 1.5f);
        yield return _sirenWait;
        while (true)
        {
            AMG?.TryPullover();
            _sirenWait.Seconds = 2f;
            yield return _sirenWait;
            if (!isSirenOn)
            {
                yield break;
            }
        }
    }

    private static bool BackKeyPressed() => InputManager.Instance?.GetBackscreenKey() ?? false;

    private static bool IsControllerActive() => InputManager.Instance?.IsControllerActive ?? false;

    private static bool TopButtonPressed() => InputManager.Instance?.GetTopButton() ?? false;

    private static bool RightButtonPressed() => InputManager.Instance?.GetRightButton() ?? false;

    private static void SetCalibrationAngle() => AccelerometerManager.Instance?.SetCalibrationAngle();

    private void ApplyMasterVolume() => MainAudioMixer?.SetFloat(AudioMixer.MasterVolumeParameter, _masterVolumeDb);

    private void SetHandedLabel(string text)
    {
        HandedLabelText = text;
        if (TXT_ControlHanded != null)
        {
            TXT_ControlHanded.Value = text;
        }
    }

    private static void SetAllActive(GameObject[] objects, bool active)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i]?.SetActive(active);
        }
    }
}
