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
        if (!File.Exists(FilePath))
        {
            return result;
        }

        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            using JsonDocument doc = JsonDocument.Parse(bytes);
            JsonElement entries = doc.RootElement.GetProperty("entries");
            foreach (JsonElement e in entries.EnumerateArray())
            {
                string key = e.GetProperty("k").GetString() ?? throw new FormatException("missing key");
                string type = e.GetProperty("t").GetString() ?? string.Empty;
                JsonElement v = e.GetProperty("v");
                result[key] = type switch
                {
                    "i" => PrefValue.Of(v.GetInt32()),
                    "f" => PrefValue.Of(v.GetSingle()),
                    "s" => PrefValue.Of(v.GetString() ?? string.Empty),
                    _ => throw new FormatException("unknown type " + type),
                };
            }

            return result;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException or UnauthorizedAccessException)
        {
            string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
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

    public bool Save(IReadOnlyDictionary<string, PrefValue> values, Diagnostics.DebugLog log)
    {
        string temp = FilePath + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteNumber("version", FormatVersion);
                    w.WriteStartArray("entries");
                    var keys = new List<string>(values.Keys);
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
