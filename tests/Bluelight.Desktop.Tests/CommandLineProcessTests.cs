/*
 * Starts the built game through HostProcess.Run with different options and environments, then
 * checks the exit code and printed text. The cases pin down the exit codes: 0 for help, 2 when no
 * display can be used, 1 for a refused option. Each check of the code carries both output streams
 * in its message, so a failure shows what the child printed.
 */
namespace Bluelight.Desktop.Tests;

/// <summary>The host's command line, run as the real program (no window is opened by these).</summary>
public class CommandLineProcessTests
{
    [Fact]
    public void HelpListsEveryOption()
    {
        HostProcess.Result r = HostProcess.Run(new[] { "--help" });
        Assert.True(r.ExitCode == 0, "exit code " + r.ExitCode + "\n" + r.Stdout + r.Stderr);
        foreach (string option in new[] { "--width", "--height", "--fullscreen", "--data-dir", "--seed", "--fixed-dt", "--frames", "--screenshot", "--script", "--tier", "--bench", "--bench-map", "--help" })
        {
            // The trailing space keeps "--bench" from being satisfied by "--bench-map".
            Assert.Contains(option + " ", r.Stdout);
        }
    }

    [Fact]
    public void WithoutADisplayItSaysSoAndExitsWithTwo()
    {
        // A null value makes Run remove the variable from the child's environment, so the result
        // does not depend on the machine's own display.
        HostProcess.Result r = HostProcess.Run(new[] { "--frames", "5" }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(r.ExitCode == 2, "exit code " + r.ExitCode + "\n" + r.Stdout + r.Stderr);
        Assert.Contains("DISPLAY is not set", r.Stderr);
    }

    [Fact]
    public void AnUnreachableDisplayIsReportedInsteadOfCrashing()
    {
        HostProcess.Result r = HostProcess.Run(new[] { "--frames", "5" }, new Dictionary<string, string?> { ["DISPLAY"] = ":987" });
        Assert.True(r.ExitCode == 2, "exit code " + r.ExitCode + "\n" + r.Stdout + r.Stderr);
        Assert.Contains("cannot connect to the display :987", r.Stderr);
    }

    [Theory]
    [InlineData("--frames", "ten", "--frames")]
    [InlineData("--tier", "7", "--tier")]
    [InlineData("--bench-map", "2", "--bench-map")]
    [InlineData("--fixed-dt", "-1", "--fixed-dt")]
    [InlineData("--teleport", "", "Unknown option --teleport")]
    public void BadOptionsAreRefusedBeforeAnythingOpens(string option, string value, string expected)
    {
        var args = value.Length > 0 ? new[] { option, value } : new[] { option };
        // With DISPLAY removed, exit code 1 rather than 2 shows that the option was refused first.
        HostProcess.Result r = HostProcess.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(r.ExitCode == 1, "exit code " + r.ExitCode + "\n" + r.Stdout + r.Stderr);
        Assert.Contains(expected, r.Stderr);
    }
}
