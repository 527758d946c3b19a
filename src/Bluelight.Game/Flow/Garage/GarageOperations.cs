using System.Globalization;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Cameras;
using Bluelight.Game.Flow.Hooks;
using Bluelight.Game.Interface;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.Flow.Garage;

/// <summary>
/// The garage and the statistics dashboard: opening the showroom, showing and choosing a vehicle, the
/// play button's target, and the per-vehicle use and top-speed statistics with the dashboard text. The
/// game manager forwards its garage and dashboard operations here.
/// </summary>
public class GarageOperations : Behaviour, IFlowGarage
{
    public const string NoData = "NO DATA";

    /// <summary>Shown for a statistic no vehicle has yet (a fresh record).</summary>
    public const string NothingDrivenYet = "nothing driven yet";

    public const string BestSpeedKey = "hs_";

    public const string FavouriteKey = "hf_";

    /// <summary>The dashboard looks at these vehicle ids.</summary>
    public const int DashboardVehicles = 6;

    private const int NoVehicle = 99;

    [ThreadStatic]
    private static GarageOperations? s_instance;

    /// <summary>The vehicle buttons; entry i − 1 belongs to vehicle number i.</summary>
    public GameObject[] GO_GarageCarButtons = Array.Empty<GameObject>();

    public Text? TXT_garageVehnamePlay;

    public Text? TXT_garageVehnameStat;

    public Slider? SLD_garageAccel;

    public Slider? SLD_garageSpeed;

    public ButtonHandler? BTh_garagePlay;

    /// <summary>The play button's image, taken from its object at creation.</summary>
    public Image? IMG_garagePlayBT;

    public Color CLR_greenCanvasUI = new(0.12f, 0.62f, 0.3f, 0.96f);

    public Color CLR_garagecontainerCanvasUI = new(0.12f, 0.16f, 0.26f, 0.92f);

    public GameObject? _activeGarageCar;

    public Image? _activeGarageContainer;

    /// <summary>The main camera, when there is no camera manager to ask.</summary>
    public Camera? MainCamera;

    /// <summary>The garage camera point, when there is no camera manager to ask.</summary>
    public Transform? TRANS_garageCamPos;

    /// <summary>
    /// The showroom's camera rig. Our menus look at the city from their own camera point, so while the
    /// garage is open the camera manager's garage anchor is pointed here and given back afterwards.
    /// </summary>
    public Transform? GarageCameraPoint;

    /// <summary>The showroom that makes the display models; null in a scene without one.</summary>
    public GarageShowroom? Showroom;

    private Transform? _menuAnchor;
    private bool _open;

    public static GarageOperations? Instance => s_instance;

    protected override void Awake()
    {
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }

        if (BTh_garagePlay != null)
        {
            IMG_garagePlayBT ??= BTh_garagePlay.GetComponent<Image>();
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    protected override void Start() => FitBarRanges();

    /// <summary>The vehicle number (1-based) the showroom shows.</summary>
    public int ShownGarageNumber { get; private set; } = 1;

    protected override void Update()
    {
        ScreenManager? screens = ScreenManager.Instance;
        if (_open && screens != null && !screens.IsScreenActive(ScreenManager.ScreenType.BikeSelect))
        {
            CloseGarage();
        }

        if (_open && screens != null && screens.IsScreenTopmost(ScreenManager.ScreenType.BikeSelect))
        {
            StepWithKeys();
        }
    }

    // Left and right (arrows or A and D) walk along the row of vehicles, round from the last to the first.
    private void StepWithKeys()
    {
        Engine.Input.InputState? input = Scene.Services.Get<Engine.Input.InputState>();
        if (input == null || MessagePopupManager.Instance is { IsShown: true })
        {
            return;
        }

        int step = 0;
        if (input.GetKeyDown(Engine.Input.KeyCode.LeftArrow) || input.GetKeyDown(Engine.Input.KeyCode.A))
        {
            step = -1;
        }
        else if (input.GetKeyDown(Engine.Input.KeyCode.RightArrow) || input.GetKeyDown(Engine.Input.KeyCode.D))
        {
            step = 1;
        }

        int count = VehicleManager.Instance?.Vehicles.Count ?? GO_GarageCarButtons.Length;
        if (step == 0 || count <= 0)
        {
            return;
        }

        int next = ((ShownGarageNumber - 1 + step + count) % count) + 1;
        ChangeGarageCar(next);
        AssignGaragePlayButton(next);
    }

    /// <summary>
    /// The garage screen has gone (play, or back to the menu): the camera anchor goes back to the menu's
    /// point, the camera leaves the showroom rig, the set is hidden and the map behind the menus shown.
    /// </summary>
    public void CloseGarage()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        CameraManager? cameras = CameraManager.Instance;
        if (cameras != null && GarageCameraPoint != null && cameras.TRANS_garageCamPos == GarageCameraPoint)
        {
            cameras.TRANS_garageCamPos = _menuAnchor;
        }

        Camera? main = cameras?.MainCamera ?? MainCamera;
        if (main != null && GarageCameraPoint != null && main.Transform.Parent == GarageCameraPoint)
        {
            main.Transform.SetParent(null, true);
        }

        GameManager? gm = GameManager.Instance;
        gm?.GO_garage?.SetActive(false);
        if (gm?.GO_gamemap != null && !gm.GO_gamemap.ActiveSelf)
        {
            gm.GO_gamemap.SetActive(true);
        }
    }

