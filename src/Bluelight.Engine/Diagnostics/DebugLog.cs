/*
 * Log, LogWarning and LogError all go through Write, which first stores the line in a fixed-size
 * ring and then calls the sinks in the order they were added. The ring holds lines with their
 * level prefix, while sinks get the level and the bare message. Recent and Contains read only the
 * ring, so overwritten lines are gone for them.
 */
namespace Bluelight.Engine.Diagnostics;

/// <summary>
/// The scene's log. Keeps the most recent lines for the state dump and forwards every line to its sinks.
/// </summary>
public sealed class DebugLog
{
    private readonly List<ILogSink> _sinks = new();
    private readonly string[] _recent;
    private int _recentStart;
    private int _recentCount;

    public DebugLog(int keepRecent = 200)
    {
        // At least one slot, because the index arithmetic takes a remainder by the length.
        _recent = new string[Math.Max(1, keepRecent)];
    }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Log(string message) => Write(LogLevel.Info, message);

    public void LogWarning(string message) => Write(LogLevel.Warning, message);

    public void LogError(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        };
        // The next free slot, or the oldest line's once full: with length 3, start 1 and count 3,
        // (1 + 3) % 3 = 1.
        int slot = (_recentStart + _recentCount) % _recent.Length;
        _recent[slot] = line;
        if (_recentCount < _recent.Length)
        {
            _recentCount++;
        }
        else
        {
            // The oldest line was just overwritten, so the start moves on to the next oldest.
            _recentStart = (_recentStart + 1) % _recent.Length;
        }

        for (int i = 0; i < _sinks.Count; i++)
        {
            // Caught per sink, so the later sinks still get the line; other exception types reach
            // the caller.
            try
            {
                _sinks[i].Write(level, message);
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it.
            }
        }
    }

    /// <summary>The last <paramref name="count"/> lines, oldest first.</summary>
    public List<string> Recent(int count)
    {
        int n = Math.Min(count, _recentCount);
        var list = new List<string>(n);
        for (int i = _recentCount - n; i < _recentCount; i++)
        {
            list.Add(_recent[(_recentStart + i) % _recent.Length]);
        }

        return list;
    }

    public bool Contains(string fragment)
    {
        for (int i = 0; i < _recentCount; i++)
        {
            if (_recent[(_recentStart + i) % _recent.Length].Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
