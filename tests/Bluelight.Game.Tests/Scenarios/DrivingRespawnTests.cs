/*
 * Checks the two ways back to the spawn point: the restart that follows driving into water, and
 * the reset buttons in play and in the pause menu. Both tests first bring the car into a state
 * that a restart must undo, trigger the restart, and then hand over to AssertFreshAtSpawn. That
 * helper waits for play to resume before it compares position, heading and speed with the first
 * spawn position.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Sound;
using Bluelight.Game.Vehicles;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.Scenarios;

public class DrivingRespawnTests
{
    // Back on the spawn point, at rest, in game.
    private static void AssertFreshAtSpawn(GameHarness h)
    {
        // Loading has to be over before the car is looked at; the two frames after it let the
        // placement take effect.
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 5f));
        h.RunFrames(2);
        Transform spawn = h.Context.Game.SpawnPositions[0];
        Assert.True(Vector3.Distance(spawn.Position, CarTransform.Position) < 0.5f, "car at " + CarTransform.Position);
        // The signed shortest angle keeps headings on both sides of north comparable: 359 against
        // 1 differs by 2 degrees, not 358.
        Assert.InRange(Mathf.DeltaAngle(spawn.EulerAngles.Y, Heading), -2f, 2f);
        Assert.True(MathF.Abs(Mph) < 1f, "moving at " + Mph + " mph");
        Assert.True(Car.Container!.ActiveInHierarchy);
    }

    [Fact]
    public void Driving_into_water_splashes_slows_to_a_wade_and_restarts_at_the_spawn_half_a_second_later()
    {
        using GameHarness h = Start(seed: 61);
        EnterMapFromLevelSelect(h);
        (Vector3 shore, float heading) = WaterApproach(h);
        Assert.True(VehiclePlacer.Place(h.Scene, shore.X, shore.Z, heading));
        WaterCollisionHandler water = Car.CarScript!.SelfWaterCollisionHandler!;
        SoundManager sound = h.Context.Sound!;
        // Silence here proves that the splash heard later comes from entering the water.
        Assert.False(sound.IsPlaying(SoundManager.SoundList.WaterSplash));

        h.Hold(KeyCode.W);
        Assert.True(h.RunUntil(() => water.IsTouchingWater, 20f), "never reached the water; car at " + CarTransform.Position);
        // Scene time at entry is the zero point for both the two-second limit of the loop and the
        // delay checked after it.
        float entered = h.Scene.Time.Time;
        Assert.True(sound.IsPlaying(SoundManager.SoundList.WaterSplash));

        // Wading until the engine floods; the speed never climbs back over 5 m/s.
        while (!h.Context.Screens.isOnLoading && h.Scene.Time.Time - entered < 2f)
        {
            Assert.True(Body.Velocity.Length() <= WaterCollisionHandler.EntrySpeed + 0.01f, "wading at " + Body.Velocity.Length() + " m/s");
            h.RunFrames(1);
        }

        Assert.True(h.Context.Screens.isOnLoading, "no restart after two seconds in the water");
        Assert.InRange(h.Scene.Time.Time - entered, 0.45f, 0.6f);
        // With the throttle still down the car would leave the spawn as soon as play resumed, and
        // the position and speed checks would fail.
        h.Release(KeyCode.W);
        AssertFreshAtSpawn(h);
        Assert.False(water.IsTouchingWater);
        // Drag left over from the water would slow the next drive, so it must be back at zero.
        Assert.Equal(0f, Body.Drag);
    }

    // The in-game reset button, and the pause menu's respawn button.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_reset_button_replays_the_level_entry(bool fromPauseMenu)
    {
        using GameHarness h = Start(seed: 62);
        EnterMapFromLevelSelect(h);
        // The siren, the drive and the turn give the reset something to undo; a car still standing
        // at the spawn would pass the checks without any reset.
        Assert.True(h.Click("ToggleSirenStinger"));
        HoldFor(h, KeyCode.W, 3f);
        HoldFor(h, KeyCode.D, 1f);
        Assert.True(Mph > 10f);
        Assert.Equal(VehicleManager.SirenTypes.Stinger, Car.ActiveSirenType);

        if (fromPauseMenu)
        {
            Assert.True(h.Click("PauseGame"));
            Assert.True(h.Context.Game.IsPaused);
            Assert.True(h.Click("RESPAWN"));
        }
        else
        {
            Assert.True(h.Click("FlipVehicle"));
        }

        // Looked at before the helper runs, since the helper waits until loading is over and could
        // not tell that it ever took place.
        Assert.True(h.Context.Screens.IsScreenTopmost(Loading));
        AssertFreshAtSpawn(h);
        Assert.Equal(VehicleManager.SirenTypes.None, Car.ActiveSirenType);
        Assert.Equal("NONE", h.Context.Game.TXT_ingameSiren!.Value);
        // The siren button must offer its first step again, or the next click would go on from the
        // siren that was active before the reset.
        Assert.Equal(ToggleSirenStinger, h.Context.Game.BTh_siren!.ButtonActionType);
        Assert.False(Car.Siren!.SirenActive);
        Assert.False(h.Context.Game.IsPaused);
        Assert.False(h.Context.Game.IsMuted);

        // And it drives again from there.
        HoldFor(h, KeyCode.W, 3f);
        Assert.True(Mph > 10f);
    }
}
