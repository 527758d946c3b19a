using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Bluelight.Engine.Physics;

/// <summary>
/// Finds what overlaps each trigger after the step (tree query plus an exact overlap test) and turns
/// the difference to the last step into enter, stay and exit events. Trigger shapes are kept out of the
/// contact solver by the broad-phase filter, so this is the only place they are seen. Works for every
/// pairing except two bodies without a rigid body (static against static), as expected of triggers.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _world;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private HashSet<TriggerPair> _prev = new();
    private HashSet<TriggerPair> _cur = new();

    public TriggerTracker(PhysicsWorld world)
    {
        _world = world;
    }

    public int OverlappingPairs => _prev.Count;

    public void AfterStep(List<Collider> triggers, DynamicTree tree, PhysicsDispatcher dispatcher)
    {
        _cur.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider t = triggers[i];
            BodyEntry? te = t.Entry;
            if (te == null || !te.Collides)
            {
                continue;
            }

            List<RigidBodyShape> shapes = t.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                Collect(t, te, shapes[s], tree);
            }
        }

        foreach (TriggerPair p in _cur)
        {
            Queue(dispatcher, _prev.Contains(p) ? PhysicsEventKind.TriggerStay : PhysicsEventKind.TriggerEnter, p);
        }

        foreach (TriggerPair p in _prev)
        {
            if (!_cur.Contains(p))
            {
                Queue(dispatcher, PhysicsEventKind.TriggerExit, p);
            }
        }

        (_prev, _cur) = (_cur, _prev);
    }

    public void Clear()
    {
        _prev.Clear();
        _cur.Clear();
    }

    private void Collect(Collider t, BodyEntry te, RigidBodyShape ts, DynamicTree tree)
    {
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        tree.Query(ref sink, ts.WorldBoundingBox);
        RigidBody tb = te.Body;
        int tLayer = t.GameObject.Layer;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape os || os is not IColliderShape ocs)
            {
                continue;
            }

            Collider other = ocs.Owner;
            RigidBody ob = os.RigidBody;
            if (ReferenceEquals(other, t) || ReferenceEquals(ob, tb) || ob.Tag is not BodyEntry oe || !oe.Collides)
            {
                continue;
            }

            if (te.IsStatic && oe.IsStatic)
            {
                continue;
            }

            // Two triggers: one pair, found from the one with the lower id.
            if (other.IsTrigger && other.PhysicsId < t.PhysicsId)
            {
                continue;
            }

            if (!_world.PairCollides(t, tLayer, other))
            {
                continue;
            }

            var pair = new TriggerPair(t, other);
            if (_cur.Contains(pair))
            {
                continue;
            }

            if (NarrowPhase.Overlap(ts, os, tb.Orientation, ob.Orientation, tb.Position, ob.Position))
            {
                _cur.Add(pair);
            }
        }
    }

    private static void Queue(PhysicsDispatcher d, PhysicsEventKind kind, TriggerPair p)
    {
        d.Queue(new PhysicsEvent(kind, p.Trigger, p.Other, p.Trigger.OwnerRigidbody, p.Other.OwnerRigidbody, default, default, null));
    }
}
