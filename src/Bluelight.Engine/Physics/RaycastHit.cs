using System.Numerics;

namespace Bluelight.Engine.Physics;

/// <summary>Where a ray or sweep hit a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; internal set; }

    /// <summary>Unit surface normal at the hit, facing the ray.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance from the ray's origin along its direction.</summary>
    public float Distance { get; internal set; }

    public Collider? Collider { get; internal set; }

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the rigid body that was hit, or of the collider for static geometry.</summary>
    public readonly Scene.Transform? Transform => Rigidbody != null ? Rigidbody.Transform : Collider?.Transform;

    public override readonly string ToString() => $"{Collider?.GameObject.Name ?? "none"} at {Point} ({Distance:0.###} m)";
}
