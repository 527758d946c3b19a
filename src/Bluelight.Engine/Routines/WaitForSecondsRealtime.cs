namespace Bluelight.Engine.Routines;

/// <summary>Waits in unscaled time, so it runs on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>Read when the routine yields the instruction, so a routine may keep one and change it.</summary>
    public float Seconds { get; set; }
}
