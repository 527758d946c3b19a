/*
 * Checks the dashboard text before and after a short drive: a fresh game shows the nothing-driven
 * wording, and afterwards the two copies name the vehicle and its top speed. The Text objects are
 * fetched once before the drive and read again later, so the same objects must be updated in
 * place.
 */
using Bluelight.Engine.Input;
using Bluelight.Engine.UI;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow.Garage;

namespace Bluelight.Game.Tests.Scenarios;

public class ShellDashboardTests
{
    [Fact]
    public void The_dashboard_says_nothing_is_driven_yet_and_every_copy_follows_a_drive()
    {
        using var h = new GameHarness(seed: 51);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.RunFrames(2);
        List<Text> copies = h.Context.Game.TXT_DashboardTexts;
        Assert.Equal(2, copies.Count);
        string fresh = copies[0].Value;
        Assert.Contains(GarageOperations.NothingDrivenYet, fresh, StringComparison.Ordinal);
        Assert.DoesNotContain("0 mph", fresh, StringComparison.Ordinal);
        Assert.DoesNotContain("Sport Bike", fresh, StringComparison.Ordinal);

        h.Click("PLAY");
        // The coast map: use counts there as well as on the wrapping city.
        h.Click("StartGameMap2");
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 3f));
        h.Hold(KeyCode.W);
        h.RunSeconds(3f);
        h.Release(KeyCode.W);
        h.Press(KeyCode.Escape);
        Assert.True(h.Click("MAIN MENU"));

        foreach (Text copy in copies)
        {
            Assert.Contains("Favourite Vehicle: <color=yellow>Patrol Sedan", copy.Value, StringComparison.Ordinal);
            // The leading digit must be 1 to 9, so a speed of zero does not match.
            Assert.Matches(@"Top Speed: <color=yellow>[1-9]\d* mph \(Patrol Sedan\)", copy.Value);
        }
    }
}
