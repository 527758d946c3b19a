/*
 * Fills a panel's text fields in one pass each time it is enabled. Fill picks one set of counters
 * by Source and hands that same set to the tile, chase and rating formatters, so the parts of the
 * panel agree with each other. Without a ShiftManager it shows a fresh, empty set of counters, and
 * text fields left unassigned are skipped.
 */
using System.Globalization;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.Flow.Shift;

/// <summary>Writes a shift panel's figures whenever the panel is shown; nothing changes while it is up.</summary>
public class ShiftPanelRefresh : Behaviour
{
    public ShiftPanelSource Source;

    /// <summary>One text per tile, in <see cref="ShiftFormat.TileCaptions"/> order.</summary>
    public Text?[] Tiles = Array.Empty<Text?>();

    public Text? ChaseLine;

    /// <summary>The line beside the heading (shift number, shifts so far).</summary>
    public Text? Subtitle;

    public Text? RatingTitle;

    public Text? RatingLine;

    protected override void OnEnable() => Fill();

    public void Fill()
    {
        ShiftManager? shifts = ShiftManager.Instance;
        ShiftCounters c = Figures(shifts);
        for (int i = 0; i < Tiles.Length; i++)
        {
            Set(Tiles[i], ShiftFormat.Tile(c, i));
        }

        Set(ChaseLine, ShiftFormat.Chases(c));
        Set(Subtitle, SubtitleText(shifts));
        Set(RatingTitle, ShiftRating.Title(c));
        Set(RatingLine, ShiftRating.Line(c));
    }

    private ShiftCounters Figures(ShiftManager? shifts)
    {
        if (shifts == null)
        {
            return new ShiftCounters();
        }

        switch (Source)
        {
            case ShiftPanelSource.Current:
                // Refresh comes before the read of Current, because the figures are turned into
                // text once here and stay as they are while the panel is open.
                shifts.Refresh();
                return shifts.Current;
            case ShiftPanelSource.Last:
                return shifts.LastShift;
            default:
                return shifts.Record.Totals;
        }
    }

    private string SubtitleText(ShiftManager? shifts)
    {
        // The count covers finished shifts only, so the running one is numbered one higher: with 3
        // finished, Last gives "SHIFT 3" and Current "SHIFT 4". Without a manager the count is 0.
        int done = shifts?.Record.Shifts ?? 0;
        return Source switch
        {
            ShiftPanelSource.Totals => done == 1 ? "1 SHIFT" : done.ToString(CultureInfo.CurrentCulture) + " SHIFTS",
            ShiftPanelSource.Last => "SHIFT " + done.ToString(CultureInfo.CurrentCulture),
            _ => "SHIFT " + (done + 1).ToString(CultureInfo.CurrentCulture),
        };
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
