using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Answer of a nearest-road query. <see cref="Point"/> is the centreline point in the caller's frame: on a wrapping
/// map it is the copy of the road nearest the queried position, even when the segment is stored across the seam.
/// </summary>
public readonly record struct RoadHit(int SegmentId, float T, Vector3 Point, float Distance, float SignedOffset, float HalfWidth, float OuterHalfWidth)
{
    /// <summary>The queried position is on the carriageway.</summary>
    public bool IsOnRoad => MathF.Abs(SignedOffset) <= HalfWidth;

    /// <summary>The queried position is on the carriageway or a sidewalk.</summary>
    public bool IsOnPavement => MathF.Abs(SignedOffset) <= OuterHalfWidth;

    /// <summary>Side of travel: a position right of the From→To direction lies on the forward lanes.</summary>
    public bool OnForwardSide => SignedOffset >= 0f;
}
