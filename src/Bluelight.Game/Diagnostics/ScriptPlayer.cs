/*
 * Turns a list of timed commands into key, pointer and controller calls on a
 * ScriptableInputDevice, and into direct changes to the session such as placing a vehicle.
 * BeforeFrame belongs ahead of a frame and AfterFrame behind it: the first lifts what the previous
 * frame pressed, moves a running drag and runs the commands that are due; the second writes dumps
 * and quits. One-frame presses work through release lists that Run fills and the next BeforeFrame
 * empties. Taps, clicks and drags share one pointer, tracked by _dragging and _pointerUpNext.
 * Failures gather in ScriptErrors, which a dump also lists.
 */
using System.Globalization;
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Scene;
using Bluelight.Game.World;

namespace Bluelight.Game.Diagnostics;

/// <summary>
/// Plays an input script into a scripted input device, one frame at a time. Each command runs in the
/// first frame whose clock reaches its time; a command that cannot be done is logged and recorded,
/// and the run goes on.
/// </summary>
public sealed class ScriptPlayer : IFrameHook
{
    /// <summary>
    /// Slack for clocks summed from frame steps: ten steps of 0.1 add up to 0.9999999999999999 as
    /// doubles, and without the slack a command due at 1 would wait one more frame.
    /// </summary>
    private const double Epsilon = 1e-9;

    private readonly List<ScriptCommand> _commands;
    private readonly ScriptableInputDevice _device;
    /// <summary>
    /// Keys, buttons and axes pressed in this frame, to be let go at the start of the next
    /// BeforeFrame.
    /// </summary>
    private readonly List<KeyCode> _keyReleases = new();
    private readonly List<GamepadButton> _padReleases = new();
    private readonly List<GamepadAxis> _axisReleases = new();
    /// <summary>
    /// Dump and quit commands met in BeforeFrame wait here, in script order, until AfterFrame.
    /// </summary>
    private readonly List<ScriptCommand> _afterFrame = new();
    /// <summary>
    /// Index of the first command that has not run; it moves on past a command that failed, too.
    /// </summary>
    private int _next;
    private bool _pointerUpNext;
    private bool _dragging;
    private double _dragStart;
    private float _dragSeconds;
    private Vector2 _dragFrom;
    private Vector2 _dragTo;
    private Scene? _scene;

    public ScriptPlayer(string scriptText, ScriptableInputDevice device)
    {
        _device = device;
        // ScriptErrors exists already, because property initializers run before the constructor
        // body, so the parser can add to it. There is no scene to log to yet; the first
        // BeforeFrame logs these errors.
        _commands = ScriptParser.Parse(scriptText, ScriptErrors);
    }

    /// <summary>Reads a script file; an unreadable file becomes a recorded error and an empty script.</summary>
    public static ScriptPlayer FromFile(string path, ScriptableInputDevice device)
    {
        string text;
        string? readError = null;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            text = string.Empty;
            readError = "script " + path + " could not be read: " + e.Message;
        }

        var player = new ScriptPlayer(text, device);
        if (readError != null)
        {
            player.ScriptErrors.Insert(0, readError);
        }

