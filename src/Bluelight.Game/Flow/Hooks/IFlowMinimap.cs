namespace Bluelight.Game.Flow.Hooks;

/// <summary>The full map, which the back key closes before anything else in play; its pictures are made at the level entry.</summary>
public interface IFlowMinimap
{
    bool IsFullMapOpen { get; }

    void CloseFullMap();

    /// <summary>Gets the map's pictures ready while the loading screen shows, so the first frame in play has them.</summary>
    void PrepareMap(int mapId)
    {
    }
}
