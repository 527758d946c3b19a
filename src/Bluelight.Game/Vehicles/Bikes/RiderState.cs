namespace Bluelight.Game.Vehicles;

/// <summary>The rider animation's states.</summary>
public enum RiderState
{
    /// <summary>Standing still or crawling: the left foot comes down to the road.</summary>
    FootDown = 0,
    Riding = 1,

    /// <summary>Off the ground for more than the hold-over: up on the pegs.</summary>
    Airborne = 2,

    /// <summary>Leaning back for a wheelie.</summary>
    Wheelie = 3,

    /// <summary>Paddling backwards, looking over the shoulder.</summary>
    Reversing = 4,
}
