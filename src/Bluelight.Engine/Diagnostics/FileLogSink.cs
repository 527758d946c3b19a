/*
 * Opens the file once in the constructor, and Write marks each message with a one-letter level. If
 * opening fails with an I/O or access error, a warning goes to standard error and the writer stays
 * null. Write and Dispose then do nothing.
 */
namespace Bluelight.Engine.Diagnostics;

/// <summary>Appends log lines to a file; lines are flushed at once so a crash keeps them.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // FileMode.Create empties an existing file; FileShare.Read lets others open it for
            // reading meanwhile.
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("warning: Could not open the log file: " + e.Message);
        }
    }

    public void Write(LogLevel level, string message)
    {
        _writer?.WriteLine(level switch
        {
            LogLevel.Warning => "W " + message,
            LogLevel.Error => "E " + message,
            _ => "I " + message,
        });
    }

    public void Dispose() => _writer?.Dispose();
}
