using Bluelight.Engine.Audio;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Scene;
using Bluelight.Game.Controls;
using Bluelight.Game.Flow.Save;
using Bluelight.Game.Services;
using Bluelight.Game.Sound;

namespace Bluelight.Game.Flow;

/// <summary>
/// The player's settings beyond the saved settings record: window size and full screen, master and music
/// volume, graphics quality. Sound on/off and the control method stay in the record; the rest live under
/// their own preference keys, so the record's stored format does not change. Every change is stored and
/// applied at once: the window through the host, volumes through the mixer, quality through the tiers.
/// <para>Create after the save data and the sound manager; it reads its keys when it wakes and applies
/// them when it starts.</para>
/// </summary>
public class GameSettings : Behaviour
{
    public const string MasterVolumeKey = "settings_master_volume";
    public const string MusicVolumeKey = "settings_music_volume";
    public const string WindowWidthKey = "settings_window_width";
    public const string WindowHeightKey = "settings_window_height";
    public const string FullScreenKey = "settings_full_screen";
    public const string MinimapKey = "settings_minimap";

    [ThreadStatic]
    private static GameSettings? s_instance;

    public static GameSettings? Instance => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    /// <summary>0..1, a factor on everything the game plays.</summary>
    public float MasterVolume { get; private set; } = 1f;

    /// <summary>0..1, a factor on the menu music.</summary>
    public float MusicVolume { get; private set; } = 1f;

    /// <summary>Stored window size; 0 while the player never chose one.</summary>
    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    public bool FullScreen { get; private set; }

    /// <summary>The map in the corner of the in-game view; the full map (M) works either way.</summary>
    public bool MinimapShown { get; private set; } = true;

    public bool SoundEnabled => Save?.PlayerSettings.SoundEnabled ?? true;

    public ControlMethods ControlMethod => Save?.PlayerSettings.ControlMethod ?? ControlMethods.Joystick;

    /// <summary>A tier value or <see cref="DeviceTierManager.AutomaticQuality"/>.</summary>
    public int GraphicsQuality => Tiers?.ChosenQuality ?? PlayerPrefs.GetInt(DeviceTierManager.QualityKey, DeviceTierManager.AutomaticQuality);

    public IGameWindow? Window => Scene.Services.Get<IGameWindow>();

    private SaveDataManager? Save => SaveDataManager.Instance is { } s && s.Scene == Scene ? s : null;

    private DeviceTierManager? Tiers => DeviceTierManager.Instance is { } t && t.Scene == Scene ? t : null;

    protected override void Awake()
    {
        if (Instance == null || Instance.Scene != Scene)
        {
            s_instance = this;
        }

        MasterVolume = Volume(PlayerPrefs.GetFloat(MasterVolumeKey, 1f));
        MusicVolume = Volume(PlayerPrefs.GetFloat(MusicVolumeKey, 1f));
        WindowWidth = Math.Max(0, PlayerPrefs.GetInt(WindowWidthKey, 0));
        WindowHeight = Math.Max(0, PlayerPrefs.GetInt(WindowHeightKey, 0));
        MinimapShown = PlayerPrefs.GetInt(MinimapKey, 1) != 0;
        IGameWindow? window = Window;
        FullScreen = PlayerPrefs.HasKey(FullScreenKey) ? PlayerPrefs.GetInt(FullScreenKey) == 1 : window?.IsFullScreen ?? false;
    }

    protected override void Start()
    {
        ApplyWindowAtStart();
        ApplyVolumes();
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    public void SetMasterVolume(float volume)
    {
        MasterVolume = Volume(volume);
        PlayerPrefs.SetFloat(MasterVolumeKey, MasterVolume);
        ApplyVolumes();
    }

    public void SetMusicVolume(float volume)
    {
        MusicVolume = Volume(volume);
        PlayerPrefs.SetFloat(MusicVolumeKey, MusicVolume);
        ApplyVolumes();
    }

    public void SetSoundEnabled(bool enabled)
    {
        SaveDataManager? save = Save;
        if (save == null)
        {
            return;
        }

        save.PlayerSettings.SoundEnabled = enabled;
        save.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Settings);
        ApplyVolumes();
    }

    /// <summary>Joystick or tilt: switched, marked and stored in the record; play stays as it is.</summary>
    public static void SetControlMethod(ControlMethods method)
    {
        GameManager? gm = GameManager.Instance;
        gm?.SetControlMethod(method);
        SaveDataManager? save = SaveDataManager.Instance;
        if (save != null)
        {
            save.PlayerAnalytics.HasSelectedControls = true;
            save.PlayerSettings.ControlMethod = method;
            save.SaveData();
        }

        if (gm != null)
        {
            gm.GO_ControlToggles[0]?.SetActive(method == ControlMethods.Joystick);
            gm.GO_ControlToggles[1]?.SetActive(method == ControlMethods.Tilt);
        }

        AccelerometerManager.Instance?.SetCalibrationAngle();
    }

    public void SetGraphicsQuality(int choice)
    {
        int stored = choice is >= (int)DeviceTierManager.Tier.Tier1 and <= (int)DeviceTierManager.Tier.Tier3 ? choice : DeviceTierManager.AutomaticQuality;
        PlayerPrefs.SetInt(DeviceTierManager.QualityKey, stored);
        Tiers?.SetQuality(stored);
    }

    public void SetWindowSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        WindowWidth = width;
        WindowHeight = height;
        PlayerPrefs.SetInt(WindowWidthKey, width);
        PlayerPrefs.SetInt(WindowHeightKey, height);
        Window?.SetSize(width, height);
    }

    public void SetFullScreen(bool fullScreen)
    {
        FullScreen = fullScreen;
        PlayerPrefs.SetInt(FullScreenKey, fullScreen ? 1 : 0);
        Window?.SetFullScreen(fullScreen);
    }

    public void SetMinimapShown(bool shown)
    {
        MinimapShown = shown;
        PlayerPrefs.SetInt(MinimapKey, shown ? 1 : 0);
    }

    /// <summary>The master fader's level for the current settings, in decibels (sound off is silent).</summary>
    public float MasterVolumeDb() => SoundEnabled ? AudioMixer.LinearToDb(MasterVolume) : AudioMixer.SilentDb;

    // The sound manager owns the master fader, and it knows when play has muted it for a pause.
    private void ApplyVolumes()
    {
        AudioMixer mixer = AudioMixer.Of(Scene);
        SoundManager.ExposeMusicVolume(mixer);
        mixer.SetFloat(SoundManager.MusicVolumeParameter, AudioMixer.LinearToDb(MusicVolume));
        SoundManager? sound = SoundManager.Instance;
        if (sound != null && sound.Scene == Scene)
        {
            sound.ApplySettingsUnlessMuted();
        }
    }

    private void ApplyWindowAtStart()
    {
        IGameWindow? window = Window;
        if (window == null || window.FixedForThisRun)
        {
            return;
        }

        if (WindowWidth > 0 && WindowHeight > 0 && (window.Width != WindowWidth || window.Height != WindowHeight))
        {
            window.SetSize(WindowWidth, WindowHeight);
        }

        if (window.IsFullScreen != FullScreen)
        {
            window.SetFullScreen(FullScreen);
        }
    }

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
