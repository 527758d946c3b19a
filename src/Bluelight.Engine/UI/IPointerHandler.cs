namespace Bluelight.Engine.UI;

/// <summary>
/// Base of the pointer event interfaces. A widget whose object has an enabled component implementing one
/// catches the pointer (is hit-tested) even without a raycast-target graphic.
/// </summary>
public interface IPointerHandler
{
    /// <summary>False lets the pointer pass this component by (a display-only slider).</summary>
    bool AcceptsPointer => true;
}
