/*
 * Measures managed allocation while a bike is ridden in the real scene. The order matters: the
 * clock is pinned and an idle stretch checked, then each control is used once so that first-use
 * allocations are over, and only then are 240 frames measured one at a time. Measuring singly lets
 * a failure name its frame and limits the allowance for the miles label to frames that changed it.
 */
using Bluelight.Engine.Input;
using Bluelight.Game.Cameras;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Vehicles;
using Bluelight.Game.Tests.Scenarios;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.Vehicles;

public class BikeFrameAllocationTests
{
    // The miles read-out is a new string each time it changes; nothing else may allocate.
    private const long MilesLabelBytes = 96;

    [Fact]
    public void Riding_a_bike_with_the_siren_leaning_and_pulling_a_wheelie_allocates_nothing_after_warm_up()
    {
        using GameHarness h = Start(seed: 1);
        EnterCityFromGarage(h, 6);
        var bike = (BikeControl)Car.BikeScript!;

        // The dashcam caption reads the wall clock and writes a new text each real second; pin it.
        var pinned = new DateTime(2026, 1, 1, 12, 0, 0);
        h.Scene.FindObjectOfType<DisplayCameraTimeInfo>()!.Clock = () => pinned;
        h.RunFrames(60);
        // At a standstill there is no allowance: 120 frames together must allocate nothing.
        Assert.Equal(0, AllocatedOver(h, 120));

        // Warm every path once: throttle, siren, lean, wheelie, nitro.
        h.Hold(KeyCode.W);
        h.Press(KeyCode.Q);
        h.RunSeconds(4f);
        HoldFor(h, KeyCode.D, 0.1f);
        HoldFor(h, KeyCode.A, 0.1f);
        HoldFor(h, KeyCode.LeftShift, 0.4f);
        HoldFor(h, KeyCode.N, 0.4f);
        h.RunSeconds(1f);

        VehicleManager vehicles = VehicleManager.Instance!;
        for (int frame = 0; frame < 240; frame++)
        {
            // Keys change before the frame is measured, with the throttle held throughout: wheelie
            // from frame 60 to 99, lean on A from 100 to 105, then on D from 106 to 111.
            if (frame == 60)
            {
                h.Hold(KeyCode.LeftShift);
            }
            else if (frame == 100)
            {
                h.Release(KeyCode.LeftShift);
                h.Hold(KeyCode.A);
            }
            else if (frame == 106)
            {
                h.Release(KeyCode.A);
                h.Hold(KeyCode.D);
            }
            else if (frame == 112)
            {
                h.Release(KeyCode.D);
            }

            string miles = vehicles.TXT_IngameMiles!.Value;
            long allocated = AllocationMeter.Over(h, 1, out bool collected);
            // Compares references, not text, since a newly built string is what costs memory.
            bool changed = !ReferenceEquals(miles, vehicles.TXT_IngameMiles.Value);
            // A frame passes with zero bytes, when a collection ran during it, or when the label
            // was replaced within its byte limit.
            Assert.True(allocated == 0 || collected || (changed && allocated <= MilesLabelBytes), "frame " + frame + " of riding allocated " + allocated + " bytes; mph " + bike.Speed);
        }

        Assert.True(bike.Speed > 20f && !bike.Crashed, "the bike did not ride while measured");
    }

    /// <summary>
    /// The counter covers the calling thread only, so work done on other threads is not seen.
    /// </summary>
    private static long AllocatedOver(GameHarness h, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
