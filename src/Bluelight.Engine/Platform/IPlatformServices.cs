namespace Bluelight.Engine.Platform;

/// <summary>What the host machine offers the game: folders, links, screen and memory figures, quitting.</summary>
public interface IPlatformServices
{
    string ProductName { get; }

    string CompanyName { get; }

    /// <summary>Folder for preferences, logs, analytics and screenshots.</summary>
    string PersistentDataPath { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    float ScreenDpi { get; }

    /// <summary>Installed memory in megabytes.</summary>
    int SystemMemoryMb { get; }

    /// <summary>Name of the graphics renderer the host found (e.g. a software rasteriser).</summary>
    string GraphicsDeviceName { get; }

    bool IsFocused { get; }

    /// <summary>Opens an http or https address in the system browser; anything else is refused.</summary>
    bool OpenUrl(string url);

    void Quit();
}
