using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.Storage;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Garage;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Screens;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;

namespace Bluelight.Game.Tests.Scenarios;

/// <summary>
/// The real scene, headless, made ready to drive: consent given, solid ground wherever the map has
/// none of its own, and the garage in place when the scene does not bring it yet.
/// </summary>
internal static class DrivingFixture
{
    public const float MphPerMs = VehicleManager.MetresPerSecondToMph;

    public static GameHarness Start(int seed, IPreferenceStore? store = null)
    {
        var h = new GameHarness(seed: seed, store: store);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        EnsureGround(h);
        EnsureGarage(h);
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

    /// <summary>Holds a key for a while of game time and lets it go.</summary>
    public static void HoldFor(GameHarness h, Engine.Input.KeyCode key, float seconds)
    {
        h.Hold(key);
        h.RunSeconds(seconds);
        h.Release(key);
    }

    /// <summary>Something solid under the point, from the map itself or else a wide slab with its top at y = 0.</summary>
    public static void EnsureGround(GameHarness h, float x = 0f, float z = 0f)
    {
        if (PhysicsWorld.Of(h.Scene).Raycast(new Vector3(x, 300f, z), -Vector3.UnitY, out _, 600f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            return;
        }

        GameObject ground = h.Scene.CreateObject("TestGround");
        ground.IsStatic = true;
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.Center = new Vector3(x, -5f, z);
        box.Size = new Vector3(6000f, 10f, 6000f);
        h.Scene.FlushPending();
    }

    /// <summary>A water volume across the road: a trigger tagged "Water", one metre deep below y = 0.</summary>
    public static GameObject AddWaterAhead(GameHarness h, Vector3 from, float headingDegrees, float distance)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Engine.Maths.Rotation.Euler(0f, headingDegrees, 0f));
        GameObject water = h.Scene.CreateObject("TestWater");
        water.Tag = WaterCollisionHandler.WaterTag;
        water.Transform.Position = from + (forward * (distance + 20f));
        water.Transform.Rotation = Engine.Maths.Rotation.Euler(0f, headingDegrees, 0f);
        BoxCollider box = water.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(60f, 2.5f, 40f);
        h.Scene.FlushPending();
        return water;
    }

    // The builder does not bring the garage yet: the set and its operations, and the selection screen
    // in the screen list's garage slot, as the garage tests wire them.
    private static void EnsureGarage(GameHarness h)
    {
        if (h.Scene.FindObjectOfType<GarageOperations>(true) != null)
        {
            return;
        }

        GameManager gm = h.Context.Game;
        GarageOperations garage = GarageSetup.Build(h.Scene, gm.Transform.Parent!.GameObject, gm, Fleet);
        ScreenManager screens = h.Context.Screens;
        GameObject old = screens.ScreenObj[(int)BikeSelect]!;
        GameObject screen = GarageScreenBuilder.Build(old.Transform.Parent!.GameObject, garage, out _, out _);
        screen.SetActive(false);
        screens.ScreenObj[(int)BikeSelect] = screen;
        h.Scene.Destroy(old);
        h.Scene.FlushPending();
    }
}
