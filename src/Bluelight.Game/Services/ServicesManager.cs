using System.Collections;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Services;

/// <summary>
/// Starts the analytics services and holds back work until they are ready. On the desktop the
/// "cloud services" are the local <see cref="AnalyticsLog"/> in the data folder; being ready means
/// that file could be opened.
/// <para>Create (early, before anything logs analytics):
/// <c>var svc = go.AddComponent&lt;ServicesManager&gt;(); svc.uniqueGameIdentifier = "bluelight.patrol";</c>
/// It adds the <see cref="MainThreadDispatcher"/> and <see cref="AnalyticsManager"/> to its own object
/// when they are missing.</para>
/// </summary>
[ExecutionOrder(-850)]
public class ServicesManager : Behaviour
{
    public const string UserIdKey = "firebase_user_id";

    /// <summary>Work queued before the services were ready is capped so a run without them cannot grow without end.</summary>
    public const int MaxQueuedFunctions = 10000;

    [ThreadStatic]
    private static ServicesManager? s_instance;

    public string uniqueGameIdentifier = "unique_game_id";

    public string dynamicLinkBase = string.Empty;

    /// <summary>Messaging server key; a setting, empty on the desktop, never written to any log.</summary>
    public string serverKey = string.Empty;

    public bool debugMode;

    public string persistantUserId = string.Empty;

    public bool isFirstSession;

    public bool isInitialised;

    public DateTime epochStart = DateTime.UnixEpoch;

    // Per manager rather than static, so scenes side by side in tests keep their own queues.
    public readonly Queue<Action> functionQueue = new();

    private bool _queueWarned;
    private bool _flushPending;
    private MainThreadDispatcher? _dispatcher;

    public static ServicesManager? instance => s_instance;

    /// <summary>Raised on the main thread when the services became available.</summary>
    public event Action? OnServiceInitialised;

    /// <summary>Raised on the main thread when initialisation finished, successfully or not.</summary>
    public event Action? OnServiceInitialisationDone;

    /// <summary>The local analytics sink (open once initialised).</summary>
    public AnalyticsLog Log { get; } = new();

    /// <summary>The status the last dependency check reported ("available" when ready).</summary>
    public string InitialisationStatus { get; private set; } = "not started";

    protected override void Awake()
    {
        if (s_instance != null && !s_instance.IsDestroyed && s_instance.Scene == Scene)
        {
            return;
        }

        s_instance = this;
        epochStart = DateTime.UnixEpoch;
        LoadOrCreateUserId();

        _dispatcher = GetComponent<MainThreadDispatcher>() ?? GameObject.AddComponent<MainThreadDispatcher>();
        if (GetComponent<AnalyticsManager>() == null)
        {
            GameObject.AddComponent<AnalyticsManager>();
        }

        OnServiceInitialised += ServiceInitialised;
    }

    protected override void Start()
    {
        if (s_instance != this)
        {
            return;
        }

        // The dependency check. It is quick and runs here rather than on a worker so that a seeded,
        // scripted run sees readiness at the same frame every time; the hand-off still goes through
        // the dispatcher as a worker's result would.
        string folder = Scene.Platform.PersistentDataPath;
        MainThreadDispatcher? dispatcher = _dispatcher;
        if (Log.Open(folder, out string status))
        {
            InitialisationStatus = status;
            isInitialised = true;
            Enqueue(dispatcher, () => OnServiceInitialised?.Invoke());
            Enqueue(dispatcher, () =>
            {
                // The id stays out of the log, so logs (and dumps) of two installations compare equal.
                Debug.Log("Services initialised.");
                OnServiceInitialisationDone?.Invoke();
            });
        }
        else
        {
            InitialisationStatus = status;
            Debug.LogError("Could not resolve all analytics dependencies: " + status);
            Enqueue(dispatcher, () => OnServiceInitialisationDone?.Invoke());
        }
    }

    protected override void OnDestroy()
    {
        Log.Dispose();
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    protected override void OnApplicationQuit() => Log.Dispose();

    public bool IsInitialised() => isInitialised;

    /// <summary>Queues work for when the services are ready (main thread only).</summary>
    public void AddToInitialiseQueue(Action function)
    {
        if (functionQueue.Count >= MaxQueuedFunctions)
        {
            if (!_queueWarned)
            {
                _queueWarned = true;
                Debug.LogWarning("Analytics queue is full; later events are dropped until the services are ready.");
            }

            return;
        }

        functionQueue.Enqueue(function);
    }

    /// <summary>
    /// Runs the work now when the services are ready and nothing is still waiting, else queues it.
    /// Work logged during the frame between readiness and the queue's flush waits its turn too, so
    /// everything reaches the log in the order it was logged.
    /// </summary>
    public void RunWhenReady(Action function)
    {
        if (isInitialised && !_flushPending && functionQueue.Count == 0)
        {
            function();
            return;
        }

        AddToInitialiseQueue(function);
    }

    /// <summary>Whole seconds since 1970-01-01 UTC.</summary>
    public long GetTimestamp() => (long)(DateTime.UtcNow - epochStart).TotalSeconds;

    public string GetPathFriendlyIdentifier() => (uniqueGameIdentifier ?? string.Empty).Replace(".", "_", StringComparison.Ordinal);

    private void ServiceInitialised()
    {
        OnServiceInitialised -= ServiceInitialised;
        if (debugMode)
        {
            Debug.Log("Services ready, invoking queued functions.");
        }

        _flushPending = true;
        StartCoroutine(RunQueueNextFrame());
    }

    private IEnumerator RunQueueNextFrame()
    {
        yield return null;
        while (functionQueue.Count > 0)
        {
            Action f = functionQueue.Dequeue();
            try
            {
                f();
            }
            catch (Exception e)
            {
                Debug.LogError("Queued analytics function failed: " + e.Message);
            }
        }

        _flushPending = false;
    }

    private void Enqueue(MainThreadDispatcher? dispatcher, Action action)
    {
        if (dispatcher != null && !dispatcher.IsDestroyed)
        {
            dispatcher.Enqueue(action);
        }
        else
        {
            action();
        }
    }

    private void LoadOrCreateUserId()
    {
        string stored = PlayerPrefs.HasKey(UserIdKey) ? PlayerPrefs.GetString(UserIdKey) : string.Empty;
        if (!string.IsNullOrEmpty(stored))
        {
            persistantUserId = stored;
            return;
        }

        persistantUserId = NewUserId();
        isFirstSession = true;
        PlayerPrefs.SetString(UserIdKey, persistantUserId);
        PlayerPrefs.Save();
    }

    // A real random id from the system: the scene's seeded source is for the game, and drawing from it
    // here would make a first launch play differently from every later one.
    private static string NewUserId() => Guid.NewGuid().ToString("D");
}
