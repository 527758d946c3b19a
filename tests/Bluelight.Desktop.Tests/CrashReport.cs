/*
 * Condenses the runtime's JSON crash report into a few lines that HostProcess.Run appends to the
 * child's error output. Summarise takes one report from the folder, finds the threads marked as
 * crashed and lists their top frames, reading the optional names through Field. A missing or
 * malformed report becomes a note in the text, so the game's own failure is still what the test
 * shows.
 */
using System.Text;
using System.Text.Json;

namespace Bluelight.Desktop.Tests;

/// <summary>Reads the runtime's crash report of a game that died by a signal: the crashing thread's stack, in short.</summary>
internal static class CrashReport
{
    public static string Summarise(string folder)
    {
        string? path = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.crashreport.json").FirstOrDefault() : null;
        if (path == null)
        {
            return "\n(no crash report was written)";
        }

        var text = new StringBuilder("\nCrashing thread:");
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (JsonElement thread in doc.RootElement.GetProperty("payload").GetProperty("threads").EnumerateArray())
            {
                if (thread.GetProperty("crashed").GetString() != "true")
                {
                    continue;
                }

                int shown = 0;
                foreach (JsonElement frame in thread.GetProperty("stack_frames").EnumerateArray())
                {
                    // The count is compared before it goes up, so 40 frames are listed and a 41st
                    // ends the loop.
                    if (shown++ == 40)
                    {
                        break;
                    }

                    text.Append("\n  ").Append(Field(frame, "native_module")).Append(' ')
                        .Append(Field(frame, "method_name") ?? Field(frame, "unmanaged_name") ?? Field(frame, "native_image_offset"));
                }
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            text.Append(" (the report could not be read: ").Append(e.Message).Append(')');
        }

        return text.ToString();
    }

    /// <summary>
    /// Gives null for an absent or non-string property, which lets the caller's ?? chain fall from
    /// managed name to native name to offset.
    /// </summary>
    private static string? Field(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
