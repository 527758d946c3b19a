/*
 * Serves input from raylib in two ways. Poll, to be called once per frame, stores key and button
 * presses, the mouse, the window size and which controllers are connected; the properties and
 * WasKeyPressed answer from that snapshot. Held keys, controller buttons and axes are asked of
 * raylib at the time of the call, but controller queries first check the connection state from the
 * last Poll, so they report nothing before it has run.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Raylib_cs;
using EngineButton = Bluelight.Engine.Input.GamepadButton;
using EngineAxis = Bluelight.Engine.Input.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Bluelight.Desktop.Input;

/// <summary>
/// Keyboard, mouse and up to four controllers read from raylib. raylib updates its input inside
/// EndDrawing; <see cref="Poll"/> takes the state that produced. Keys pressed and released between two
/// polls are caught from raylib's key queue. Controller sticks report up as +1; triggers run 0..1.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    public const int MaxPads = 4;

    /// <summary>
    /// Indexed by the engine button's number, so the order must follow that enum; the remarks
    /// beside the entries name the engine side.
    /// </summary>
    private static readonly RlButton[] ButtonMap =
    {
        RlButton.RightFaceDown,   // FaceBottom
        RlButton.RightFaceRight,  // FaceRight
        RlButton.RightFaceLeft,   // FaceLeft
        RlButton.RightFaceUp,     // FaceTop
        RlButton.LeftTrigger1,    // LeftBumper
        RlButton.RightTrigger1,   // RightBumper
        RlButton.MiddleLeft,      // Back
        RlButton.MiddleRight,     // Start
        RlButton.Middle,          // Guide
        RlButton.LeftThumb,       // LeftStick
        RlButton.RightThumb,      // RightStick
        RlButton.LeftFaceUp,      // DpadUp
        RlButton.LeftFaceDown,    // DpadDown
        RlButton.LeftFaceLeft,    // DpadLeft
        RlButton.LeftFaceRight,   // DpadRight
    };

    /// <summary>
    /// Indexed by key code and long enough to include Mouse2; codes beyond that are answered with
    /// false by WasKeyPressed.
    /// </summary>
    private readonly bool[] _pressed = new bool[(int)KeyCode.Mouse2 + 1];
    private readonly string[] _names = { string.Empty, string.Empty, string.Empty, string.Empty };
    private readonly bool[] _available = new bool[MaxPads];
    /// <summary>
    /// Two slots per pad, left trigger at pad * 2 and right at pad * 2 + 1, telling whether that
    /// trigger has yet given a nonzero reading.
    /// </summary>
    private readonly bool[] _triggerSeen = new bool[MaxPads * 2];
    private Vector2 _mouse;
    private float _wheel;
    /// <summary>
    /// The size reported until the first Poll replaces it.
    /// </summary>
    private int _width = 1280;
    private int _height = 720;

    public Vector2 MousePosition => _mouse;

    public float MouseWheel => _wheel;

    public int WindowWidth => _width;

    public int WindowHeight => _height;

    public int TouchCount => 0;

    public IReadOnlyList<string> JoystickNames => _names;

    public Vector3 Acceleration => new(0f, 0f, -1f);

    public void Poll()
    {
        // Presses last for one poll only, so the old ones are wiped before the queue is read.
        Array.Clear(_pressed);

        // The key queue keeps presses that were already released again before this poll.
        for (int guard = 0; guard < 64; guard++)
        {
            int k = Raylib.GetKeyPressed();
            if (k == 0)
            {
                break;
            }

            KeyCode code = KeyMap.FromRaylib(k);
            if (code != KeyCode.None)
            {
                _pressed[(int)code] = true;
            }
        }

        _pressed[(int)KeyCode.Mouse0] = Raylib.IsMouseButtonPressed(MouseButton.Left);
        _pressed[(int)KeyCode.Mouse1] = Raylib.IsMouseButtonPressed(MouseButton.Right);
        _pressed[(int)KeyCode.Mouse2] = Raylib.IsMouseButtonPressed(MouseButton.Middle);
        _mouse = Raylib.GetMousePosition();
        _wheel = Raylib.GetMouseWheelMove();
        // Held to at least 1, so callers dividing by the window size do not meet a zero.
        _width = Math.Max(1, Raylib.GetScreenWidth());
        _height = Math.Max(1, Raylib.GetScreenHeight());

        for (int pad = 0; pad < MaxPads; pad++)
        {
            bool now = Raylib.IsGamepadAvailable(pad);
            if (now != _available[pad])
            {
                // Names are only read when a pad comes or goes; reading them allocates a string.
                _available[pad] = now;
                _names[pad] = now ? (Raylib.GetGamepadName_(pad) ?? "Controller") : string.Empty;
                // The null fallback above does not catch an empty name, so a connected pad gets a
                // label here; an empty entry then means that no pad is present.
                if (now && _names[pad].Length == 0)
                {
                    _names[pad] = "Controller";
                }

                // A pad that has just come or gone starts afresh, since its triggers may again
                // report 0 before they first move.
                _triggerSeen[pad * 2] = false;
                _triggerSeen[(pad * 2) + 1] = false;
            }
        }
    }

    public bool IsKeyDown(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Mouse0: return Raylib.IsMouseButtonDown(MouseButton.Left);
            case KeyCode.Mouse1: return Raylib.IsMouseButtonDown(MouseButton.Right);
            case KeyCode.Mouse2: return Raylib.IsMouseButtonDown(MouseButton.Middle);
        }

        // Joystick codes become engine buttons by their offset from the first, so both enums must
        // list the buttons in the same order. The code counts as down if any connected pad holds
        // that button.
        if (key >= KeyCode.JoystickFaceBottom && key <= KeyCode.JoystickDpadRight)
        {
            EngineButton b = (EngineButton)(key - KeyCode.JoystickFaceBottom);
            for (int pad = 0; pad < MaxPads; pad++)
            {
                if (IsGamepadButtonDown(pad, b))
                {
                    return true;
                }
            }

            return false;
        }

        KeyboardKey k = KeyMap.ToRaylib(key);
        // The Null test answers false for codes without a raylib key before raylib is asked.
        return k != KeyboardKey.Null && Raylib.IsKeyDown(k);
    }

    public bool WasKeyPressed(KeyCode key) => (int)key > 0 && (int)key < _pressed.Length && _pressed[(int)key];

    public Vector2 GetTouchPosition(int index) => _mouse;

    public bool IsGamepadButtonDown(int pad, EngineButton button)
    {
        int b = (int)button;
        // The unsigned casts turn negative numbers into huge ones, so one comparison rejects both
        // ends of the range before the arrays are indexed.
        if ((uint)pad >= MaxPads || !_available[pad] || (uint)b >= (uint)ButtonMap.Length)
        {
            return false;
        }

        return Raylib.IsGamepadButtonDown(pad, ButtonMap[b]);
    }

    public float GetGamepadAxis(int pad, EngineAxis axis)
    {
        if ((uint)pad >= MaxPads || !_available[pad])
        {
            return 0f;
        }

        switch (axis)
        {
            case EngineAxis.LeftX: return Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftX);
            // Negated because raylib gives down as positive.
            case EngineAxis.LeftY: return -Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftY);
            case EngineAxis.RightX: return Raylib.GetGamepadAxisMovement(pad, RlAxis.RightX);
            case EngineAxis.RightY: return -Raylib.GetGamepadAxisMovement(pad, RlAxis.RightY);
            case EngineAxis.LeftTrigger: return Trigger(pad, 0, RlAxis.LeftTrigger);
            case EngineAxis.RightTrigger: return Trigger(pad, 1, RlAxis.RightTrigger);
            default: return 0f;
        }
    }

    // Triggers run −1 (released) … +1; some drivers report 0 until the trigger first moves, which must not read as half pressed.
    private float Trigger(int pad, int which, RlAxis axis)
    {
        float raw = Raylib.GetGamepadAxisMovement(pad, axis);
        int i = (pad * 2) + which;
        if (!_triggerSeen[i])
        {
            // Only an exact 0 before any other reading counts as untouched; once the trigger has
            // been seen, 0 is a true halfway position.
            if (raw == 0f)
            {
                return 0f;
            }

            _triggerSeen[i] = true;
        }

        // Maps -1..1 to 0..1: -1 gives 0, 0 gives 0.5 and 1 gives 1, with the clamp catching
        // readings slightly outside.
        return Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
    }
}
