/*
 * Severity passed with each line, from which prefixes are chosen.
 */
namespace Bluelight.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
