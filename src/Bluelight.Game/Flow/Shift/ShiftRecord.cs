namespace Bluelight.Game.Flow.Shift;

/// <summary>The stored part of the shift report: every finished shift added together.</summary>
public sealed class ShiftRecord
{
    /// <summary>Shifts finished so far.</summary>
    public int Shifts;

    public ShiftCounters Totals = new();
}
