using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Where a road rises over water: segment <see cref="SegmentId"/> between <see cref="StartT"/> and
/// <see cref="EndT"/> (ramps included) follows its <see cref="RoadSegment.Elevation"/>; the deck is
/// <see cref="DeckHeight"/> above the ground over the water.
/// </summary>
public readonly record struct BridgeSpan(int SegmentId, float StartT, float EndT, float DeckHeight, Vector3 Midpoint, float Width);
