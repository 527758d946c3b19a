using System.Globalization;

namespace Bluelight.Game.Flow.Shift;

/// <summary>How the shift figures read on the panels.</summary>
public static class ShiftFormat
{
    /// <summary>The order of a panel's tiles, and their captions.</summary>
    public static readonly string[] TileCaptions = { "STOPS", "TICKETS", "ARRESTS", "RELEASED", "CHASES", "PLATES", "MILES", "ON PATROL" };

    public static int Count(ShiftCounters c, int tile)
        => tile switch
        {
            0 => c.Stops,
            1 => c.Tickets,
            2 => c.Arrests,
            3 => c.Releases,
            4 => c.Chases,
            5 => c.PlatesScanned,
            _ => 0,
        };

    /// <summary>A tile's figure as shown.</summary>
    public static string Tile(ShiftCounters c, int tile)
        => tile switch
        {
            6 => Miles(c.Miles),
            7 => Duration(c.Seconds),
            _ => Count(c, tile).ToString(CultureInfo.CurrentCulture),
        };

    /// <summary>The chases line under the tiles.</summary>
    public static string Chases(ShiftCounters c)
        => "Chases  <color=#7CFC9A>" + N(c.ChasesWon) + " won</color>   <color=#FFD24A>" + N(c.ChasesWrecked) + " wrecked</color>   <color=#FF6B6B>"
            + N(c.ChasesEscaped) + " escaped</color>   <color=#FF9F5A>" + N(c.ChasesTimedOut) + " timed out</color>";

    public static string Miles(double miles)
        => (double.IsFinite(miles) && miles > 0 ? miles : 0).ToString("0.00", CultureInfo.CurrentCulture);

    /// <summary>Minutes and seconds under an hour, hours and minutes above.</summary>
    public static string Duration(double seconds)
    {
        long s = double.IsFinite(seconds) && seconds > 0 ? (long)seconds : 0;
        return s < 3600
            ? (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture)
            : (s / 3600).ToString(CultureInfo.InvariantCulture) + "h " + (s % 3600 / 60).ToString("00", CultureInfo.InvariantCulture) + "m";
    }

    private static string N(int n) => n.ToString(CultureInfo.CurrentCulture);
}
