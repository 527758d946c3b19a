namespace Bluelight.Game.World.Maps;

/// <summary>One segment of a route, driven From→To when <see cref="Forward"/> is set.</summary>
public readonly record struct RouteStep(int SegmentId, bool Forward);
