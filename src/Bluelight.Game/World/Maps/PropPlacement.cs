using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>A knock-over prop with its base at <see cref="Position"/>, turned by <see cref="Heading"/> (yaw, degrees).</summary>
public readonly record struct PropPlacement(Vector3 Position, float Heading, PropKind Kind);
