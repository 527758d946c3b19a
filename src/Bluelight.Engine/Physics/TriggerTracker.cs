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

    // The moving shapes in body order, this step's and the last sort's: while they are the same shapes the last
    // order is re-sorted by insertion (bodies move little in a step), instead of sorted afresh.
    private RigidBodyShape[] _gathered = Array.Empty<RigidBodyShape>();
    private RigidBodyShape[] _sortedFrom = Array.Empty<RigidBodyShape>();
    private int _gatheredCount;
    private int _sortedFromCount = -1;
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
        _movingMaxWidth = 0f;
        Gather();
        if (SameShapesAsLastSort() && Resort())
        {
            return;
        }

        Array.Clear(_moving, 0, _movingCount);
        if (_moving.Length < _gatheredCount)
        {
            _moving = new RigidBodyShape[_gathered.Length];
            _movingMinX = new float[_gathered.Length];
        }

        _movingCount = _gatheredCount;
        for (int i = 0; i < _movingCount; i++)
        {
            JBoundingBox b = _gathered[i].WorldBoundingBox;
            _moving[i] = _gathered[i];
            _movingMinX[i] = b.Min.X;
            _movingMaxWidth = Math.Max(_movingMaxWidth, b.Max.X - b.Min.X);
        }

        Array.Sort(_movingMinX, _moving, 0, _movingCount);
        if (_sortedFrom.Length < _gatheredCount)
        {
            _sortedFrom = new RigidBodyShape[_gathered.Length];
        }

        Array.Clear(_sortedFrom);
        Array.Copy(_gathered, _sortedFrom, _gatheredCount);
        _sortedFromCount = _gatheredCount;
    }

    private bool SameShapesAsLastSort()
    {
        if (_gatheredCount != _sortedFromCount)
        {
            return false;
        }

        for (int i = 0; i < _gatheredCount; i++)
        {
            if (!ReferenceEquals(_gathered[i], _sortedFrom[i]))
            {
                return false;
            }
        }

        return true;
    }

    // The shapes of every body, in body order.
    private void Gather()
    {
        Array.Clear(_gathered, 0, _gatheredCount);
        _gatheredCount = 0;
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
                        if (_gatheredCount == _gathered.Length)
                        {
                            Array.Resize(ref _gathered, Math.Max(64, _gathered.Length * 2));
                        }

                        _gathered[_gatheredCount++] = shapes[s];
                    }
                }
            }
        }
    }

    // Last step's order with this step's boxes, put back in order by insertion. False (nothing changed that
    // matters) when a box is not a number: the full sort places those.
    private bool Resort()
    {
        for (int i = 0; i < _movingCount; i++)
        {
            JBoundingBox b = _moving[i].WorldBoundingBox;
            if (float.IsNaN(b.Min.X))
            {
                return false;
            }

            _movingMinX[i] = b.Min.X;
            _movingMaxWidth = Math.Max(_movingMaxWidth, b.Max.X - b.Min.X);
        }

        for (int i = 1; i < _movingCount; i++)
        {
            float key = _movingMinX[i];
            if (_movingMinX[i - 1] <= key)
            {
                continue;
            }

            RigidBodyShape shape = _moving[i];
            int j = i - 1;
            while (j >= 0 && _movingMinX[j] > key)
            {
                _movingMinX[j + 1] = _movingMinX[j];
                _moving[j + 1] = _moving[j];
                j--;
            }

            _movingMinX[j + 1] = key;
            _moving[j + 1] = shape;
        }

        return true;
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
