namespace Bluelight.Game.Flow.Shift;

/// <summary>What one shift, or all of them together, achieved.</summary>
public sealed class ShiftCounters
{
    /// <summary>Stop dialogs opened.</summary>
    public int Stops;

    public int Tickets;

    public int Arrests;

    public int Releases;

    /// <summary>Chases started; the outcomes below need not add up to it (a chase left behind has none).</summary>
    public int Chases;

    /// <summary>Runners boxed in and arrested.</summary>
    public int ChasesWon;

    public int ChasesEscaped;

    public int ChasesTimedOut;

    /// <summary>Runners rammed until their car was wrecked.</summary>
    public int ChasesWrecked;

    /// <summary>Drivers whose plate the scanner read, each counted once a shift.</summary>
    public int PlatesScanned;

    public double Miles;

    /// <summary>Time on patrol, seconds: the pause menu does not count, the stop dialog does.</summary>
    public double Seconds;

    /// <summary>Runners caught, one way or the other.</summary>
    public int ChasesCaught => Sum(ChasesWon, ChasesWrecked);

    public void Clear() => CopyFrom(new ShiftCounters());

    public void CopyFrom(ShiftCounters other)
    {
        Stops = other.Stops;
        Tickets = other.Tickets;
        Arrests = other.Arrests;
        Releases = other.Releases;
        Chases = other.Chases;
        ChasesWon = other.ChasesWon;
        ChasesEscaped = other.ChasesEscaped;
        ChasesTimedOut = other.ChasesTimedOut;
        ChasesWrecked = other.ChasesWrecked;
        PlatesScanned = other.PlatesScanned;
        Miles = other.Miles;
        Seconds = other.Seconds;
    }

    /// <summary>Adds another record's figures; a count that would overflow stays at its largest value.</summary>
    public void Add(ShiftCounters other)
    {
        Stops = Sum(Stops, other.Stops);
        Tickets = Sum(Tickets, other.Tickets);
        Arrests = Sum(Arrests, other.Arrests);
        Releases = Sum(Releases, other.Releases);
        Chases = Sum(Chases, other.Chases);
        ChasesWon = Sum(ChasesWon, other.ChasesWon);
        ChasesEscaped = Sum(ChasesEscaped, other.ChasesEscaped);
        ChasesTimedOut = Sum(ChasesTimedOut, other.ChasesTimedOut);
        ChasesWrecked = Sum(ChasesWrecked, other.ChasesWrecked);
        PlatesScanned = Sum(PlatesScanned, other.PlatesScanned);
        Miles += other.Miles;
        Seconds += other.Seconds;
    }

    /// <summary>Counts one policing event; an event with no count of its own changes nothing.</summary>
    public void Count(ShiftEvent e)
    {
        ref int slot = ref Slot(e, out bool counted);
        if (counted)
        {
            slot = Increment(slot);
        }
    }

    /// <summary>One more of a count, held at its largest value.</summary>
    public static int Increment(int count) => Sum(count, 1);

    private ref int Slot(ShiftEvent e, out bool counted)
    {
        counted = true;
        switch (e)
        {
            case ShiftEvent.Stop: return ref Stops;
            case ShiftEvent.Ticket: return ref Tickets;
            case ShiftEvent.Arrest: return ref Arrests;
            case ShiftEvent.Release: return ref Releases;
            case ShiftEvent.ChaseStarted: return ref Chases;
            case ShiftEvent.ChaseWon: return ref ChasesWon;
            case ShiftEvent.ChaseEscaped: return ref ChasesEscaped;
            case ShiftEvent.ChaseTimedOut: return ref ChasesTimedOut;
            case ShiftEvent.ChaseWrecked: return ref ChasesWrecked;
            default:
                counted = false;
                return ref _unused;
        }
    }

    private int _unused;

    private static int Sum(int a, int b) => (int)Math.Min((long)a + b, int.MaxValue);
}
