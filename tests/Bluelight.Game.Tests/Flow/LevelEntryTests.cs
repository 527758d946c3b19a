using Bluelight.Engine.Rendering;
using Bluelight.Engine.UI;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Interface.Minimap;
using Bluelight.Game.Policing;
using Bluelight.Game.Traffic;
using Bluelight.Game.Traffic.Lanes;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Tests.Flow;

public class LevelEntryTests
{
    [Fact]
    public void The_traffic_and_the_corner_maps_picture_are_made_during_the_loading_screens_least_time()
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

        // The corner map's ground is asked of the host then too, not in the first frame of play.
        RenderTexture ground = MinimapPictures.Detail(MapCatalog.Get(0)).Texture;
        Assert.Contains(ground, UISystem.Of(h.Scene).PicturesToPaint);

        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 5f));
        Assert.Equal(100, TrafficLaneManager.Instance.TotalAIVehicles);
        Assert.Equal(TrafficSpawner.CarsPerMap[0], TrafficSpawner.Instance.Cars.Count);
        Assert.Equal(0, TrafficSpawner.Instance.MapId);
    }
}
