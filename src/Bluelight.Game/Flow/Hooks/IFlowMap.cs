namespace Bluelight.Game.Flow.Hooks;

/// <summary>What the level entry asks of a map's root: whether the map is built yet.</summary>
public interface IFlowMap
{
    /// <summary>Everything of the map is in the scene (or its build failed and was logged).</summary>
    bool IsReady { get; }
}
