using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.World.Sky;

/// <summary>
/// Runs the game's day: advances the <see cref="DayClock"/> on game time, hands the hour to the active map's
/// environment (sun, ambient, fog, sky), and shows the night lights layer (lit windows, lamp glow and pools)
/// to the main camera while the lights are on. The clock starts at the first map's own hour.
/// </summary>
[ExecutionOrder(900)]
public sealed class DayNightCycle : Behaviour
{
    /// <summary>Preference key of the settings' time of day: an hour 0..23, or <see cref="CycleSetting"/>.</summary>
    public const string TimeOfDayKey = "settings_time_of_day";

    public const int CycleSetting = -1;

    [ThreadStatic]
    private static DayNightCycle? s_instance;

    private MapSceneEnvironment? _environment;
    private bool _started;

    public static DayNightCycle? Instance => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    public DayClock Clock { get; } = new(MapSceneEnvironment.CityHour);

    public float Hour => Clock.Hour;

    public DayPhase Phase { get; private set; } = DayPhase.Day;

    public float Daylight { get; private set; } = 1f;

    /// <summary>Street lamps, windows and vehicle lamps are lit.</summary>
    public bool LightsOn { get; private set; }

    /// <summary>The stored setting: an hour 0..23, or <see cref="CycleSetting"/>.</summary>
    public int TimeOfDaySetting { get; private set; } = CycleSetting;

    /// <summary>The cycle of a scene, if it has one.</summary>
    public static DayNightCycle? Of(Scene scene) => Instance is { } c && c.Scene == scene ? c : null;

    /// <summary>Stores and applies the settings' time of day: an hour 0..23, anything else lets the day run.</summary>
    public void SetTimeOfDaySetting(int value)
    {
        TimeOfDaySetting = value is >= 0 and <= 23 ? value : CycleSetting;
        PlayerPrefs.SetInt(TimeOfDayKey, TimeOfDaySetting);
        Clock.SetFixedHour(TimeOfDaySetting == CycleSetting ? null : TimeOfDaySetting);
        Refresh();
    }

    /// <summary>The map environment that owns the look from now on (called when a map is switched on).</summary>
    public void Use(MapSceneEnvironment environment)
    {
        if (!_started)
        {
            // The first map entered sets where the day starts.
            _started = true;
            Clock.SetRunningHour(environment.TimeOfDay);
        }

        _environment = environment;
        Refresh();
    }

    public void Leave(MapSceneEnvironment environment)
    {
        if (_environment == environment)
        {
            _environment = null;
        }
    }

    /// <summary>Applies the current hour to the sky and the night lights now.</summary>
    public void Refresh()
    {
        float hour = Clock.Hour;
        Phase = DayClock.PhaseAt(hour);
        Daylight = RenderSettings.DaylightAt(hour);
        LightsOn = DayClock.LightsOnAt(hour);
        _environment?.ApplyHour(hour);
        Camera? cam = RenderRegistry.Of(Scene).MainCamera;
        if (cam != null)
        {
            int bit = 1 << MapLayers.NightLights;
            int mask = LightsOn ? cam.CullingMask | bit : cam.CullingMask & ~bit;
            if (mask != cam.CullingMask)
            {
                cam.CullingMask = mask;
            }
        }
    }

    protected override void Awake()
    {
        if (Instance == null || Instance.Scene != Scene)
        {
            s_instance = this;
        }

        int stored = PlayerPrefs.GetInt(TimeOfDayKey, CycleSetting);
        TimeOfDaySetting = stored is >= 0 and <= 23 ? stored : CycleSetting;
        if (stored != TimeOfDaySetting)
        {
            Debug.LogWarning("The stored time of day is not an hour; the day runs.");
        }

        Clock.SetFixedHour(TimeOfDaySetting == CycleSetting ? null : TimeOfDaySetting);
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    protected override void Update()
    {
        Clock.Advance(Time.DeltaTime);
        Refresh();
    }
}
