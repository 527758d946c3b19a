using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Props;

/// <summary>
/// The look and body of one kind of knock-over prop: a mesh with its base at the origin (front +z), the box
/// collider around it and its mass in kilograms.
/// </summary>
public sealed record PropModel(string Name, Mesh Mesh, Vector3 ColliderSize, float Mass)
{
    public Vector3 ColliderCenter => new(0f, ColliderSize.Y * 0.5f, 0f);
}
