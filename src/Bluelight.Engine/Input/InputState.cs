using System.Numerics;
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.UI;

namespace Bluelight.Engine.Input;

/// <summary>
/// The frame's input, read from an <see cref="IInputDevice"/>: held keys and their down/up edges, the mouse,
/// touches, controllers, device tilt and the named axes. A per-scene service (<c>scene.Services.Set(input)</c>).
/// The host calls <see cref="Update"/> once before each <c>scene.Frame</c>, so fixed steps, updates and the
/// interface all see the same state for the whole frame.
/// </summary>
public sealed class InputState
{
    /// <summary>Controller slots read.</summary>
    public const int MaxPads = 4;

    /// <summary>Extra touch points tracked beyond the mouse.</summary>
    public const int MaxTouches = 10;

    private const int PadButtons = (int)GamepadButton.DpadRight + 1;
    private const int KeyCount = (int)KeyCode.JoystickDpadRight + 1;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _padHeld = new bool[MaxPads * PadButtons];
    private readonly bool[] _padDown = new bool[MaxPads * PadButtons];
    private readonly bool[] _padUp = new bool[MaxPads * PadButtons];
    private readonly float[] _padAxes = new float[MaxPads * 6];
    private readonly Vector2[] _touchPrev = new Vector2[MaxTouches];
    private readonly Touch[] _touches = new Touch[MaxTouches + 1];
    private int _extraTouchesPrev;
    private int _touchCount;
    private Vector2 _mousePrev;
    private bool _anyHeld;
    private bool _anyDown;
    private bool _firstUpdate = true;

    public InputState(IInputDevice device, DebugLog? log = null)
    {
        Device = device;
        Axes = InputAxes.CreateDefault();
        Axes.Log = log;
    }

    public IInputDevice Device { get; }

    public InputAxes Axes { get; }

    /// <summary>Number of <see cref="Update"/> calls so far.</summary>
    public int UpdateCount { get; private set; }

    public int WindowWidth { get; private set; } = 1280;

    public int WindowHeight { get; private set; } = 720;

    /// <summary>Window pixels, origin top-left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement since the last frame, window pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>The mouse in canvas units (origin bottom-left, y up), as widgets are placed.</summary>
    public Vector2 MouseCanvasPosition => CanvasScaling.PixelsToCanvas(MousePosition, WindowWidth, WindowHeight);

    /// <summary>Wheel steps this frame (up positive).</summary>
    public float MouseScrollDelta { get; private set; }

    /// <summary>Device acceleration in g; (0, 0, -1) when lying still face up.</summary>
    public Vector3 Acceleration { get; private set; } = new(0f, 0f, -1f);

    /// <summary>Some key, mouse button or controller button is held.</summary>
    public bool AnyKey => _anyHeld;

    /// <summary>Some key, mouse button or controller button went down this frame.</summary>
    public bool AnyKeyDown => _anyDown;

    /// <summary>Fingers on the screen: the mouse while its left button is held (or was just released), then extra touches.</summary>
    public int TouchCount => _touchCount;

    /// <summary>Reads the device for the coming frame.</summary>
    public void Update(float unscaledDelta)
    {
        try
        {
            Device.Poll();
        }
        catch (Exception e)
        {
            Axes.Log?.LogError("Input device failed: " + e.Message);
        }

        UpdateCount++;
        WindowWidth = Math.Max(1, Device.WindowWidth);
        WindowHeight = Math.Max(1, Device.WindowHeight);
        Acceleration = Device.Acceleration;
        MouseScrollDelta = Device.MouseWheel;
        Vector2 mouse = Device.MousePosition;
        MouseDelta = _firstUpdate ? Vector2.Zero : mouse - _mousePrev;
        _mousePrev = mouse;
        MousePosition = mouse;
        _firstUpdate = false;

        _anyHeld = false;
        _anyDown = false;
        UpdatePads();
        for (int k = 1; k < KeyCount; k++)
        {
            bool now;
            bool pressed;
            if (k >= (int)KeyCode.JoystickFaceBottom)
            {
                int b = k - (int)KeyCode.JoystickFaceBottom;
                now = false;
                pressed = false;
                for (int p = 0; p < MaxPads; p++)
                {
                    now |= _padHeld[(p * PadButtons) + b];
                    pressed |= _padDown[(p * PadButtons) + b];
                }
            }
            else
            {
                now = Device.IsKeyDown((KeyCode)k);
                pressed = Device.WasKeyPressed((KeyCode)k);
            }

            bool prev = _held[k];

            // A press and release between two polls still counts as a down (and an up).
            _down[k] = (now && !prev) || pressed;
            _up[k] = (prev && !now) || (pressed && (!now || prev));
            _held[k] = now;
            _anyHeld |= now;
            _anyDown |= _down[k];
        }

        UpdateTouches();
        Axes.Update(this, Math.Max(0f, unscaledDelta));
    }

