using Bluelight.Game.Diagnostics;
using Bluelight.Game.Policing;
using Bluelight.Game.Traffic;
using Bluelight.Game.Traffic.Lanes;

namespace Bluelight.Game.Tests.Flow;

public class LevelTrafficTests
{
    [Fact]
    public void The_traffic_is_made_during_the_loading_screens_least_time_and_the_entry_ends_with_it_whole()
    {
        using var h = new GameHarness(seed: 12, cityTraffic: true, laneTraffic: true);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.Scene.Prefs.SetInt(ANPRManager.IntroKey, 1);
        h.RunFrames(1);
        Assert.True(h.Click("PLAY"));
        Assert.True(h.Click("StartGameMap1"));

        // Three quarters of a second in, the loading screen still up: the city's 100 lane vehicles and its pool of
        // cars are already there, so the entry's last frames carry none of it.
        h.RunFrames(45);
        Assert.True(h.Context.Screens.isOnLoading);
        Assert.Equal(100, TrafficLaneManager.Instance!.TotalAIVehicles);
        Assert.Equal(TrafficSpawner.CarsPerMap[0], TrafficSpawner.Instance!.Cars.Count);

        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 5f));
        Assert.Equal(100, TrafficLaneManager.Instance.TotalAIVehicles);
        Assert.Equal(TrafficSpawner.CarsPerMap[0], TrafficSpawner.Instance.Cars.Count);
        Assert.Equal(0, TrafficSpawner.Instance.MapId);
    }
}
