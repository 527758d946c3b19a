/*
 * Runs a scene's rigid body simulation on a Jitter world and keeps it matched with the scene's
 * transforms. Of creates the world and hooks it into the scene; colliders are then registered
 * either as shapes of an owning rigid body or as static bodies of their own. Step brings pending
 * changes in, pushes transforms and forces, solves, pulls poses back and lets the trackers queue
 * events, which DispatchCallbacks sends later. Shape changes gather in _dirty until EnsureUpToDate
 * rebuilds them at the start of a step or query. Queries share the filter fields that BeginQuery
 * sets, so one must finish before the next begins.
 */
using System.Diagnostics;
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bluelight.Engine.Physics;

/// <summary>
/// The scene's physics: one per scene, created on first use and stepped after FixedUpdate. A step is a
/// short pipeline of named stages: <see cref="SyncStatics"/> (moved static colliders), <see cref="PushBodies"/>
/// (transforms moved by game code, kinematic targets), <see cref="ApplyForces"/> (gravity, added forces,
/// wheels, drag, limits), the Jitter step, <see cref="PullBodies"/> (bodies back to transforms), then the
/// contact and trigger trackers. Their callbacks are delivered by <see cref="DispatchCallbacks"/>.
/// Queries (ray casts, sphere casts, overlaps) may be made at any time outside the step.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsStepper, IDisposable
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The "Ignore Raycast" layer (2).</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast": the default mask of ray casts.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    private readonly Scene.Scene _scene;
    private readonly World _world;
    private readonly PhysicsDispatcher _dispatcher;
    private readonly ContactTracker _contacts;
    private readonly TriggerTracker _triggerTracker;
    /// <summary>
    /// Collider by shape id, because a contact carries only the ids of its two shapes. AddShapes
    /// and RebuildShapes fill it, and RemoveShapes takes the entries out.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<Rigidbody> _rigidbodies = new();
    /// <summary>
    /// Colliders with no rigid body, each with a static Jitter body of its own. A collider
    /// remembers its index in StaticSlot, so it can be removed without a search.
    /// </summary>
    private readonly List<Collider> _statics = new();
    /// <summary>
    /// The static colliders whose object is not marked static. SyncStatics compares only these with
    /// their transforms.
    /// </summary>
    private readonly List<Collider> _movableStatics = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<WheelCollider> _wheels = new();
    /// <summary>
    /// Bodies whose shapes must be rebuilt before the next step or query. MarkDirty keeps
    /// duplicates out.
    /// </summary>
    private readonly List<Rigidbody> _dirty = new();
    private readonly List<Rigidbody> _interpolated = new();
    private readonly HashSet<long> _ignoredPairs = new();
    /// <summary>
    /// Made once in the constructor and reads _forgetId, so forgetting a collider's pairs needs no
    /// new closure.
    /// </summary>
    private readonly Predicate<long> _forgetPair;
    private int _forgetId;
    private readonly List<RigidBodyShape> _shapeBuffer = new();
    private readonly List<Collider> _colliderBuffer = new();
    private readonly List<Arbiter> _arbiterBuffer = new();
    /// <summary>
    /// Colliders added since the last step, whose callbacks WarmCallbacks has yet to look up.
    /// </summary>
    private readonly List<Collider> _unwarmed = new();
    private readonly List<IDynamicTreeProxy> _queryBuffer = new();
    /// <summary>
    /// Entry a has bit b set when layers a and b collide. Refreshed at each step and read by wheel
    /// rays.
    /// </summary>
    private readonly uint[] _layerMasks = new uint[32];
    private readonly double[] _stageMs = new double[6];
    private readonly double[] _stageTotalMs = new double[6];
    private readonly SphereShape _probeSphere = new(1f);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    /// <summary>
    /// Incremented before use, so body entry ids start at 1.
    /// </summary>
    private int _nextEntryId;
    private bool _disposed;
    /// <summary>
    /// True only while Jitter solves. Ray casts, sphere casts, overlaps, teleports, forced sleep
    /// and contact removal check it and do nothing meanwhile.
    /// </summary>
    private bool _stepping;
    private PhysicsInterpolator? _interpolator;
    private int _maxDepth;
    /// <summary>
    /// Set when a rigid body joins or leaves the world. The next step then recounts
    /// Rigidbody.Depth, which gives PullBodies its order.
    /// </summary>
    private bool _depthsDirty;
    /// <summary>
    /// Game time in seconds that has run past the last step: frames add to it and each step takes
    /// its dt off. ApplyInterpolation turns it into the blend factor.
    /// </summary>
    private float _interpolationLeftover;

    // State of the query being run (queries are not re-entrant and never run during the step).
    private int _queryMask;
    private bool _queryTriggers;
    private RigidBody? _queryIgnoreBody;
    private bool _querySolidOnly;

    private PhysicsWorld(Scene.Scene scene)
    {
        _scene = scene;
        _world = new World
        {
            // Gravity is applied by us before the step, so it acts in the step it belongs to.
            Gravity = JVector.Zero,
            SubstepCount = 1,
        };
        // Two static bodies never collide, yet the tree records every overlap between their shapes as a
        // potential pair (a map's triangles overlap by the thousand) and only prunes them a slice per step,
        // shrinking its pair table by reallocation as it goes. Keep such pairs out from the start.
        _world.DynamicTree.Filter = TreePairAllowed;
        _world.BroadPhaseFilter = new LayerFilter(this);
        _world.NarrowPhaseFilter = new MaterialFilter(_world.NarrowPhaseFilter);
        _dispatcher = new PhysicsDispatcher(scene);
        _contacts = new ContactTracker(_shapeOwners);
        _triggerTracker = new TriggerTracker(this);
        _rayPre = AcceptProxy;
        // A pair key holds one id in its upper and one in its lower 32 bits, so a collider's pairs
        // are found by comparing both halves.
        _forgetPair = key => (int)(key >> 32) == _forgetId || (int)(uint)key == _forgetId;
        // A lambda of 0 is a hit at the very start of the ray, as with a shape around the origin.
        // Refusing it lets the cast go on to what lies beyond.
        _rayPost = static r => r.Lambda > 0f;
        _sweepPre = AcceptProxy;
        _sweepPost = static r => r.Lambda > 0f;
    }

    private static bool TreePairAllowed(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb)
        {
            RigidBody ba = sa.RigidBody, bb = sb.RigidBody;
            // Pairs within one body are kept out as well as pairs of two static bodies. A static
            // and a moving body still pair up.
            return ba != bb && !(ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static);
        }

        return true;
    }

    ~PhysicsWorld()
    {
        // Worlds hold unmanaged memory; a scene dropped without disposing must not leak it.
        try
        {
            if (!_disposed)
            {
                _world.Dispose();
            }
        }
        catch (Exception)
        {
            // Nothing can be reported from the finaliser thread.
        }
    }

    /// <summary>Gravity in m/s² (default (0, −9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            // A gravity with a NaN or an infinity is ignored and the old one stays, since it would
            // reach the velocity of each body that uses gravity within one step.
            if (JitterConvert.IsFinite(value))
            {
                _gravity = value;
            }
        }
    }

    /// <summary>Whether queries report triggers when they use <see cref="QueryTriggerInteraction.UseGlobal"/> (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Contact solver iterations per step (default 6).</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        // Jitter holds the solver and relaxation counts as one pair, so the relaxation count is
        // read back and written unchanged.
        set => _world.SolverIterations = (Math.Clamp(value, 1, 64), _world.SolverIterations.relaxation);
    }

    /// <summary>Substeps per fixed step (default 1; each one costs about a whole step).</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Whether resting bodies fall asleep (default true).</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Milliseconds spent in the last <see cref="Step"/> (all stages) and in its Jitter part.</summary>
    public double LastStepMilliseconds { get; private set; }

    public double LastSolverMilliseconds { get; private set; }

    public int StepCount { get; private set; }

    /// <summary>The last step's stages in milliseconds: sync statics, push bodies, forces and wheels, Jitter, pull bodies, events.</summary>
    public IReadOnlyList<double> LastStageMilliseconds => _stageMs;

    /// <summary>The same stages summed over every step so far (benchmarks divide by <see cref="StepCount"/>).</summary>
    public IReadOnlyList<double> TotalStageMilliseconds => _stageTotalMs;

    public int RigidbodyCount => _rigidbodies.Count;

    public int StaticColliderCount => _statics.Count;

    public int TriggerCount => _triggers.Count;

    /// <summary>Body pairs touching after the last step, and trigger overlaps.</summary>
    public int ContactPairCount => _contacts.TouchingPairs;

    /// <summary>Contacts begun and collision events sent since the world was made.</summary>
    public long ContactEventCount => _contacts.Events;

    public int TriggerPairCount => _triggerTracker.OverlappingPairs;

    public LayerTable Layers => _scene.Layers;

    internal float GravityMagnitude => _gravity.Length();

    /// <summary>The scene's world, created (and hooked into the fixed step) on first use.</summary>
    public static PhysicsWorld Of(Scene.Scene scene)
    {
        PhysicsWorld? w = scene.Services.Get<PhysicsWorld>();
        // A disposed world may still be found in the scene's services, so it is replaced just as
        // if there were none.
        if (w == null || w._disposed)
        {
            w = new PhysicsWorld(scene);
            scene.Services.Set(w);
            scene.AddPhysicsStepper(w);
        }

        return w;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set first, so that Step, AddCollider and AddRigidbody turn calls away from here on. The
        // finaliser is suppressed at the end because the unmanaged memory has been released by
        // then.
        _disposed = true;
        _scene.RemovePhysicsStepper(this);
        _world.Dispose();
        GC.SuppressFinalize(this);
    }

    // ---- layers -------------------------------------------------------------------------------

    public int NameToLayer(string name) => _scene.Layers.NameToLayer(name);

    public string LayerToName(int layer) => _scene.Layers.NameOf(layer);

    public int GetMask(params string[] names) => _scene.Layers.GetMask(names);

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // The cast to uint turns a negative layer into a huge number, so one comparison rejects
        // both -1 and 32. Such a call changes nothing.
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            return;
        }

        _scene.Layers.IgnoreLayerCollision(layerA, layerB, ignore);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !_scene.Layers.Collides(layerA, layerB);

    /// <summary>Makes two colliders pass through each other (or collide again).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        long key = PairKey(a, b);
        if (!ignore)
        {
            _ignoredPairs.Remove(key);
            return;
        }

        // Add returns false for a pair that is already ignored. For a new pair, contacts made
        // earlier would go on holding the two apart, so they are removed at once. This needs both
        // colliders to have a body, and is left out during a step.
        if (_ignoredPairs.Add(key) && a.Entry != null && b.Entry != null && !_stepping)
        {
            RemoveArbiters(a.Entry.Body, a, b);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a, b));

    internal int IgnoredPairCount => _ignoredPairs.Count;

    /// <summary>A destroyed collider's ignored pairs go with it; its number is never reused, so they would only pile up.</summary>
    internal void ForgetIgnoredPairs(Collider c)
    {
        if (_ignoredPairs.Count == 0)
        {
            return;
        }

        // Read by _forgetPair, so it must be set before RemoveWhere runs.
        _forgetId = c.PhysicsId;
        _ignoredPairs.RemoveWhere(_forgetPair);
    }

    internal bool PairCollides(Collider a, int layerA, Collider b)
    {
        if (!_scene.Layers.Collides(layerA, b.GameObject.Layer))
        {
            return false;
        }

        // With no ignored pairs at all, the count spares building the key and looking it up for
        // each pair tested.
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b));
    }

    /// <summary>
    /// Gives the same key for either order by putting the smaller id in the upper half: ids 7 and 3
    /// make (3 &lt;&lt; 32) | 7 both ways. The uint cast stops a negative lower half from spreading
    /// its sign bits over the upper one.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int x = a.PhysicsId, y = b.PhysicsId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    // ---- registration -------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        // A second registration does nothing, so the lists below hold a collider once.
        if (c.Registered || _disposed)
        {
            return;
        }

        c.World = this;
        c.Registered = true;
        _unwarmed.Add(c);
        // A wheel gets no body, shapes or trigger slot. It probes the ground with rays, and
        // ResolveWheels links it to a rigid body at the next step.
        if (c is WheelCollider wheel)
        {
            _wheels.Add(wheel);
            return;
        }

        // The nearest rigid body at or above the collider takes it as a part; without one it
        // becomes static geometry. If such a body joins the world later, AddRigidbody takes the
        // collider over.
        Rigidbody? owner = FindOwner(c);
        if (owner != null)
        {
            AttachToRigidbody(c, owner);
        }
        else
        {
            BuildStatic(c);
        }

        UpdateTriggerSlot(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        // A collider that goes before the next step has no callbacks left to warm, and the list
        // should not hold on to it.
        _unwarmed.Remove(c);

        if (c is WheelCollider wheel)
        {
            _wheels.Remove(wheel);
            wheel.Body?.Entry?.Body.SetActivationState(true); // a parked car loses a wheel: it must sag
            wheel.DetachFromBody();
            c.Registered = false;
            return;
        }

        RemoveTriggerSlot(c);
        Detach(c);
        c.Registered = false;
    }

    internal void ColliderChanged(Collider c)
    {
        if (!c.Registered || c is WheelCollider)
        {
            return;
        }

        UpdateTriggerSlot(c);
        if (c.OwnerRigidbody != null)
        {
            // The old shapes leave the body at once, but new ones wait for EnsureUpToDate, so
            // several changes before the next step or query cost one rebuild.
            RemoveShapes(c, c.OwnerRigidbody.Entry!.Body);
            MarkDirty(c.OwnerRigidbody);
        }
        else if (c.Entry != null)
        {
            RigidBody body = c.Entry.Body;
            RemoveShapes(c, body);
            // A static collider shares its body with no other collider, so it is rebuilt on the
            // spot. The shapes sit centred in the body, and PlaceStatic puts the collider's centre
            // offset into the body's position instead.
            AddShapes(c, body, new ShapeFrame(Vector3.Zero, Quaternion.Identity, c.Transform.LossyScale, centreInBody: true));
            PlaceStatic(c, body, c.Transform.Position, c.Transform.Rotation);
            body.Friction = c.SimFriction;
            body.Restitution = c.SimBounciness;
        }
    }

    internal void MaterialChanged(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        if (c.OwnerRigidbody != null)
        {
            // A rigid body has one friction and one bounciness for all its colliders, so the
            // choice between them is made afresh.
            ApplyMaterial(c.OwnerRigidbody);
        }
        else if (c.Entry != null)
        {
            c.Entry.Body.Friction = c.SimFriction;
            c.Entry.Body.Restitution = c.SimBounciness;
        }
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Entry != null || _disposed)
        {
            return;
        }

        rb.World = this;
        RigidBody body = _world.CreateRigidBody();
        var entry = new BodyEntry(++_nextEntryId, body, rb, null);
        // Must be set before the search for child colliders below, because FindOwner passes over a
        // rigid body that has no entry.
        rb.Entry = entry;
        // Jitter's own damping and gravity are switched off, since ApplyForces applies drag and
        // gravity itself from the rigid body's settings.
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.EnableCcd = rb.CollisionDetection == CollisionDetectionMode.Continuous;
        body.DeactivationThreshold = (rb.SleepThreshold, rb.SleepThreshold);
        // Kept on the rigid body, so that RemoveRigidbody can unsubscribe this very delegate.
        Action<Arbiter> handler = arb => _contacts.OnBeginCollide(entry, arb);
        rb.BeginCollideHandler = handler;
        body.BeginCollide += handler;
        _rigidbodies.Add(rb);

        Vector3 pos = rb.Transform.Position;
        Quaternion rot = rb.Transform.Rotation;
        // With all these poses equal, the first step sees no move by game code, and interpolation
        // does not slide in from some older pose.
        rb.SeenPosition = rb.PreviousPosition = rb.CurrentPosition = pos;
        rb.SeenRotation = rb.PreviousRotation = rb.CurrentRotation = rot;
        rb.Com = Vector3.Zero;
        body.Orientation = rot.ToJ();
        body.Position = pos.ToJ();

        // Colliders already in the world below this body now belong to it.
        _colliderBuffer.Clear();
        rb.GameObject.GetComponentsInChildren(_colliderBuffer);
        for (int i = 0; i < _colliderBuffer.Count; i++)
        {
            Collider c = _colliderBuffer[i];
            // Takes over colliders that were static or belonged to a body further up. The
            // FindOwner test leaves alone those that have a nearer rigid body of their own.
            if (c.Registered && c is not WheelCollider && c.OwnerRigidbody != rb && FindOwner(c) == rb)
            {
                Detach(c);
                AttachToRigidbody(c, rb);
            }
        }

        _colliderBuffer.Clear();
        // Attaching the colliders marked this body dirty. It is rebuilt right here, also when it
        // has no colliders, so the mark would only repeat the work.
        _dirty.Remove(rb);
        RebuildShapes(rb);
        // Gives the body the velocity stored while it was out of the world. A kinematic body gets
        // its velocity from its move targets in PushBodies instead.
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }

        if (rb.Interpolation != RigidbodyInterpolation.None)
        {
            UsesInterpolation(rb);
        }

        _depthsDirty = true;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        BodyEntry? entry = rb.Entry;
        if (entry == null)
        {
            return;
        }

        RigidBody body = entry.Body;
        // Read before the body is removed, so its motion is there to restore if the rigid body is
        // added again.
        rb.KeepVelocities(body.Velocity.ToN(), body.AngularVelocity.ToN());
        if (rb.BeginCollideHandler != null)
        {
            body.BeginCollide -= rb.BeginCollideHandler;
        }

        // Cleared before the colliders find a new home, so that FindOwner passes over this body
        // and returns the next one above, or null. The loop works on a copy because the body's own
        // list is emptied first.
        rb.Entry = null;
        _colliderBuffer.Clear();
        _colliderBuffer.AddRange(rb.Colliders);
        rb.Colliders.Clear();
        for (int i = 0; i < _colliderBuffer.Count; i++)
        {
            Collider c = _colliderBuffer[i];
            RemoveShapes(c, body);
            c.Entry = null;
            c.OwnerRigidbody = null;

            // Only the rigid body went away: its colliders stay as parts of a parent body or as static geometry.
            if (c.Registered && c.IsActiveAndEnabled)
            {
                Rigidbody? owner = FindOwner(c);
                if (owner != null)
                {
                    AttachToRigidbody(c, owner);
                }
                else
                {
                    BuildStatic(c);
                }
            }
        }

        _colliderBuffer.Clear();
        for (int i = 0; i < rb.Wheels.Count; i++)
        {
            rb.Wheels[i].ForgetBody();
        }

        rb.Wheels.Clear();
        entry.Removed = true;
        _world.Remove(body);
        _rigidbodies.Remove(rb);
        _interpolated.Remove(rb);
        _dirty.Remove(rb);
        _depthsDirty = true;
    }

    internal void MassChanged(Rigidbody rb)
    {
        if (rb.Entry != null)
        {
            ApplyMass(rb);
        }
    }

    internal void MotionChanged(Rigidbody rb)
    {
        BodyEntry? e = rb.Entry;
        if (e == null)
        {
            return;
        }

        e.Body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplyMass(rb);
        // A body that fell asleep, or rested without moving, would otherwise stay where it is
        // after becoming dynamic until something else woke it.
        e.Body.SetActivationState(true);
    }

    internal void DetectCollisionsChanged(Rigidbody rb)
    {
        BodyEntry? e = rb.Entry;
        if (e == null)
        {
            return;
        }

        // The filter only stops new pairs; existing contacts would keep holding the body up.
        if (!rb.DetectCollisions && !_stepping)
        {
            RemoveArbiters(e.Body, null, null);
        }

        e.Body.SetActivationState(true);
    }

    /// <summary>
    /// Puts the body on its transform's pose now, so that queries made before the next step find it
    /// there. PushBodies would do the same at the start of that step.
    /// </summary>
    internal void Teleport(Rigidbody rb)
    {
        BodyEntry? e = rb.Entry;
        if (e == null || _stepping)
        {
            return;
        }

        Vector3 pos = rb.Transform.Position;
        Quaternion rot = rb.Transform.Rotation;
        MoveBodyTo(rb, e.Body, pos, rot);
    }

    /// <summary>
    /// Jitter puts whole islands to sleep, so bodies linked to this one by contacts or joints go to
    /// sleep with it.
    /// </summary>
    internal void Sleep(Rigidbody rb)
    {
        BodyEntry? e = rb.Entry;
        if (e != null && !_stepping && e.Body.Island != null)
        {
            _world.ForceSleepIsland(e.Body.Island);
        }
    }

    internal void WakeUp(Rigidbody rb) => rb.Entry?.Body.SetActivationState(true);

    /// <summary>
    /// Jitter's Position is the centre of mass, so the rotated Com is taken off to get the object's
    /// origin. With Com (0, 0.5, 0), no rotation and the body at y = 2, the result is y = 1.5. The
    /// rigid body must be in the world.
    /// </summary>
    internal Vector3 BodyPosition(Rigidbody rb)
    {
        RigidBody b = rb.Entry!.Body;
        Quaternion q = b.Orientation.ToN();
        return b.Position.ToN() - Vector3.Transform(rb.Com, q);
    }

    internal void UsesInterpolation(Rigidbody rb)
    {
        if (rb.Entry == null)
        {
            return;
        }

        if (!_interpolated.Contains(rb))
        {
            _interpolated.Add(rb);
        }

        // One helper object serves all interpolated bodies. It is made on first need, and made
        // again if it has been destroyed since.
        if (_interpolator == null || _interpolator.IsDestroyed)
        {
            GameObject go = _scene.CreateObject("PhysicsInterpolation");
            _interpolator = go.AddComponent<PhysicsInterpolator>();
            _interpolator.World = this;
        }
    }

    /// <summary>
    /// Climbs from the collider's own object to the root, so the nearest rigid body wins. One
    /// without an entry is not in the world and is passed over; null means static geometry.
    /// </summary>
    private Rigidbody? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            Rigidbody? rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Entry != null)
            {
                return rb;
            }
        }

        return null;
    }

    /// <summary>
    /// Only links the two. The shapes follow in RebuildShapes, because their offsets depend on the
    /// centre of mass of all the body's colliders together.
    /// </summary>
    private void AttachToRigidbody(Collider c, Rigidbody rb)
    {
        c.OwnerRigidbody = rb;
        c.Entry = rb.Entry;
        rb.Colliders.Add(c);
        MarkDirty(rb);
    }

    private void Detach(Collider c)
    {
        Rigidbody? rb = c.OwnerRigidbody;
        // A part of a rigid body takes just its shapes away and leaves the rest to be rebuilt. A
        // static collider takes its whole body with it.
        if (rb != null)
        {
            if (rb.Entry != null)
            {
                RemoveShapes(c, rb.Entry.Body);
                MarkDirty(rb);
            }

            rb.Colliders.Remove(c);
        }
        else if (c.Entry != null)
        {
            // Null skips taking the shapes off one by one, because the whole body is removed just
            // below. The owner entries still have to go.
            RemoveShapes(c, null);
            c.Entry.Removed = true;
            _world.Remove(c.Entry.Body);
            RemoveStaticSlot(c);
        }

        c.Entry = null;
        c.OwnerRigidbody = null;
    }

    private void BuildStatic(Collider c)
    {
        RigidBody body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var entry = new BodyEntry(++_nextEntryId, body, null, c);
        c.Entry = entry;
        c.OwnerRigidbody = null;
        Transform t = c.Transform;
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        AddShapes(c, body, new ShapeFrame(Vector3.Zero, Quaternion.Identity, t.LossyScale, centreInBody: true));
        PlaceStatic(c, body, pos, rot);
        body.Friction = c.SimFriction;
        body.Restitution = c.SimBounciness;
        // The pose the body was placed at. SyncStatics compares the transform with it to notice a
        // move.
        c.StaticPosition = pos;
        c.StaticRotation = rot;
        c.StaticSlot = _statics.Count;
        _statics.Add(c);
        // An object marked static stays out of this list, so it costs nothing per step and its
        // moves are not followed.
        if (!c.GameObject.IsStatic)
        {
            c.MovableSlot = _movableStatics.Count;
            _movableStatics.Add(c);
        }
    }

    /// <summary>A static collider's body sits at the collider's centre, so its shape needs no offset.</summary>
    private static void PlaceStatic(Collider c, RigidBody body, Vector3 pos, Quaternion rot)
    {
        Vector3 centre = c.ShapeCentre;
        if (centre != Vector3.Zero)
        {
            // The centre is in the collider's local space, so it is scaled first and rotated
            // after. A centre of (0, 1, 0) at scale 2 and no rotation puts the body 2 m above the
            // object's position.
            pos += Vector3.Transform(centre * c.Transform.LossyScale, rot);
        }

        body.Orientation = rot.ToJ();
        body.Position = pos.ToJ();
    }

    private void RemoveStaticSlot(Collider c)
    {
        RemoveMovableSlot(c);
        int slot = c.StaticSlot;
        // Compares the entry itself and not just the index, so a collider that is not in the list
        // cannot push out another one.
        if (slot < 0 || slot >= _statics.Count || _statics[slot] != c)
        {
            return;
        }

        // The last entry moves into the gap and learns its new index: with 5 entries and slot 1,
        // entry 4 moves to 1. The collider's own slot is reset last, because when it is the last
        // entry itself, the line before has just written the old index back.
        int last = _statics.Count - 1;
        _statics[slot] = _statics[last];
        _statics[slot].StaticSlot = slot;
        _statics.RemoveAt(last);
        c.StaticSlot = -1;
    }

    private void RemoveMovableSlot(Collider c)
    {
        int slot = c.MovableSlot;
        if (slot < 0 || slot >= _movableStatics.Count || _movableStatics[slot] != c)
        {
            c.MovableSlot = -1;
            return;
        }

        int last = _movableStatics.Count - 1;
        _movableStatics[slot] = _movableStatics[last];
        _movableStatics[slot].MovableSlot = slot;
        _movableStatics.RemoveAt(last);
        c.MovableSlot = -1;
    }

    /// <summary>
    /// Brings the trigger list in line with the collider's present state. It may be called
    /// repeatedly: a collider that already has a slot keeps it, and one without a slot loses
    /// nothing.
    /// </summary>
    private void UpdateTriggerSlot(Collider c)
    {
        bool want = c.Registered && c.IsTrigger && c.HasShapes;
        if (want && c.TriggerSlot < 0)
        {
            c.TriggerSlot = _triggers.Count;
            _triggers.Add(c);
        }
        else if (!want)
        {
            RemoveTriggerSlot(c);
        }
    }

    private void RemoveTriggerSlot(Collider c)
    {
        int slot = c.TriggerSlot;
        if (slot < 0 || slot >= _triggers.Count || _triggers[slot] != c)
        {
            c.TriggerSlot = -1;
            return;
        }

        // The same swap with the last entry as in RemoveStaticSlot, with the slot reset at the end
        // for the same reason.
        int last = _triggers.Count - 1;
        _triggers[slot] = _triggers[last];
        _triggers[slot].TriggerSlot = slot;
        _triggers.RemoveAt(last);
        c.TriggerSlot = -1;
    }

    /// <summary>
    /// Used for static colliders; a rigid body's shapes go through RebuildShapes. The shared buffer
    /// is emptied before and after, so that no shape of another collider slips in or is held on to.
    /// </summary>
    private void AddShapes(Collider c, RigidBody body, in ShapeFrame frame)
    {
        _shapeBuffer.Clear();
        c.BuildShapes(frame, _shapeBuffer);
        for (int i = 0; i < _shapeBuffer.Count; i++)
        {
            RigidBodyShape s = _shapeBuffer[i];
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(s);
            _shapeOwners[s.ShapeId] = c;
        }

        _shapeBuffer.Clear();
    }

    private void RemoveShapes(Collider c, RigidBody? body)
    {
        List<RigidBodyShape> shapes = c.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            RigidBodyShape s = shapes[i];
            _shapeOwners.Remove(s.ShapeId);
            // Only a shape that is really on this body is taken off it. The owner entry goes in
            // either case, even with a null body.
            if (body != null && s.RigidBody == body)
            {
                body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
        }

        shapes.Clear();
    }

    private void MarkDirty(Rigidbody rb)
    {
        if (!_dirty.Contains(rb))
        {
            _dirty.Add(rb);
        }
    }

    /// <summary>Applies collider changes made since the last step or query (batched: a car's colliders rebuild once).</summary>
    private void EnsureUpToDate()
    {
        // RebuildShapes leaves the list alone: taking the entry out mid-loop skipped the next body,
        // and the clear below then dropped it with no shapes.
        for (int i = 0; i < _dirty.Count; i++)
        {
            if (_dirty[i].Entry != null)
            {
                RebuildShapes(_dirty[i]);
            }
        }

        _dirty.Clear();
    }

    /// <summary>Rebuilds a rigid body's compound shape, centre of mass and inertia from its colliders.</summary>
    private void RebuildShapes(Rigidbody rb)
    {
        RigidBody body = rb.Entry!.Body;
        List<Collider> colliders = rb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            RemoveShapes(colliders[i], body);
        }

        Transform rt = rb.Transform;
        Vector3 rbPos = rt.Position;
        // World offsets and rotations are multiplied by this inverse to express each collider
        // relative to the rigid body.
        Quaternion inv = Quaternion.Inverse(rt.Rotation);

        // First place the shapes relative to the rigid body's origin and measure them.
        float volume = 0f;
        Vector3 moment = Vector3.Zero;
        JSymmetricMatrix inertiaAtOrigin = JSymmetricMatrix.Zero;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            // Mesh shapes wait for the second pass, when the centre of mass is known, because
            // unlike a ColliderShape they have no translation to shift afterwards. They add
            // nothing to the mass or the inertia.
            if (c is MeshCollider)
            {
                continue;
            }

            Transform ct = c.Transform;
            var frame = new ShapeFrame(Vector3.Transform(ct.Position - rbPos, inv), Quaternion.Normalize(inv * ct.Rotation), ct.LossyScale);
            c.BuildShapes(frame, c.Shapes);
            // A collider that is not solid keeps the shapes just built, but has no say in the
            // centre of mass or the inertia.
            if (!c.Solid)
            {
                continue;
            }

            for (int s = 0; s < c.Shapes.Count; s++)
            {
                // The shape's mass is used as its volume. Results that are zero, negative or not
                // finite are left out, or one such shape would spoil the sums for the whole body.
                c.Shapes[s].CalculateMassInertia(out JSymmetricMatrix inertia, out JVector shapeCentre, out float mass);
                if (mass > 0f && float.IsFinite(mass))
                {
                    volume += mass;
                    moment += shapeCentre.ToN() * mass;
                    inertiaAtOrigin = JSymmetricMatrix.Add(inertiaAtOrigin, inertia);
                }
            }
        }

        // Mean of the shape centres weighted by volume: volume 1 at x = 0 and volume 3 at x = 2
        // give 6 / 4 = 1.5. With no solid shape it is the body's origin.
        Vector3 geometricCentre = volume > 0f ? moment / volume : Vector3.Zero;
        rb.ComputedCenterOfMass = geometricCentre;
        rb.UnitInertia = UnitInertiaAbout(inertiaAtOrigin, volume, geometricCentre);

        // An override replaces only the centre of mass. The unit inertia above stays the one about
        // the geometric centre.
        Vector3 com = rb.HasCenterOfMassOverride ? rb.CenterOfMass : geometricCentre;
        Vector3 oldCom = rb.Com;
        rb.Com = com;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c is MeshCollider)
            {
                Transform ct = c.Transform;
                // The whole mesh is built with the centre of mass already taken off its offset.
                var frame = new ShapeFrame(Vector3.Transform(ct.Position - rbPos, inv) - com, Quaternion.Normalize(inv * ct.Rotation), ct.LossyScale);
                c.BuildShapes(frame, c.Shapes);
            }
            else
            {
                for (int s = 0; s < c.Shapes.Count; s++)
                {
                    // These shapes were placed from the object's origin, while the Jitter body has
                    // its own origin at the centre of mass, so each one moves back by that offset.
                    if (c.Shapes[s] is ColliderShape cs)
                    {
                        cs.Translation -= com.ToJ();
                    }
                }
            }

            for (int s = 0; s < c.Shapes.Count; s++)
            {
                RigidBodyShape shape = c.Shapes[s];
                // Preserve keeps Jitter from working out a mass of its own with each shape.
                // ApplyMass sets mass and inertia once at the end.
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                _shapeOwners[shape.ShapeId] = c;
            }
        }

        // The body's position is the centre of mass, so it follows when that moves, and the
        // object's origin stays put. A centre going from (0, 0, 0) to (0, 0.5, 0) raises an
        // unrotated body by 0.5.
        if (com != oldCom)
        {
            JQuaternion q = body.Orientation;
            body.Position += JVector.Transform((com - oldCom).ToJ(), q);
        }

        ApplyMaterial(rb);
        // The flag skips the centre of mass shift, which has just been done here and would
        // otherwise be looked at again.
        ApplyMass(rb, rebuildingShapes: true);
    }

    private static JSymmetricMatrix UnitInertiaAbout(JSymmetricMatrix atOrigin, float volume, Vector3 c)
    {
        if (volume <= 0f)
        {
            // No solid collider: the inertia of a unit cube.
            return JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 1f / 6f);
        }

        // Parallel-axis theorem backwards: from the body origin to the geometric centre, then per unit mass.
        float cc = c.LengthSquared();
        // What the offset alone adds to the inertia. For volume 2 centred at (0, 3, 0) the
        // diagonal is 2 * 9 = 18 about x, 2 * (9 - 9) = 0 about y and 18 about z.
        var shift = new JSymmetricMatrix(
            volume * (cc - (c.X * c.X)), -volume * c.X * c.Y, -volume * c.X * c.Z,
            volume * (cc - (c.Y * c.Y)), -volume * c.Y * c.Z,
            volume * (cc - (c.Z * c.Z)));
        JSymmetricMatrix about = JSymmetricMatrix.Subtract(atOrigin, shift);
        JSymmetricMatrix unit = JSymmetricMatrix.Multiply(about, 1f / volume);
        // Rounding in the subtraction can leave a moment of zero or less, which would not invert
        // to a usable value. Each diagonal entry is therefore held at a millionth of their sum or
        // more.
        float floor = 1e-6f * Math.Max(1e-6f, unit.M11 + unit.M22 + unit.M33);
        unit.M11 = Math.Max(unit.M11, floor);
        unit.M22 = Math.Max(unit.M22, floor);
        unit.M33 = Math.Max(unit.M33, floor);
        return unit;
    }

    private void ApplyMaterial(Rigidbody rb)
    {
        RigidBody body = rb.Entry!.Body;
        List<Collider> colliders = rb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            // The first solid collider in the list speaks for the whole body. With no solid
            // collider, the body keeps the values it has.
            if (colliders[i].Solid)
            {
                body.Friction = colliders[i].SimFriction;
                body.Restitution = colliders[i].SimBounciness;
                return;
            }
        }
    }

    /// <summary>Mass, inertia about the geometric centre, the chosen centre of mass and the axis freezes.</summary>
    private void ApplyMass(Rigidbody rb, bool rebuildingShapes = false)
    {
        RigidBody body = rb.Entry!.Body;
        if (!rebuildingShapes)
        {
            // Covers a centre of mass that was set or cleared since the last rebuild, without
            // building the shapes again.
            Vector3 com = rb.HasCenterOfMassOverride ? rb.CenterOfMass : rb.ComputedCenterOfMass;
            if (com != rb.Com)
            {
                ShiftCenterOfMass(rb, body, com);
            }
        }

        float mass = rb.Mass;
        RigidbodyConstraints k = rb.Constraints;
        try
        {
            // UnitInertia is per unit of mass, so it scales directly: 0.4 becomes 4 for a mass of
            // 10.
            JSymmetricMatrix inertia = JSymmetricMatrix.Multiply(rb.UnitInertia, mass);
            body.SetMassInertia(inertia, mass, false);
            if ((k & RigidbodyConstraints.FreezeRotation) != 0)
            {
                // Zeroing rows and columns of the body-space inverse inertia locks the body's own axes.
                JSymmetricMatrix invI = body.InverseInertia;
                bool fx = (k & RigidbodyConstraints.FreezeRotationX) != 0;
                bool fy = (k & RigidbodyConstraints.FreezeRotationY) != 0;
                bool fz = (k & RigidbodyConstraints.FreezeRotationZ) != 0;
                // An entry is zeroed when either of its axes is frozen. With only X frozen, M11,
                // M12 and M13 become 0, so no torque turns the body about its own x axis, while
                // the y and z block stays as it was.
                var locked = new JSymmetricMatrix(
                    fx ? 0f : invI.M11, fx || fy ? 0f : invI.M12, fx || fz ? 0f : invI.M13,
                    fy ? 0f : invI.M22, fy || fz ? 0f : invI.M23,
                    fz ? 0f : invI.M33);
                // The last argument says that the values are already inverses, which is why the
                // mass goes in as 1 / mass.
                body.SetMassInertia(locked, 1f / mass, true);
            }
        }
        catch (ArgumentException e)
        {
            // Values that Jitter refuses are logged and not thrown at the caller, and the position
            // freezes below are still applied.
            _scene.Log.LogWarning("Rigidbody mass could not be set: " + e.Message);
        }

        // Rotation stays allowed here, because the inverse inertia above handles its freezes on
        // the body's own axes. Position freezes clear one linear axis each.
        MotionAxes axes = MotionAxes.Angular;
        if ((k & RigidbodyConstraints.FreezePositionX) == 0)
        {
            axes |= MotionAxes.LinearX;
        }

        if ((k & RigidbodyConstraints.FreezePositionY) == 0)
        {
            axes |= MotionAxes.LinearY;
        }

        if ((k & RigidbodyConstraints.FreezePositionZ) == 0)
        {
            axes |= MotionAxes.LinearZ;
        }

        if (body.AllowedMotion != axes)
        {
            body.AllowedMotion = axes;
        }
    }

    private void ShiftCenterOfMass(Rigidbody rb, RigidBody body, Vector3 com)
    {
        Vector3 delta = com - rb.Com;
        bool hasMesh = false;
        List<Collider> colliders = rb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            List<RigidBodyShape> shapes = colliders[i].Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                if (shapes[s] is ColliderShape cs)
                {
                    // Shapes move against the shift, and the body's position below moves with it,
                    // so in the world they stay where they were.
                    cs.Translation -= delta.ToJ();
                }
                else
                {
                    hasMesh = true;
                }
            }
        }

        // The geometry stays where it was: the body's origin (the centre of mass) moves instead.
        JQuaternion q = body.Orientation;
        body.Position += JVector.Transform(delta.ToJ(), q);
        rb.Com = com;
        if (hasMesh)
        {
            // A mesh cannot be shifted in place. The rebuild before the next step or query sets it
            // about the new centre.
            MarkDirty(rb);
        }
    }

    /// <summary>
    /// With both colliders given, removes the contacts between those two, in either order. With one
    /// of them null, it removes all contacts of the body.
    /// </summary>
    private void RemoveArbiters(RigidBody body, Collider? onlyA, Collider? onlyB)
    {
        _arbiterBuffer.Clear();
        foreach (Arbiter arb in body.Contacts)
        {
            if (onlyA != null && onlyB != null)
            {
                ref ContactData cd = ref arb.Handle.Data;
                Collider? c1 = _shapeOwners.GetValueOrDefault(cd.Key.Key1);
                Collider? c2 = _shapeOwners.GetValueOrDefault(cd.Key.Key2);
                if (!((c1 == onlyA && c2 == onlyB) || (c1 == onlyB && c2 == onlyA)))
                {
                    continue;
                }
            }

            // Gathered first and removed in a second loop, because removing an arbiter changes the
            // set of contacts being walked.
            _arbiterBuffer.Add(arb);
        }

        for (int i = 0; i < _arbiterBuffer.Count; i++)
        {
            _world.Remove(_arbiterBuffer[i]);
        }

        _arbiterBuffer.Clear();
    }

    // ---- stepping -------------------------------------------------------------------------------

    /// <summary>One fixed step of the whole pipeline.</summary>
    public void Step(float dt)
    {
        // Written as !(dt > 0) so that NaN is turned away too, since comparisons with it are
        // false. A step of zero or less does nothing.
        if (_disposed || !(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        // Comes first, because the stages below need shapes, masses and centres of mass that match
        // the colliders.
        EnsureUpToDate();
        if (_depthsDirty)
        {
            _depthsDirty = false;
            RefreshDepths();
        }

        // The wheel rays in ApplyForces read these masks, so a change to the layer table takes
        // effect here at the latest.
        RefreshLayerMasks();
        SyncStatics();
        // Has to run before ApplyForces, which reaches wheels only through the list on their rigid
        // body.
        ResolveWheels();
        WarmCallbacks();
        SyncJoints();
        long t1 = Stopwatch.GetTimestamp();
        // Runs before ApplyForces, so that forces and wheel rays start from the poses game code
        // has set.
        PushBodies(dt);
        long t2 = Stopwatch.GetTimestamp();
        ApplyForces(dt);

        long solveStart = Stopwatch.GetTimestamp();
        _stepping = true;
        try
        {
            _world.Step(dt, false);
        }
        catch (Exception e)
        {
            // A failed solve is logged and the step goes on, so that poses are still pulled,
            // events gathered and times recorded.
            _scene.Log.LogError("Physics step failed: " + e.Message);
        }
        finally
        {
            // Cleared even when the solve throws, or casts and overlaps would find nothing from
            // then on.
            _stepping = false;
        }

        long t3 = Stopwatch.GetTimestamp();
        PullBodies();
        long t4 = Stopwatch.GetTimestamp();
        // The trackers only queue their events. The callbacks run from DispatchCallbacks, outside
        // the solve, where game code may change colliders and make queries.
        _contacts.AfterStep(_rigidbodies, _dispatcher);
        _triggerTracker.AfterStep(_triggers, _rigidbodies, _world.DynamicTree, _dispatcher);
        // This step has consumed dt of game time. The result may be below zero until the next
        // frame adds its delta.
        _interpolationLeftover -= dt;
        StepCount++;
        long end = Stopwatch.GetTimestamp();
        LastSolverMilliseconds = Ms(solveStart, t3);
        LastStepMilliseconds = Ms(start, end);
        _stageMs[0] = Ms(start, t1);
        _stageMs[1] = Ms(t1, t2);
        _stageMs[2] = Ms(t2, solveStart);
        _stageMs[3] = LastSolverMilliseconds;
        _stageMs[4] = Ms(t3, t4);
        _stageMs[5] = Ms(t4, end);
        for (int i = 0; i < _stageMs.Length; i++)
        {
            _stageTotalMs[i] += _stageMs[i];
        }
    }

    /// <summary>
    /// Converts timer ticks to milliseconds: with 10,000,000 ticks a second, 25,000 ticks are 2.5
    /// ms.
    /// </summary>
    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Delivers the trigger and collision callbacks gathered by the last step.</summary>
    public void DispatchCallbacks() => _dispatcher.Dispatch();

    /// <summary>
    /// Static colliders whose object is not marked static are followed when game code moves them. Objects
    /// marked static (the map) are taken at their word and not checked: that keeps 5,000 buildings free.
    /// </summary>
    private void SyncStatics()
    {
        // Runs backwards because RemoveMovableSlot moves the last entry into the gap, and that
        // entry has already been checked.
        for (int i = _movableStatics.Count - 1; i >= 0; i--)
        {
            Collider c = _movableStatics[i];
            GameObject go = c.GameObject;
            // An object marked static after its collider was added drops out of the watched list
            // here.
            if (go.IsStatic)
            {
                RemoveMovableSlot(c);
                continue;
            }

            Transform t = go.Transform;
            Vector3 pos = t.Position;
            Quaternion rot = t.Rotation;
            if (pos != c.StaticPosition || rot != c.StaticRotation)
            {
                PlaceStatic(c, c.Entry!.Body, pos, rot);
                c.StaticPosition = pos;
                c.StaticRotation = rot;
            }
        }
    }

    /// <summary>
    /// The callbacks of a newly added collider's components are looked up (by reflection, once per type) before
    /// its first contact, so a first hit in play does not pay for the lookup. By the step after it was added its object
    /// has all its components.
    /// </summary>
    private void WarmCallbacks()
    {
        for (int i = 0; i < _unwarmed.Count; i++)
        {
            Collider c = _unwarmed[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            _dispatcher.Warm(c.GameObject);
            // Events also go to the rigid body's object, so when that is a different one it is
            // looked up too.
            Rigidbody? owner = c.AttachedRigidbody;
            if (owner != null && owner.GameObject != c.GameObject)
            {
                _dispatcher.Warm(owner.GameObject);
            }
        }

        _unwarmed.Clear();
    }

    /// <summary>Wheels find the rigid body above them (it may have been added after them).</summary>
    private void ResolveWheels()
    {
        for (int i = 0; i < _wheels.Count; i++)
        {
            WheelCollider wheel = _wheels[i];
            if (wheel.Body != null)
            {
                continue;
            }

            Rigidbody? rb = FindOwner(wheel);
            // A wheel without a rigid body stays in the list and is tried again at each step.
            if (rb == null)
            {
                wheel.WarnNoBody();
                continue;
            }

            wheel.Body = rb;
            rb.Wheels.Add(wheel);
            // A sleeping body would not notice its new wheel, whose suspension has yet to act on
            // it.
            rb.Entry!.Body.SetActivationState(true);
        }
    }

    /// <summary>Game-code moves become teleports; kinematic targets become velocities for this step.</summary>
    private void PushBodies(float dt)
    {
        float invDt = 1f / dt;
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            Rigidbody rb = _rigidbodies[i];
            RigidBody body = rb.Entry!.Body;
            Transform t = rb.Transform;
            Vector3 tp = t.Position;
            Quaternion tr = t.Rotation;
            // The Seen pose is what physics last read from this transform, so any difference means
            // that game code moved it. The comparison is exact, which is why the Seen pose is read
            // back after each write.
            if (tp != rb.SeenPosition || tr != rb.SeenRotation)
            {
                MoveBodyTo(rb, body, tp, tr);
            }

            if (body.MotionType == MotionType.Kinematic)
            {
                if (rb.HasMovePosition || rb.HasMoveRotation)
                {
                    Quaternion current = body.Orientation.ToN();
                    Vector3 targetPos = rb.HasMovePosition ? rb.MoveTargetPosition : tp;
                    Quaternion targetRot = rb.HasMoveRotation ? rb.MoveTargetRotation : current;
                    // The target is meant for the object's origin, but the body moves by its
                    // centre of mass, so Com is turned by the target rotation and added. Covering
                    // 0.1 m in a step of 0.02 s then gives 5 m/s.
                    Vector3 targetCom = targetPos + Vector3.Transform(rb.Com, targetRot);
                    body.Velocity = ((targetCom - body.Position.ToN()) * invDt).ToJ();
                    body.AngularVelocity = (AngularVelocityTowards(current, targetRot) * invDt).ToJ();
                }
                else if (body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f)
                {
                    // No target this step: the velocity set for the last one would otherwise carry
                    // the body on past it.
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
            }
            else if (rb.HasMovePosition || rb.HasMoveRotation)
            {
                // A dynamic body is placed on its target at once and not driven there by velocity.
                // The part that was not set keeps the transform's value.
                MoveBodyTo(rb, body, rb.HasMovePosition ? rb.MoveTargetPosition : tp, rb.HasMoveRotation ? rb.MoveTargetRotation : tr);
            }

            // A target holds for one step, so game code has to set it again before each step that
            // should move the body.
            rb.HasMovePosition = false;
            rb.HasMoveRotation = false;
            // The motion before this step's forces and solve change it.
            rb.StartVelocity = body.Velocity.ToN();
            rb.StartAngularVelocity = body.AngularVelocity.ToN();
            if (rb.CollisionDetection == CollisionDetectionMode.Continuous)
            {
                // Swept only while fast enough to pass through something in a step: the sweep re-fits the body's
                // box in the tree every step, and a car in town traffic never needs it.
                bool fast = body.Velocity.LengthSquared() * dt * dt > CcdStepSq || body.AngularVelocity.LengthSquared() > CcdSpinSq;
                if (body.EnableCcd != fast)
                {
                    body.EnableCcd = fast;
                }
            }
        }
    }

    // Beyond 0.2 m a step (16 m/s at the usual step) or a spin of 2 turns a second a body is swept.
    private const float CcdStepSq = 0.2f * 0.2f;
    /// <summary>
    /// Both limits are squared, because they are compared with squared lengths and so need no root.
    /// </summary>
    private const float CcdSpinSq = 12.5f * 12.5f;

    /// <summary>
    /// Gives the turn between two rotations as its axis times the angle in radians. The caller
    /// divides by the step to get a velocity.
    /// </summary>
    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negative are the same rotation. A positive W picks the shorter way
        // round, so a turn of 350 degrees becomes one of 10 degrees the other way.
        if (d.W < 0f)
        {
            d = Quaternion.Negate(d);
        }

        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        // With almost no turn the axis has no length, and the division below would blow up.
        if (s < 1e-7f)
        {
            return Vector3.Zero;
        }

        // s is the sine and W the cosine of half the angle. For a quarter turn both are 0.7071, so
        // the arctangent gives π/4 and the angle is π/2.
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis * (angle / s);
    }

    private void MoveBodyTo(Rigidbody rb, RigidBody body, Vector3 pos, Quaternion rot)
    {
        body.Orientation = rot.ToJ();
        body.Position = (pos + Vector3.Transform(rb.Com, rot)).ToJ();
        if (body.MotionType != MotionType.Static)
        {
            body.SetActivationState(true);
        }

        Transform t = rb.Transform;
        // After a move by game code the transform already has this pose. It is written only when
        // the pose came from a move target.
        if (t.Position != pos || t.Rotation != rot)
        {
            t.SetPositionAndRotation(pos, rot);
        }

        // Read back and not copied from pos and rot, because the transform may return slightly
        // different numbers, and PushBodies would take the difference for a move.
        rb.SeenPosition = t.Position;
        rb.SeenRotation = t.Rotation;
        // Making both ends of the interpolation equal lets the body jump, where it would otherwise
        // be drawn sliding across the gap.
        rb.PreviousPosition = rb.CurrentPosition = rb.SeenPosition;
        rb.PreviousRotation = rb.CurrentRotation = rb.SeenRotation;
    }

    /// <summary>Gravity, added forces, wheels, drag, speed limits and position freezes, as velocity changes before the solve.</summary>
    private void ApplyForces(float dt)
    {
        Vector3 gravityStep = _gravity * dt;
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            Rigidbody rb = _rigidbodies[i];
            RigidBody body = rb.Entry!.Body;
            if (body.MotionType != MotionType.Dynamic)
            {
                // Forces on a body that is not dynamic are dropped, not saved for later. Its
                // wheels still run, without pushing it.
                ClearPending(rb);
                if (rb.Wheels.Count > 0)
                {
                    WheelSolver.Step(this, rb, dt, applyForces: false);
                }

                continue;
            }

            if (!body.IsActive)
            {
                // A sleeping body is left out altogether, gravity included, unless a force is
                // waiting or a wheel wants it awake.
                if (!rb.HasPending && !(rb.Wheels.Count > 0 && WheelSolver.WantsToWake(rb)))
                {
                    continue;
                }

                // Jitter wakes the island at the start of the coming step, keeping what we write now.
                body.SetActivationState(true);
            }

            // A reference into Jitter's own data: writes take effect at once, and what WheelSolver
            // changes can be read back through it.
            ref RigidBodyData data = ref body.Data;
            Vector3 v = data.Velocity.ToN();
            Vector3 w = data.AngularVelocity.ToN();
            if (rb.UseGravity)
            {
                v += gravityStep;
            }

            if (rb.HasPending)
            {
                // A linear impulse is divided by the mass, so 50 on a mass of 10 adds 5 m/s. An
                // angular impulse goes through the inverse inertia in world space, while a direct
                // change of spin is added as it is.
                v += rb.PendingImpulse * (1f / rb.Mass);
                w += InverseInertiaWorld(body).Transform(rb.PendingAngularImpulse) + rb.PendingAngularVelocityChange;
                ClearPending(rb);
            }

            // Written back before the wheels run, so that they see gravity and added forces.
            // Reading it again afterwards puts the wheels' own changes under the drag and limits
            // below.
            data.Velocity = v.ToJ();
            data.AngularVelocity = w.ToJ();
            if (rb.Wheels.Count > 0)
            {
                WheelSolver.Step(this, rb, dt, applyForces: true);
                v = data.Velocity.ToN();
                w = data.AngularVelocity.ToN();
            }

            if (rb.Drag > 0f)
            {
                // Dividing keeps the direction however large drag and step are: drag 2 over 0.5 s
                // halves the speed, where multiplying by 1 - drag * dt would stop the body, and
                // beyond that reverse it.
                v *= 1f / (1f + (rb.Drag * dt));
            }

            if (rb.AngularDrag > 0f)
            {
                w *= 1f / (1f + (rb.AngularDrag * dt));
            }

            float wMax = rb.MaxAngularVelocity;
            float w2 = w.LengthSquared();
            // Too fast a spin is scaled down as a whole, so its axis stays the same. The root is
            // taken only when the limit is passed.
            if (w2 > wMax * wMax)
            {
                w *= wMax / MathF.Sqrt(w2);
            }

            RigidbodyConstraints k = rb.Constraints;
            // Comes last, so that nothing above can bring motion back on a frozen axis.
            if (k != RigidbodyConstraints.None)
            {
                if ((k & RigidbodyConstraints.FreezePositionX) != 0)
                {
                    v.X = 0f;
                }

                if ((k & RigidbodyConstraints.FreezePositionY) != 0)
                {
                    v.Y = 0f;
                }

                if ((k & RigidbodyConstraints.FreezePositionZ) != 0)
                {
                    v.Z = 0f;
                }

                if ((k & RigidbodyConstraints.FreezeRotation) != 0)
                {
                    Quaternion q = body.Orientation.ToN();
                    // Rotation freezes act on the body's own axes, so the spin is turned into body
                    // space, cleared there and turned back. Position freezes act on the world's
                    // axes and need no turn.
                    Vector3 local = Vector3.Transform(w, Quaternion.Conjugate(q));
                    if ((k & RigidbodyConstraints.FreezeRotationX) != 0)
                    {
                        local.X = 0f;
                    }

                    if ((k & RigidbodyConstraints.FreezeRotationY) != 0)
                    {
                        local.Y = 0f;
                    }

                    if ((k & RigidbodyConstraints.FreezeRotationZ) != 0)
                    {
                        local.Z = 0f;
                    }

                    w = Vector3.Transform(local, q);
                }
            }

            data.Velocity = v.ToJ();
            data.AngularVelocity = w.ToJ();
        }
    }

    private static void ClearPending(Rigidbody rb)
    {
        if (rb.HasPending)
        {
            rb.HasPending = false;
            rb.PendingImpulse = rb.PendingAngularImpulse = rb.PendingAngularVelocityChange = Vector3.Zero;
        }
    }

    /// <summary>
    /// Turns the body-space inverse inertia into world space as R * I⁻¹ * Rᵀ, so it can take
    /// world-space torques. Axes locked by ApplyMass stay locked in the result.
    /// </summary>
    internal static InverseInertia InverseInertiaWorld(RigidBody body)
    {
        JMatrix r = JMatrix.CreateFromQuaternion(body.Orientation);
        JMatrix inv = body.InverseInertia.ToMatrix();
        JMatrix world = JMatrix.MultiplyTransposed(JMatrix.Multiply(r, inv), r);
        return new InverseInertia(world);
    }

    /// <summary>
    /// Moving bodies write their pose back to their transforms. Bodies below other bodies (a rag doll's
    /// limbs) are written after their parents, every step, so a parent's move does not look like game
    /// code moving the child.
    /// </summary>
    private void PullBodies()
    {
        // One pass for each depth. When no rigid body lies below another, _maxDepth is 0 and a
        // single pass does it all.
        for (int depth = 0; depth <= _maxDepth; depth++)
        {
            for (int i = 0; i < _rigidbodies.Count; i++)
            {
                Rigidbody rb = _rigidbodies[i];
                if (rb.Depth == depth)
                {
                    Pull(rb, _scene.Log);
                }
            }
        }
    }

    /// <summary>Logged when a body's pose or motion stops being a number and is put back.</summary>
    public const string NonFiniteResetMessage = "A rigid body's pose became non-finite; it was put back at its last good pose with no velocity.";

    private static void Pull(Rigidbody rb, Diagnostics.DebugLog log)
    {
        RigidBody body = rb.Entry!.Body;
        if (!JitterConvert.IsFinite(body.Position.ToN()) || !JitterConvert.IsFinite(body.Orientation.ToN())
            || !JitterConvert.IsFinite(body.Velocity.ToN()) || !JitterConvert.IsFinite(body.AngularVelocity.ToN()))
        {
            // Left alone, a NaN spreads through the solver and the body never moves again.
            ResetToLastGoodPose(rb, body, log);
            return;
        }

        if (!body.IsActive)
        {
            // Jitter keeps the velocity it had when the island fell asleep (our gravity for that
            // step among it); a sleeping body is still, and must not wake up with a kick.
            ref RigidBodyData data = ref body.Data;
            if (data.Velocity.LengthSquared() > 0f || data.AngularVelocity.LengthSquared() > 0f)
            {
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
            }

            // Equal ends, so a body that has come to rest has nothing left to interpolate.
            rb.PreviousPosition = rb.CurrentPosition;
            rb.PreviousRotation = rb.CurrentRotation;
            // A sleeping body at the top keeps its transform as it is. One below another body goes
            // on, because the parent's move has carried its transform along and it must be put
            // back on its own pose.
            if (rb.Depth == 0)
            {
                return;
            }
        }

        Quaternion q = body.Orientation.ToN();
        Vector3 p = body.Position.ToN() - Vector3.Transform(rb.Com, q);
        if (!JitterConvert.IsFinite(p) || !JitterConvert.IsFinite(q))
        {
            return;
        }

        Transform t = rb.Transform;
        t.SetPositionAndRotation(p, q);
        rb.SeenPosition = t.Position;
        rb.SeenRotation = t.Rotation;
        // A moving body is drawn between the last step's pose and this one. A sleeping one gets
        // this pose for both ends.
        rb.PreviousPosition = body.IsActive ? rb.CurrentPosition : rb.SeenPosition;
        rb.PreviousRotation = body.IsActive ? rb.CurrentRotation : rb.SeenRotation;
        rb.CurrentPosition = rb.SeenPosition;
        rb.CurrentRotation = rb.SeenRotation;
        rb.InterpolatedWrite = false;
    }

    private static void ResetToLastGoodPose(Rigidbody rb, RigidBody body, Diagnostics.DebugLog log)
    {
        Vector3 pos = rb.CurrentPosition;
        Quaternion rot = rb.CurrentRotation;
        // If the remembered pose is bad too, the body falls back to the transform's position, or
        // to the world's origin when that is not finite either, with no rotation.
        if (!JitterConvert.IsFinite(pos) || !JitterConvert.IsFinite(rot) || rot.LengthSquared() < 1e-6f)
        {
            pos = JitterConvert.IsFinite(rb.Transform.Position) ? rb.Transform.Position : Vector3.Zero;
            rot = Quaternion.Identity;
        }

        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.Orientation = rot.ToJ();
        body.Position = (pos + Vector3.Transform(rb.Com, rot)).ToJ();
        rb.Transform.SetPositionAndRotation(pos, rot);
        // All remembered poses are reset together, so the jump is taken neither for a move by game
        // code nor for motion to interpolate.
        rb.SeenPosition = rb.PreviousPosition = rb.CurrentPosition = rb.Transform.Position;
        rb.SeenRotation = rb.PreviousRotation = rb.CurrentRotation = rb.Transform.Rotation;
        rb.InterpolatedWrite = false;
        log.LogWarning(NonFiniteResetMessage);
    }

    /// <summary>Counts the rigid bodies above each body in the hierarchy (for the pull order).</summary>
    private void RefreshDepths()
    {
        _maxDepth = 0;
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            Rigidbody rb = _rigidbodies[i];
            int depth = 0;
            // Starts at the parent, so a body does not count itself. A limb with two rigid bodies
            // above it gets depth 2 and is written after both.
            for (Transform? t = rb.Transform.Parent; t != null; t = t.Parent)
            {
                Rigidbody? above = t.GameObject.GetComponent<Rigidbody>();
                if (above != null && above.Entry != null)
                {
                    depth++;
                }
            }

            rb.Depth = depth;
            _maxDepth = Math.Max(_maxDepth, depth);
        }
    }

    private void RefreshLayerMasks()
    {
        LayerTable layers = _scene.Layers;
        for (int a = 0; a < 32; a++)
        {
            uint m = 0;
            for (int b = 0; b < 32; b++)
            {
                // If layer 0 collides with layers 0 and 3 only, its mask becomes 1 | 8 = 9.
                if (layers.Collides(a, b))
                {
                    m |= 1u << b;
                }
            }

            _layerMasks[a] = m;
        }
    }

    /// <summary>Layers that collide with <paramref name="layer"/> according to the collision table (as of this step).</summary>
    internal int CollisionMaskOf(int layer) => (int)_layerMasks[layer & 31];

    // ---- interpolation --------------------------------------------------------------------------

    internal void RestorePhysicsPoses()
    {
        for (int i = 0; i < _interpolated.Count; i++)
        {
            Rigidbody rb = _interpolated[i];
            if (!rb.InterpolatedWrite)
            {
                continue;
            }

            rb.InterpolatedWrite = false;
            Transform t = rb.Transform;
            // Only a transform that still shows the in-between pose is put back. If game code has
            // moved it since, it is left for PushBodies to turn into a teleport.
            if (t.Position == rb.SeenPosition && t.Rotation == rb.SeenRotation)
            {
                t.SetPositionAndRotation(rb.CurrentPosition, rb.CurrentRotation);
                // Without this, PushBodies would take the restored pose for a move by game code
                // and teleport the body at each step.
                rb.SeenPosition = t.Position;
                rb.SeenRotation = t.Rotation;
            }
        }
    }

    internal void ApplyInterpolation(float frameDelta, float fixedDelta)
    {
        // With a fixed step of 0.02 s and 0.015 s left over, alpha is 0.75: three quarters of the
        // way from the previous to the current pose. The clamp keeps the pose from running past
        // the current one.
        _interpolationLeftover = Math.Clamp(_interpolationLeftover + frameDelta, 0f, fixedDelta);
        float alpha = fixedDelta > 0f ? _interpolationLeftover / fixedDelta : 1f;
        // Backwards, so that taking out a body that has left the world does not skip the next one.
        for (int i = _interpolated.Count - 1; i >= 0; i--)
        {
            Rigidbody rb = _interpolated[i];
            if (rb.Entry == null)
            {
                _interpolated.RemoveAt(i);
                continue;
            }

            if (rb.Interpolation == RigidbodyInterpolation.None || !rb.Entry.Body.IsActive)
            {
                continue;
            }

            Transform t = rb.Transform;
            if (t.Position != rb.SeenPosition || t.Rotation != rb.SeenRotation)
            {
                continue; // moved by game code: that wins
            }

            t.SetPositionAndRotation(
                Vector3.Lerp(rb.PreviousPosition, rb.CurrentPosition, alpha),
                Quaternion.Slerp(rb.PreviousRotation, rb.CurrentRotation, alpha));
            // The in-between pose counts as seen, so it is not mistaken for a move by game code.
            // The flag has RestorePhysicsPoses undo it before the next FixedUpdate.
            rb.SeenPosition = t.Position;
            rb.SeenRotation = t.Rotation;
            rb.InterpolatedWrite = true;
        }
    }

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>Casts a ray; the closest hit in <paramref name="layerMask"/> wins. Colliders containing the origin are skipped.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        BeginQuery(layerMask, queryTriggers, null, false);
        return CastRay(origin, direction, maxDistance, out hit);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>Ray from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        // The length caps the cast, and PrepareRay normalises the direction. When both ends are
        // the same point the length is 0 and nothing is hit.
        Vector3 d = end - start;
        return Raycast(start, d, out hit, d.Length(), layerMask, queryTriggers);
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!PrepareRay(origin, direction, maxDistance, out Vector3 dir, out float max))
        {
            return 0;
        }

        BeginQuery(layerMask, queryTriggers, null, false);
        _queryBuffer.Clear();
        JVector o = origin.ToJ();
        JVector d = dir.ToJ();
        var sink = new ProxySink(_queryBuffer);
        // The tree only picks candidates along the ray and is given no length. The exact hit and
        // the maximum distance are tested shape by shape below.
        _world.DynamicTree.Query(ref sink, o, d);
        for (int i = 0; i < _queryBuffer.Count; i++)
        {
            if (_queryBuffer[i] is not RigidBodyShape shape || !AcceptProxy(shape))
            {
                continue;
            }

            if (shape.RayCast(o, d, out JVector normal, out float lambda) && lambda > 0f && lambda < max)
            {
                // Insertion keeps the list sorted without the delegate List.Sort would allocate.
                var hit = new RaycastHit { Point = origin + (dir * lambda), Normal = normal.ToN(), Distance = lambda, Collider = ((IColliderShape)shape).Owner };
                // Walks back from the end past hits that are farther away: a hit at 4 going into
                // 2, 3, 7 lands at index 2.
                int at = results.Count;
                while (at > 0 && results[at - 1].Distance > lambda)
                {
                    at--;
                }

                results.Insert(at, hit);
            }
        }

        _queryBuffer.Clear();
        return results.Count;
    }

    /// <summary>Sweeps a sphere along a ray; the hit point is on the collider, the distance is how far the centre travelled.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        BeginQuery(layerMask, queryTriggers, null, false);
        return CastSphere(origin, radius, direction, maxDistance, out hit);
    }

    /// <summary>Colliders overlapping a sphere, into <paramref name="results"/> (cleared first; no allocation once it has grown). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        return Overlap(center, radius, results, layerMask, queryTriggers, stopAtFirst: false);
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Overlap(center, radius, null, layerMask, queryTriggers, stopAtFirst: true) > 0;

    /// <summary>Ray cast for a wheel: ignores its own body, triggers, switched-off bodies and layers its body does not collide with.</summary>
    internal bool WheelRay(RigidBody self, int layer, Vector3 origin, Vector3 direction, float length, out RaycastHit hit)
    {
        BeginQuery(CollisionMaskOf(layer), QueryTriggerInteraction.Ignore, self, true);
        return CastRay(origin, direction, length, out hit);
    }

    private void BeginQuery(int mask, QueryTriggerInteraction triggers, RigidBody? ignoreBody, bool solidOnly)
    {
        // Collider changes still waiting are applied first, so a query between steps sees the
        // colliders as they are now.
        EnsureUpToDate();
        _queryMask = mask;
        // Collide reports triggers whatever the world's setting is; only UseGlobal looks at
        // QueriesHitTriggers.
        _queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        _queryIgnoreBody = ignoreBody;
        _querySolidOnly = solidOnly;
    }

    /// <summary>
    /// The filter behind all casts and overlaps. It reads the fields BeginQuery set, so the shared
    /// delegates need no arguments of their own.
    /// </summary>
    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs)
        {
            return false;
        }

        Collider c = cs.Owner;
        // A layer is tested by its bit: layer 3 passes when the mask contains 8.
        if ((_queryMask & (1 << c.GameObject.Layer)) == 0 || (c.IsTrigger && !_queryTriggers))
        {
            return false;
        }

        if (_queryIgnoreBody != null && ReferenceEquals(((RigidBodyShape)proxy).RigidBody, _queryIgnoreBody))
        {
            return false;
        }

        return !_querySolidOnly || c.Entry == null || c.Entry.Collides;
    }

    private static bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir, out float max)
    {
        dir = Vector3.Zero;
        // An infinite distance becomes the largest finite float, so the limit given to Jitter is a
        // number.
        max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        float len = direction.Length();
        // The negated comparisons catch NaN as well. A direction with no length, a bad origin or a
        // distance of zero or less makes the query a miss, not an error.
        if (!(len > 1e-12f) || !float.IsFinite(len) || !JitterConvert.IsFinite(origin) || !(max > 0f))
        {
            return false;
        }

        // With a direction of length 1, the lambda that Jitter returns is the distance in metres.
        dir = direction / len;
        return true;
    }

    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_stepping || !PrepareRay(origin, direction, maxDistance, out Vector3 dir, out float max))
        {
            return false;
        }

        if (TreeRay(origin, dir, max, out hit))
        {
            return true;
        }

        // A ray exactly on the edge two triangles share passes between them; a second ray a hair
        // aside (off any axis or diagonal a mesh edge would follow) lands inside one of them.
        Vector3 side = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        // The cross product is shorter than 1 unless the two are at right angles. Close to
        // vertical it uses X, because with Y it would shrink towards nothing.
        side = Vector3.Normalize(side);
        Vector3 other = Vector3.Cross(dir, side);
        // The uneven shares keep the nudge off both axes and their diagonal. Its length is about
        // 1.07 times EdgeNudge.
        Vector3 nudge = (side * EdgeNudge) + (other * (EdgeNudge * 0.37f));
        if (!TreeRay(origin + nudge, dir, max, out hit))
        {
            return false;
        }

        // Moves the point back onto the ray that was asked for. The distance needs no change,
        // because the nudge is at right angles to the ray.
        hit.Point -= nudge;
        return true;
    }

    /// <summary>How far aside the second ray goes, metres: far below anything a wheel or probe could tell.</summary>
    private const float EdgeNudge = 1e-3f;

    private bool TreeRay(Vector3 origin, Vector3 dir, float max, out RaycastHit hit)
    {
        hit = default;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            || proxy is not IColliderShape cs)
        {
            return false;
        }

        hit = new RaycastHit { Point = origin + (dir * lambda), Normal = normal.ToN(), Distance = lambda, Collider = cs.Owner };
        return true;
    }

    private bool CastSphere(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_stepping || !(radius > 0f) || !PrepareRay(origin, direction, maxDistance, out Vector3 dir, out float max))
        {
            return false;
        }

        JVector o = origin.ToJ();
        JVector d = dir.ToJ();
        if (!_world.DynamicTree.SweepCastSphere(radius, o, d, max, _sweepPre, _sweepPost, out IDynamicTreeProxy? proxy, out JVector _, out JVector pointB, out JVector normal, out float lambda)
            || proxy is not IColliderShape cs)
        {
            return false;
        }

        // Jitter's sweep normal points from the swept sphere into the shape; ours faces the caster.
        Vector3 n = -normal.ToN();
        // If the sweep gives no normal, the hit faces straight back along the sweep, so the caller
        // still gets a vector of length 1.
        hit = new RaycastHit { Point = pointB.ToN(), Normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -dir, Distance = lambda, Collider = cs.Owner };
        return true;
    }

    private int Overlap(Vector3 center, float radius, List<Collider>? results, int layerMask, QueryTriggerInteraction triggers, bool stopAtFirst)
    {
        if (_stepping || !(radius > 0f) || !float.IsFinite(radius) || !JitterConvert.IsFinite(center))
        {
            return 0;
        }

        BeginQuery(layerMask, triggers, null, false);
        _queryBuffer.Clear();
        // The box around the sphere finds candidates cheaply, but its corners reach 1.73 radii
        // from the centre, so NarrowPhase tests each shape against the sphere itself.
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        var sink = new ProxySink(_queryBuffer);
        _world.DynamicTree.Query(ref sink, box);
        // One probe sphere serves all overlap queries; only its radius changes.
        _probeSphere.Radius = radius;
        JQuaternion identity = JQuaternion.Identity;
        JVector c = center.ToJ();
        int count = 0;
        for (int i = 0; i < _queryBuffer.Count; i++)
        {
            if (_queryBuffer[i] is not RigidBodyShape shape || !AcceptProxy(shape))
            {
                continue;
            }

            Collider owner = ((IColliderShape)shape).Owner;
            // A collider made of several shapes is listed and counted once. Without a list this
            // check is off, which does not matter to CheckSphere, as it stops at the first hit.
            if (results != null && results.Contains(owner))
            {
                continue;
            }

            RigidBody b = shape.RigidBody;
            if (!NarrowPhase.Overlap(_probeSphere, shape, identity, b.Orientation, c, b.Position))
            {
                continue;
            }

            count++;
            results?.Add(owner);
            if (stopAtFirst)
            {
                break;
            }
        }

        // Emptied so that the shared buffer does not keep removed shapes alive until the next
        // query.
        _queryBuffer.Clear();
        return count;
    }
}
