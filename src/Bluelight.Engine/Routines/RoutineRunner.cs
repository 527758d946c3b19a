/*
 * Keeps live coroutines and resumes each one when what it waits for has come. Start runs a routine
 * at once to its first wait and parks it in _added; the three step methods hand a readiness test
 * to StepWhere, which takes in the parked routines and resumes those that pass. Advance does the
 * resuming and writes the next wait into the Coroutine, where a later test reads it. Stopping only
 * sets IsFinished, and the entry is dropped at the end of a pass.
 */
using System.Collections;
using Bluelight.Engine.Scene;
using Bluelight.Engine.Timing;

namespace Bluelight.Engine.Routines;

/// <summary>Steps the scene's routines at the points of the frame their yields ask for.</summary>
public sealed class RoutineRunner
{
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Start writes here and not to _running, so a routine that starts another during a pass does
    /// not alter the list StepWhere is walking.
    /// </summary>
    private readonly List<Coroutine> _added = new();
    private readonly GameTime _time;
    private readonly Diagnostics.DebugLog _log;

    internal RoutineRunner(GameTime time, Diagnostics.DebugLog log)
    {
        _time = time;
        _log = log;
    }

    public int Count => _running.Count + _added.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            // Inactive objects cannot run routines.
            c.IsFinished = true;
            return c;
        }

        Advance(c);
        if (!c.IsFinished)
        {
            _added.Add(c);
        }

        return c;
    }

    /// <summary>
    /// The entry stays listed until StepWhere sweeps it. A routine waiting on this one then
    /// resumes, since it tests only IsFinished and cannot tell stopped from completed.
    /// </summary>
    internal void Stop(Coroutine c) => c.IsFinished = true;

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner)
            {
                _running[i].IsFinished = true;
            }
        }

        for (int i = 0; i < _added.Count; i++)
        {
            if (_added[i].Owner == owner)
            {
                _added[i].IsFinished = true;
            }
        }
    }

    internal void StopAllOf(GameObject go)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner.GameObject == go)
            {
                _running[i].IsFinished = true;
            }
        }

        for (int i = 0; i < _added.Count; i++)
        {
            if (_added[i].Owner.GameObject == go)
            {
                _added[i].IsFinished = true;
            }
        }
    }

    /// <summary>Resumes routines waiting for the next frame, for seconds or for a condition.</summary>
    internal void StepAfterUpdate() => StepWhere(static (c, t) => c.Kind switch
    {
        Coroutine.WaitKind.NextFrame => t.FrameCount > c.YieldFrame,
        Coroutine.WaitKind.ScaledSeconds => t.TimeD >= c.ResumeAt,
        Coroutine.WaitKind.RealSeconds => t.UnscaledTimeD >= c.ResumeAt,
        Coroutine.WaitKind.Condition => SafeCondition(c),
        Coroutine.WaitKind.Routine => c.Awaited == null || c.Awaited.IsFinished,
        _ => false,
    });

    internal void StepFixed() => StepWhere(static (c, _) => c.Kind == Coroutine.WaitKind.FixedUpdate);

    internal void StepEndOfFrame() => StepWhere(static (c, _) => c.Kind == Coroutine.WaitKind.EndOfFrame);

    /// <summary>
    /// One comparison serves both condition waits: WaitUntil wants true, while for WaitWhile a
    /// result of false equals the wanted false and counts as ready. A condition that throws ends
    /// its routine, and the false returned keeps StepWhere from advancing it.
    /// </summary>
    private static bool SafeCondition(Coroutine c)
    {
        try
        {
            return c.Condition!() == c.ConditionWanted;
        }
        catch (Exception)
        {
            c.IsFinished = true;
            return false;
        }
    }

    private void StepWhere(Func<Coroutine, GameTime, bool> ready)
    {
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }

        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Coroutine c = _running[i];
            if (c.IsFinished)
            {
                continue;
            }

            // Ends the routine for good: switching the object on again does not revive it.
            // Behaviour.Enabled plays no part in this test.
            if (c.Owner.IsDestroyed || !c.Owner.GameObject.ActiveInHierarchy)
            {
                c.IsFinished = true;
                continue;
            }

            if (ready(c, _time))
            {
                Advance(c);
            }
        }

        _running.RemoveAll(static c => c.IsFinished);
    }

    /// <summary>
    /// Loops until the top enumerator yields something to wait for or the stack runs empty. A
    /// nested enumerator is pushed and run within the same call, so nesting costs no extra frame.
    /// </summary>
    private void Advance(Coroutine c)
    {
        while (!c.IsFinished)
        {
            IEnumerator top = c.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // A failure in a nested enumerator ends the whole coroutine; the outer ones get no
                // chance to catch it.
                _log.LogError("Routine failed: " + e.Message);
                c.IsFinished = true;
                return;
            }

            if (!more)
            {
                c.Stack.Pop();
                if (c.Stack.Count == 0)
                {
                    c.IsFinished = true;
                    return;
                }

                continue; // the outer routine carries on in the same frame
            }

            object? y = top.Current;
            switch (y)
            {
                case null:
                    c.Kind = Coroutine.WaitKind.NextFrame;
                    // Yielding in frame 10 stores 10, and StepAfterUpdate needs a FrameCount above
                    // that, so a routine started during frame 10's updates resumes in frame 11.
                    c.YieldFrame = _time.FrameCount;
                    return;
                case WaitForSeconds w:
                    c.Kind = Coroutine.WaitKind.ScaledSeconds;
                    // At TimeD 10 with Seconds 2.5, the routine resumes in the first
                    // StepAfterUpdate with TimeD at 12.5 or more. There is no frame test, so 0
                    // seconds can resume within the same frame.
                    c.ResumeAt = _time.TimeD + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c.Kind = Coroutine.WaitKind.RealSeconds;
                    c.ResumeAt = _time.UnscaledTimeD + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    c.Kind = Coroutine.WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    c.Kind = Coroutine.WaitKind.FixedUpdate;
                    return;
                case WaitUntil w:
                    c.Kind = Coroutine.WaitKind.Condition;
                    c.Condition = w.Condition;
                    c.ConditionWanted = true;
                    return;
                case WaitWhile w:
                    c.Kind = Coroutine.WaitKind.Condition;
                    c.Condition = w.Condition;
                    c.ConditionWanted = false;
                    return;
                case Coroutine other:
                    if (other.IsFinished)
                    {
                        continue;
                    }

                    c.Kind = Coroutine.WaitKind.Routine;
                    c.Awaited = other;
                    return;
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                default:
                    // Another kind of value, such as a number, waits for the next frame just as
                    // null does.
                    c.Kind = Coroutine.WaitKind.NextFrame;
                    c.YieldFrame = _time.FrameCount;
                    return;
            }
        }
    }
}
