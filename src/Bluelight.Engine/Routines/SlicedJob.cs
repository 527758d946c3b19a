using System.Collections;
using System.Diagnostics;

namespace Bluelight.Engine.Routines;

/// <summary>
/// Heavy work in two halves: a pure half (no scene access) on a worker thread, then a main-thread half that
/// applies its result a step at a time, as many steps per <see cref="Step"/> as a time budget allows, so no
/// frame stalls. Each <c>MoveNext</c> of the apply routine is one step. Failures are kept, never thrown.
/// </summary>
public sealed class SlicedJob<T>
    where T : class
{
    private readonly Func<T> _work;
    private readonly Func<T, IEnumerator> _apply;
    private Task<T>? _task;
    private IEnumerator? _steps;

    public SlicedJob(Func<T> work, Func<T, IEnumerator> apply)
    {
        _work = work;
        _apply = apply;
    }

    public SlicedJobState State { get; private set; }

    /// <summary>The pure half's product, once it is in.</summary>
    public T? Result { get; private set; }

    /// <summary>Why the job failed (the exception's message), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Main-thread steps applied so far.</summary>
    public int StepsApplied { get; private set; }

    public bool IsStarted => State != SlicedJobState.NotStarted;

    /// <summary>The pure half has finished (successfully or not); applying can begin without waiting.</summary>
    public bool IsWorkDone => State is SlicedJobState.Applying or SlicedJobState.Done or SlicedJobState.Failed || (_task?.IsCompleted ?? false);

    public bool IsFinished => State is SlicedJobState.Done or SlicedJobState.Failed;

    /// <summary>Starts the pure half: on a worker thread, or right here when <paramref name="onWorker"/> is false.</summary>
    public void Start(bool onWorker = true)
    {
        if (State != SlicedJobState.NotStarted)
        {
            return;
        }

        State = SlicedJobState.Working;
        if (onWorker)
        {
            _task = Task.Run(_work);
            return;
        }

        try
        {
            Begin(_work());
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>
    /// Applies steps until <paramref name="budgetMilliseconds"/> have passed (at least one step once the pure half
    /// is in). Returns true when the job is finished.
    /// </summary>
    public bool Step(double budgetMilliseconds)
    {
        if (!TakeWork(wait: false))
        {
            return IsFinished;
        }

        long start = Stopwatch.GetTimestamp();
        do
        {
            if (!Advance())
            {
                return true;
            }
        }
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMilliseconds);

        return false;
    }

    /// <summary>Waits for the pure half (starting it here if needed) and applies every remaining step now.</summary>
    public void Finish()
    {
        if (State == SlicedJobState.NotStarted)
        {
            Start(onWorker: false);
        }

        if (!TakeWork(wait: true))
        {
            return;
        }

        while (Advance())
        {
        }
    }

    // True when there are steps to apply.
    private bool TakeWork(bool wait)
    {
        if (State == SlicedJobState.Applying)
        {
            return true;
        }

        if (State != SlicedJobState.Working || _task == null)
        {
            return false;
        }

        if (!wait && !_task.IsCompleted)
        {
            return false;
        }

        try
        {
            Begin(_task.GetAwaiter().GetResult());
        }
        catch (Exception e)
        {
            Fail(e);
        }

        return State == SlicedJobState.Applying;
    }

    private void Begin(T result)
    {
        Result = result;
        _steps = _apply(result);
        State = SlicedJobState.Applying;
    }

    private bool Advance()
    {
        try
        {
            if (_steps!.MoveNext())
            {
                StepsApplied++;
                return true;
            }

            State = SlicedJobState.Done;
        }
        catch (Exception e)
        {
            Fail(e);
        }

        _steps = null;
        return false;
    }

    private void Fail(Exception e)
    {
        Error = e.Message;
        State = SlicedJobState.Failed;
        _steps = null;
    }
}
