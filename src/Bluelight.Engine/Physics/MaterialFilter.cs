using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bluelight.Engine.Physics;

/// <summary>
/// Gives each touching pair the average friction and bounciness of its two colliders. Jitter combines
/// the two bodies' values by max when it creates the contact, right after this filter passes it, so
/// both bodies get the pair's average just before. Chains to Jitter's edge filter for triangle meshes.
/// </summary>
internal sealed class MaterialFilter : INarrowPhaseFilter
{
    private readonly INarrowPhaseFilter? _inner;

    public MaterialFilter(INarrowPhaseFilter? inner)
    {
        _inner = inner;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (_inner != null && !_inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
        {
            return false;
        }

        if (shapeA is IColliderShape a && shapeB is IColliderShape b)
        {
            float friction = 0.5f * (a.Owner.SimFriction + b.Owner.SimFriction);
            float bounce = 0.5f * (a.Owner.SimBounciness + b.Owner.SimBounciness);
            shapeA.RigidBody.Friction = friction;
            shapeB.RigidBody.Friction = friction;
            shapeA.RigidBody.Restitution = bounce;
            shapeB.RigidBody.Restitution = bounce;
        }

        return true;
    }
}
