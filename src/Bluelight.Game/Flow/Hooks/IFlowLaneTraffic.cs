using System.Numerics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Flow.Hooks;

/// <summary>
/// What the level entry and clean-up ask of the lane traffic manager. The entry calls, in this order, the active
/// map, the active vehicle, the spawn point, then the spawn attempts; the clean-up ends with the despawn.
/// </summary>
public interface IFlowLaneTraffic
{
    int TotalAIVehicles { get; }

    /// <summary>One spawn attempt; -1 picks a random road or lane. An attempt may add nothing.</summary>
    void SpawnRandomTrafficVehicle(int road, int lane);

    void SetActiveMap(int mapId)
    {
    }

    void SetActiveVehicle(Transform? vehicle)
    {
    }

    /// <summary>Where the player will be placed, for the spawn exclusion before the vehicle is moved there.</summary>
    void SetObserverPosition(Vector3 position)
    {
    }

    /// <summary>Every vehicle gone and every lane empty, on every map.</summary>
    void DespawnAllTraffic()
    {
    }
}
