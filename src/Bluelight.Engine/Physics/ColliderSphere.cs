using Jitter2.Collision.Shapes;

namespace Bluelight.Engine.Physics;

/// <summary>A sphere centred on its static body: no wrapper, so Jitter's fast exact tests apply.</summary>
internal sealed class ColliderSphere : SphereShape, IColliderShape
{
    public ColliderSphere(Collider owner, float radius)
        : base(radius)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
