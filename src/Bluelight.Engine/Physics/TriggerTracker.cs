using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bluelight.Engine.Physics;

/// <summary>
/// Finds what overlaps each trigger after the step (tree query, or for a static trigger a sweep over the
/// moving shapes, plus an exact overlap test) and turns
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

    // Shapes of the moving bodies sorted by their boxes' low x, built once per step when a static trigger asks.
    // Sorted as float keys with the shapes alongside: a comparer that reads two boxes per comparison cost more
    // than the rest of the trigger stage.
    private RigidBodyShape[] _moving = Array.Empty<RigidBodyShape>();
    private float[] _movingMinX = Array.Empty<float>();
    private int _movingCount;
    private float _movingMaxWidth;
    private bool _movingBuilt;
    private List<Rigidbody>? _rigidbodies;

    // Boxes are compared with a little slack so this finds at least what the tree query found.
    private const float Slack = 0.1f;

    public TriggerTracker(PhysicsWorld world)
    {
        _world = world;
    }

    public int OverlappingPairs => _prev.Count;

    public void AfterStep(List<Collider> triggers, List<Rigidbody> rigidbodies, DynamicTree tree, PhysicsDispatcher dispatcher)
    {
        _cur.Clear();
        _rigidbodies = rigidbodies;
        _movingBuilt = false;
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
        _rigidbodies = null;
    }

    public void Clear()
    {
        _prev.Clear();
        _cur.Clear();
    }

    private void Collect(Collider t, BodyEntry te, RigidBodyShape ts, DynamicTree tree)
    {
        _candidates.Clear();
        if (te.IsStatic)
        {
            // Static triggers only meet moving shapes; the tree would walk every map shape in the volume.
            CollectMoving(ts.WorldBoundingBox);
        }
        else
        {
            var sink = new ProxySink(_candidates);
            tree.Query(ref sink, ts.WorldBoundingBox);
        }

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

    private void BuildMoving()
    {
        _movingBuilt = true;
        Array.Clear(_moving, 0, _movingCount);
        _movingCount = 0;
        _movingMaxWidth = 0f;
        List<Rigidbody>? bodies = _rigidbodies;
        if (bodies == null)
        {
            return;
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            BodyEntry? e = bodies[i].Entry;
            if (e == null)
            {
                continue;
            }

            List<Collider> colliders = bodies[i].Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                List<RigidBodyShape> shapes = colliders[c].Shapes;
                for (int s = 0; s < shapes.Count; s++)
                {
                    if (ReferenceEquals(shapes[s].RigidBody, e.Body))
                    {
                        AddMoving(shapes[s]);
                    }
                }
            }
        }

        Array.Sort(_movingMinX, _moving, 0, _movingCount);
    }

    private void AddMoving(RigidBodyShape shape)
    {
        if (_movingCount == _moving.Length)
        {
            int size = Math.Max(64, _moving.Length * 2);
            Array.Resize(ref _moving, size);
            Array.Resize(ref _movingMinX, size);
        }

        JBoundingBox b = shape.WorldBoundingBox;
        _moving[_movingCount] = shape;
        _movingMinX[_movingCount] = b.Min.X;
        _movingCount++;
        _movingMaxWidth = Math.Max(_movingMaxWidth, b.Max.X - b.Min.X);
    }

    private void CollectMoving(in JBoundingBox box)
    {
        if (!_movingBuilt)
        {
            BuildMoving();
        }

        float lo = box.Min.X - _movingMaxWidth - Slack, hi = box.Max.X + Slack;
        int first = 0, last = _movingCount;
        while (first < last)
        {
            int mid = (first + last) >> 1;
            if (_movingMinX[mid] < lo)
            {
                first = mid + 1;
            }
            else
            {
                last = mid;
            }
        }

        for (int i = first; i < _movingCount && _movingMinX[i] <= hi; i++)
        {
            JBoundingBox b = _moving[i].WorldBoundingBox;
            if (b.Max.X >= box.Min.X - Slack
                && b.Max.Y >= box.Min.Y - Slack && b.Min.Y <= box.Max.Y + Slack
                && b.Max.Z >= box.Min.Z - Slack && b.Min.Z <= box.Max.Z + Slack)
            {
                _candidates.Add(_moving[i]);
            }
        }
    }

    private static void Queue(PhysicsDispatcher d, PhysicsEventKind kind, TriggerPair p)
    {
        d.Queue(new PhysicsEvent(kind, p.Trigger, p.Other, p.Trigger.OwnerRigidbody, p.Other.OwnerRigidbody, default, default, null));
    }
}