    /// <summary>Opens the garage on vehicle 1.</summary>
    public void ShowGarageDefault()
    {
        VehicleManager? vehicles = VehicleManager.Instance;
        SaveActiveVehicleStatistics();

        CameraManager? cameras = CameraManager.Instance;
        if (cameras != null && GarageCameraPoint != null)
        {
            if (!_open)
            {
                _menuAnchor = cameras.TRANS_garageCamPos;
            }

            cameras.TRANS_garageCamPos = GarageCameraPoint;
        }

        _open = true;
        Camera? main = cameras?.MainCamera ?? MainCamera;
        Transform? anchor = cameras?.TRANS_garageCamPos ?? TRANS_garageCamPos;
        if (main != null && anchor != null)
        {
            main.Transform.SetParent(anchor, true);
        }

        _activeGarageCar?.SetActive(false);
        _activeGarageCar = GarageModel(vehicles, 0);
        _activeGarageCar?.SetActive(true);

        if (_activeGarageContainer != null)
        {
            _activeGarageContainer.Color = CLR_garagecontainerCanvasUI;
        }

        if (GO_GarageCarButtons.Length > 0)
        {
            GarageContainerReceiver(GO_GarageCarButtons[0], false);
            if (_activeGarageContainer != null)
            {
                _activeGarageContainer.Color = CLR_greenCanvasUI;
            }
        }

        GameManager.Instance?.SetPausedState(true, false);
        ShownGarageNumber = 1;
        SetPlayTarget(1);
        ShowVehicleTexts(VehicleName(vehicles, 0), Entry(vehicles, 0), _activeGarageCar);
    }

    /// <summary>Shows vehicle <paramref name="index"/> (1-based) in the showroom.</summary>
    public void ChangeGarageCar(int index)
    {
        VehicleManager? vehicles = VehicleManager.Instance;
        if (!IsGarageNumber(index, vehicles))
        {
            Debug.LogError("Garage vehicle " + index + " does not exist.");
            return;
        }

        string name = VehicleName(vehicles, index - 1);
        ShownGarageNumber = index;
        _activeGarageCar?.SetActive(false);
        _activeGarageCar = GarageModel(vehicles, index - 1);
        _activeGarageCar?.SetActive(true);

        if (_activeGarageContainer != null)
        {
            _activeGarageContainer.Color = CLR_garagecontainerCanvasUI;
        }

        if (index - 1 < GO_GarageCarButtons.Length)
        {
            GarageContainerReceiver(GO_GarageCarButtons[index - 1], false);
            if (_activeGarageContainer != null)
            {
                _activeGarageContainer.Color = CLR_greenCanvasUI;
            }
        }

        ShowVehicleTexts(name, Entry(vehicles, index - 1), _activeGarageCar);
    }

    /// <summary>Makes the play button choose vehicle <paramref name="index"/> (1-based).</summary>
    public void AssignGaragePlayButton(int index)
    {
        if (index < 1 || index > 6)
        {
            Debug.LogError("Garage vehicle " + index + " does not exist.");
            return;
        }

        SetPlayTarget(index);
    }

    /// <summary>Remembers the image of <paramref name="obj"/> (or of the first vehicle button) as the highlighted button.</summary>
    public void GarageContainerReceiver(GameObject? obj, bool isResetted)
    {
        GameObject? target = isResetted ? (GO_GarageCarButtons.Length > 0 ? GO_GarageCarButtons[0] : null) : obj;
        _activeGarageContainer = target?.GetComponent<Image>();
    }

