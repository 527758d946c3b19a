using System.Diagnostics;
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Platform;
using Raylib_cs;

namespace Bluelight.Desktop.Platform;

/// <summary>
/// The desktop as the game's platform: the data folder, the window's monitor, memory, the graphics
/// renderer's name, and links opened in the system browser (only http and https, never through a shell).
/// </summary>
public sealed class DesktopPlatform : IPlatformServices
{
    public DesktopPlatform(string dataPath, DebugLog? log = null)
    {
        PersistentDataPath = dataPath;
        Log = log;
        SystemMemoryMb = SystemMemory.TotalMegabytes();
    }

    /// <summary>Where refusals and failures are reported (the scene's log once it exists).</summary>
    public DebugLog? Log { get; set; }

    public string ProductName => "Bluelight Patrol";

    public string CompanyName => "Bluelight";

    public string PersistentDataPath { get; }

    public int ScreenWidth => Raylib.IsWindowReady() ? Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()) : 1280;

    public int ScreenHeight => Raylib.IsWindowReady() ? Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()) : 720;

    public float ScreenDpi => Raylib.IsWindowReady() ? Raylib.GetWindowScaleDPI().X * 96f : 96f;

    public int SystemMemoryMb { get; }

    /// <summary>The GL renderer string, read once the window exists (e.g. "llvmpipe (LLVM 15.0.6, 256 bits)").</summary>
    public string GraphicsDeviceName { get; set; } = "unknown";

    public bool IsFocused => !Raylib.IsWindowReady() || Raylib.IsWindowFocused();

    public bool QuitRequested { get; private set; }

    /// <summary>The program that opens links (xdg-open on Linux); tests replace it.</summary>
    public string OpenerProgram { get; set; } = OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url))
        {
            Log?.LogWarning("Refused to open a link that is not a web address.");
            return false;
        }

        try
        {
            // The address is one argument of the opener: no shell ever sees it.
            var psi = new ProcessStartInfo(OpenerProgram) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using Process? p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log?.LogWarning("Could not open the link: " + e.Message);
            return false;
        }
    }

    public void Quit() => QuitRequested = true;
}
