/*
 * Asks the GL library itself for its renderer and vendor strings, through a native function
 * pointer, and joins them into one label. The GL context must be current on the calling thread.
 */
using System.Runtime.InteropServices;

namespace Bluelight.Desktop.Hosting;

/// <summary>Reads the GL renderer name from the context raylib created (software rasterisers say so, e.g. "llvmpipe").</summary>
internal static class GlInfo
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;

    public static string Renderer()
    {
        string? r = Read(GlRenderer);
        string? v = Read(GlVendor);
        if (string.IsNullOrWhiteSpace(r))
        {
            return "unknown";
        }

        // The vendor is appended only when the renderer text lacks it, ignoring case: "R1" with
        // "Abc" gives "R1 (Abc)", "ABC R1" stays unchanged.
        return string.IsNullOrWhiteSpace(v) || r.Contains(v, StringComparison.OrdinalIgnoreCase) ? r : r + " (" + v + ")";
    }

    private static unsafe string? Read(uint name)
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out IntPtr handle))
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out IntPtr fn))
            {
                return null;
            }

            IntPtr s = ((delegate* unmanaged<uint, IntPtr>)fn)(name);
            // GL owns this memory, so the text is copied to a managed string before the finally
            // block releases the library.
            return s == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(s);
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }
}
