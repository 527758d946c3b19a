/*
 * Ties a component to its GameObject and gives it short paths to the scene's services.
 * GameObject.Attach calls Bind and then registers the component with the scene; before Bind,
 * whatever goes through GameObject throws, so constructors and field initialisers cannot use it.
 * The callbacks are empty protected virtuals, and engine code reaches them through the internal
 * Call methods. The internal flags hold the scene's bookkeeping for this one instance.
 */
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Timing;

namespace Bluelight.Engine.Scene;

/// <summary>
/// Base of everything attached to a scene object. Overriding a callback opts the component into it;
/// the scene detects overrides once per type so only components that update are visited.
/// </summary>
public abstract class Component
{
    /// <summary>
    /// Null from construction until Bind. A memberwise clone starts with its source's object here,
    /// until GameObject.Attach binds it anew.
    /// </summary>
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    public GameTime Time => GameObject.Scene.Time;

    public SceneRandom Random => GameObject.Scene.Random;

    public DebugLog Debug => GameObject.Scene.Log;

    public Storage.PlayerPrefs PlayerPrefs => GameObject.Scene.Prefs;

    /// <summary>The scene's physics world (ray casts, overlaps, gravity, layers), created on first use.</summary>
    public global::Bluelight.Engine.Physics.PhysicsWorld Physics => global::Bluelight.Engine.Physics.PhysicsWorld.Of(GameObject.Scene);

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>
    /// The component lookups in GameObject skip a component once this is set, even if it is still
    /// in the object's list.
    /// </summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Instantiator clears this flag, the next two and both queue flags on a clone, so that a copy
    /// goes through its own startup instead of inheriting its source's progress.
    /// </summary>
    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledCalled { get; set; }

    internal int CreationIndex { get; set; }

    // Membership of the scene's pending lists, so re-queueing never searches them.
    internal bool QueuedForAwake { get; set; }

    internal bool QueuedForStart { get; set; }

    internal int Order { get; set; }

    internal void Bind(GameObject go) => _gameObject = go;

    /// <summary>True for components that have no enabled switch, or whose switch is on.</summary>
    public virtual bool IsActiveAndEnabled => !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>
    /// GameObject.RefreshActive calls this only when the effective state flips, after storing the
    /// new value, so ActiveInHierarchy already agrees with the argument. An override that leaves
    /// out the base call keeps the change from the scene.
    /// </summary>
    internal virtual void OnHierarchyActiveChanged(bool active)
    {
        Scene.OnComponentActiveChanged(this, active);
    }

    /// <summary>
    /// Searches the whole object, so asking for the component's own type can return this very
    /// instance.
    /// </summary>
    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnBecameVisible()
    {
    }

    protected virtual void OnBecameInvisible()
    {
    }

    /// <summary>
    /// In a type position, Physics means the namespace and not the property above, because name
    /// lookup there considers only namespaces and types.
    /// </summary>
    protected virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    protected virtual void OnTriggerStay(Physics.Collider other)
    {
    }

    protected virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    protected virtual void OnCollisionEnter(Physics.Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Physics.Collision collision)
    {
    }

    // The scene and the engine services call the callbacks through these.
    internal void CallAwake() => Awake();

    /// <summary>
    /// These wrappers only forward: they set none of the lifecycle flags, so the caller must keep
    /// those in step, and an exception thrown in a callback reaches the caller.
    /// </summary>
    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    internal void CallOnBecameVisible() => OnBecameVisible();

    internal void CallOnBecameInvisible() => OnBecameInvisible();

    internal void CallOnTriggerEnter(Physics.Collider other) => OnTriggerEnter(other);

    internal void CallOnTriggerStay(Physics.Collider other) => OnTriggerStay(other);

    internal void CallOnTriggerExit(Physics.Collider other) => OnTriggerExit(other);

    internal void CallOnCollisionEnter(Physics.Collision collision) => OnCollisionEnter(collision);

    internal void CallOnCollisionExit(Physics.Collision collision) => OnCollisionExit(collision);
}
