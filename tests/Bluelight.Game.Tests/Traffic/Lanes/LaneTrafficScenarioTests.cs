using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Tests.Scenarios;
using Bluelight.Game.Traffic.Lanes;
using Bluelight.Game.World.Maps;
using Xunit.Abstractions;

namespace Bluelight.Game.Tests.Traffic.Lanes;

public class LaneTrafficScenarioTests
{
    private readonly ITestOutputHelper _out;

    public LaneTrafficScenarioTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData("StartGameMap1", 0, 100)]
    [InlineData("StartGameMap2", 1, 300)]
    public void Level_entry_fills_the_map_away_from_the_spawn_and_a_respawn_fills_it_afresh(string button, int map, int count)
    {
        using GameHarness h = DrivingFixture.Start(7);
        DrivingFixture.EnterMapFromLevelSelect(h, button);
        TrafficLaneManager m = TrafficLaneManager.Instance!;
        Assert.Equal(map, m.CachedActiveMap);
        Assert.Equal(count, m.TotalAIVehicles);
        Assert.Equal(count, m.CarObjects.Count);
        Assert.Equal(count / 100 * 4, m.MaxRaycastsPerFrame);
        Assert.Equal(TrafficLaneManager.FixedStep, h.Scene.Time.FixedDeltaTime);
        Assert.Equal(TrafficLaneManager.MaxFrameDelta, h.Scene.Time.MaximumDeltaTime);
        AssertClearOfSpawn(h, m, map, count);

        int objectsBefore = h.Scene.Objects.Count;
        Assert.True(h.Click("PauseGame"));
        Assert.True(h.Click("RESPAWN"));
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame() && !h.Context.Screens.isOnLoading, 5f));
        h.RunFrames(2);
        AssertClearOfSpawn(h, m, map, count);
        Assert.Equal(objectsBefore, h.Scene.Objects.Count);
    }

    private static void AssertClearOfSpawn(GameHarness h, TrafficLaneManager m, int map, int count)
    {
        Vector3 spawn = MapCatalog.Get(map).SpawnPosition;
        WorldWrap wrap = WorldWrap.Of(h.Scene);
        int onLanes = 0;
        foreach (Road road in m.ActiveMapTrafficData!.RoadData)
        {
            foreach (Lane lane in road.Lanes)
            {
                Assert.Equal(lane.ActiveAIVehicles.Count, lane.TotalActiveAIVehicles);
                onLanes += lane.TotalActiveAIVehicles;
                foreach (AIVehicleLaneData r in lane.ActiveAIVehicles)
                {
                    Assert.True(wrap.Distance(spawn, lane.Bezier.GetPosition(r.VehicleProgress, true)) >= 95f);
                }
            }
        }

        Assert.Equal(count, onLanes);
    }
}
