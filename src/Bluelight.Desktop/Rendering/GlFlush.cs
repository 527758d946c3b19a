using System.Runtime.InteropServices;

namespace Bluelight.Desktop.Rendering;

/// <summary>
/// glFlush, which raylib does not expose: it hands the commands queued so far to the driver, so a software
/// rasteriser starts filling them on its threads now rather than at the next read or swap. Where no system
/// OpenGL library is found it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Resolve();

    public static bool Available => Flush != null;

    public static void Run()
    {
        if (Flush != null)
        {
            Flush();
        }
    }

    private static delegate* unmanaged<void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, "glFlush", out IntPtr fn))
            {
                return (delegate* unmanaged<void>)fn;
            }
        }

        return null;
    }
}
