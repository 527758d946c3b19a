using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>A node of the road network: where road segments meet (or a dead end). Ids are dense, 0-based.</summary>
public readonly record struct Intersection(int Id, Vector3 Position);
