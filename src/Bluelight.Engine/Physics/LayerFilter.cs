/*
 * Decides for each broad-phase pair whether Jitter goes on to look for contacts, where false drops
 * the pair.
 */
using Jitter2.Collision;

namespace Bluelight.Engine.Physics;

/// <summary>Keeps triggers, switched-off bodies, non-colliding layers and ignored pairs out of the contact solver.</summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;

    public LayerFilter(PhysicsWorld world)
    {
        _world = world;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Proxies that aren't collider shapes have no owner to ask, so they pass.
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb)
        {
            return true;
        }

        Collider a = sa.Owner;
        Collider b = sb.Owner;
        if (a.IsTrigger || b.IsTrigger)
        {
            return false;
        }

        // A collider without an entry can't collide; this also guards the Collides reads.
        BodyEntry? ea = a.Entry;
        BodyEntry? eb = b.Entry;
        if (ea == null || eb == null || !ea.Collides || !eb.Collides)
        {
            return false;
        }

        return _world.PairCollides(a, a.GameObject.Layer, b);
    }
}
