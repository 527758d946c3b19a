using Bluelight.Engine.Input;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Tests.Scenarios;

public class FrameAllocationTests
{
    // A read-out is a new string each time it changes: the miles every hundredth of a mile, the dashcam clock
    // every second. Nothing else may allocate.
    private const long ReadOutBytes = 256;

    [Theory]
    [InlineData("StartGameMap1", false)]
    [InlineData("StartGameMap2", false)]
    [InlineData("StartGameMap1", true)]
    [InlineData("StartGameMap2", true)]
    public void Frames_parked_driving_with_the_siren_and_in_the_pause_menu_allocate_nothing_after_warm_up(string map, bool laneTraffic)
    {
        using var h = new GameHarness(seed: 1, laneTraffic: laneTraffic);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.RunFrames(2);
        Assert.True(h.Click("PLAY"));
        Assert.True(h.Click(map));
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 5f));

        // The dashcam caption reads the wall clock and writes a new text each real second; a slow run crosses seconds.
        var pinned = new DateTime(2026, 1, 1, 12, 0, 0);
        h.Scene.FindObjectOfType<Bluelight.Game.Cameras.DisplayCameraTimeInfo>()!.Clock = () => pinned;
        h.RunFrames(60);
        AssertQuietAfterWarmUp(h, 120);

        // Throttle and the siren: gears change, the lights blink, the pull-over warning runs.
        VehicleManager vehicles = VehicleManager.Instance!;
        h.Hold(KeyCode.W);
        h.Press(KeyCode.Q);
        h.RunFrames(240);
        Assert.True(vehicles.IsActiveVehicleSirenOn());
        Engine.UI.Text clock = h.Scene.FindObjectOfType<Bluelight.Game.Cameras.DisplayCameraTimeInfo>()!.SelfLabel!;
        int labelChanges = 0;
        string? fault = DriveWindow(h, vehicles, clock, ref labelChanges);
        Assert.True(fault == null, fault);
        Assert.True(labelChanges > 3 && vehicles.GetSpeed() > 40f, "the car did not drive while measured");
        h.Release(KeyCode.W);

        Assert.True(h.Click("PauseGame"));
        Assert.True(h.Context.Screens.IsScreenActive(ScreenManager.ScreenType.Pause));
        h.RunFrames(60);
        Assert.True(AllocatedOver(h, 120) == 0 || AllocatedOver(h, 120) == 0, "the pause menu allocates");
        Assert.True(h.Context.Screens.IsScreenActive(ScreenManager.ScreenType.Pause));
    }

    private static string? DriveWindow(GameHarness h, VehicleManager vehicles, Engine.UI.Text clock, ref int labelChanges)
    {
        for (int frame = 0; frame < 300; frame++)
        {
            string miles = vehicles.TXT_IngameMiles!.Value;
            string time = clock.Value;
            long allocated = AllocationMeter.Over(h, 1, out bool collected);
            bool milesChanged = !ReferenceEquals(miles, vehicles.TXT_IngameMiles.Value);
            bool changed = milesChanged || !ReferenceEquals(time, clock.Value);
            labelChanges += milesChanged ? 1 : 0;
            if (allocated != 0 && !collected && !(changed && allocated <= ReadOutBytes))
            {
                return "frame " + frame + " of driving allocated " + allocated + " bytes";
            }
        }

        return null;
    }

    private static void AssertQuietAfterWarmUp(GameHarness h, int frames)
    {
        if (QuietFault(h, frames) is string first && QuietFault(h, frames) is string second)
        {
            Assert.Fail(first + "; again: " + second);
        }
    }

    // Parked: only the clock's tick may allocate.
    private static string? QuietFault(GameHarness h, int frames)
    {
        Engine.UI.Text clock = h.Scene.FindObjectOfType<Bluelight.Game.Cameras.DisplayCameraTimeInfo>()!.SelfLabel!;
        for (int frame = 0; frame < frames; frame++)
        {
            string time = clock.Value;
            long allocated = AllocatedOver(h, 1);
            if (allocated != 0 && !(!ReferenceEquals(time, clock.Value) && allocated <= ReadOutBytes))
            {
                return "parked frame " + frame + " allocated " + allocated + " bytes";
            }
        }

        return null;
    }

    private static long AllocatedOver(GameHarness h, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
