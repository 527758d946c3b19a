using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>A tree with its base at <see cref="Position"/>.</summary>
public readonly record struct TreePlacement(Vector3 Position, float Height, float CrownRadius, TreeKind Kind);