    /// <summary>Adds to or raises a statistic of vehicle <paramref name="carNum"/>: "usage" seconds or "speed" mph.</summary>
    public void DashboardSave(string purpose, int carNum, float value)
    {
        VehicleManager? vehicles = VehicleManager.Instance;
        switch (purpose)
        {
            case "usage":
                string useKey = UseKey(carNum);
                PlayerPrefs.SetFloat(useKey, PlayerPrefs.GetFloat(useKey, 0f) + (float.IsFinite(value) ? value : 0f));
                VehicleData? active = vehicles?.GetActiveVehicle();
                if (active?.CarScript != null)
                {
                    active.CarScript.Data_usage = 0f;
                }
                else if (active?.BikeScript != null)
                {
                    active.BikeScript.Data_usage = 0f;
                }

                break;
            case "speed":
                string speedKey = SpeedKey(carNum);
                if (float.IsFinite(value) && value > PlayerPrefs.GetInt(speedKey, 0))
                {
                    PlayerPrefs.SetInt(speedKey, (int)MathF.Round(value, MidpointRounding.ToEven));
                }

                if (vehicles != null)
                {
                    vehicles.Data_topSpeed = 0;
                }

                break;
        }
    }

    /// <summary>Stores the active vehicle's use time and then its top speed.</summary>
    public void SaveActiveVehicleStatistics()
    {
        VehicleManager? vehicles = VehicleManager.Instance;
        if (vehicles == null)
        {
            return;
        }

        int id = vehicles.ActiveVehicleId;
        VehicleData? active = vehicles.GetActiveVehicle();
        if (active?.CarScript != null)
        {
            DashboardSave("usage", id, active.CarScript.Data_usage);
        }
        else if (active?.BikeScript != null)
        {
            DashboardSave("usage", id, active.BikeScript.Data_usage);
        }

        DashboardSave("speed", id, vehicles.Data_topSpeed);
    }

