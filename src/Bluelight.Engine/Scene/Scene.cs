/*
 * Owns the objects and components of one scene and drives their lifecycle callbacks. Register
 * queues a component for Awake, FlushPending runs Awake and OnEnable and queues Start, and
 * RunStarts runs Start and then enters the component in the update lists that Frame walks. Flags
 * on the component (Awoken, EnabledCalled, Started, IsDestroyed) record how far it has come and
 * keep OnEnable and OnDisable paired. Destroy requests made during a frame wait in lists until
 * ProcessDestroys, so the update lists do not shrink while they are being walked.
 */
using System.Collections;
using System.Reflection;
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Routines;
using Bluelight.Engine.Storage;
using Bluelight.Engine.Timing;

namespace Bluelight.Engine.Scene;

/// <summary>
/// Holds the scene's objects and runs the frame. The order of one frame, fixed here and pinned by tests:
/// <list type="number">
/// <item>pending Awake then OnEnable for new or newly activated components (creation order);</item>
/// <item>Start for components that have not started (before their first update);</item>
/// <item>fixed steps, as many as the accumulated scaled time allows: FixedUpdate of every component,
/// the physics step, trigger and collision callbacks, routines waiting for the fixed step;</item>
/// <item>Update;</item>
/// <item>routines waiting for the next frame, for seconds or for a condition;</item>
/// <item>LateUpdate;</item>
/// <item>drawing (the host's callback);</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>deferred destroys.</item>
/// </list>
/// Components added during a phase get Awake, OnEnable and Start before their first update.
/// </summary>
public sealed class Scene
{
    /// <summary>
    /// Shared by all scenes, since the answer depends on the type alone; access goes through the
    /// lock in CallbacksOf.
    /// </summary>
    private static readonly Dictionary<Type, Callbacks> CallbackCache = new();

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    /// <summary>
    /// A component whose object is inactive stays here across flushes until the object becomes
    /// active or the component is destroyed. The QueuedForAwake flag mirrors membership and
    /// prevents double entries.
    /// </summary>
    private readonly List<Component> _pendingAwake = new();
    private readonly List<Component> _pendingStart = new();
    /// <summary>
    /// This list and the two below hold started components that override the matching method,
    /// sorted by Order and then by CreationIndex. Disabled components stay in them and are skipped
    /// at call time.
    /// </summary>
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly List<IPhysicsStepper> _steppers = new();
    private int _nextObjectId = 1;
    private int _creationCounter;
    /// <summary>
    /// Scaled time not yet used up by fixed steps; the remainder carries over to the next frame.
    /// </summary>
    private float _fixedAccumulator;
    /// <summary>
    /// While true, Destroy only queues its target; otherwise it destroys before returning.
    /// </summary>
    private bool _inFrame;

    public Scene(int seed = 0, IPreferenceStore? store = null, IPlatformServices? platform = null)
    {
        Time = new GameTime();
        Random = new SceneRandom(seed);
        Log = new DebugLog();
        // The runner receives this scene's clock and log, so both must exist before this line.
        Routines = new RoutineRunner(Time, Log);
        Layers = new LayerTable();
        Prefs = new PlayerPrefs(store ?? new MemoryPreferenceStore(), Log);
        Platform = platform ?? new HeadlessPlatform();
    }

    /// <summary>The preference store of this run.</summary>
    public PlayerPrefs Prefs { get; }

    public IPlatformServices Platform { get; }

    public GameTime Time { get; }

    public SceneRandom Random { get; }

    public DebugLog Log { get; }

    public RoutineRunner Routines { get; }

    public LayerTable Layers { get; }

    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Engine services the host or the game attach (physics world, input, audio, interface...).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Called by the host between LateUpdate and end-of-frame routines.</summary>
    public Action? Render { get; set; }

    internal int NextObjectId() => _nextObjectId++;

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        _objects.Add(go);
        if (parent != null)
        {
            // Passing false keeps the local values, so the new object sits at the parent's origin
            // instead of staying at the world origin.
            go.Transform.SetParent(parent.Transform, false);
        }

