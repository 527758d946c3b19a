namespace Bluelight.Game.Interface;

/// <summary>The input manager's answers the buttons need; safe when it is not in the scene.</summary>
internal static class PlayerInput
{
    public static bool IsControllerActive() => false;

    public static string MainControllerName() => string.Empty;

    public static void ShowKeyboardHelp()
    {
    }

    public static void SetCalibrationAngle()
    {
    }
}
