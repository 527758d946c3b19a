/*
 * Answers every input query with a constant, so code that needs an IInputDevice can run without a
 * real one; only the window size varies, taken from the constructor and fixed afterwards, and Poll
 * has nothing to refresh.
 */
using System.Numerics;

namespace Bluelight.Engine.Input;

/// <summary>A device with nothing pressed and nothing connected, in a 1280×720 window lying still.</summary>
public sealed class NullInputDevice : IInputDevice
{
    private static readonly string[] NoNames = [];

    public NullInputDevice(int windowWidth = 1280, int windowHeight = 720)
    {
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
    }

    public Vector2 MousePosition => Vector2.Zero;

    public float MouseWheel => 0f;

    public int WindowWidth { get; }

    public int WindowHeight { get; }

    public int TouchCount => 0;

    public IReadOnlyList<string> JoystickNames => NoNames;

    /// <summary>
    /// One unit along negative Z, the same resting value ScriptableInputDevice reports when nothing
    /// is scripted or overlaid.
    /// </summary>
    public Vector3 Acceleration => new(0f, 0f, -1f);

    public void Poll()
    {
    }

    public bool IsKeyDown(KeyCode key) => false;

    public bool WasKeyPressed(KeyCode key) => false;

    public Vector2 GetTouchPosition(int index) => Vector2.Zero;

    public bool IsGamepadButtonDown(int pad, GamepadButton button) => false;

    public float GetGamepadAxis(int pad, GamepadAxis axis) => 0f;
}
