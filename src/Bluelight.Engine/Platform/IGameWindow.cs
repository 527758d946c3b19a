namespace Bluelight.Engine.Platform;

/// <summary>The game's window as the game may change it: its size and full screen.</summary>
public interface IGameWindow
{
    /// <summary>Size of the window in pixels while not in full screen.</summary>
    int Width { get; }

    int Height { get; }

    bool IsFullScreen { get; }

    /// <summary>Largest size the window can take (the monitor it is on).</summary>
    int MaxWidth { get; }

    int MaxHeight { get; }

    /// <summary>The command line chose size or full screen for this run; stored choices wait for the next.</summary>
    bool FixedForThisRun { get; }

    /// <summary>Asks for a window size; the host applies it before the next frame, clamped to the monitor.</summary>
    void SetSize(int width, int height);

    void SetFullScreen(bool fullScreen);
}
