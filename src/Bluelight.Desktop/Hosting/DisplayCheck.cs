using System.Runtime.InteropServices;

namespace Bluelight.Desktop.Hosting;

/// <summary>
/// Makes sure a window can be opened before raylib tries: its window library kills the process
/// when there is no display to connect to.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is reachable, else the message to show.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return "Bluelight Patrol needs a graphical display, but DISPLAY is not set. "
                   + "Start it from a desktop session, or under a virtual display (xvfb-run).";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            return "Bluelight Patrol needs the X11 client library (libX11.so.6) to open its window; install libx11-6.";
        }

        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
            {
                return null;
            }

            IntPtr dpy = OpenDisplay(open);
            if (dpy == IntPtr.Zero)
            {
                return "Bluelight Patrol cannot connect to the display " + display + ". Check that the X server is running and that DISPLAY is right.";
            }

            CloseDisplay(close, dpy);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    private static unsafe IntPtr OpenDisplay(IntPtr fn) => ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)fn)(IntPtr.Zero);

    private static unsafe void CloseDisplay(IntPtr fn, IntPtr dpy) => ((delegate* unmanaged[Cdecl]<IntPtr, int>)fn)(dpy);
}
