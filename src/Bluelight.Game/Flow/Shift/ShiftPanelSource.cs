namespace Bluelight.Game.Flow.Shift;

/// <summary>Which figures a shift panel shows.</summary>
public enum ShiftPanelSource
{
    /// <summary>The shift under way (the pause menu).</summary>
    Current = 0,

    /// <summary>The shift just finished (the report card).</summary>
    Last = 1,

    /// <summary>Every shift together (the main menu).</summary>
    Totals = 2,
}
