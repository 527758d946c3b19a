using System.Collections;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Services;

/// <summary>
/// Hands work from other threads to the main thread: a locked queue drained once per frame, in
/// arrival order.
/// <para>Create: <c>go.AddComponent&lt;MainThreadDispatcher&gt;()</c> (the services manager adds one to its
/// own object when missing). A worker thread keeps the dispatcher it was given on the main thread and
/// calls <see cref="Enqueue(Action)"/> on it.</para>
/// </summary>
[ExecutionOrder(-900)]
public class MainThreadDispatcher : Behaviour
{
    [ThreadStatic]
    private static MainThreadDispatcher? s_instance;

    // Per dispatcher rather than process-wide, so scenes built side by side (tests) never run each
    // other's work. Guarded by a lock on the queue itself.
    private readonly Queue<Action> executionQueue = new();

    // The frame moves the queued actions here and runs them outside the lock, so a worker that
    // enqueues while an action runs never waits on the frame, and an action that enqueues runs next frame.
    private readonly List<Action> _running = new();

    public static MainThreadDispatcher? instance => s_instance;

    /// <summary>Actions waiting for the next frame (any thread).</summary>
    public int PendingCount
    {
        get
        {
            lock (executionQueue)
            {
                return executionQueue.Count;
            }
        }
    }

    protected override void Awake()
    {
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        lock (executionQueue)
        {
            executionQueue.Enqueue(action);
        }
    }

    /// <summary>Queues the start of a routine on this dispatcher; safe from any thread.</summary>
    public void Enqueue(IEnumerator routine)
    {
        Enqueue(() => StartCoroutine(routine));
    }

    /// <summary>Runs everything queued so far, in order (called each frame; tests may call it directly).</summary>
    public void RunPending()
    {
        lock (executionQueue)
        {
            if (executionQueue.Count == 0)
            {
                return;
            }

            while (executionQueue.Count > 0)
            {
                _running.Add(executionQueue.Dequeue());
            }
        }

        for (int i = 0; i < _running.Count; i++)
        {
            try
            {
                _running[i]();
            }
            catch (Exception e)
            {
                Debug.LogError("Main thread action failed: " + e.Message);
            }
        }

        _running.Clear();
    }

    protected override void Update() => RunPending();
}
