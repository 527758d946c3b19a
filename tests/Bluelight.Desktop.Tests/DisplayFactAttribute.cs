namespace Bluelight.Desktop.Tests;

/// <summary>A test that opens the game's window; skipped, with the reason, when there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HostProcess.HasDisplay)
        {
            Skip = HostProcess.NoDisplayReason;
        }
    }
}
