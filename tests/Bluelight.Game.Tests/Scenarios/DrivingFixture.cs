using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.Storage;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Maps;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;

namespace Bluelight.Game.Tests.Scenarios;

/// <summary>The real scene, headless, made ready to drive (consent given), and the ways into play.</summary>
internal static class DrivingFixture
{
    public static GameHarness Start(int seed, IPreferenceStore? store = null, bool laneTraffic = false)
    {
        var h = new GameHarness(seed: seed, store: store, laneTraffic: laneTraffic);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.RunFrames(1);
        return h;
    }

    public static VehicleManager Fleet => VehicleManager.Instance!;

    public static VehicleData Car => Fleet.GetActiveVehicle()!;

    public static Transform CarTransform => Car.Container!.Transform;

    public static float Mph => Fleet.GetSpeed();

    public static float Heading => CarTransform.EulerAngles.Y;

    public static Rigidbody Body => Car.SelfRigidbody!;

    /// <summary>Level selection, a map's button (the city by default), and on until the in-game screen is up.</summary>
    public static void EnterMapFromLevelSelect(GameHarness h, string mapButton = "StartGameMap1")
    {
        Assert.True(h.Click("PLAY"));
        Assert.True(h.Click(mapButton));
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 5f));
        h.RunFrames(1);
    }

    /// <summary>Main menu, garage, the vehicle button of that number (1-based) and the play button.</summary>
    public static void EnterCityFromGarage(GameHarness h, int number = 1)
    {
        Assert.True(h.Click("GARAGE"));
        h.RunFrames(1);
        Assert.True(h.Context.Screens.IsScreenTopmost(BikeSelect));
        if (number != 1)
        {
            Assert.True(h.Click("GarageVehicleSelect_" + number));
        }

        Assert.True(h.Click("GaragePlay"));
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 5f));
        h.RunFrames(1);
        Assert.Equal(number - 1, Fleet.ActiveVehicleId);
    }

    /// <summary>The vehicle of that number chosen in the garage, then back to the menu and into the second map.</summary>
    public static void EnterSecondMapFromGarage(GameHarness h, int number)
    {
        EnterCityFromGarage(h, number);
        h.Context.Game.CleanupLevel();
        h.Context.Screens.SetScreen(Menu, true);
        h.RunFrames(2);
        EnterMapFromLevelSelect(h, "StartGameMap2");
    }

    /// <summary>Takes the lane traffic off the roads, for checks that need the road to themselves.</summary>
    public static void ClearLaneTraffic() => Bluelight.Game.Traffic.Lanes.TrafficLaneManager.Instance?.DespawnAllTraffic();

    /// <summary>Holds a key for a while of game time and lets it go.</summary>
    public static void HoldFor(GameHarness h, Engine.Input.KeyCode key, float seconds)
    {
        h.Hold(key);
        h.RunSeconds(seconds);
        h.Release(key);
    }

    /// <summary>Where to drive into the city's water: a clear run of 35 m at its lake or river from the shore.</summary>
    public static (Vector3 Start, float Heading) WaterApproach(GameHarness h)
    {
        MapLayout city = MapCatalog.Get(0);
        Vector2[] outwards = { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY };
        PhysicsWorld physics = PhysicsWorld.Of(h.Scene);
        foreach (Landmark water in city.Landmarks)
        {
            if (water.Kind != LandmarkKinds.Water)
            {
                continue;
            }

            foreach (Vector2 d in outwards)
            {
                Vector2 shore = new(water.Position.X, water.Position.Z);
                for (int i = 0; i < 500 && InWater(city, shore, 0f); i++)
                {
                    shore += d;
                }

                Vector2 start = shore + (d * 35f);
                var from = new Vector3(start.X, city.GroundHeight(start.X, start.Y) + 1f, start.Y);
                var towards = new Vector3(-d.X, 0f, -d.Y);
                if (!InWater(city, start, 3f) && !physics.Raycast(from, towards, out _, 36f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                {
                    return (from, MathF.Atan2(towards.X, towards.Z) * (180f / MathF.PI));
                }
            }
        }

        Assert.Fail("no clear run into the city's water");
        return default;
    }

    private static bool InWater(MapLayout map, Vector2 point, float margin)
    {
        foreach (MapArea area in map.Waters)
        {
            if (area.Rect.Contains(point, margin))
            {
                return true;
            }
        }

        return false;
    }
}
