using System.Collections;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Routines;

/// <summary>A running routine: a stack of enumerators and what the top one waits for.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsFinished { get; internal set; }

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    /// <summary>Frame in which the routine yielded for the next frame; it resumes in a later one.</summary>
    internal int YieldFrame { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal bool ConditionWanted { get; set; }

    internal Coroutine? Awaited { get; set; }

    internal enum WaitKind
    {
        NextFrame,
        ScaledSeconds,
        RealSeconds,
        EndOfFrame,
        FixedUpdate,
        Condition,
        Routine,
    }
}
