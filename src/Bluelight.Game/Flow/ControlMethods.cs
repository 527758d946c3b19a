namespace Bluelight.Game.Flow;

/// <summary>How the player steers. Stored as a 32-bit value in the settings record.</summary>
public enum ControlMethods
{
    Joystick = 0,
    Tilt = 1,
}
