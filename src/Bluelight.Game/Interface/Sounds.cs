namespace Bluelight.Game.Interface;

/// <summary>The sound manager's sounds the interface plays.</summary>
internal static class Sounds
{
    public static void NotificationBeep()
    {
    }
}
