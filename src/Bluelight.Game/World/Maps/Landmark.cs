using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>A named place worth driving to (for tests, scripts and screenshots). <see cref="Kind"/> is one of <see cref="LandmarkKinds"/>.</summary>
public readonly record struct Landmark(string Kind, Vector3 Position, string Name);
