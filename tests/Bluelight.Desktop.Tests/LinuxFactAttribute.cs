namespace Bluelight.Desktop.Tests;

/// <summary>A test that only means something on Linux; elsewhere it is reported as skipped, not passed.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only";
        }
    }
}
