/*
 * Runs the desktop host as a child process and turns the name=value figures it prints into
 * medians. Run picks the host, makes one uncounted launch on a new data folder, then alternates
 * the two launch modes while Launch adds each figure to a dictionary keyed by name. Launch hands
 * the child its start time in an environment variable and reads the figures from its standard
 * output. A failed launch ends the sequence and makes the exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bluelight.Bench;

/// <summary>
/// Start-up figures side by side with the yardstick: launches the desktop host with --empty-window and with
/// --startup-bench in turn, several times, and prints the median of every figure. Run it under a display
/// (Xvfb: xvfb-run -a -s "-screen 0 1280x720x24"). The host is found next to this build's configuration.
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        int runs = 5;
        string? host = null;
        // Stops one short of the end, so a trailing option without a value is ignored.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--runs" && int.TryParse(args[i + 1], out int r))
            {
                // Text that is no integer leaves the default of 5, while 0 becomes 1 and 80
                // becomes 50. At least one run means that the lists sorted below hold values.
                runs = Math.Clamp(r, 1, 50);
            }
            else if (args[i] == "--host")
            {
                host = args[i + 1];
            }
        }

        host ??= FindHost();
        if (host == null || !File.Exists(host))
        {
            Console.Error.WriteLine("error: the desktop host was not found; build src/Bluelight.Desktop in the same configuration or pass --host PATH.");
            return 1;
        }

        var figures = new Dictionary<string, List<double>>();
        // The process id keeps benches that run at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "bluelight-startup-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));

        // One data folder for every run, as on a player's machine: the first launch (not counted, but printed)
        // leaves the start-up profile the later ones use.
        var first = new Dictionary<string, List<double>>();
        bool ok = Launch(host, "--startup-bench --data-dir " + dir, first);
        if (ok)
        {
            Console.WriteLine("first launch of a fresh data folder: first_menu_frame_ms=" + first["first_menu_frame_ms"][0].ToString("F0", CultureInfo.InvariantCulture)
                + " menu_answers_click_ms=" + first["menu_answers_click_ms"][0].ToString("F0", CultureInfo.InvariantCulture));
        }

        for (int run = 0; ok && run < runs; run++)
        {
            // The && skips the second launch when the first fails. Both modes can share one
            // dictionary because Launch prefixes the empty-window names.
            ok = Launch(host, "--empty-window", figures) && Launch(host, "--startup-bench --data-dir " + dir, figures);
        }

        try
        {
            // Done before the result is checked, so a failed run cleans up too. A folder that was
            // never created raises DirectoryNotFoundException, which is an IOException and is
            // swallowed here.
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }

        if (!ok)
        {
            return 1;
        }

        Console.WriteLine("startup-bench: runs=" + runs.ToString(CultureInfo.InvariantCulture) + " (medians, milliseconds from launch unless named otherwise)");
        foreach ((string name, List<double> values) in figures)
        {
            values.Sort();
            // Takes one measured value and averages nothing: 5 runs give index 2, the third
            // smallest, and 4 runs also give index 2, the larger of the middle two.
            double median = values[values.Count / 2];
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-28} {1,9:0.##}   (min {2:0.##}, max {3:0.##})", name, median, values[0], values[^1]));
        }

        return 0;
    }

    private static bool Launch(string host, string arguments, Dictionary<string, List<double>> figures)
    {
        var info = new ProcessStartInfo(host, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // The host times itself from this moment (same monotonic clock), so process start-up counts.
        info.Environment["BLUELIGHT_LAUNCH_TICKS"] = Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture);
        using Process? p = Process.Start(info);
        if (p == null)
        {
            Console.Error.WriteLine("error: could not start " + host);
            return false;
        }

        // Both pipes must be drained at once. If only standard output were read, a child blocked
        // on a full error pipe would never close it, and both processes would wait forever.
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        Match line = Regex.Match(output, @"^(startup|empty-window): (.*)$", RegexOptions.Multiline);
        if (p.ExitCode != 0 || !line.Success)
        {
            Console.Error.WriteLine("error: " + host + " " + arguments + " gave no figures (exit " + p.ExitCode.ToString(CultureInfo.InvariantCulture) + ")\n" + output);
            return false;
        }

        string prefix = line.Groups[1].Value == "empty-window" ? "empty_window_" : string.Empty;
        // A pair x=41.5 on an empty-window line is stored as empty_window_x, on a startup line as
        // plain x.
        foreach (Match m in Regex.Matches(line.Groups[2].Value, @"(\w+)=([0-9.]+)"))
        {
            string key = prefix + m.Groups[1].Value;
            if (!figures.TryGetValue(key, out List<double>? list))
            {
                figures[key] = list = new List<double>();
            }

            list.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        }

        return true;
    }

    // bench/Bluelight.Bench/bin/<Configuration>/<tfm>/ -> src/Bluelight.Desktop/bin/<Configuration>/<tfm>/Bluelight
    private static string? FindHost()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name;
        string configuration = here.Parent?.Name ?? "Release";
        DirectoryInfo? root = here;
        // Climbs from the build output until a folder holds the solution file; root ends as null
        // if none does.
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Bluelight.slnx")))
        {
            root = root.Parent;
        }

        if (root == null)
        {
            return null;
        }

        string dir = Path.Combine(root.FullName, "src", "Bluelight.Desktop", "bin", configuration, tfm);
        string exe = Path.Combine(dir, OperatingSystem.IsWindows() ? "Bluelight.exe" : "Bluelight");
        return File.Exists(exe) ? exe : null;
    }
}
