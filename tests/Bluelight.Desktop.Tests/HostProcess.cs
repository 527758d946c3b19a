using System.Diagnostics;

namespace Bluelight.Desktop.Tests;

/// <summary>Runs the built game as a child process (a window must never open inside the test process).</summary>
internal static class HostProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static bool HasDisplay => !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"));

    public const string NoDisplayReason = "No DISPLAY: window tests need a display (CI runs them under xvfb-run).";

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(HostDll());
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // No sound card is needed, and ALSA's complaints would only fill the output.
        psi.Environment["ALSA_CONFIG_PATH"] = WriteNullAlsaConfig();

        // A native crash leaves a report with every thread's stack, so a rare one can be read from the failure.
        string crashDir = TempDir();
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "1";
        psi.Environment["DOTNET_DbgMiniDumpType"] = "1";
        psi.Environment["DOTNET_EnableCrashReport"] = "1";
        psi.Environment["DOTNET_DbgMiniDumpName"] = Path.Combine(crashDir, "crash.%p");
        if (env != null)
        {
            foreach (KeyValuePair<string, string?> kv in env)
            {
                if (kv.Value == null)
                {
                    psi.Environment.Remove(kv.Key);
                }
                else
                {
                    psi.Environment[kv.Key] = kv.Value;
                }
            }
        }

        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException("The game did not exit within " + timeoutSeconds + " s.\n" + stdout.Result + stderr.Result);
        }

        p.WaitForExit();
        string err = stderr.Result;
        if (p.ExitCode >= 128)
        {
            err += CrashReport.Summarise(crashDir);
        }

        return new Result(p.ExitCode, stdout.Result, err);
    }

    // One folder for this run's temporary folders, removed when the test process ends.
    private static readonly Lazy<string> RunRoot = new(() =>
    {
        string root = Path.Combine(Path.GetTempPath(), "bluelight-desktop-tests", Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
                // A game still closing may hold a file; the system's temporary folder clears it later.
            }
            catch (UnauthorizedAccessException)
            {
            }
        };
        return root;
    });

    public static string TempDir()
    {
        string d = Path.Combine(RunRoot.Value, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>The host next to the test (copied by the project reference).</summary>
    private static string HostDll()
    {
        string here = Path.Combine(AppContext.BaseDirectory, "Bluelight.dll");
        if (File.Exists(here))
        {
            return here;
        }

        throw new FileNotFoundException("Bluelight.dll was not built next to the tests.", here);
    }

    private static string WriteNullAlsaConfig()
    {
        string path = Path.Combine(Path.GetTempPath(), "bluelight-alsa-null.conf");
        if (!File.Exists(path))
        {
            File.WriteAllText(path, "pcm.!default { type null }\n");
        }

        return path;
    }
}
