namespace Bluelight.Game.World.Maps;

/// <summary>Class of a road; decides widths, speed and what is placed along it.</summary>
public enum RoadKind
{
    Street = 0,
    Avenue = 1,
    Highway = 2,
    /// <summary>Short link between the highway and the town, or to the harbour and the beach.</summary>
    Connector = 3,
}
