using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>A lamp post standing on the sidewalk; its arm points along <see cref="Heading"/> (yaw, degrees), over the road.</summary>
public readonly record struct StreetLamp(Vector3 Position, float Heading, float Height);
