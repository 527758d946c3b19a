using System.Diagnostics;
using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow;
using Bluelight.Game.World;
using Bluelight.Game.World.Maps;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;

namespace Bluelight.Game.Tests.World;

public class BackgroundMapBuildTests
{
    private static int Descendants(GameObject go)
    {
        int n = 0;
        foreach (Transform child in go.Transform.Children)
        {
            n += 1 + Descendants(child.GameObject);
        }

        return n;
    }

    [Fact]
    public void The_menu_comes_before_the_city_and_play_waits_for_it_under_the_loading_screen()
    {
        using var h = new GameHarness(seed: 5, mapBuild: MapBuildMode.Background);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        ScreenManager screens = h.Context.Screens;
        LazyMapRoot city = h.Context.Game.MapObjects[0].GetComponent<LazyMapRoot>()!;

        // Nothing of the map is made before the first frames: the menu answers at once.
        Assert.False(city.IsReady, string.Join("\n", h.Scene.Log.Recent(40)));
        h.RunFrames(2);
        Assert.True(screens.IsScreenActive(Menu));
        Assert.True(h.Click("PLAY"));
        Assert.True(h.Click("StartGameMap1"));

        // However long the build takes, the level entry only ends once the map is whole.
        var wall = Stopwatch.StartNew();
        bool sawLoadingWhileBuilding = false;
        while (!(screens.IsIngame() && !screens.isOnLoading) && wall.Elapsed.TotalSeconds < 120)
        {
            Assert.False(screens.IsIngame() && !city.IsReady, "in game before the map was built");
            sawLoadingWhileBuilding |= screens.isOnLoading && !city.IsReady;
            h.RunFrames(1);
        }

        string log = string.Join("\n", h.Scene.Log.Recent(40));
        Assert.True(screens.IsIngame(), "never got in game\n" + log);
        Assert.True(sawLoadingWhileBuilding);
        Assert.True(city.Built != null, "ready without a map\n" + log);
        MapSceneResult built = city.Built!;

        // The same map as one built on the spot, whatever the thread timing was.
        var scene = new Scene(1);
        MapSceneResult reference = MapSceneBuilder.Build(scene, MapCatalog.Get(0), null);
        Assert.Equal(reference.Stats.ToString(), built.Stats.ToString());
        Assert.Equal(Descendants(reference.Root), Descendants(built.Root));
        Assert.Equal(reference.WaterVolumes.Count, built.WaterVolumes.Count);
        Assert.Equal(reference.Props.UnfreezeRigidbodies.Length, built.Props.UnfreezeRigidbodies.Length);

        // Every collider of the map is live in the physics world: a ray finds the road under the spawn.
        Vector3 spawn = h.Context.Game.SpawnPositions[0].Position;
        Assert.Equal(MapCatalog.Get(0).SpawnPosition, spawn);
        Assert.True(PhysicsWorld.Of(h.Scene).Raycast(spawn + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit, 20f, 1 << MapLayers.Road));
        Assert.InRange(hit.Point.Y, spawn.Y - 1f, spawn.Y + 1f);
    }

    [Fact]
    public void A_reproducible_build_replays_frame_for_frame_whatever_the_worker_timing()
    {
        // The coast is chosen while both maps are still being worked out on worker threads; the entry must end
        // on the same frame in both runs, with the same state.
        const string script = "0.1 click ConsentYes\n0.2 click PLAY\n0.3 click StartGameMap2\n2.5 press ESCAPE\n";
        string Run()
        {
            using var h = new GameHarness(seed: 8, mapBuild: MapBuildMode.BackgroundReproducible);
            h.Play(script);
            Assert.True(h.RunScript(5f));
            h.RunFrames(3);
            Assert.True(h.Context.Game.MapObjects[1].GetComponent<LazyMapRoot>()!.IsReady);
            return h.Dump();
        }

        string a = Run();
        string b = Run();
        Assert.Equal(a, b);
        Assert.Contains("\"current\": \"Pause\"", a, StringComparison.Ordinal);
    }
}
