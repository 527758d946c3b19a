/*
 * Writes the "shift" object of the state dump from the shared ShiftManager. Write refreshes the
 * manager and then hands its current, last and total counters to Counters, which writes one nested
 * object for each. With nothing to report the same fields are written as zeros, so the shape of
 * the JSON does not change.
 */
using System.Text.Json;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow.Shift;

namespace Bluelight.Game.Diagnostics;

/// <summary>The shift report's part of the state dump: the shift under way, the one finished last and the totals.</summary>
public static class ShiftDump
{
    public static void Write(Utf8JsonWriter w, Scene scene)
    {
        ShiftManager? shifts = ShiftManager.Instance;
        // The instance is static and may belong to another scene; it then counts as none.
        if (shifts != null && shifts.Scene != scene)
        {
            shifts = null;
        }

        shifts?.Refresh();
        w.WriteStartObject("shift");
        w.WriteBoolean("running", shifts?.IsRunning ?? false);
        w.WriteNumber("shifts", shifts?.Record.Shifts ?? 0);
        Counters(w, "current", shifts?.Current);
        // LastShift is read only once a shift has finished; until then null gives zeros here and
        // an empty rating below.
        Counters(w, "last", shifts != null && shifts.HasLastShift ? shifts.LastShift : null);
        w.WriteString("lastRating", shifts != null && shifts.HasLastShift ? ShiftRating.Title(shifts.LastShift) : string.Empty);
        Counters(w, "totals", shifts?.Record.Totals);
        w.WriteEndObject();
    }

    private static void Counters(Utf8JsonWriter w, string name, ShiftCounters? c)
    {
        c ??= new ShiftCounters();
        w.WriteStartObject(name);
        w.WriteNumber("stops", c.Stops);
        w.WriteNumber("tickets", c.Tickets);
        w.WriteNumber("arrests", c.Arrests);
        w.WriteNumber("releases", c.Releases);
        w.WriteNumber("chases", c.Chases);
        w.WriteNumber("chasesWon", c.ChasesWon);
        w.WriteNumber("chasesEscaped", c.ChasesEscaped);
        w.WriteNumber("chasesTimedOut", c.ChasesTimedOut);
        w.WriteNumber("chasesWrecked", c.ChasesWrecked);
        w.WriteNumber("platesScanned", c.PlatesScanned);
        w.WriteNumber("miles", Math.Round(c.Miles, 3));
        w.WriteNumber("seconds", Math.Round(c.Seconds, 2));
        w.WriteEndObject();
    }
}