        return player;
    }

    /// <summary>Commands that could not be read or done, in the order they failed.</summary>
    public List<string> ScriptErrors { get; } = new();

    public IReadOnlyList<ScriptCommand> Commands => _commands;

    /// <summary>Every command has run and no drag or release is pending.</summary>
    public bool Finished => _next >= _commands.Count && !_dragging && !_pointerUpNext && _keyReleases.Count == 0
                            && _padReleases.Count == 0 && _axisReleases.Count == 0;

    /// <summary>Finds where to tap for a widget name, in window pixels; null when there is no such widget.
    /// Unset, the scene's interface is asked.</summary>
    public Func<string, Vector2?>? FindClickTarget { get; set; }

    public void BeforeFrame(GameSession session, float unscaledDelta)
    {
        if (_scene == null)
        {
            _scene = session.Scene;
            // Has to run before a command can fail: Fail logs its own errors, so doing this later
            // would log those twice.
            LogParseErrors();
        }

        // Unscaled time, so slow motion or a time scale of zero does not hold the script up. The
        // clock is the scene's time plus this frame's step, and a negative step counts as zero.
        double clock = session.Scene.Time.UnscaledTimeD + Math.Max(0f, unscaledDelta);
        // The order matters. Releases come first, or a key pressed below would go up before the
        // frame saw it. The drag moves before new commands run, so a drag begun in this frame
        // stays at its start until the next one.
        ReleaseLastFramesPresses();
        StepDrag(clock);
        // Several commands may run in one frame, in list order; one that is not due holds back
        // those behind it.
        while (_next < _commands.Count && _commands[_next].Time <= clock + Epsilon)
        {
            Run(session, _commands[_next], clock);
            _next++;
        }
    }

    public void AfterFrame(GameSession session)
    {
        for (int i = 0; i < _afterFrame.Count; i++)
        {
            ScriptCommand c = _afterFrame[i];
            if (c.Kind == ScriptCommandKind.Dump)
            {
                // Like screenshots, a relative path goes into the data folder.
                string path = Path.IsPathRooted(c.Text) ? c.Text : Path.Combine(session.Scene.Platform.PersistentDataPath, c.Text);
                // The list is passed as it stands, so the dump shows the failures up to here. If
                // this dump fails, Fail adds that afterwards and only a later dump can show it.
                if (!StateDump.WriteFile(path, session, ScriptErrors))
                {
                    Fail(c, "dump could not write " + path);
                }
            }
            else if (c.Kind == ScriptCommandKind.Quit)
            {
                // Quit waits its turn in the list, so a dump ahead of it in the same frame is
                // written first.
                session.Scene.Platform.Quit();
            }
        }

        _afterFrame.Clear();
    }

    private void Run(GameSession session, ScriptCommand c, double clock)
    {
        switch (c.Kind)
        {
            case ScriptCommandKind.Press:
                _device.PressKey(c.Key);
                _keyReleases.Add(c.Key);
                break;
            case ScriptCommandKind.Hold:
                _device.PressKey(c.Key);
                // A press of the same key earlier in this frame has queued a release, which would
                // end the hold one frame later.
                _keyReleases.Remove(c.Key);
                break;
            case ScriptCommandKind.Release:
                _device.ReleaseKey(c.Key);
                _keyReleases.Remove(c.Key);
                break;
            case ScriptCommandKind.Tap:
                // Script positions are fractions of the window: 0.5 in a window 1280 wide gives
                // pixel 640.
                TapAt(new Vector2(c.X1 * _device.WindowWidth, c.Y1 * _device.WindowHeight));
                break;
            case ScriptCommandKind.Drag:
                _dragging = true;
                _dragStart = clock;
                _dragSeconds = c.Value;
                _dragFrom = new Vector2(c.X1 * _device.WindowWidth, c.Y1 * _device.WindowHeight);
                _dragTo = new Vector2(c.X2 * _device.WindowWidth, c.Y2 * _device.WindowHeight);
                // A tap earlier in this frame, or a drag that has just ended, has asked for the
                // pointer to go up; that would cut the new drag short.
                _pointerUpNext = false;
                _device.MovePointer(_dragFrom);
                _device.PointerDown();
                break;
            case ScriptCommandKind.Click:
                Vector2? target = FindClickTarget != null ? FindClickTarget(c.Text) : ClickTargets.Find(session, c.Text);
                if (target == null)
                {
                    Fail(c, "click found no visible widget named \"" + c.Text + "\"");
                    break;
                }

                TapAt(target.Value);
                break;
            case ScriptCommandKind.PadConnect:
                _device.ConnectController(0, c.Text);
                break;
            case ScriptCommandKind.PadDisconnect:
                _device.DisconnectController(0);
                break;
            case ScriptCommandKind.PadPress:
                SetPad(c, true);
                if (c.IsAxis)
                {
                    _axisReleases.Add(c.PadAxis);
                }
                else
                {
                    _padReleases.Add(c.PadButton);
                }

                break;
            case ScriptCommandKind.PadHold:
                SetPad(c, true);
                break;
            case ScriptCommandKind.PadRelease:
                SetPad(c, false);
                break;
            case ScriptCommandKind.PadAxis:
                _device.SetGamepadAxis(0, c.PadAxis, c.Value);
                break;
            case ScriptCommandKind.Shot:
                IScreenCapture? capture = session.Scene.Services.Get<IScreenCapture>();
                if (capture == null)
                {
                    Fail(c, "shot has no screen to capture in this run");
                    break;
                }

                capture.RequestCapture(c.Text);
                break;
            case ScriptCommandKind.Place:
                if (!VehiclePlacer.Place(session.Scene, c.X1, c.Y1, c.Value))
                {
                    Fail(c, "place found no active vehicle");
                }

                break;
            // The guard picks out the one name that means a lane vehicle; other names fall to the
            // next case and are looked up among the policing targets.
            case ScriptCommandKind.PlaceNear when c.Text == LaneTargets.Name:
                Traffic.Lanes.CarData? laneCar = LaneTargets.Resolve(session);
                if (laneCar == null || !LaneTargets.PlaceNear(session, laneCar, c.X1, c.Y1, c.Value))
                {
                    Fail(c, "place_near found no lane vehicle or no active vehicle");
                }

                break;
            case ScriptCommandKind.PlaceNear:
                Traffic.TrafficCar? near = PolicingTargets.Resolve(session, c.Text);
                if (near == null || !PolicingTargets.PlaceNear(session, near, c.X1, c.Y1, c.Value))
                {
                    Fail(c, "place_near found no such car or no active vehicle");
                }

                break;
            case ScriptCommandKind.Driver:
                Traffic.TrafficCar? forDriver = PolicingTargets.Resolve(session, c.Text);
                // X2 carries the driver kind as a number: 0 is clean, 1 is offender and anything
                // else is runner.
                if (forDriver == null || !PolicingTargets.SetDriver(forDriver, c.X2 == 0f ? "clean" : c.X2 == 1f ? "offender" : "runner"))
                {
                    Fail(c, "driver found no such car");
                }

                break;
            case ScriptCommandKind.Hour:
                if (!SkyDump.SetHour(session.Scene, c.Value))
                {
                    Fail(c, "hour found no day cycle");
                }

                break;
            case ScriptCommandKind.Dump:
            case ScriptCommandKind.Quit:
                // After the frame, so the dump shows what this frame did.
                _afterFrame.Add(c);
                break;
        }
    }

    private void SetPad(ScriptCommand c, bool down)
    {
        if (c.IsAxis)
        {
            _device.SetGamepadAxis(0, c.PadAxis, down ? 1f : 0f);
        }
        else
        {
            _device.SetGamepadButton(0, c.PadButton, down);
        }
    }

    private void TapAt(Vector2 pixels)
    {
        // The tap takes the pointer over; a drag still running would pull it away again in the
        // next frame.
        _dragging = false;
        _device.MovePointer(pixels);
        _device.PointerDown();
        _pointerUpNext = true;
    }

    // "press" holds a key for exactly one frame: it goes up in the next.
    private void ReleaseLastFramesPresses()
    {
        for (int i = 0; i < _keyReleases.Count; i++)
        {
            _device.ReleaseKey(_keyReleases[i]);
        }

        _keyReleases.Clear();
        for (int i = 0; i < _padReleases.Count; i++)
        {
            _device.SetGamepadButton(0, _padReleases[i], false);
        }

        _padReleases.Clear();
        for (int i = 0; i < _axisReleases.Count; i++)
        {
            _device.SetGamepadAxis(0, _axisReleases[i], 0f);
        }

        _axisReleases.Clear();
        if (_pointerUpNext)
        {
            _device.PointerUp();
            _pointerUpNext = false;
        }
    }

    private void StepDrag(double clock)
    {
        if (!_dragging)
        {
            return;
        }

        // A drag of 0.5 seconds begun at 2.0 is halfway at 2.25 and ends at the first clock of 2.5
        // or more. A length of zero or less cannot be divided by, so it jumps to the end at its
        // first step.
        float t = _dragSeconds <= 0f ? 1f : (float)Math.Clamp((clock - _dragStart) / _dragSeconds, 0.0, 1.0);
        _device.MovePointer(Vector2.Lerp(_dragFrom, _dragTo, t));
        if (t >= 1f)
        {
            _dragging = false;
            // The releases for this frame have already run, so the pointer rests on the end point
            // for one frame before it goes up.
            _pointerUpNext = true;
        }
    }

    private void Fail(ScriptCommand c, string message)
    {
        string text = "line " + c.Line.ToString(CultureInfo.InvariantCulture) + ": " + message;
        ScriptErrors.Add(text);
        _scene?.Log.LogWarning("Script: " + text);
    }

    private void LogParseErrors()
    {
        for (int i = 0; i < ScriptErrors.Count; i++)
        {
            _scene!.Log.LogWarning("Script: " + ScriptErrors[i]);
        }
    }
}
