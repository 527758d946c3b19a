namespace Bluelight.Game.Flow.Hooks;

/// <summary>What the level entry and clean-up ask of the city traffic.</summary>
public interface IFlowCityTraffic
{
    /// <summary>Puts the map's traffic on its roads (at the level entry, before the player is placed).</summary>
    void PlaceTraffic(int mapId);

    /// <summary>
    /// One slice of the work <see cref="PlaceTraffic"/> would otherwise do at once, done while the loading screen
    /// shows; true once nothing is left.
    /// </summary>
    bool PrepareTraffic(int mapId) => true;

    /// <summary>Takes every traffic car off the roads (the level ends).</summary>
    void ClearTraffic();
}
