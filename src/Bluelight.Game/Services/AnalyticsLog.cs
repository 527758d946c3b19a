using System.Buffers;
using System.Text.Json;

namespace Bluelight.Game.Services;

/// <summary>
/// Where analytics go on the desktop: one JSON object per line in "analytics.log" in the data
/// folder, for example
/// <c>{"ts":1766476800,"t":12.5,"kind":"event","name":"level_start","params":{"map":1}}</c>.
/// <c>ts</c> is UTC seconds since 1970, <c>t</c> the seconds since the game started.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    public const string FileName = "analytics.log";

    private static readonly byte[] NewLine = [(byte)'\n'];

    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private Utf8JsonWriter? _json;
    private FileStream? _file;

    /// <summary>Full path of the log once opened.</summary>
    public string Path { get; private set; } = string.Empty;

    public bool IsOpen => _file != null;

    /// <summary>Lines written since opening (for the state dump and tests).</summary>
    public int LinesWritten { get; private set; }

    /// <summary>Opens (or creates) the log for appending; false with a reason when the folder is unusable.</summary>
    public bool Open(string folder, out string status)
    {
        if (_file != null)
        {
            status = "available";
            return true;
        }

        try
        {
            if (string.IsNullOrWhiteSpace(folder))
            {
                status = "no data folder";
                return false;
            }

            Directory.CreateDirectory(folder);
            string path = System.IO.Path.Combine(folder, FileName);

            // Shared so a second run (or a test next door) appending to the same folder is not refused.
            _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            Path = path;
            status = "available";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            status = e.Message;
            return false;
        }
    }

    public void Write(long timestamp, double sinceStart, string kind, string? name)
        => Write(timestamp, sinceStart, kind, name, default, null, false);

    public void Write(long timestamp, double sinceStart, string kind, string? name, AnalyticsParameter parameter)
        => Write(timestamp, sinceStart, kind, name, parameter, null, true);

    public void Write(long timestamp, double sinceStart, string kind, string? name, IReadOnlyList<AnalyticsParameter> parameters)
        => Write(timestamp, sinceStart, kind, name, default, parameters, false);

    private void Write(long timestamp, double sinceStart, string kind, string? name, AnalyticsParameter single, IReadOnlyList<AnalyticsParameter>? list, bool hasSingle)
    {
        if (_file == null)
        {
            return;
        }

        _buffer.Clear();
        if (_json == null)
        {
            _json = new Utf8JsonWriter(_buffer);
        }
        else
        {
            _json.Reset(_buffer);
        }

        Utf8JsonWriter w = _json;
        w.WriteStartObject();
        w.WriteNumber("ts", timestamp);
        w.WriteNumber("t", double.IsFinite(sinceStart) ? Math.Round(sinceStart, 3) : 0);
        w.WriteString("kind", kind);
        if (name != null)
        {
            w.WriteString("name", name);
        }

        if (hasSingle || (list != null && list.Count > 0))
        {
            w.WriteStartObject("params");
            if (hasSingle)
            {
                WriteParameter(w, single);
            }

            if (list != null)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    WriteParameter(w, list[i]);
                }
            }

            w.WriteEndObject();
        }

        w.WriteEndObject();
        w.Flush();

        try
        {
            _file.Write(_buffer.WrittenSpan);
            _file.Write(NewLine);
            _file.Flush();
            LinesWritten++;
        }
        catch (IOException)
        {
            // A full disk loses analytics lines, never the game.
        }
    }

    private static void WriteParameter(Utf8JsonWriter w, AnalyticsParameter p)
    {
        switch (p.Value.Kind)
        {
            case AnalyticsValueKind.Integer:
                w.WriteNumber(p.Name, p.Value.Integer);
                break;
            case AnalyticsValueKind.Float:
                // JSON has no NaN or infinity; such a number is written as 0 rather than lose the line.
                w.WriteNumber(p.Name, double.IsFinite(p.Value.Number) ? p.Value.Number : 0);
                break;
            default:
                w.WriteString(p.Name, p.Value.Text ?? string.Empty);
                break;
        }
    }

    public void Dispose()
    {
        _json?.Dispose();
        _json = null;
        _file?.Dispose();
        _file = null;
    }
}