        return go;
    }

    public void AddPhysicsStepper(IPhysicsStepper stepper) => _steppers.Add(stepper);

    public void RemovePhysicsStepper(IPhysicsStepper stepper) => _steppers.Remove(stepper);

    /// <summary>
    /// Only queues the component; Awake waits for FlushPending, which leaves the caller time to
    /// fill in values first. The creation index breaks ties between components of equal order, and
    /// a type without the attribute has order 0.
    /// </summary>
    internal void Register(Component c)
    {
        c.CreationIndex = _creationCounter++;
        Type t = c.GetType();
        c.Order = t.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
        _components.Add(c);
        QueueAwake(c);
    }

    /// <summary>Runs pending Awake/OnEnable now (the builder calls this once the scene values are filled).</summary>
    public void FlushPending()
    {
        // Count is read again on each pass because an Awake may add components; they land at the
        // end of the list and are handled in this same loop.
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            Component c = _pendingAwake[i];
            if (c.IsDestroyed || c.Awoken || !c.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            // Set before the call, so an Awake that throws is not repeated and a nested flush
            // skips this component.
            c.Awoken = true;
            Safe(c, static x => x.CallAwake());
            // Awake may have disabled, deactivated or destroyed the component, so its state is
            // checked again before OnEnable.
            if (c.IsActiveAndEnabled && !c.IsDestroyed)
            {
                c.EnabledCalled = true;
                Safe(c, static x => x.CallOnEnable());
            }

            // Queued even when the component is disabled; RunStarts leaves it waiting until it is
            // active and enabled.
            QueueStart(c);
        }

        // Drops finished entries and keeps those still waiting for activation. The flag is cleared
        // only on dropped entries, so it keeps matching the list.
        _pendingAwake.RemoveAll(static c =>
        {
            bool done = c.Awoken || c.IsDestroyed;
            c.QueuedForAwake &= !done;
            return done;
        });
    }

    private void QueueAwake(Component c)
    {
        if (!c.QueuedForAwake)
        {
            c.QueuedForAwake = true;
            _pendingAwake.Add(c);
        }
    }

    private void QueueStart(Component c)
    {
        if (!c.QueuedForStart)
        {
            c.QueuedForStart = true;
            _pendingStart.Add(c);
        }
    }

    /// <summary>
    /// Frame calls this before the fixed steps, before Update and before LateUpdate, so components
    /// created in one phase are started ahead of the next. Entries that are inactive or disabled
    /// stay queued for a later call.
    /// </summary>
    private void RunStarts()
    {
        FlushPending();
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Component c = _pendingStart[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            // Set before the call, so a Start that throws is not retried; the component still
            // enters the update lists below. Since this is the place where those lists grow, no
            // update callback can come before Start.
            c.Started = true;
            Safe(c, static x => x.CallStart());
            Callbacks cb = CallbacksOf(c.GetType());
            if (cb.Update)
            {
                InsertOrdered(_updaters, c);
            }

            if (cb.FixedUpdate)
            {
                InsertOrdered(_fixedUpdaters, c);
            }

            if (cb.LateUpdate)
            {
                InsertOrdered(_lateUpdaters, c);
            }

            // Starting may create more components; they run before their first update too.
            FlushPending();
        }

        _pendingStart.RemoveAll(static c =>
        {
            bool done = c.Started || c.IsDestroyed;
            c.QueuedForStart &= !done;
            return done;
        });
    }

    /// <summary>
    /// Searches from the end, where a newly created component usually belongs. With (order 0, index
    /// 1), (0, 4), (100, 2) in the list, a component (0, 7) passes the last entry, stops at (0, 4)
    /// and is inserted at position 2.
    /// </summary>
    private static void InsertOrdered(List<Component> list, Component c)
    {
        int i = list.Count;
        while (i > 0 && Compare(list[i - 1], c) > 0)
        {
            i--;
        }

        list.Insert(i, c);
    }

    private static int Compare(Component a, Component b)
    {
        int o = a.Order.CompareTo(b.Order);
        return o != 0 ? o : a.CreationIndex.CompareTo(b.CreationIndex);
    }

    /// <summary>Advances one frame by <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        // Raised before any callback can run, so a Destroy called from one is deferred to the end
        // of this frame.
        _inFrame = true;
        Time.BeginFrame(unscaledDelta);
        RunStarts();

        _fixedAccumulator += Time.FrameDeltaTime;
        // Limits the catch-up work of one frame. A maximum of 0.3 s with a step of 0.125 s gives
        // 2.4, rounded up to 3 steps; Math.Max allows at least one.
        int maxSteps = Math.Max(1, (int)MathF.Ceiling(Time.MaximumDeltaTime / Time.FixedDeltaTime));
        int steps = 0;
        // With a step of 0.125 s and 0.3 s accumulated, two steps run and 0.05 s remains for the
        // next frame.
        while (_fixedAccumulator >= Time.FixedDeltaTime && steps < maxSteps)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            FixedStep();
        }

        // At the cap the remaining time is dropped, so a slow frame does not push its backlog onto
        // the following ones. In the example above, 0.5 s runs three steps and discards the last
        // 0.125 s.
        if (steps == maxSteps)
        {
            _fixedAccumulator = 0f;
        }

        // Fixed steps and their callbacks may have created or enabled components, which need Start
        // before this Update.
        RunStarts();
        // The count can be taken once: the list grows in RunStarts and shrinks in ProcessDestroys,
        // and neither runs inside this loop.
        int n = _updaters.Count;
        for (int i = 0; i < n; i++)
        {
            Component c = _updaters[i];
            if (c.IsActiveAndEnabled)
            {
                Safe(c, static x => x.CallUpdate());
            }
        }

        Routines.StepAfterUpdate();

        RunStarts();
        n = _lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            Component c = _lateUpdaters[i];
            if (c.IsActiveAndEnabled)
            {
                Safe(c, static x => x.CallLateUpdate());
            }
        }

        // A drawing error is logged here, so the end-of-frame routines and the destroys below
        // still run.
        try
        {
            Render?.Invoke();
        }
        catch (Exception e)
        {
            Log.LogError("Drawing failed: " + e.Message);
        }

        Routines.StepEndOfFrame();
        // Runs while _inFrame is still true, so a Destroy called from OnDisable or OnDestroy is
        // queued instead of starting a nested pass.
        ProcessDestroys();
        _inFrame = false;
    }

    private void FixedStep()
    {
        Time.InFixedStep = true;
        Time.FixedTime += Time.FixedDeltaTime;
        int n = _fixedUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            Component c = _fixedUpdaters[i];
            if (c.IsActiveAndEnabled)
            {
                Safe(c, static x => x.CallFixedUpdate());
            }
        }

        // Every stepper advances before the next loop lets any of them dispatch, so a collision
        // callback sees all of them at the same fixed time.
        for (int i = 0; i < _steppers.Count; i++)
        {
            _steppers[i].Step(Time.FixedDeltaTime);
        }

        for (int i = 0; i < _steppers.Count; i++)
        {
            _steppers[i].DispatchCallbacks();
        }

        Routines.StepFixed();
        Time.InFixedStep = false;
    }

    /// <summary>Destroys an object and its children at the end of the frame (at once outside a frame).</summary>
    public void Destroy(GameObject go)
    {
        // Repeated requests for the same object are ignored. During a frame the object stays alive
        // after this call, and its components keep receiving callbacks until the frame ends.
        if (go.IsDestroyed || _pendingDestroy.Contains(go))
        {
            return;
        }

        _pendingDestroy.Add(go);
        if (!_inFrame)
        {
            ProcessDestroys();
        }
    }

    /// <summary>
    /// Follows the same timing as destroying an object: queued within a frame, immediate outside
    /// one.
    /// </summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed || _pendingComponentDestroy.Contains(c))
        {
            return;
        }

        _pendingComponentDestroy.Add(c);
        if (!_inFrame)
        {
            ProcessDestroys();
        }
    }

    /// <summary>
    /// Takes single components first, then whole objects, and purges the lists last, once all
    /// IsDestroyed flags are set. The Awake and Start queues are not purged here; their own passes
    /// skip and drop destroyed entries.
    /// </summary>
    private void ProcessDestroys()
    {
        if (_pendingDestroy.Count == 0 && _pendingComponentDestroy.Count == 0)
        {
            return;
        }

        // Count is read again each time, so a component queued by an OnDestroy in this loop is
        // destroyed in the same pass.
        for (int i = 0; i < _pendingComponentDestroy.Count; i++)
        {
            DestroyComponentNow(_pendingComponentDestroy[i]);
        }

        _pendingComponentDestroy.Clear();
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            DestroyNow(_pendingDestroy[i]);
        }

        _pendingDestroy.Clear();
        _objects.RemoveAll(static o => o.IsDestroyed);
        _components.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>
    /// Destroys the children before the object itself, so a child's OnDestroy can still reach a
    /// live parent.
    /// </summary>
    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        // Goes backwards because each destroyed child detaches itself from this transform, which
        // would shift the indexes of a forward walk.
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyNow(go.Transform.GetChild(i).GameObject);
        }

        Routines.StopAllOf(go);
        for (int i = go.Components.Count - 1; i >= 0; i--)
        {
            DestroyComponentNow(go.Components[i]);
        }

        // Set before detaching, so the object already counts as destroyed when SetParent reports
        // the parent change.
        go.IsDestroyed = true;
        go.Transform.SetParent(null, true);
    }

    /// <summary>
    /// Calls OnDisable only if an OnEnable is outstanding, and OnDestroy only if Awake ran; a
    /// component that never woke disappears without callbacks.
    /// </summary>
    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Safe(c, static x => x.CallOnDisable());
        }

        if (c.Awoken)
        {
            Safe(c, static x => x.CallOnDestroy());
        }

        // Comes after the callbacks, so routines they started on this behaviour are stopped too.
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
        }

        // Set after the callbacks, which therefore still see the component as live.
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>
    /// Handles a change in the activity of the owning object. Deactivation stops the component's
    /// routines before OnDisable; activation either queues the first Awake or calls OnEnable again.
    /// </summary>
    internal void OnComponentActiveChanged(Component c, bool active)
    {
        if (!active)
        {
            if (c is Behaviour b)
            {
                Routines.StopAll(b);
            }

            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                Safe(c, static x => x.CallOnDisable());
            }

            return;
        }

        // No OnEnable here: FlushPending calls it right after Awake.
        if (!c.Awoken)
        {
            QueueAwake(c);

            return;
        }

        // A behaviour that is itself disabled gets nothing now; OnBehaviourEnabledChanged calls
        // OnEnable when it is switched on.
        if (c.IsActiveAndEnabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Safe(c, static x => x.CallOnEnable());
            if (!c.Started)
            {
                QueueStart(c);
            }
        }
    }

    /// <summary>
    /// Before Awake, or on an inactive object, the change needs no callback yet, because
    /// FlushPending or OnComponentActiveChanged reads the enabled state later. Disabling does not
    /// stop routines here, unlike deactivating the object.
    /// </summary>
    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Awoken || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (b.Enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            Safe(b, static x => x.CallOnEnable());
            if (!b.Started)
            {
                QueueStart(b);
            }
        }
        else if (!b.Enabled && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Safe(b, static x => x.CallOnDisable());
        }
    }

    private void Safe(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            // One faulty component must not stop the frame for everyone else.
            Log.LogError(c.GetType().Name + " on " + c.GameObject.Name + " failed: " + e.Message);
        }
    }

    /// <summary>Safely calls a callback on a component (used by physics and interface dispatch).</summary>
    public void Invoke(Component c, Action<Component> call) => Safe(c, call);

    /// <summary>
    /// Scans in registration order, so the oldest match wins. T may be an interface. A component
    /// queued for destruction is still found until the frame ends.
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends matches in registration order without clearing the list, so a caller that reuses it
    /// must empty it first.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                results.Add(t);
            }
        }
    }

    /// <summary>
    /// Compares the whole name exactly and skips inactive objects; among equal names the first
    /// created is returned.
    /// </summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            GameObject o = _objects[i];
            if (o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            GameObject o = _objects[i];
            if (o.Tag == tag && !o.IsDestroyed && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Tells the components of an object that a renderer of it came into or left the view.</summary>
    public void NotifyVisibility(GameObject go, bool visible)
    {
        for (int i = 0; i < go.Components.Count; i++)
        {
            Component c = go.Components[i];
            // Disabled components are told too; having run Awake is enough.
            if (c.Awoken && !c.IsDestroyed)
            {
                Safe(c, visible ? static x => x.CallOnBecameVisible() : static x => x.CallOnBecameInvisible());
            }
        }
    }

    /// <summary>Tells every live component about focus, pause or quit.</summary>
    public void BroadcastApplicationFocus(bool focused) => Broadcast(c => c.CallOnApplicationFocus(focused));

    public void BroadcastApplicationPause(bool paused) => Broadcast(c => c.CallOnApplicationPause(paused));

    public void BroadcastApplicationQuit() => Broadcast(static c => c.CallOnApplicationQuit());

    /// <summary>
    /// Reaches disabled components and those on inactive objects, provided Awake has run. Each call
    /// is guarded, so one failure does not keep the message from the rest.
    /// </summary>
    private void Broadcast(Action<Component> call)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (!c.IsDestroyed && c.Awoken)
            {
                Safe(c, call);
            }
        }
    }

    /// <summary>Deep-copies an object tree. Components are copied field by field (shallow, like scene values);
    /// references to objects or components inside the copied tree are remapped to the copies.</summary>
    public GameObject Instantiate(GameObject original, GameObject? parent = null)
        => Instantiator.Copy(this, original, parent);

    /// <summary>
    /// Looks up the overridden update methods by reflection once per type. The lock is needed
    /// because scenes on different threads would share this dictionary.
    /// </summary>
    internal static Callbacks CallbacksOf(Type t)
    {
        lock (CallbackCache)
        {
            if (!CallbackCache.TryGetValue(t, out Callbacks cb))
            {
                cb = new Callbacks(
                    Overrides(t, "Update"),
                    Overrides(t, "FixedUpdate"),
                    Overrides(t, "LateUpdate"));
                CallbackCache[t] = cb;
            }

            return cb;
        }
    }

    /// <summary>
    /// True only for a real override of the parameterless method on Component. If the type does not
    /// override it, the declaring type is Component itself; if a subclass hides it with "new", the
    /// base definition is the subclass's own method. Both give false.
    /// </summary>
    private static bool Overrides(Type t, string method)
    {
        MethodInfo? m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    internal readonly record struct Callbacks(bool Update, bool FixedUpdate, bool LateUpdate);

    /// <summary>Runs a routine body to completion outside the frame (tests and loading).</summary>
    public static void Drain(IEnumerator e)
    {
        // Yielded values are ignored, so waits take no time and a yielded inner enumerator is not
        // run. A body that loops until something else changes will not return.
        while (e.MoveNext())
        {
        }
    }
}
