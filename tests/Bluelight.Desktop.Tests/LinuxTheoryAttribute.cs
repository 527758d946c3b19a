namespace Bluelight.Desktop.Tests;

/// <summary>A case that only means something on Linux; elsewhere it is reported as skipped, not passed.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only";
        }
    }
}
