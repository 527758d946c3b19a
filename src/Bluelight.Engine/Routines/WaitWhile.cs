namespace Bluelight.Engine.Routines;

/// <summary>Resumes in the first frame (after updates) in which the condition no longer holds.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> condition)
    {
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}
