/*
 * Has an input script press the window-size button on the settings screen, and compares the
 * dimensions of the screenshots taken before and after it.
 */
namespace Bluelight.Desktop.Tests;

/// <summary>The settings screen reaching the real window.</summary>
[Collection("Game window")]
public class SettingsWindowTests
{
    [DisplayFact]
    public void ChoosingAWindowSizeOnTheSettingsScreenResizesTheWindow()
    {
        string dir = HostProcess.TempDir();
        string script = Path.Combine(dir, "resize.txt");
        File.WriteAllText(script, string.Join('\n',
            "0.3 click YES",
            "0.6 click SETTINGS",
            "0.9 shot before.png",
            "1.0 click SettingsWindowSizeNext",
            "1.4 shot after.png",
            "1.6 quit",
            string.Empty));
        // The explicit starting size gives the first picture a known 800 × 450. The script leaves
        // 0.4 s, or eight frames, between the click and the second picture for the resize to take
        // effect.
        HostProcess.Result r = HostProcess.Run(new[] { "--script", script, "--width", "800", "--height", "450", "--fixed-dt", "0.05", "--frames", "200", "--data-dir", dir });
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        PngImage before = PngImage.Load(Path.Combine(dir, "before.png"));
        PngImage after = PngImage.Load(Path.Combine(dir, "after.png"));
        Assert.Equal((800, 450), (before.Width, before.Height));

        // The next size that fits the display (1280 × 720 under the test display, a larger one elsewhere).
        Assert.True(after.Width > 800 && after.Height > 450, $"the window stayed {after.Width} × {after.Height}");
        // Compared to one decimal place, so 16:9 counts as 1.8 and a pixel of rounding does no
        // harm.
        Assert.Equal(16f / 9f, after.Width / (float)after.Height, 1);
    }
}
