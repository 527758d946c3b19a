using Bluelight.Game.Diagnostics;

namespace Bluelight.Game.Tests.Scenarios;

public class FrameAllocationTests
{
    [Fact]
    public void Frames_in_play_and_in_the_pause_menu_allocate_nothing_after_warm_up()
    {
        using var h = new GameHarness(seed: 1);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.RunFrames(2);
        h.Click("PLAY");
        h.Click("StartGameMap1");
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 3f));
        h.RunFrames(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        h.RunFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        h.Click("PauseGame");
        h.RunFrames(60);
        before = GC.GetAllocatedBytesForCurrentThread();
        h.RunFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
