using System.Numerics;

namespace Bluelight.Engine.Input;

/// <summary>
/// A device whose keys, pointer, touches and controllers are set by code. Changes take effect at the next
/// <see cref="Poll"/>. Given a real device to overlay, it forwards everything and the scripted state is
/// added on top: keys and buttons OR together, a scripted pointer or non-zero axis wins, names fill empty slots.
/// </summary>
public sealed class ScriptableInputDevice : IInputDevice
{
    private const int KeyCount = (int)KeyCode.JoystickDpadRight + 1;
    private const int PadButtons = (int)GamepadButton.DpadRight + 1;
    private const int MaxPads = InputState.MaxPads;

    private readonly IInputDevice? _inner;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressedPending = new bool[KeyCount];
    private readonly bool[] _heldFrame = new bool[KeyCount];
    private readonly bool[] _pressedFrame = new bool[KeyCount];
    private readonly bool[] _padHeld = new bool[MaxPads * PadButtons];
    private readonly bool[] _padPulse = new bool[MaxPads * PadButtons];
    private readonly bool[] _padFrame = new bool[MaxPads * PadButtons];
    private readonly float[] _padAxes = new float[MaxPads * 6];
    private readonly float[] _padAxesFrame = new float[MaxPads * 6];
    private readonly string[] _padNames = ["", "", "", ""];
    private readonly List<string> _namesFrame = new(MaxPads);
    private readonly List<Vector2> _touches = new();
    private readonly List<Vector2> _touchesFrame = new();
    private int _slotsUsed;
    private Vector2 _pointer;
    private Vector2 _pointerFrame;
    private bool _pointerSet;
    private float _wheelPending;
    private float _wheelFrame;
    private int _width;
    private int _height;

    public ScriptableInputDevice(int windowWidth = 1280, int windowHeight = 720)
    {
        _width = windowWidth;
        _height = windowHeight;
    }

    /// <summary>Overlays a real device (the desktop window under an input script).</summary>
    public ScriptableInputDevice(IInputDevice inner)
        : this(inner.WindowWidth, inner.WindowHeight)
    {
        _inner = inner;
    }

    /// <summary>Scripted acceleration; null forwards the overlaid device (or reports lying still).</summary>
    public Vector3? ScriptedAcceleration { get; set; }

    public Vector2 MousePosition => _pointerSet || _inner == null ? _pointerFrame : _inner.MousePosition;

    public float MouseWheel => _wheelFrame + (_inner?.MouseWheel ?? 0f);

    public int WindowWidth => _inner?.WindowWidth ?? _width;

    public int WindowHeight => _inner?.WindowHeight ?? _height;

    public int TouchCount => (_inner?.TouchCount ?? 0) + _touchesFrame.Count;

    public IReadOnlyList<string> JoystickNames => _namesFrame;

    public Vector3 Acceleration => ScriptedAcceleration ?? _inner?.Acceleration ?? new Vector3(0f, 0f, -1f);

    public void Poll()
    {
        _inner?.Poll();
        Array.Copy(_held, _heldFrame, KeyCount);
        Array.Copy(_pressedPending, _pressedFrame, KeyCount);
        Array.Clear(_pressedPending);
        for (int i = 0; i < _padFrame.Length; i++)
        {
            _padFrame[i] = _padHeld[i] || _padPulse[i];
        }

        Array.Clear(_padPulse);
        Array.Copy(_padAxes, _padAxesFrame, _padAxes.Length);
        _pointerFrame = _pointer;
        _wheelFrame = _wheelPending;
        _wheelPending = 0f;
        _touchesFrame.Clear();
        _touchesFrame.AddRange(_touches);

        _namesFrame.Clear();
        IReadOnlyList<string>? real = _inner?.JoystickNames;
        int n = Math.Max(_slotsUsed, real?.Count ?? 0);
        for (int i = 0; i < n; i++)
        {
            string scripted = i < MaxPads ? _padNames[i] : "";
            _namesFrame.Add(scripted.Length > 0 ? scripted : real != null && i < real.Count ? real[i] : "");
        }
    }

    public bool IsKeyDown(KeyCode key) => (Valid(key) && _heldFrame[(int)key]) || (_inner?.IsKeyDown(key) ?? false);

    public bool WasKeyPressed(KeyCode key) => (Valid(key) && _pressedFrame[(int)key]) || (_inner?.WasKeyPressed(key) ?? false);

    public Vector2 GetTouchPosition(int index)
    {
        int realCount = _inner?.TouchCount ?? 0;
        if (index < realCount)
        {
            return _inner!.GetTouchPosition(index);
        }

        index -= realCount;
        return (uint)index < (uint)_touchesFrame.Count ? _touchesFrame[index] : Vector2.Zero;
    }

