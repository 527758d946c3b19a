namespace Bluelight.Game.World.Maps;

/// <summary>Shape of a segment's centreline: the same three forms as the traffic lanes use.</summary>
public enum RoadCurve
{
    Straight = 0,
    /// <summary>One control point.</summary>
    Quadratic = 1,
    /// <summary>Two control points.</summary>
    Cubic = 2,
}
