namespace Bluelight.Game.World.Maps;

/// <summary>Small props that stand frozen until hit, then fall over as free bodies.</summary>
public enum PropKind
{
    Cone = 0,
    Barrier = 1,
    Bin = 2,
    Hydrant = 3,
    Bench = 4,
}
