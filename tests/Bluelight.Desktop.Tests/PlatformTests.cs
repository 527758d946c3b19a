/*
 * Checks platform services that work without a window: where the data folder lies, how links reach
 * an external program, which addresses are accepted and how a memory line is parsed. The folder
 * and memory cases pass plain values to static functions. The link cases set OpenerProgram on a
 * DesktopPlatform, so no browser is started.
 */
using Bluelight.Desktop.Hosting;
using Bluelight.Desktop.Platform;

namespace Bluelight.Desktop.Tests;

/// <summary>Desktop services that need no window.</summary>
public class PlatformTests
{
    [LinuxTheory]
    [InlineData("/tmp/xdg", "/home/p", "/tmp/xdg/bluelight-patrol")]
    [InlineData("", "/home/p", "/home/p/.local/share/bluelight-patrol")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/bluelight-patrol")] // not absolute: ignored, as XDG says
    public void DataFolderFollowsXdg(string xdg, string home, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(null, xdg, home));
        // An explicit folder wins over both the XDG value and the home folder.
        Assert.Equal("/srv/x", DataFolder.Resolve("/srv/x", xdg, home));
    }

    [LinuxFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void LinksReachTheOpenerAsOneArgumentAndNeverThroughAShell()
    {
        string dir = HostProcess.TempDir();
        string record = Path.Combine(dir, "args.txt");
        string opener = Path.Combine(dir, "opener.sh");
        // The script records its argument count and its first argument on separate lines, so a
        // link split in two would show up as a count other than 1.
        File.WriteAllText(opener, "#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > \"" + record + "\"\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var platform = new DesktopPlatform(dir) { OpenerProgram = opener };
        string marker = Path.Combine(dir, "pwned");
        // A shell would act on the semicolon and the $(...) and create the marker file; passed as
        // a plain argument, they stay text.
        string url = "https://example.com/a?b=1;touch " + marker + "&c=$(touch " + marker + ")";

        Assert.True(platform.OpenUrl(url));

        // The opener runs on its own: wait for what it writes, whole, rather than for a fixed time.
        string[] lines = [];
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The file can exist before its content is complete, so the loop waits for both lines;
        // after 10 s the assertions below report what is missing.
        while (DateTime.UtcNow < deadline && !(lines.Length == 2 && lines[1].Length > 0))
        {
            lines = File.Exists(record) ? File.ReadAllLines(record) : [];
            Thread.Yield();
        }

        Assert.Equal(2, lines.Length);
        Assert.Equal("1", lines[0]);
        Assert.Equal(url, lines[1]);
        Assert.False(File.Exists(marker));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("not a url")]
    public void OnlyWebAddressesAreOpened(string url)
    {
        string dir = HostProcess.TempDir();
        var platform = new DesktopPlatform(dir) { OpenerProgram = "/bin/false-and-never-run" };
        Assert.False(platform.OpenUrl(url));
    }

    [Theory]
    [InlineData("MemTotal:       16314384 kB", 15932)]
    [InlineData("MemTotal: 1024 kB", 1)]
    [InlineData("MemTotal: lots", 0)]
    public void MemoryComesFromMeminfo(string line, int megabytes)
    {
        // Kilobytes are divided by 1024 and rounded down: 16314384 / 1024 is just over 15932. A
        // value that is not a number gives 0 instead of an exception.
        Assert.Equal(megabytes, SystemMemory.ParseMemInfoLine(line));
    }
}
