namespace Bluelight.Engine.Input;

/// <summary>Controller axes; sticks run -1..1 (up is +1 on the vertical axes), triggers 0..1.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
