namespace Bluelight.Engine.Routines;

/// <summary>Base of the things a routine may yield to wait on.</summary>
public abstract class YieldInstruction
{
}
