using Jitter2.Collision.Shapes;

namespace Bluelight.Engine.Physics;

/// <summary>A capsule along y centred on its static body: no wrapper, so Jitter's fast exact tests apply.</summary>
internal sealed class ColliderCapsule : CapsuleShape, IColliderShape
{
    public ColliderCapsule(Collider owner, float radius, float length)
        : base(radius, length)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
