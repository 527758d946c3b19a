/*
 * Drives the real game through its menus and into a map with a timed input script, then checks
 * that its output holds no warning about oversized glyphs; the exit code, screenshot and log are
 * checked too, because a run that ended early would also lack the warning.
 */
namespace Bluelight.Desktop.Tests;

/// <summary>The interface's text in a real window, screen after screen.</summary>
[Collection("Game window")]
public class FontWarningWindowTests
{
    [DisplayFact]
    public void VisitingTheScreensLoadsNoGlyphTallerThanItsFont()
    {
        string dir = HostProcess.TempDir();
        string script = Path.Combine(dir, "visit.txt");
        File.WriteAllText(script, string.Join('\n',
            "0.3 click YES",
            "0.6 click CONTROLS",
            "1.0 click BACK",
            "1.3 click GARAGE",
            "1.8 click BACK",
            "2.1 click PLAY",
            "2.4 click StartGameMap1",
            "4.8 press ESCAPE",
            "5.2 click CONTROLS",
            "5.6 shot visited.png",
            "5.8 quit",
            string.Empty));
        // 400 frames of 0.05 s make 20 s, so the script's quit at 5.8 s comes well before the
        // frame limit.
        HostProcess.Result r = HostProcess.Run(new[] { "--script", script, "--fixed-dt", "0.05", "--frames", "400", "--data-dir", dir, "--seed", "2" });
        string output = r.Stdout + r.Stderr;
        Assert.True(r.ExitCode == 0, output);
        Assert.True(File.Exists(Path.Combine(dir, "visited.png")), output);
        Assert.DoesNotContain("bigger than expected font size", output, StringComparison.Ordinal);
        // Every click found its button, so every screen was really shown.
        Assert.DoesNotContain("Script:", File.ReadAllText(Path.Combine(dir, "bluelight.log")), StringComparison.Ordinal);
    }
}
