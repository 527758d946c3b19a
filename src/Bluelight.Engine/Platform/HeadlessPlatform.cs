/*
 * Stands in for a host machine with settable properties, so a test can pose as another screen,
 * memory size or data folder. Calls that would reach outside only leave a trace: OpenUrl fills a
 * list and Quit raises a flag.
 */
namespace Bluelight.Engine.Platform;

/// <summary>Platform services for tests and benchmarks: no window, links recorded instead of opened.</summary>
public sealed class HeadlessPlatform : IPlatformServices
{
    public string ProductName { get; set; } = "Bluelight Patrol";

    public string CompanyName { get; set; } = "Bluelight";

    /// <summary>
    /// Only the path is composed here; no folder is created.
    /// </summary>
    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "bluelight-headless");

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public float ScreenDpi { get; set; } = 96f;

    public int SystemMemoryMb { get; set; } = 8192;

    public string GraphicsDeviceName { get; set; } = "headless";

    public bool IsFocused { get; set; } = true;

    public List<string> OpenedUrls { get; } = new();

    public bool QuitRequested { get; private set; }

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url))
        {
            return false;
        }

        // Refused addresses never reach this list.
        OpenedUrls.Add(url);
        return true;
    }

    public void Quit() => QuitRequested = true;
}
