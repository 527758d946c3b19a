using System.Globalization;
using Bluelight.Engine.Input;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow;
using Bluelight.Game.Interface;
using Bluelight.Game.Services;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// The settings screen at work: shows each setting's value, changes it from the mouse (arrows, switches,
/// sliders) and from the keyboard or a controller, and points BACK at the menu the screen was opened from.
/// The rows and BACK form the screen's ring of options: up and down (or the pad) walk it, left and right
/// change the lit row, confirm switches it or steps it on. Changes go to <see cref="GameSettings"/>, which
/// stores and applies them.
/// </summary>
public class SettingsMenu : Behaviour
{
    /// <summary>One row per entry of <see cref="SettingsRowId"/>; BACK follows them in the ring.</summary>
    public static readonly int RowCount = Enum.GetValues<SettingsRowId>().Length;

    /// <summary>Steps of the volume sliders for the arrow keys.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>Window sizes offered, those that fit the monitor.</summary>
    public static readonly (int Width, int Height)[] WindowSizes =
    [
        (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    ];

    public static readonly string[] QualityNames = ["LOW", "MEDIUM", "HIGH"];

    /// <summary>The hours the time-of-day row offers, as the clock shows them.</summary>
    public static readonly string[] HourNames = MakeHourNames();

    public Text?[] Values = new Text?[RowCount];

    public Image?[] Highlights = new Image?[RowCount];

    public Slider? MasterSlider;

    public Slider? MusicSlider;

    /// <summary>The switch plates, coloured by their state.</summary>
    public Image? FullScreenSwitch;

    public Image? SoundSwitch;

    public Image? MinimapSwitch;

    public ButtonHandler? Back;

    /// <summary>The screen's ring of options: the rows in order, then BACK.</summary>
    public ScreenOptionHighlightHandler? Ring;

    private readonly List<(int Width, int Height)> _sizes = new();
    private bool _refreshing;

    /// <summary>The lit row; <see cref="RowCount"/> is the BACK button, −1 none.</summary>
    public int Selected => Ring is { IsSetup: true } ring ? ring.SelectedID : -1;

    /// <summary>Makes every row an option of <paramref name="ring"/>: confirm switches it or steps it on.</summary>
    public void AddRows(ScreenOptionHighlightHandler ring)
    {
        Ring = ring;
        for (int i = 0; i < RowCount; i++)
        {
            var row = (SettingsRowId)i;
            ring.Buttons.Add(new ScreenButtons(Highlights[i], null) { OtherEvent = () => Change(row, 0) });
        }
    }

    protected override void Awake()
    {
        if (MasterSlider != null)
        {
            MasterSlider.ValueChanged += v => Slid(SettingsRowId.MasterVolume, v);
        }

        if (MusicSlider != null)
        {
            MusicSlider.ValueChanged += v => Slid(SettingsRowId.MusicVolume, v);
        }
    }

    protected override void OnEnable()
    {
        // BACK returns to the pause menu (still paused and muted) or to the main menu.
        if (Back != null)
        {
            Back.ButtonActionType = GameManager.Instance is { IsPaused: true }
                ? ButtonHandler.ButtonType.PauseGame
                : ButtonHandler.ButtonType.GoMainMenu;
        }

        Refresh();
    }

    // Leaving the screen writes the choices to disk: a slider drag changes them every frame, so not on every change.
    protected override void OnDisable() => PlayerPrefs.Save();

    protected override void Update()
    {
        // Up, down and confirm are the ring's; left and right are the lit row's.
        InputState? input = Scene.Services.Get<InputState>();
        if (input == null || Ring is not { IsActingNow: true })
        {
            return;
        }

        int step = input.GetKeyDown(KeyCode.LeftArrow) || input.GetKeyDown(KeyCode.A) ? -1
            : input.GetKeyDown(KeyCode.RightArrow) || input.GetKeyDown(KeyCode.D) ? 1 : 0;
        if (step == 0)
        {
            return;
        }

        if (Selected < 0)
        {
            // Like the first arrow on any screen: it shows where the light is.
            Ring.Highlight(Ring.StartingSelection);
        }
        else if (Selected < RowCount)
        {
            Change((SettingsRowId)Selected, step);
        }
    }

    /// <summary>Lights a row (a pointer pressed it); <see cref="RowCount"/> is BACK.</summary>
    public void Select(int row) => Ring?.Highlight(row);

    /// <summary>Changes a row's value: −1 and +1 step it (left, right), 0 switches it (Enter, a click on a switch).</summary>
    public void Change(SettingsRowId row, int step)
    {
        GameSettings? settings = GameSettings.Instance;
        if (settings == null)
        {
            return;
        }

        Select((int)row);
        switch (row)
        {
            case SettingsRowId.WindowSize:
                StepWindowSize(settings, step == 0 ? 1 : step);
                break;
            case SettingsRowId.FullScreen:
                settings.SetFullScreen(!CurrentFullScreen(settings));
                break;
            case SettingsRowId.Sound:
                settings.SetSoundEnabled(!settings.SoundEnabled);
                break;
            case SettingsRowId.MasterVolume:
                settings.SetMasterVolume(StepVolume(settings.MasterVolume, step));
                break;
            case SettingsRowId.MusicVolume:
                settings.SetMusicVolume(StepVolume(settings.MusicVolume, step));
                break;
            case SettingsRowId.GraphicsQuality:
                // Automatic, low, medium, high, in a ring.
                int next = settings.GraphicsQuality + (step == 0 ? 1 : step);
                settings.SetGraphicsQuality(next > QualityNames.Length - 1 ? DeviceTierManager.AutomaticQuality
                    : next < DeviceTierManager.AutomaticQuality ? QualityNames.Length - 1 : next);
                break;
            case SettingsRowId.ControlMethod:
                GameSettings.SetControlMethod(settings.ControlMethod == ControlMethods.Joystick ? ControlMethods.Tilt : ControlMethods.Joystick);
                break;
            case SettingsRowId.Minimap:
                settings.SetMinimapShown(!settings.MinimapShown);
                break;
            case SettingsRowId.TimeOfDay:
                StepTimeOfDay(step == 0 ? 1 : step);
                break;
        }

        Refresh();
    }

    /// <summary>Writes every row's value from the settings.</summary>
    public void Refresh()
    {
        GameSettings? settings = GameSettings.Instance;
        if (settings == null)
        {
            return;
        }

        _refreshing = true;
        (int w, int h) = CurrentSize(settings);
        bool full = CurrentFullScreen(settings);
        SetValue(SettingsRowId.WindowSize, w.ToString(CultureInfo.InvariantCulture) + " \u00D7 " + h.ToString(CultureInfo.InvariantCulture)
            + (full ? "  (WINDOWED)" : string.Empty));
        SetValue(SettingsRowId.FullScreen, full ? "ON" : "OFF");
        SetSwitch(FullScreenSwitch, full);
        SetValue(SettingsRowId.Sound, settings.SoundEnabled ? "ON" : "OFF");
        SetSwitch(SoundSwitch, settings.SoundEnabled);
        SetValue(SettingsRowId.MasterVolume, Percent(settings.MasterVolume));
        SetValue(SettingsRowId.MusicVolume, Percent(settings.MusicVolume));
        if (MasterSlider != null)
        {
            MasterSlider.Value = settings.MasterVolume;
        }

        if (MusicSlider != null)
        {
            MusicSlider.Value = settings.MusicVolume;
        }

        int quality = settings.GraphicsQuality;
        DeviceTierManager? tiers = DeviceTierManager.Instance;
        SetValue(SettingsRowId.GraphicsQuality, quality == DeviceTierManager.AutomaticQuality
            ? "AUTOMATIC (" + QualityNames[(int)(tiers?.AutomaticTier ?? DeviceTierManager.Tier.Tier3)] + ")"
            : QualityNames[Math.Clamp(quality, 0, QualityNames.Length - 1)]);
        SetValue(SettingsRowId.ControlMethod, settings.ControlMethod == ControlMethods.Tilt ? "TILT" : "JOYSTICK");
        SetValue(SettingsRowId.Minimap, settings.MinimapShown ? "ON" : "OFF");
        SetSwitch(MinimapSwitch, settings.MinimapShown);
        int hour = Sky.DayNightCycle.Of(Scene)?.TimeOfDaySetting ?? Sky.DayNightCycle.CycleSetting;
        SetValue(SettingsRowId.TimeOfDay, hour == Sky.DayNightCycle.CycleSetting ? "DAY AND NIGHT" : HourNames[hour]);
        _refreshing = false;
    }

    // The running day, then each hour of the clock, in a ring.
    private void StepTimeOfDay(int step)
    {
        Sky.DayNightCycle? cycle = Sky.DayNightCycle.Of(Scene);
        if (cycle == null)
        {
            return;
        }

        int at = cycle.TimeOfDaySetting + 1;
        int next = (((at + step) % 25) + 25) % 25;
        cycle.SetTimeOfDaySetting(next - 1);
    }

    // Left and right move the volume a step; confirm steps it up and from full round to silent,
    // since a controller has no other way to turn it down.
    private static float StepVolume(float volume, int step)
    {
        if (step != 0)
        {
            return volume + (step * VolumeStep);
        }

        return volume >= 1f - 0.001f ? 0f : Math.Min(1f, volume + VolumeStep);
    }

    private void Slid(SettingsRowId row, float value)
    {
        GameSettings? settings = GameSettings.Instance;
        if (_refreshing || settings == null)
        {
            return;
        }

        if (row == SettingsRowId.MasterVolume)
        {
            settings.SetMasterVolume(value);
        }
        else
        {
            settings.SetMusicVolume(value);
        }

        SetValue(row, Percent(value));
    }

    // The offered sizes that fit the monitor, the current one among them, smallest first.
    private void StepWindowSize(GameSettings settings, int step)
    {
        IGameWindow? window = settings.Window;
        int maxW = window?.MaxWidth ?? int.MaxValue;
        int maxH = window?.MaxHeight ?? int.MaxValue;
        (int w, int h) current = CurrentSize(settings);
        _sizes.Clear();
        for (int i = 0; i < WindowSizes.Length; i++)
        {
            if (WindowSizes[i].Width <= maxW && WindowSizes[i].Height <= maxH)
            {
                _sizes.Add(WindowSizes[i]);
            }
        }

        if (!_sizes.Contains(current))
        {
            _sizes.Add(current);
            _sizes.Sort((a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
        }

        int at = _sizes.IndexOf(current);
        int to = ((at + step) % _sizes.Count + _sizes.Count) % _sizes.Count;
        settings.SetWindowSize(_sizes[to].Width, _sizes[to].Height);
    }

    private static (int Width, int Height) CurrentSize(GameSettings settings)
    {
        if (settings.WindowWidth > 0 && settings.WindowHeight > 0)
        {
            return (settings.WindowWidth, settings.WindowHeight);
        }

        IGameWindow? window = settings.Window;
        return window != null ? (window.Width, window.Height) : (1280, 720);
    }

    // The window's own state: F11 may have switched it since the setting was stored.
    private static bool CurrentFullScreen(GameSettings settings) => settings.Window?.IsFullScreen ?? settings.FullScreen;

    private void SetValue(SettingsRowId row, string text)
    {
        Text? t = Values[(int)row];
        if (t != null && t.Value != text)
        {
            t.Value = text;
        }
    }

    private static void SetSwitch(Image? plate, bool on)
    {
        if (plate == null)
        {
            return;
        }

        plate.Color = on ? UiKit.PoliceBlue : UiKit.ButtonTop;
        plate.GradientColor = on ? UiKit.PoliceBlueDark : UiKit.ButtonBottom;
        ButtonLook? look = plate.GameObject.GetComponent<ButtonLook>();
        if (look != null)
        {
            look.Normal = plate.Color;
            look.NormalBottom = plate.GradientColor;
        }
    }

    private static string[] MakeHourNames()
    {
        var names = new string[24];
        for (int h = 0; h < 24; h++)
        {
            names[h] = "ALWAYS " + h.ToString("00", CultureInfo.InvariantCulture) + ":00";
        }

        return names;
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
