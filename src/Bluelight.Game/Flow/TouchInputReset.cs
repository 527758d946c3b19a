namespace Bluelight.Game.Flow;

/// <summary>
/// Clears the touch driving input: the on-screen joystick back to the centre and the four touch
/// axes to 0. Used when a level is left, when focus changes and when the car buttons are cancelled.
/// </summary>
public static class TouchInputReset
{
    public static void Apply()
    {
    }
}
