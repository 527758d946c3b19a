using Jitter2.Dynamics;

namespace Bluelight.Engine.Physics;

/// <summary>Our side of one Jitter body: a rigid body component, or one static collider.</summary>
internal sealed class BodyEntry
{
    public BodyEntry(int id, RigidBody body, Rigidbody? rigidbody, Collider? staticCollider)
    {
        Id = id;
        Body = body;
        Rigidbody = rigidbody;
        StaticCollider = staticCollider;
        body.Tag = this;
    }

    public int Id { get; }

    public RigidBody Body { get; }

    /// <summary>The rigid body component, or null for a static collider's own body.</summary>
    public Rigidbody? Rigidbody { get; }

    public Collider? StaticCollider { get; }

    public bool Removed { get; set; }

    public bool IsStatic => Rigidbody == null;

    public Scene.GameObject GameObject => Rigidbody != null ? Rigidbody.GameObject : StaticCollider!.GameObject;

    /// <summary>False while the rigid body has collision detection switched off.</summary>
    public bool Collides => Rigidbody == null || Rigidbody.DetectCollisions;
}
