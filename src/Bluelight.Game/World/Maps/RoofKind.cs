namespace Bluelight.Game.World.Maps;

public enum RoofKind
{
    Flat = 0,
    /// <summary>Two slopes; the ridge runs along the building's local x axis (its Width).</summary>
    Gabled = 1,
    /// <summary>Four slopes meeting in a short ridge along local x.</summary>
    Hipped = 2,
}
