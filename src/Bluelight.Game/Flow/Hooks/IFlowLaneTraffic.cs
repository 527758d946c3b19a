namespace Bluelight.Game.Flow.Hooks;

/// <summary>What the level entry asks of the lane traffic manager.</summary>
public interface IFlowLaneTraffic
{
    int TotalAIVehicles { get; }

    /// <summary>One spawn attempt; -1 picks a random road or lane. An attempt may add nothing.</summary>
    void SpawnRandomTrafficVehicle(int road, int lane);
}
