namespace Bluelight.Engine.Routines;

/// <summary>Waits in scaled time: stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>Read when the routine yields the instruction, so a routine may keep one and change it.</summary>
    public float Seconds { get; set; }
}
