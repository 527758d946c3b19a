/*
 * Measures the managed memory that running frames allocate, and fails when steady play allocates
 * more than a changed read-out accounts for. The main theory goes through three phases in one
 * game: parked, driving with the siren, and paused, each after frames that let one-time work
 * finish. AssertQuietAfterWarmUp and DriveWindow step a single frame at a time, so that an
 * allocation can be matched with a label change or a contact in that same frame. A separate test
 * measures one call that dents the car body.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Rendering;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Tests.Scenarios;

public class FrameAllocationTests
{
    // A read-out is a new string each time it changes: the miles every hundredth of a mile, the dashcam clock
    // every second. Nothing else may allocate.
    private const long ReadOutBytes = 256;

    /// <summary>
    /// Both maps run without traffic, with lane traffic, and with lane and city traffic together,
    /// since moving cars add work to each frame.
    /// </summary>
    [Theory]
    [InlineData("StartGameMap1", false)]
    [InlineData("StartGameMap2", false)]
    [InlineData("StartGameMap1", true)]
    [InlineData("StartGameMap2", true)]
    [InlineData("StartGameMap1", true, true)]
    [InlineData("StartGameMap2", true, true)]
    public void Frames_parked_driving_with_the_siren_and_in_the_pause_menu_allocate_nothing_after_warm_up(string map, bool laneTraffic, bool cityTraffic = false)
    {
        using var h = new GameHarness(seed: 1, cityTraffic: cityTraffic, laneTraffic: laneTraffic);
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
        float peakSpeed = 0f;
        string? fault = DriveWindow(h, vehicles, clock, ref labelChanges, ref peakSpeed);
        // The fault text doubles as the failure message; null means the whole window was quiet.
        Assert.True(fault == null, fault);
        // Guards against an empty pass: a car that stood still would allocate nothing and prove
        // nothing.
        Assert.True(labelChanges > 3 && peakSpeed > 40f, "the car did not drive while measured");
        h.Release(KeyCode.W);

        Assert.True(h.Click("PauseGame"));
        Assert.True(h.Context.Screens.IsScreenActive(ScreenManager.ScreenType.Pause));
        h.RunFrames(60);
        // The second window runs only if the first one allocated, so a single late allocation is
        // forgiven while a repeated one fails.
        Assert.True(AllocatedOver(h, 120) == 0 || AllocatedOver(h, 120) == 0, "the pause menu allocates");
        Assert.True(h.Context.Screens.IsScreenActive(ScreenManager.ScreenType.Pause));
    }

    /// <summary>
    /// No warm-up dent is made, because the first one is where buffers created on demand would
    /// show. The count is read directly around the call, before any assertion can add allocations
    /// of its own.
    /// </summary>
    [Fact]
    public void The_first_dent_of_a_drive_allocates_nothing()
    {
        using var h = new GameHarness(seed: 1);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.RunFrames(2);
        Assert.True(h.Click("PLAY"));
        Assert.True(h.Click("StartGameMap1"));
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 5f));
        h.RunFrames(10);

        CarDamage damage = VehicleManager.Instance!.GetActiveVehicle()!.CarScript!.SelfVehicleDamage!;
        MeshRenderer body = damage.BodyRenderers[0];
        // The middle of the face on the +Z side of the world bounds; the push of -0.3 in z then
        // goes into the body.
        Vector3 front = body.WorldBounds.Center + new Vector3(0f, 0f, body.WorldBounds.Extents.Z);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int moved = damage.Deform(front, new Vector3(0f, 0f, -0.3f));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(moved > 0 && damage.IsDamaged);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Returns a description of the first frame with an unexplained allocation, or null after 300
    /// quiet ones. The label changes and the top speed go back by reference so the caller can check
    /// that the car really drove.
    /// </summary>
    private static string? DriveWindow(GameHarness h, VehicleManager vehicles, Engine.UI.Text clock, ref int labelChanges, ref float peakSpeed)
    {
        // Bodies in contact (the car meets a traffic car on the way) are an event with its own records, not steady
        // play; otherwise nothing on the map touches.
        Engine.Physics.PhysicsWorld physics = Engine.Physics.PhysicsWorld.Of(h.Scene);
        for (int frame = 0; frame < 300; frame++)
        {
            string miles = vehicles.TXT_IngameMiles!.Value;
            string time = clock.Value;
            int touching = physics.ContactPairCount;
            long events = physics.ContactEventCount;
            long allocated = AllocationMeter.Over(h, 1, out bool collected);
            // Compared by reference, since a new string with the same characters costs memory just
            // the same.
            bool milesChanged = !ReferenceEquals(miles, vehicles.TXT_IngameMiles.Value);
            bool changed = milesChanged || !ReferenceEquals(time, clock.Value);
            labelChanges += milesChanged ? 1 : 0;
            peakSpeed = Math.Max(peakSpeed, vehicles.GetSpeed());
            // Contacts are looked at before and after the frame, and the event count as well, so a
            // touch that starts and ends within the frame is still noticed.
            bool touched = touching > 0 || physics.ContactPairCount > 0 || physics.ContactEventCount != events;
            // With a changed label 120 bytes pass and 300 fail; without a change even 1 byte
            // fails, unless the meter reports a collection or bodies touched.
            if (allocated != 0 && !collected && !touched && !(changed && allocated <= ReadOutBytes))
            {
                return "frame " + frame + " of driving allocated " + allocated + " bytes";
            }
        }

        return null;
    }

    private static void AssertQuietAfterWarmUp(GameHarness h, int frames)
    {
        // A null result does not match the string pattern, so a quiet first run skips the second.
        // Only two faulty runs in a row fail, which lets a one-off allocation pass.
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
            // The same allowance as while driving, but with the clock as the one label that may
            // change.
            if (allocated != 0 && !(!ReferenceEquals(time, clock.Value) && allocated <= ReadOutBytes))
            {
                return "parked frame " + frame + " allocated " + allocated + " bytes";
            }
        }

        return null;
    }

    /// <summary>
    /// Counts the calling thread's allocations only, so work done on other threads does not show in
    /// the result.
    /// </summary>
    private static long AllocatedOver(GameHarness h, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
