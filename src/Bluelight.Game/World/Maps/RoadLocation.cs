namespace Bluelight.Game.World.Maps;

/// <summary>A place in a lane: segment, direction of travel (true = From→To), lane (0 next to the centre) and progress 0..1 along travel.</summary>
public readonly record struct RoadLocation(int SegmentId, bool Forward, int Lane, float Progress);
