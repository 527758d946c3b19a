/*
 * Prints Info messages unchanged to standard output and sends other levels to standard error,
 * prefixed "error: " or "warning: ".
 */
namespace Bluelight.Engine.Diagnostics;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
        {
            Console.Out.WriteLine(message);
        }
        else
        {
            Console.Error.WriteLine((level == LogLevel.Error ? "error: " : "warning: ") + message);
        }
    }
}
