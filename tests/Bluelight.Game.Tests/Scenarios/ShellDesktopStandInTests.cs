/*
 * Runs a short scripted drive on the desktop services, then examines the analytics log and the
 * state of the finished run. One test feeds numbers that JSON cannot express and expects parseable
 * lines, while the other compares runs with the same seed but different stored ids.
 */
using System.Text.Json;
using Bluelight.Engine.Storage;
using Bluelight.Game.Controls;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Services;

namespace Bluelight.Game.Tests.Scenarios;

/// <summary>What stands in on a desktop for the phone's services: quiet where nothing is missing, never throwing.</summary>
public class ShellDesktopStandInTests
{
    /// <summary>
    /// Each line is a time in seconds and a command. W is held from 2.0 to 4.0, and the pause comes
    /// at 4.2, inside the six seconds the tests allow.
    /// </summary>
    private const string Script = "0.1 click ConsentYes\n0.3 click PLAY\n0.5 click StartGameMap2\n2.0 hold W\n4.0 release W\n4.2 press ESCAPE\n";

    private static string[] AnalyticsLines(GameHarness h)
    {
        string path = Path.Combine(h.Platform.PersistentDataPath, AnalyticsLog.FileName);
        // The harness is still running when the log is read, so the file is opened in a way that
        // tolerates another handle writing to it.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(fs);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Button_taps_write_no_haptic_errors_and_odd_numbers_never_break_an_analytics_line()
    {
        using var h = new GameHarness(seed: 31);
        h.Play(Script);
        Assert.True(h.RunScript(6f));
        h.RunFrames(3);

        AnalyticsManager analytics = AnalyticsManager.Instance!;
        // JSON has no NaN or infinity, so each of these three events must be written with 0 in
        // place of its value.
        analytics.LogEvent("Odd Number", "Speed", float.NaN);
        analytics.LogEvent("Odd Number", float.PositiveInfinity);
        ServicesManager.instance!.Log.Write(0, double.NaN, "event", "odd_clock", new AnalyticsParameter("value", double.NegativeInfinity));
        h.RunFrames(2);

        string[] lines = AnalyticsLines(h);
        Assert.Contains(lines, l => l.Contains("\"screen_name\":\"ingame\"", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("Haptic", StringComparison.Ordinal));
        JsonElement[] odd = lines.Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("name", out JsonElement n) && n.GetString()!.StartsWith("odd_", StringComparison.Ordinal))
            .ToArray();
        Assert.Equal(3, odd.Length);
        // Single also requires that each odd event carries exactly one parameter.
        Assert.All(odd, e => Assert.Equal(0, e.GetProperty("params").EnumerateObject().Single().Value.GetDouble()));
    }

    [Fact]
    public void A_seeded_run_plays_the_same_on_a_first_and_a_later_launch()
    {
        // A later launch finds the installation id of an earlier one; nothing else is stored yet.
        var later = new MemoryPreferenceStore();
        later.Stored[ServicesManager.UserIdKey] = PrefValue.Of(Guid.NewGuid().ToString("D"));

        (string Dump, float NextDraw, string Id) Run(IPreferenceStore store)
        {
            using var h = new GameHarness(seed: 33, store: store);
            h.Play(Script);
            Assert.True(h.RunScript(6f));
            h.RunFrames(3);
            // Drawing one more random number after the run shows whether both launches used up the
            // same number of draws, even where the dump would look alike.
            return (h.Dump(), h.Scene.Random.Value, ServicesManager.instance!.persistantUserId);
        }

        (string Dump, float NextDraw, string Id) first = Run(new MemoryPreferenceStore());
        (string Dump, float NextDraw, string Id) second = Run(later);

        Assert.Equal(first.Dump, second.Dump);
        Assert.Equal(first.NextDraw, second.NextDraw);
        Assert.True(Guid.TryParseExact(first.Id, "D", out Guid id));
        Assert.Equal(4, id.Version);
        Assert.NotEqual(first.Id, second.Id);
        // The seed is the same as in the first run, so a differing id shows that it is not drawn
        // from the seeded random source.
        Assert.NotEqual(first.Id, Run(new MemoryPreferenceStore()).Id);
    }
}
