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
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    public GameTime Time => GameObject.Scene.Time;

    public SceneRandom Random => GameObject.Scene.Random;

    public DebugLog Debug => GameObject.Scene.Log;

    public Storage.PlayerPrefs PlayerPrefs => GameObject.Scene.Prefs;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledCalled { get; set; }

    internal int CreationIndex { get; set; }

    internal int Order { get; set; }

    internal void Bind(GameObject go) => _gameObject = go;

    /// <summary>True for components that have no enabled switch, or whose switch is on.</summary>
    public virtual bool IsActiveAndEnabled => !IsDestroyed && GameObject.ActiveInHierarchy;

    internal virtual void OnHierarchyActiveChanged(bool active)
    {
        Scene.OnComponentActiveChanged(this, active);
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnBecameVisible()
    {
    }

    protected internal virtual void OnBecameInvisible()
    {
    }

    protected internal virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Physics.Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Physics.Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Physics.Collision collision)
    {
    }
}