    /// <summary>Recomputes the dashboard and writes it to every dashboard text.</summary>
    public void DashboardShow()
    {
        string text = DashboardText();
        List<Text>? targets = GameManager.Instance?.TXT_DashboardTexts;
        if (targets == null)
        {
            return;
        }

        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] != null)
            {
                targets[i].Value = text;
            }
        }
    }

    /// <summary>The dashboard text; also records the best values found under "hs_" and "hf_".</summary>
    public string DashboardText()
    {
        VehicleManager? vehicles = VehicleManager.Instance;
        vehicles?.SaveDriveDistance();
        string miles = PlayerPrefs.GetFloat(VehicleManager.DriveDistanceKey, 0f).ToString("F2", CultureInfo.CurrentCulture);

        float best = PlayerPrefs.GetFloat(BestSpeedKey, 0f);
        float fav = PlayerPrefs.GetFloat(FavouriteKey, 0f);
        int bestId = NoVehicle, favId = NoVehicle;
        for (int id = 0; id < DashboardVehicles; id++)
        {
            // Ties go to the higher id: "at least as good" replaces.
            // A vehicle never driven is never named, so a fresh record says so instead of naming the last one.
            int speed = PlayerPrefs.GetInt(SpeedKey(id), 0);
            if (speed > 0 && best <= speed)
            {
                PlayerPrefs.SetFloat(BestSpeedKey, speed);
                best = speed;
                bestId = id;
            }

            float use = PlayerPrefs.GetFloat(UseKey(id), 0f);
            if (use > 0f && fav <= use)
            {
                PlayerPrefs.SetFloat(FavouriteKey, use);
                fav = use;
                favId = id;
            }
        }

        string top = bestId == NoVehicle
            ? (best > 0f ? NoData : NothingDrivenYet)
            : best.ToString("F0", CultureInfo.CurrentCulture) + " mph (" + VehicleName(vehicles, bestId) + ")";
        string favourite = favId == NoVehicle ? (fav > 0f ? NoData : NothingDrivenYet) : VehicleName(vehicles, favId);
        return "Miles Driven: <color=yellow>" + miles + " miles</color>\nTop Speed: <color=yellow>" + top + "</color>"
            + "\nFavourite Vehicle: <color=yellow>" + favourite + "</color>\n";
    }

    public static string UseKey(int id) => "car_" + id.ToString(CultureInfo.InvariantCulture) + "_use";

    public static string SpeedKey(int id) => "car_" + id.ToString(CultureInfo.InvariantCulture) + "_speed";

    /// <summary>The play button's caption for a vehicle name.</summary>
    public static string PlayCaption(string name) => "PLAY\n<color=yellow><size=32>" + name + "</size></color>";

    private static bool IsGarageNumber(int index, VehicleManager? vehicles)
        => index >= 1 && (vehicles == null ? index <= PoliceVehicleCatalog.Count : index <= vehicles.Vehicles.Count);

    private GameObject? GarageModel(VehicleManager? vehicles, int id)
    {
        if (vehicles == null || (uint)id >= (uint)vehicles.Vehicles.Count)
        {
            return null;
        }

        VehicleData vehicle = vehicles.Vehicles[id];
        if (vehicle.GarageReference == null && Showroom != null)
        {
            vehicle.GarageReference = Showroom.Model(id);
        }

        return vehicle.GarageReference;
    }

    private static string VehicleName(VehicleManager? vehicles, int id)
    {
        if (vehicles != null && (uint)id < (uint)vehicles.Vehicles.Count)
        {
            return vehicles.Vehicles[id].BikeName;
        }

        return PoliceVehicleCatalog.Get(id)?.Name ?? string.Empty;
    }

    /// <summary>
    /// Drive force (N) and top speed (m/s) for the bars: the showroom model's car physics, else the
    /// drivable car's (our showroom models carry none), else the model's catalogue figures.
    /// </summary>
    private static (float Force, float Speed) Performance(VehicleData? vehicle, GameObject? model)
    {
        PatrolCarController? physics = CarPhysics(model) ?? CarPhysics(vehicle?.CarScript?.GameObject);
        if (physics != null)
        {
            return (physics.MaxDriveForce, physics.MaxForwardSpeed);
        }

        PoliceVehicleProfile? profile = model?.GetComponent<PoliceVehicleModel>()?.Profile ?? vehicle?.Container?.GetComponent<PoliceVehicleModel>()?.Profile;
        return profile != null ? (profile.DriveForce, profile.TopSpeed) : (0f, 0f);
    }

    private static PatrolCarController? CarPhysics(GameObject? go)
        => go == null ? null : go.GetComponent<VehicleHandler>()?.SelfVehicleController ?? go.GetComponent<PatrolCarController>();

    private static VehicleData? Entry(VehicleManager? vehicles, int id)
        => vehicles != null && (uint)id < (uint)vehicles.Vehicles.Count ? vehicles.Vehicles[id] : null;

    private void ShowVehicleTexts(string name, VehicleData? vehicle, GameObject? model)
    {
        if (TXT_garageVehnamePlay != null)
        {
            TXT_garageVehnamePlay.Value = PlayCaption(name);
        }

        if (TXT_garageVehnameStat != null)
        {
            TXT_garageVehnameStat.Value = name;
        }

        (float force, float speed) = Performance(vehicle, model);
        if (SLD_garageAccel != null)
        {
            SLD_garageAccel.Value = force;
        }

        if (SLD_garageSpeed != null)
        {
            SLD_garageSpeed.Value = speed;
        }

        if (IMG_garagePlayBT != null)
        {
            IMG_garagePlayBT.Color = CLR_greenCanvasUI;
        }
    }

    // The play button selects the vehicle.
    private void SetPlayTarget(int index)
    {
        if (BTh_garagePlay != null)
        {
            BTh_garagePlay.ButtonActionType = ButtonHandler.ButtonType.SelectBike1 + (index - 1);
        }

        if (IMG_garagePlayBT != null)
        {
            IMG_garagePlayBT.Color = CLR_greenCanvasUI;
        }
    }

    // The bars run from nothing to a little above the fleet's best, whatever the physics' figures are.
    private void FitBarRanges()
    {
        VehicleManager? vehicles = VehicleManager.Instance;
        if (vehicles == null)
        {
            return;
        }

        float force = 0f, speed = 0f;
        for (int i = 0; i < vehicles.Vehicles.Count; i++)
        {
            (float f, float s) = Performance(vehicles.Vehicles[i], vehicles.Vehicles[i].GarageReference);
            force = MathF.Max(force, f);
            speed = MathF.Max(speed, s);
        }

        if (SLD_garageAccel != null && force > 0f && float.IsFinite(force))
        {
            SLD_garageAccel.MinValue = 0f;
            SLD_garageAccel.MaxValue = force * 1.1f;
        }

        if (SLD_garageSpeed != null && speed > 0f && float.IsFinite(speed))
        {
            SLD_garageSpeed.MinValue = 0f;
            SLD_garageSpeed.MaxValue = speed * 1.1f;
        }
    }
}
