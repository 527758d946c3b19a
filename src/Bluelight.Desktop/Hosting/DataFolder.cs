/*
 * Chooses the data folder and makes sure that one exists. Resolve only computes a path and touches
 * no disk; Prepare then creates it or moves to a fallback, so callers must use the path Prepare
 * returns.
 */
namespace Bluelight.Desktop.Hosting;

/// <summary>Where the game keeps its files: --data-dir, else the XDG data home + "/bluelight-patrol".</summary>
public static class DataFolder
{
    public const string AppFolderName = "bluelight-patrol";

    public static string Resolve(string? overrideDir)
        => Resolve(overrideDir, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same, with the environment given (for tests).</summary>
    public static string Resolve(string? overrideDir, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            // The app folder name is not appended here: "data" given in /tmp becomes /tmp/data.
            return Path.GetFullPath(overrideDir);
        }

        string root;
        // A relative value is ignored, so the folder does not depend on the current directory.
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            root = xdgDataHome;
        }
        else if (OperatingSystem.IsWindows())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else
        {
            // Without a home folder the same subfolders go under the temporary directory.
            root = Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".local", "share");
        }

        return Path.Combine(root, AppFolderName);
    }

    /// <summary>Creates the folder; on failure falls back to a folder under the temporary directory.</summary>
    public static string Prepare(string dir, out string? warning)
    {
        warning = null;
        try
        {
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string fallback = Path.Combine(Path.GetTempPath(), AppFolderName);
            warning = "The data folder " + dir + " could not be created (" + e.Message + "); using " + fallback + ".";
            // Outside the try, so a failure here reaches the caller.
            Directory.CreateDirectory(fallback);
            return fallback;
        }
    }
}
