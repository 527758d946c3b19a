namespace Bluelight.Game.Flow.Save;

/// <summary>The player's progress record. Member order is the stored order.</summary>
public sealed class AnalyticsStore
{
    public int TotalPlays;

    public float TotalPlayTime;

    public int TotalLaunches;

    public int TotalCompleted;

    public int TotalFailed;

    public int TotalSkipped;

    public int TotalRetries;

    public int LastSelectedVehicleID;

    public int TotalLevelsUnlocked = 1;

    public bool HasSeenIntroTutorial;

    public bool HasSelectedControls;
}
