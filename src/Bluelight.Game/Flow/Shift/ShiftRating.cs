namespace Bluelight.Game.Flow.Shift;

/// <summary>The report card's verdict on a shift: a short title and a line under it.</summary>
public static class ShiftRating
{
    public const string IdleTitle = "OFF THE CLOCK";
    public const string IdleLine = "You signed in, but the streets never saw you.";
    public const string QuietTitle = "QUIET BEAT";
    public const string QuietLine = "A calm shift. Scan more plates to find the trouble.";
    public const string SteadyTitle = "STEADY PATROL";
    public const string SteadyLine = "Solid work. The roads are a little safer tonight.";
    public const string SharpTitle = "SHARP EYES";
    public const string SharpLine = "The bad drivers noticed you. So did the sergeant.";
    public const string LegendTitle = "STREET LEGEND";
    public const string LegendLine = "The whole city heard your siren. Outstanding shift.";

    /// <summary>
    /// Points for the work done: a stop or a ticket one, an arrest two, a runner caught three, every ten plates
    /// one; a runner lost costs one.
    /// </summary>
    public static int Score(ShiftCounters c)
    {
        long score = (long)c.Stops + c.Tickets + (2L * c.Arrests) + (3L * c.ChasesCaught) + (c.PlatesScanned / 10)
            - c.ChasesEscaped - c.ChasesTimedOut;
        return (int)Math.Clamp(score, int.MinValue, int.MaxValue);
    }

    public static string Title(ShiftCounters c)
    {
        if (IsIdle(c))
        {
            return IdleTitle;
        }

        int score = Score(c);
        return score >= 12 ? LegendTitle : score >= 5 ? SharpTitle : score >= 1 ? SteadyTitle : QuietTitle;
    }

    public static string Line(ShiftCounters c)
        => Title(c) switch
        {
            IdleTitle => IdleLine,
            LegendTitle => LegendLine,
            SharpTitle => SharpLine,
            SteadyTitle => SteadyLine,
            _ => QuietLine,
        };

    // Nothing scanned, stopped or chased, and hardly a yard driven.
    private static bool IsIdle(ShiftCounters c)
        => c.Stops == 0 && c.Chases == 0 && c.PlatesScanned == 0 && c.Miles < 0.05;
}
