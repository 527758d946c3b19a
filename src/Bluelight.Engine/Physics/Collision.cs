using System.Numerics;

namespace Bluelight.Engine.Physics;

/// <summary>What a collision callback receives.</summary>
public sealed class Collision
{
    public Collider? Collider { get; internal set; }

    public Scene.GameObject? GameObject => Collider?.GameObject;

    public Vector3 RelativeVelocity { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }

    public Vector3 ContactNormal { get; internal set; }
}
