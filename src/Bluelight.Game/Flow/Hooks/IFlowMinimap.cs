namespace Bluelight.Game.Flow.Hooks;

/// <summary>The full map, which the back key closes before anything else in play.</summary>
public interface IFlowMinimap
{
    bool IsFullMapOpen { get; }

    void CloseFullMap();
}
