namespace Bluelight.Game.Traffic;

/// <summary>What a waypoint path is for.</summary>
public enum WaypointPathKind
{
    /// <summary>One lane of a road between two junctions.</summary>
    Lane = 0,

    /// <summary>The curve through a junction from one lane to the next.</summary>
    Turn = 1,

    /// <summary>The turn back at a dead end.</summary>
    UTurn = 2,

    /// <summary>A long loop that fleeing cars follow.</summary>
    ChaseRoute = 3,
}
