/*
 * Loads and saves a set of typed preferences as one JSON file. Load reads the entries one by one
 * through TryReadEntry: a bad entry is skipped and the whole file copied aside, while a file that
 * cannot be parsed is moved aside and an empty set returned. Save writes the complete set to a
 * temporary file and renames it over the old one. File access errors on both paths become log
 * warnings, so callers see an empty result or false instead of an exception.
 */
using System.Text;
using System.Text.Json;

namespace Bluelight.Engine.Storage;

/// <summary>
/// Preferences as a small JSON file. Writes go to a temporary file that is flushed and then renamed over
/// the old one, so a crash never leaves half a file. A file that cannot be read is kept aside, never lost.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    private const int FormatVersion = 1;

    public FilePreferenceStore(string path)
    {
        FilePath = path;
    }

    public string FilePath { get; }

    public Dictionary<string, PrefValue> Load(Diagnostics.DebugLog log)
    {
        var result = new Dictionary<string, PrefValue>();
        // A missing file is the normal first run, so it gives an empty set without a warning.
        if (!File.Exists(FilePath))
        {
            return result;
        }

        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            using JsonDocument doc = JsonDocument.Parse(bytes);
            // A missing "entries" or a root that is not an object throws here, and the catch below
            // treats the whole file as unreadable.
            JsonElement entries = doc.RootElement.GetProperty("entries");
            int skipped = 0;
            foreach (JsonElement e in entries.EnumerateArray())
            {
                // One damaged entry costs only itself: every readable setting is kept.
                if (TryReadEntry(e, out string key, out PrefValue value, out string problem))
                {
                    // If a key occurs twice, the later entry wins.
                    result[key] = value;
                }
                else
                {
                    skipped++;
                    log.LogWarning("A preferences entry could not be read and was skipped: " + problem);
                }
            }

            // One copy is made after the loop, however many entries were skipped, and the original
            // stays in place.
            if (skipped > 0)
            {
                KeepCopyAside(log);
            }

            return result;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException or UnauthorizedAccessException)
        {
            string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                // Moving frees the path, so the next Load finds no file and starts empty. The UTC
                // time keeps copies from different seconds apart; within the same second the later
                // one replaces the earlier.
                File.Move(FilePath, aside, true);
                log.LogWarning("The preferences file could not be read and was kept aside as " + Path.GetFileName(aside) + ": " + e.Message);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.LogWarning("The preferences file could not be read: " + e.Message);
            }

            return new Dictionary<string, PrefValue>();
        }
    }

    /// <summary>
    /// Accepts an object such as {"k":"volume","t":"f","v":0.5}, where t names the type that v must
    /// have. On false, problem holds the text for the log and value stays at its default.
    /// </summary>
    private static bool TryReadEntry(JsonElement e, out string key, out PrefValue value, out string problem)
    {
        key = string.Empty;
        value = default;
        // The kind is tested first because TryGetProperty throws on anything but an object, which
        // would fail the whole file instead of one entry.
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("k", out JsonElement k) || k.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("t", out JsonElement t) || t.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("v", out JsonElement v))
        {
            problem = "an entry needs a key, a type and a value";
            return false;
        }

        key = k.GetString() ?? string.Empty;
        string type = t.GetString() ?? string.Empty;
        switch (type)
        {
            // A fraction such as 1.5, or 3000000000, which exceeds an int, fails this guard and
            // falls to the default case.
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = PrefValue.Of(i);
                break;
            // A number too large for a float can parse as infinity, so the finite test rejects it.
            case "f" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                value = PrefValue.Of(f);
                break;
            case "s" when v.ValueKind == JsonValueKind.String:
                value = PrefValue.Of(v.GetString() ?? string.Empty);
                break;
            // Reached by unknown type letters and also by known ones whose value did not pass its
            // guard.
            default:
                problem = "key '" + key + "' has no readable value of type '" + type + "'";
                return false;
        }

        problem = string.Empty;
        return true;
    }

    // The next save drops the entries that could not be read; a copy keeps them for whoever looks.
    private void KeepCopyAside(Diagnostics.DebugLog log)
    {
        string aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Copy(FilePath, aside, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("The damaged preferences file could not be copied aside: " + e.Message);
        }
    }

    /// <summary>
    /// Writes the given set as the entire file, so keys absent from it disappear. Returns true only
    /// after the rename has succeeded.
    /// </summary>
    public bool Save(IReadOnlyDictionary<string, PrefValue> values, Diagnostics.DebugLog log)
    {
        // Placed beside the real file so that the final rename stays within one folder.
        string temp = FilePath + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // FileMode.Create overwrites a temporary file left over from an earlier failed save.
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteNumber("version", FormatVersion);
                    w.WriteStartArray("entries");
                    var keys = new List<string>(values.Keys);
                    // Ordinal sorting makes equal sets produce the same file, whatever the
                    // dictionary's order.
                    keys.Sort(StringComparer.Ordinal);
                    foreach (string k in keys)
                    {
                        PrefValue v = values[k];
                        w.WriteStartObject();
                        w.WriteString("k", k);
                        switch (v.Kind)
                        {
                            case PrefKind.Int:
                                w.WriteString("t", "i");
                                w.WriteNumber("v", v.Int);
                                break;
                            case PrefKind.Float:
                                w.WriteString("t", "f");
                                // JSON has no NaN or infinity and the writer throws on them, so
                                // such a value is stored as 0 and the other settings are still
                                // saved.
                                w.WriteNumber("v", float.IsFinite(v.Float) ? v.Float : 0f);
                                break;
                            default:
                                w.WriteString("t", "s");
                                w.WriteString("v", v.Text ?? string.Empty);
                                break;
                        }

                        w.WriteEndObject();
                    }

                    w.WriteEndArray();
                    w.WriteEndObject();
                }

                // Runs after the writer is disposed, when its buffer has reached the stream.
                // Passing true pushes the data to disk before the rename makes this the real file.
                fs.Flush(true);
            }

            File.Move(temp, FilePath, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("The preferences file could not be written: " + e.Message);
            try
            {
                // The old file is still in place at this point, so only the unfinished copy is
                // removed.
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Leave the temporary file; the real one is untouched.
            }

            return false;
        }
    }

}
