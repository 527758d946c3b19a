namespace Bluelight.Game.World.Maps;

public enum RampKind
{
    /// <summary>A wedge: rises from 0 at the back edge to full height at the front edge, then drops.</summary>
    Ramp = 0,
    /// <summary>A hump: up over the first third, level, down over the last third.</summary>
    Slope = 1,
}
