using Bluelight.Game.Diagnostics;

namespace Bluelight.Game.Tests.Scenarios;

/// <summary>
/// What the main thread allocates over some frames, and whether a collection ran meanwhile. A collection started
/// by another test's thread makes the runtime count the unused rest of this thread's allocation block (up to a few
/// KB) as allocated although nothing was, so such a frame proves nothing either way.
/// </summary>
internal static class AllocationMeter
{
    public static long Over(GameHarness h, int frames, out bool collected)
    {
        int collections = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.RunFrames(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        collected = GC.CollectionCount(0) != collections;
        return bytes;
    }
}
