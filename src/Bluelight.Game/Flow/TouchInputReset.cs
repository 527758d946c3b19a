using Bluelight.Game.Controls;

namespace Bluelight.Game.Flow;

/// <summary>
/// Clears the touch driving input: the on-screen joystick back to the centre and the four touch
/// axes to 0. Used when a level is left, when focus changes and when the car buttons are cancelled.
/// Each part is skipped when its component is missing.
/// </summary>
public static class TouchInputReset
{
    public static void Apply()
    {
        InputManager? input = InputManager.Instance;
        if (input != null)
        {
            input.ResetTouchInput();
            return;
        }

        Joystick_UI.Instance?.ResetPosition();
    }
}
