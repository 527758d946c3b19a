using System.Diagnostics;
using System.Globalization;
using Bluelight.Engine.Input;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow;
using Bluelight.Game.World;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;

namespace Bluelight.Desktop.Hosting;

/// <summary>
/// The start-up benchmark (--startup-bench): plays a player who clicks PLAY at once and waits on the map choice
/// while the city goes up, then picks the city, and later the coast. Times launch to the first menu frame,
/// launch to the menu answering that click, the menu's frames while the city is built, and both level entries
/// (PLAY to in game, and to the first frame drawn in play, which is the one that pays for whatever play shows
/// first). Times are taken after each present.
/// </summary>
public sealed class StartupProbe : IFrameHook
{
    private readonly ScriptableInputDevice _input;
    private readonly List<double> _menuFrames = new();
    private Stage _stage = Stage.FirstFrame;
    private string? _pressing;
    private int _waitFrames;
    private double _lastPresent;
    private double _firstFrame, _clickAt, _menuAnswer, _cityReady;

    // Compiling up to the first menu frame: on the main thread (which waits for it) and on every thread.
    private double _mainJitMs, _allJitMs;
    private long _mainJitMethods;
    private double _entryAt, _entry, _coastAt, _coastEntry;

    // The first frame drawn in play (the one after the screen switch), and how long it took.
    private double _entryDrawn, _entryFirstFrame, _coastDrawn, _coastFirstFrame;
    private readonly List<double> _entryFrames = new();

    public StartupProbe(ScriptableInputDevice input)
    {
        _input = input;
    }

    private enum Stage
    {
        FirstFrame,
        ClickPlay,
        WaitMenuAnswer,
        WaitCityReady,
        ClickMap,
        WaitEntry,
        Coast,
        WaitCoast,
        CoastDrawn,
        Done,
    }

    public bool Finished => _stage == Stage.Done;

