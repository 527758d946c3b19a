/*
 * Stores each line's level and message in arrival order, so tests can look for an exact message or
 * an ordinal, case-sensitive prefix.
 */
namespace Bluelight.Engine.Diagnostics;

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public void Write(LogLevel level, string message) => Lines.Add((level, message));

    public bool Has(string message) => Lines.Exists(l => l.Message == message);

    public bool HasStartingWith(string prefix) => Lines.Exists(l => l.Message.StartsWith(prefix, StringComparison.Ordinal));
}
