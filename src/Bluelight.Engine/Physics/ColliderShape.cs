using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bluelight.Engine.Physics;

/// <summary>A primitive placed in its body's frame (relative to the centre of mass), owned by a collider.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
