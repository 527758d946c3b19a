namespace Bluelight.Game.World.Sky;

/// <summary>The part of the day the sky shows.</summary>
public enum DayPhase
{
    Night = 0,
    Dawn = 1,
    Day = 2,
    Dusk = 3,
}
