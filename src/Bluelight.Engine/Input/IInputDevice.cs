using System.Numerics;

namespace Bluelight.Engine.Input;

/// <summary>
/// Raw input the host reads once per frame. Pointer coordinates are window pixels, origin top-left.
/// The engine's <see cref="InputState"/> derives presses and releases from frame-to-frame changes.
/// </summary>
public interface IInputDevice
{
    /// <summary>Reads the devices for the coming frame.</summary>
    void Poll();

    bool IsKeyDown(KeyCode key);

    /// <summary>True when the key went down at least once since the last poll (even if already released).</summary>
    bool WasKeyPressed(KeyCode key);

    Vector2 MousePosition { get; }

    float MouseWheel { get; }

    int WindowWidth { get; }

    int WindowHeight { get; }

    /// <summary>Extra touch points beyond the mouse (none on most desktops).</summary>
    int TouchCount { get; }

    Vector2 GetTouchPosition(int index);

    /// <summary>Connected controller names; an empty string marks a slot with no controller.</summary>
    IReadOnlyList<string> JoystickNames { get; }

    bool IsGamepadButtonDown(int pad, GamepadButton button);

    float GetGamepadAxis(int pad, GamepadAxis axis);

    /// <summary>Device acceleration in g; a desktop reports lying still, (0, 0, -1).</summary>
    Vector3 Acceleration { get; }
}
