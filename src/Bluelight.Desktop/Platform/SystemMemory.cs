/*
 * Finds the machine's memory in whole megabytes from the first MemTotal line of /proc/meminfo, and
 * asks the garbage collector instead when that file is absent, unreadable or lacks the line.
 */
using System.Globalization;

namespace Bluelight.Desktop.Platform;

/// <summary>Installed memory: /proc/meminfo on Linux, else what the runtime reports.</summary>
internal static class SystemMemory
{
    public static int TotalMegabytes()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (string line in File.ReadLines("/proc/meminfo"))
                {
                    if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    {
                        return ParseMemInfoLine(line);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // fall through to the runtime figure
        }

        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Clamp(bytes / (1024 * 1024), 0, int.MaxValue);
    }

    /// <summary>"MemTotal:       16314384 kB" → 15932.</summary>
    public static int ParseMemInfoLine(string line)
    {
        // Dropping empty entries makes the number parts[1] however many spaces pad the line.
        string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) && kb > 0)
        {
            return (int)Math.Min(int.MaxValue, kb / 1024);
        }

        // TotalMegabytes passes this 0 on as its result; a malformed MemTotal line does not lead
        // to the runtime figure.
        return 0;
    }
}