    private void UpdatePads()
    {
        for (int p = 0; p < MaxPads; p++)
        {
            for (int b = 0; b < PadButtons; b++)
            {
                int i = (p * PadButtons) + b;
                bool now = Device.IsGamepadButtonDown(p, (GamepadButton)b);
                bool prev = _padHeld[i];
                _padDown[i] = now && !prev;
                _padUp[i] = prev && !now;
                _padHeld[i] = now;
            }

            for (int a = 0; a < 6; a++)
            {
                _padAxes[(p * 6) + a] = Device.GetGamepadAxis(p, (GamepadAxis)a);
            }
        }
    }

    private void UpdateTouches()
    {
        _touchCount = 0;
        bool held = _held[(int)KeyCode.Mouse0];
        bool down = _down[(int)KeyCode.Mouse0];
        bool up = _up[(int)KeyCode.Mouse0];
        if (held || up)
        {
            TouchPhase phase = up && !held ? TouchPhase.Ended
                : down ? TouchPhase.Began
                : MouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches[_touchCount++] = new Touch(0, MousePosition, down ? Vector2.Zero : MouseDelta, phase);
        }

        int n = Math.Clamp(Device.TouchCount, 0, MaxTouches);
        int prevN = _extraTouchesPrev;
        for (int i = 0; i < Math.Max(n, prevN); i++)
        {
            if (i < n)
            {
                Vector2 pos = Device.GetTouchPosition(i);
                bool began = i >= prevN;
                Vector2 delta = began ? Vector2.Zero : pos - _touchPrev[i];
                TouchPhase phase = began ? TouchPhase.Began : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
                _touches[_touchCount++] = new Touch(i + 1, pos, delta, phase);
                _touchPrev[i] = pos;
            }
            else
            {
                _touches[_touchCount++] = new Touch(i + 1, _touchPrev[i], Vector2.Zero, TouchPhase.Ended);
            }
        }

        _extraTouchesPrev = n;
    }

    public bool GetKey(KeyCode key) => Index(key) is int i && _held[i];

    public bool GetKeyDown(KeyCode key) => Index(key) is int i && _down[i];

    public bool GetKeyUp(KeyCode key) => Index(key) is int i && _up[i];

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public bool GetMouseButton(int button) => (uint)button < 3 && _held[(int)KeyCode.Mouse0 + button];

    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _down[(int)KeyCode.Mouse0 + button];

    public bool GetMouseButtonUp(int button) => (uint)button < 3 && _up[(int)KeyCode.Mouse0 + button];

    public Touch GetTouch(int index) => (uint)index < (uint)_touchCount ? _touches[index] : default;

    /// <summary>Connected controller names by slot; an empty string marks an empty slot.</summary>
    public IReadOnlyList<string> GetJoystickNames() => Device.JoystickNames;

    public bool GetGamepadButton(int pad, GamepadButton button) => PadIndex(pad, button) is int i && _padHeld[i];

    public bool GetGamepadButtonDown(int pad, GamepadButton button) => PadIndex(pad, button) is int i && _padDown[i];

    public bool GetGamepadButtonUp(int pad, GamepadButton button) => PadIndex(pad, button) is int i && _padUp[i];

    public float GetGamepadAxis(int pad, GamepadAxis axis)
        => (uint)pad < MaxPads && (uint)axis < 6 ? _padAxes[(pad * 6) + (int)axis] : 0f;

    /// <summary>The smoothed value of a named axis (the entry furthest from zero when several share the name).</summary>
    public float GetAxis(string name) => Axes.GetAxis(name);

    public float GetAxisRaw(string name) => Axes.GetAxisRaw(name);

    public void SetVirtualAxis(string name, float value) => Axes.SetVirtualAxis(name, value);

    /// <summary>A positive key of the named axis is held ("Submit", "Cancel" or any key axis).</summary>
    public bool GetButton(string name) => ButtonState(name, 0);

    public bool GetButtonDown(string name) => ButtonState(name, 1);

    public bool GetButtonUp(string name) => ButtonState(name, 2);

    private bool ButtonState(string name, int which)
    {
        IReadOnlyList<AxisDefinition>? list = Axes.Find(name);
        if (list == null)
        {
            return false;
        }

        for (int i = 0; i < list.Count; i++)
        {
            KeyCode[] keys = list[i].PositiveKeys;
            for (int k = 0; k < keys.Length; k++)
            {
                bool hit = which switch
                {
                    0 => GetKey(keys[k]),
                    1 => GetKeyDown(keys[k]),
                    _ => GetKeyUp(keys[k]),
                };
                if (hit)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static int? Index(KeyCode key) => key > KeyCode.None && (int)key < KeyCount ? (int)key : null;

    private static int? PadIndex(int pad, GamepadButton b)
        => (uint)pad < MaxPads && (uint)b < PadButtons ? (pad * PadButtons) + (int)b : null;
}
