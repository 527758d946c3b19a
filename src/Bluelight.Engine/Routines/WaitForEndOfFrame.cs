namespace Bluelight.Engine.Routines;

/// <summary>Resumes after the frame is drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
