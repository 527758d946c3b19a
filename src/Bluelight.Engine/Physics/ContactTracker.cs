/*
 * Gathers contacts in two phases that must run in order for each physics step. While Jitter steps,
 * OnBeginCollide stores one record per body pair in _began. AfterStep then fills _cur from the
 * arbiters that remain, compares it with _prev, queues the events on the dispatcher, clears _began
 * and swaps the two dictionaries. Records are kept from the side of body B, whichever way round
 * Jitter holds the bodies, so a flip flag converts colliders, normals and impulses.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Bluelight.Engine.Physics;

/// <summary>
/// Turns Jitter's arbiters into body-pair collision enter and exit events. BeginCollide gives the
/// pre-impact velocities and the first contacts; after each step the set of touching pairs is rebuilt
/// from the bodies' arbiters and compared with the last one, so pairs that vanish because a body,
/// shape or arbiter was removed still get their exit.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>
    /// Maps a Jitter shape id to its collider. The dictionary is shared with the constructor's
    /// caller, so entries changed there are seen here.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _shapeOwners;
    /// <summary>
    /// First contact of each pair that began during the current step; emptied at the end of
    /// AfterStep.
    /// </summary>
    private readonly Dictionary<BodyPair, ContactRecord> _began = new();
    /// <summary>
    /// Pairs touching after the last finished step; swapped with _cur so that both dictionaries are
    /// reused.
    /// </summary>
    private Dictionary<BodyPair, ContactRecord> _prev = new();
    private Dictionary<BodyPair, ContactRecord> _cur = new();

    public ContactTracker(Dictionary<ulong, Collider> shapeOwners)
    {
        _shapeOwners = shapeOwners;
    }

    /// <summary>
    /// Reads _prev because the swap at the end of AfterStep leaves the newest set there.
    /// </summary>
    public int TouchingPairs => _prev.Count;

    /// <summary>Contacts begun and collision events queued so far (each makes its own records).</summary>
    public long Events { get; private set; }

    /// <summary>Called by Jitter during the step, once per new arbiter and body.</summary>
    public void OnBeginCollide(BodyEntry self, Arbiter arb)
    {
        if (arb.Body1.Tag is not BodyEntry e1 || arb.Body2.Tag is not BodyEntry e2)
        {
            return;
        }

        // Both bodies raise the event; static bodies have no handler, so handle it on Body1 or on the only listener.
        if (!ReferenceEquals(e1, self) && !e1.IsStatic)
        {
            return;
        }

        ref ContactData cd = ref arb.Handle.Data;
        // An unknown shape id gives null here. AfterStep may still fill the gap from its own
        // lookup; otherwise Queue drops the event.
        Collider? c1 = _shapeOwners.GetValueOrDefault(cd.Key.Key1);
        Collider? c2 = _shapeOwners.GetValueOrDefault(cd.Key.Key2);

        var pair = BodyPair.Of(e1, e2);
        // Bodies with several shapes can raise several arbiters in one step; the first one
        // supplies the pair's contacts and velocity.
        if (_began.ContainsKey(pair))
        {
            return;
        }

        // True when Jitter's Body1 is the pair's B. Then c1 belongs to B and c2 to A, so
        // everything read in Body1/Body2 order has to be swapped.
        bool flip = !ReferenceEquals(pair.A, e1);
        var rec = new ContactRecord
        {
            ColliderA = flip ? c2 : c1,
            ColliderB = flip ? c1 : c2,
            RigidbodyA = pair.A.Rigidbody,
            RigidbodyB = pair.B.Rigidbody,
            RelativeVelocity = (pair.B.Body.Velocity - pair.A.Body.Velocity).ToN(),
            ContactsOnB = ReadContacts(ref cd, arb, flip, flip ? c1 : c2, flip ? c2 : c1),
        };
        _began[pair] = rec;
        Events++;
    }

    /// <summary>Rebuilds the touching set from the dynamic bodies' arbiters and queues enters and exits.</summary>
    public void AfterStep(List<Rigidbody> bodies, PhysicsDispatcher dispatcher)
    {
        _cur.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            BodyEntry? e = bodies[i].Entry;
            // A static or kinematic partner is still found, through the arbiters of the dynamic
            // body it touches.
            if (e == null || e.Body.MotionType != MotionType.Dynamic)
            {
                continue;
            }

            foreach (Arbiter arb in e.Body.Contacts)
            {
                // Skipping removed bodies keeps their pairs out of _cur, which is what makes the
                // exit loop below report them.
                if (arb.Body1.Tag is not BodyEntry e1 || arb.Body2.Tag is not BodyEntry e2 || e1.Removed || e2.Removed)
                {
                    continue;
                }

                var pair = BodyPair.Of(e1, e2);
                bool flip = !ReferenceEquals(pair.A, e1);
                // The ref points into the dictionary's storage, so writes to rec change the stored
                // record. Nothing may be added to _cur or removed from it while rec is in use.
                ref ContactRecord rec = ref CollectionsMarshal.GetValueRefOrAddDefault(_cur, pair, out bool exists);
                ref ContactData cd = ref arb.Handle.Data;
                if (!exists)
                {
                    Collider? c1 = _shapeOwners.GetValueOrDefault(cd.Key.Key1);
                    Collider? c2 = _shapeOwners.GetValueOrDefault(cd.Key.Key2);
                    rec.ColliderA = flip ? c2 : c1;
                    rec.ColliderB = flip ? c1 : c2;
                    rec.RigidbodyA = pair.A.Rigidbody;
                    rec.RigidbodyB = pair.B.Rigidbody;
                }

                // Only pairs that are new this step need an impulse. The sign turns a push on
                // Body2 into one on B: (0, 5, 0) on Body2 becomes (0, -5, 0) when B is Body1.
                if (!_prev.ContainsKey(pair))
                {
                    rec.ImpulseOnB += NormalImpulseOnBody2(ref cd) * (flip ? -1f : 1f);
                }
            }
        }

        foreach (KeyValuePair<BodyPair, ContactRecord> kv in _cur)
        {
            if (_prev.ContainsKey(kv.Key))
            {
                continue;
            }

            ContactRecord rec = kv.Value;
            // Prefer what OnBeginCollide saw, since by now the solver has changed the velocities.
            // The impulse still comes from rec, as _began records never hold one.
            if (_began.TryGetValue(kv.Key, out ContactRecord first))
            {
                rec.RelativeVelocity = first.RelativeVelocity;
                rec.ContactsOnB = first.ContactsOnB;
                rec.ColliderA = first.ColliderA ?? rec.ColliderA;
                rec.ColliderB = first.ColliderB ?? rec.ColliderB;
            }
            else
            {
                // No begin record exists, so the velocities after the step have to do, and the
                // contacts stay null.
                rec.RelativeVelocity = (kv.Key.B.Body.Velocity - kv.Key.A.Body.Velocity).ToN();
            }

            Queue(dispatcher, PhysicsEventKind.CollisionEnter, rec);
        }

        // In _prev but no longer in _cur means parted. The stored record still holds the
        // colliders, so the exit doesn't need the arbiter to exist.
        foreach (KeyValuePair<BodyPair, ContactRecord> kv in _prev)
        {
            if (!_cur.ContainsKey(kv.Key))
            {
                ContactRecord rec = kv.Value;
                rec.ContactsOnB = null;
                rec.ImpulseOnB = Vector3.Zero;
                Queue(dispatcher, PhysicsEventKind.CollisionExit, rec);
            }
        }

        // Touched and parted within one step (a bounce): enter and exit at once.
        foreach (KeyValuePair<BodyPair, ContactRecord> kv in _began)
        {
            // Pairs in _prev are left out because their enter was queued earlier and the loop
            // above has already queued the exit.
            if (!_cur.ContainsKey(kv.Key) && !_prev.ContainsKey(kv.Key))
            {
                Queue(dispatcher, PhysicsEventKind.CollisionEnter, kv.Value);
                ContactRecord rec = kv.Value;
                rec.ContactsOnB = null;
                Queue(dispatcher, PhysicsEventKind.CollisionExit, rec);
            }
        }

        // Must come after all three loops, which still read it; a leftover record would be taken
        // for a new touch next step.
        _began.Clear();
        (_prev, _cur) = (_cur, _prev);
    }

    /// <summary>
    /// Forgets all pairs without queuing exits. A pair still touching at the next AfterStep counts
    /// as new and gets another enter.
    /// </summary>
    public void Clear()
    {
        _began.Clear();
        _prev.Clear();
        _cur.Clear();
    }

    private void Queue(PhysicsDispatcher d, PhysicsEventKind kind, in ContactRecord rec)
    {
        // Receivers are told about colliders, so an event with either side unknown is dropped and
        // not counted.
        if (rec.ColliderA == null || rec.ColliderB == null)
        {
            return;
        }

        Events++;
        d.Queue(new PhysicsEvent(kind, rec.ColliderA, rec.ColliderB, rec.RigidbodyA, rec.RigidbodyB, rec.RelativeVelocity, rec.ImpulseOnB, rec.ContactsOnB));
    }

    /// <summary>
    /// Adds normal times impulse for each contact slot in use. Jitter's normal points from Body1 to
    /// Body2, so the sum is the push on Body2; friction is left out.
    /// </summary>
    private static Vector3 NormalImpulseOnBody2(ref ContactData cd)
    {
        Vector3 sum = Vector3.Zero;
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0)
        {
            sum += cd.Contact0.Normal.ToN() * cd.Contact0.Impulse;
        }

        if ((mask & ContactData.MaskContact1) != 0)
        {
            sum += cd.Contact1.Normal.ToN() * cd.Contact1.Impulse;
        }

        if ((mask & ContactData.MaskContact2) != 0)
        {
            sum += cd.Contact2.Normal.ToN() * cd.Contact2.Impulse;
        }

        if ((mask & ContactData.MaskContact3) != 0)
        {
            sum += cd.Contact3.Normal.ToN() * cd.Contact3.Impulse;
        }

        return sum;
    }

    private static ContactPoint[]? ReadContacts(ref ContactData cd, Arbiter arb, bool flip, Collider? colliderB, Collider? colliderA)
    {
        uint mask = cd.UsageMask;
        int n = 0;
        // Counts the used slots first so the array has no empty entries; slots 0 and 2 in use give
        // n = 2, stored at indices 0 and 1.
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (ContactData.MaskContact0 << i)) != 0)
            {
                n++;
            }
        }

        if (n == 0)
        {
            return null;
        }

        var result = new ContactPoint[n];
        int k = 0;
        // Contact positions are stored relative to each body's position, so both are needed to get
        // world points.
        Vector3 p1 = arb.Body1.Position.ToN();
        Vector3 p2 = arb.Body2.Position.ToN();
        if ((mask & ContactData.MaskContact0) != 0)
        {
            result[k++] = Read(in cd.Contact0, p1, p2, flip, colliderB, colliderA);
        }

        if ((mask & ContactData.MaskContact1) != 0)
        {
            result[k++] = Read(in cd.Contact1, p1, p2, flip, colliderB, colliderA);
        }

        if ((mask & ContactData.MaskContact2) != 0)
        {
            result[k++] = Read(in cd.Contact2, p1, p2, flip, colliderB, colliderA);
        }

        if ((mask & ContactData.MaskContact3) != 0)
        {
            result[k] = Read(in cd.Contact3, p1, p2, flip, colliderB, colliderA);
        }

        return result;
    }

    private static ContactPoint Read(in ContactData.Contact c, Vector3 body1Pos, Vector3 body2Pos, bool flip, Collider? colliderB, Collider? colliderA)
    {
        Vector3 onBody1 = body1Pos + c.RelativePosition1.ToN();
        Vector3 onBody2 = body2Pos + c.RelativePosition2.ToN();
        Vector3 n = c.Normal.ToN();
        // Uses the unflipped normal, so the sign doesn't depend on pair order. With n = (0, 1, 0),
        // Body1's point at y = 1.02 and Body2's at y = 1.00, the result is -0.02: an overlap.
        float separation = Vector3.Dot(onBody2 - onBody1, n);

        // Jitter's normal points from Body1 to Body2; seen by B it must point from A towards B.
        Vector3 normalOnB = flip ? -n : n;
        // The reported point lies midway between the two surface points, and B's collider is
        // passed as ThisCollider.
        return new ContactPoint(0.5f * (onBody1 + onBody2), normalOnB, separation, colliderB, colliderA);
    }
}
