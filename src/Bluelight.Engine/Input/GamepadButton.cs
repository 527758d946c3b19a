namespace Bluelight.Engine.Input;

/// <summary>Controller buttons by position (south face button = bottom).</summary>
public enum GamepadButton
{
    FaceBottom,
    FaceRight,
    FaceLeft,
    FaceTop,
    LeftBumper,
    RightBumper,
    Back,
    Start,
    Guide,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
