namespace Bluelight.Game.Flow.Shift;

/// <summary>What the policing code reports to the shift record.</summary>
public enum ShiftEvent
{
    Stop = 0,
    Ticket = 1,
    Arrest = 2,
    Release = 3,
    ChaseStarted = 4,
    ChaseWon = 5,
    ChaseEscaped = 6,
    ChaseTimedOut = 7,
    ChaseWrecked = 8,
}