    /// <summary>Milliseconds since the process was launched (by the launcher's clock when it passed one).</summary>
    public static double SinceLaunch()
    {
        string? ticks = Environment.GetEnvironmentVariable("BLUELIGHT_LAUNCH_TICKS");
        if (ticks != null && long.TryParse(ticks, NumberStyles.Integer, CultureInfo.InvariantCulture, out long t) && t > 0)
        {
            return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    public void BeforeFrame(GameSession session, float unscaledDelta)
    {
        if (_pressing != null)
        {
            _input.PointerUp();
            _pressing = null;
            return;
        }

        GameManager gm = session.Context.Game;
        switch (_stage)
        {
            case Stage.ClickPlay:
                if (Press(session, "PLAY"))
                {
                    _clickAt = SinceLaunch();
                    _stage = Stage.WaitMenuAnswer;
                }

                break;
            case Stage.ClickMap:
                if (Press(session, "StartGameMap1"))
                {
                    _entryAt = SinceLaunch();
                    _stage = Stage.WaitEntry;
                }

                break;
            case Stage.Coast:
                if (--_waitFrames <= 0)
                {
                    _coastAt = SinceLaunch();
                    gm.CleanupLevel();
                    gm.SetMap(1);
                    gm.EnterGame();
                    _stage = Stage.WaitCoast;
                }

                break;
        }
    }

    public void AfterFrame(GameSession session)
    {
    }

    /// <summary>Called by the host after each present.</summary>
    public void AfterPresent(GameSession session)
    {
        double now = SinceLaunch();
        double frame = now - _lastPresent;
        _lastPresent = now;
        ScreenManager screens = session.Context.Screens;
        bool inGame = screens.IsIngame() && !screens.isOnLoading;
        LazyMapRoot? city = session.Context.Game.MapObjects[0].GetComponent<LazyMapRoot>();
        if (_cityReady == 0 && city != null && city.IsReady)
        {
            _cityReady = now;
        }
        else if (_stage != Stage.FirstFrame && _cityReady == 0 && !screens.isOnLoading)
        {
            _menuFrames.Add(frame);
        }

        switch (_stage)
        {
            case Stage.FirstFrame:
                _firstFrame = now;
                _mainJitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
                _mainJitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                _allJitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
                _stage = Stage.ClickPlay;
                break;
            case Stage.WaitMenuAnswer when screens.IsScreenActive(LevelSelect):
                _menuAnswer = now;
                _stage = Stage.WaitCityReady;
                break;
            case Stage.WaitCityReady when _cityReady > 0:
                _stage = Stage.ClickMap;
                break;
            case Stage.WaitEntry:
                _entryFrames.Add(frame);
                if (inGame)
                {
                    _entry = now - _entryAt;
                    _waitFrames = 30;
                    _stage = Stage.Coast;
                }

                break;
            case Stage.Coast when _entryDrawn == 0:
                _entryDrawn = now - _entryAt;
                _entryFirstFrame = frame;
                break;
            case Stage.WaitCoast when inGame:
                _coastEntry = now - _coastAt;
                _stage = Stage.CoastDrawn;
                break;
            case Stage.CoastDrawn:
                _coastDrawn = now - _coastAt;
                _coastFirstFrame = frame;
                _stage = Stage.Done;
                break;
        }
    }

    /// <summary>One line of figures, milliseconds.</summary>
    public string Report()
    {
        _menuFrames.Sort();
        _entryFrames.Sort();
        double p95 = _menuFrames.Count > 0 ? _menuFrames[Math.Min(_menuFrames.Count - 1, (int)(0.95 * _menuFrames.Count))] : 0;
        double max = _menuFrames.Count > 0 ? _menuFrames[^1] : 0;
        double median = _menuFrames.Count > 0 ? _menuFrames[_menuFrames.Count / 2] : 0;
        double entryFrame = _entryFrames.Count > 0 ? _entryFrames[_entryFrames.Count / 2] : 0;
        // The level entry waits a second and eleven frames; at 60 frames a second that is its least.
        const double minimum = 1000.0 + (11.0 * 1000.0 / 60.0);
        return string.Format(CultureInfo.InvariantCulture,
            "startup: first_menu_frame_ms={0:F0} menu_answers_click_ms={1:F0} click_to_answer_ms={2:F0} city_ready_ms={3:F0} " +
            "menu_frames_while_building={4} menu_frame_median_ms={5:F1} menu_frame_p95_ms={6:F1} menu_frame_max_ms={7:F1} " +
            "play_to_ingame_ms={8:F0} coast_play_to_ingame_ms={9:F0} entry_minimum_ms={10:F0} entry_ratio={11:F2} coast_ratio={12:F2} entry_frame_median_ms={13:F1} " +
            "play_to_drawn_ms={14:F0} first_play_frame_ms={15:F0} coast_play_to_drawn_ms={16:F0} coast_first_play_frame_ms={17:F0} drawn_ratio={18:F2} coast_drawn_ratio={19:F2} " +
            "main_jit_to_first_frame_ms={20:F0} main_jit_methods_to_first_frame={21} all_jit_to_first_frame_ms={22:F0}",
            _firstFrame, _menuAnswer, _menuAnswer - _clickAt, _cityReady, _menuFrames.Count, median, p95, max,
            _entry, _coastEntry, minimum, _entry / minimum, _coastEntry / minimum, entryFrame,
            _entryDrawn, _entryFirstFrame, _coastDrawn, _coastFirstFrame, _entryDrawn / minimum, _coastDrawn / minimum,
            _mainJitMs, _mainJitMethods, _allJitMs) + Stages();
    }

    private static string Stages()
    {
        var sb = new System.Text.StringBuilder();
        foreach ((string name, double ms) in StartupMarks.All)
        {
            sb.Append(' ').Append(name).Append('=').Append(ms.ToString("F0", CultureInfo.InvariantCulture));
        }

        return sb.ToString();
    }

    private bool Press(GameSession session, string name)
    {
        System.Numerics.Vector2? target = ClickTargets.Find(session, name);
        if (target == null)
        {
            return false;
        }

        _input.MovePointer(target.Value);
        _input.PointerDown();
        _pressing = name;
        return true;
    }
}
