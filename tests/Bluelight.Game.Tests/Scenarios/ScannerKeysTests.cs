/*
 * Checks that the scanner toggles on a key or pad press during play and ignores the same press
 * while paused. Timed script lines feed the input, and the scanner state is compared with the
 * value read at the start, so the test does not depend on whether it begins on or off.
 */
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Policing;
using static Bluelight.Game.Tests.Scenarios.PolicingFixture;

namespace Bluelight.Game.Tests.Scenarios;

public class ScannerKeysTests
{
    [Theory]
    [InlineData("press E")]
    [InlineData("pad_press left_stick")]
    public void The_scanner_switches_in_play_and_a_press_in_the_pause_menu_is_not_taken_later(string press)
    {
        using GameHarness h = OnMap(seed: 17);
        ANPRManager amg = Amg(h);
        // The pad is connected in the keyboard case too.
        h.Play("0 pad_connect Xbox Wireless Controller\n");
        Assert.True(h.RunScript(0.5f));
        bool before = amg.isANPR_On;

        h.Play("0 " + press + "\n");
        Assert.True(h.RunScript(0.5f));
        Assert.NotEqual(before, amg.isANPR_On);
        h.Play("0 " + press + "\n");
        Assert.True(h.RunScript(0.5f));
        Assert.Equal(before, amg.isANPR_On);

        // Pressed while paused: nothing now, and nothing once play resumes.
        h.Play("0 press ESCAPE\n");
        Assert.True(h.RunScript(0.3f));
        h.Play("0 " + press + "\n");
        Assert.True(h.RunScript(1f));
        Assert.True(h.Context.Game.IsPaused);
        Assert.Equal(before, amg.isANPR_On);
        Assert.True(h.Click("RESUME"));
        // These frames give a press remembered from the pause time to act before the state is
        // compared.
        h.RunFrames(10);
        Assert.False(h.Context.Game.IsPaused);
        Assert.Equal(before, amg.isANPR_On);
        Assert.Contains("\"scriptErrors\": []", h.Dump());
    }
}
