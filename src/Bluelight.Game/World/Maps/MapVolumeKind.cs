namespace Bluelight.Game.World.Maps;

/// <summary>Trigger volumes the map's result lists by kind.</summary>
internal enum MapVolumeKind
{
    None,
    Water,
    Sand,
}