    public bool IsGamepadButtonDown(int pad, GamepadButton button)
    {
        bool scripted = (uint)pad < MaxPads && (uint)button < PadButtons && _padFrame[(pad * PadButtons) + (int)button];
        return scripted || (_inner?.IsGamepadButtonDown(pad, button) ?? false);
    }

    public float GetGamepadAxis(int pad, GamepadAxis axis)
    {
        float scripted = (uint)pad < MaxPads && (uint)axis < 6 ? _padAxesFrame[(pad * 6) + (int)axis] : 0f;
        return scripted != 0f ? scripted : _inner?.GetGamepadAxis(pad, axis) ?? 0f;
    }

    /// <summary>Holds or releases a key (mouse buttons are keys Mouse0..Mouse2).</summary>
    public void SetKey(KeyCode key, bool down)
    {
        if (!Valid(key))
        {
            return;
        }

        if (down && !_held[(int)key])
        {
            _pressedPending[(int)key] = true;
        }

        _held[(int)key] = down;
    }

    public void PressKey(KeyCode key) => SetKey(key, true);

    public void ReleaseKey(KeyCode key) => SetKey(key, false);

    /// <summary>Presses and releases before the next poll: the frame sees a down and an up but no held key.</summary>
    public void TapKey(KeyCode key)
    {
        if (Valid(key))
        {
            _pressedPending[(int)key] = true;
            _held[(int)key] = false;
        }
    }

    public void ReleaseAllKeys()
    {
        Array.Clear(_held);
    }

    /// <summary>Moves the pointer (window pixels); from now on the scripted pointer wins over a real mouse.</summary>
    public void MovePointer(Vector2 pixels)
    {
        _pointer = pixels;
        _pointerSet = true;
    }

    public void PointerDown() => SetKey(KeyCode.Mouse0, true);

    public void PointerUp() => SetKey(KeyCode.Mouse0, false);

    /// <summary>Moves there and clicks within one frame.</summary>
    public void Click(Vector2 pixels)
    {
        MovePointer(pixels);
        TapKey(KeyCode.Mouse0);
    }

    public void Scroll(float steps) => _wheelPending += steps;

    /// <summary>Only without an overlaid device; a real window reports its own size.</summary>
    public void SetWindowSize(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
    }

    /// <summary>Puts an extra finger down; returns its index among the scripted touches.</summary>
    public int AddTouch(Vector2 pixels)
    {
        _touches.Add(pixels);
        return _touches.Count - 1;
    }

    public void MoveTouch(int index, Vector2 pixels)
    {
        if ((uint)index < (uint)_touches.Count)
        {
            _touches[index] = pixels;
        }
    }

    /// <summary>Lifts a finger; later fingers move down one index, as on a real screen.</summary>
    public void RemoveTouch(int index)
    {
        if ((uint)index < (uint)_touches.Count)
        {
            _touches.RemoveAt(index);
        }
    }

    /// <summary>Plugs a controller into a slot (0..3) under a device name.</summary>
    public void ConnectController(int pad, string name)
    {
        if ((uint)pad >= MaxPads)
        {
            return;
        }

        _padNames[pad] = name ?? "";
        _slotsUsed = Math.Max(_slotsUsed, pad + 1);
    }

    /// <summary>Unplugs: the slot stays in the name list as an empty string and its controls go idle.</summary>
    public void DisconnectController(int pad)
    {
        if ((uint)pad >= MaxPads)
        {
            return;
        }

        _padNames[pad] = "";
        Array.Clear(_padHeld, pad * PadButtons, PadButtons);
        Array.Clear(_padPulse, pad * PadButtons, PadButtons);
        Array.Clear(_padAxes, pad * 6, 6);
    }

    public void SetGamepadButton(int pad, GamepadButton button, bool down)
    {
        if ((uint)pad < MaxPads && (uint)button < PadButtons)
        {
            _padHeld[(pad * PadButtons) + (int)button] = down;
        }
    }

    /// <summary>Holds the button for exactly one poll (controllers report no presses between polls).</summary>
    public void TapGamepadButton(int pad, GamepadButton button)
    {
        if ((uint)pad < MaxPads && (uint)button < PadButtons)
        {
            _padPulse[(pad * PadButtons) + (int)button] = true;
        }
    }

    public void SetGamepadAxis(int pad, GamepadAxis axis, float value)
    {
        if ((uint)pad < MaxPads && (uint)axis < 6)
        {
            _padAxes[(pad * 6) + (int)axis] = Math.Clamp(value, -1f, 1f);
        }
    }

    private static bool Valid(KeyCode key) => key > KeyCode.None && (int)key < KeyCount;
}
