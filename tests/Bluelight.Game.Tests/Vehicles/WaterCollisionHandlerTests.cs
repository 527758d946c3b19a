/*
 * Checks how WaterCollisionHandler slows a car in water, fills EngineHydroLockPercent over half a
 * second and then flips the vehicle once through the fixture's vehicle manager. The first test
 * drives a body into a real trigger volume; the others call the enter and exit methods directly,
 * which leaves the timing exact. Flooding advances only in game, and both leaving the water and
 * disabling the component clear it.
 */
using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Tests.Vehicles;

public class WaterCollisionHandlerTests
{
    [Fact]
    public void Driving_in_at_speed_slows_to_a_wade_and_half_a_second_restarts_the_level_once()
    {
        var f = new VehicleFixture();
        AddWater(f, new Vector3(0f, 0f, 20f));
        (Rigidbody rb, WaterCollisionHandler water) = Car(f, new Vector3(0f, 0f, 0f));
        rb.Velocity = new Vector3(0f, 0f, 30f);

        // The lake's near face is at 20 - 5 = 15, which a car doing 30 reaches in about half a
        // second. The remaining frames have to cover the half second of flooding.
        f.Frames(75);
        Assert.True(water.IsTouchingWater);
        Assert.True(f.Scene.Time.Time > 0.5f);

        // The entry clamp, then the water's drag on top of it.
        Assert.True(rb.Velocity.Length() < 5f);
        Assert.Equal(1, f.Vehicles.Flips);
        Assert.True(water.HasScriptTriggered);

        // The car is still in the water long after the engine flooded, and HasScriptTriggered
        // keeps the flip from repeating.
        f.Seconds(2f);
        Assert.Equal(1, f.Vehicles.Flips);
    }

    [Fact]
    public void Entry_keeps_the_direction_and_leaving_early_resets_the_flooding()
    {
        var f = new VehicleFixture();
        (Rigidbody rb, WaterCollisionHandler water) = Car(f, Vector3.Zero);
        rb.Velocity = new Vector3(18f, 0f, 24f);
        water.OnWaterCollisionEnter("Lake");
        // The speed of (18, 0, 24) is 30 and entry cuts it to 5, so each component is scaled by
        // 1/6, giving (3, 0, 4).
        Assert.Equal(new Vector3(3f, 0f, 4f), rb.Velocity);

        f.Seconds(0.4f);
        Assert.Equal(2f, rb.Drag);
        Assert.Equal(1.5f, rb.AngularDrag);
        // 0.4 s of the 0.5 s needed is 0.8; the margin allows for whole frames.
        Assert.InRange(water.EngineHydroLockPercent, 0.75f, 0.85f);

        water.OnWaterCollisionExit();
        Assert.Equal((0f, 0f, 0f), (rb.Drag, rb.AngularDrag, water.EngineHydroLockPercent));
        Assert.False(water.IsTouchingWater);

        // Back in: the flooding starts from nothing, so 0.4 s is again not enough.
        water.OnWaterCollisionEnter("Lake");
        f.Seconds(0.4f);
        Assert.Equal(0, f.Vehicles.Flips);
        // 0.4 + 0.15 = 0.55 s passes the half second. Had the earlier 0.8 survived the exit, the
        // flip would have come before the previous check.
        f.Seconds(0.15f);
        Assert.Equal(1, f.Vehicles.Flips);
    }

    [Fact]
    public void Nothing_floods_outside_the_game_and_disabling_resets_the_state()
    {
        var f = new VehicleFixture();
        (Rigidbody rb, WaterCollisionHandler water) = Car(f, Vector3.Zero);
        water.OnWaterCollisionEnter("Lake");
        f.Screens.SetScreen(ScreenManager.ScreenType.Pause, true);
        // Twice the flooding time passes on the pause screen and must count for nothing.
        f.Seconds(1f);
        Assert.Equal(0f, water.EngineHydroLockPercent);
        Assert.Equal(0, f.Vehicles.Flips);

        f.Screens.SetScreen(ScreenManager.ScreenType.Ingame, true);
        // Lets some flooding build up first, so that disabling has something to clear.
        f.Seconds(0.2f);
        water.Enabled = false;
        Assert.False(water.IsTouchingWater);
        Assert.Equal(0f, rb.Drag);
        Assert.Equal(0f, water.EngineHydroLockPercent);
    }

    private static void AddWater(VehicleFixture f, Vector3 centre)
    {
        GameObject lake = f.Scene.CreateObject("Lake");
        lake.Tag = WaterCollisionHandler.WaterTag;
        lake.Transform.Position = centre;
        // A trigger reports contact without stopping the car, and the tag on the object is what
        // marks it as water.
        BoxCollider volume = lake.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(20f, 4f, 10f);
    }

    private static (Rigidbody, WaterCollisionHandler) Car(VehicleFixture f, Vector3 position)
    {
        Rigidbody rb = f.FloatingBody("Car", position);
        WaterCollisionHandler water = rb.GameObject.AddComponent<WaterCollisionHandler>();
        // Wakes the new component before a test calls its methods directly.
        f.Scene.FlushPending();
        return (rb, water);
    }
}
