namespace Bluelight.Engine.Platform;

/// <summary>A window for tests and benchmarks: remembers what the game asked for.</summary>
public sealed class HeadlessGameWindow : IGameWindow
{
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public bool IsFullScreen { get; private set; }

    public int MaxWidth { get; set; } = 2560;

    public int MaxHeight { get; set; } = 1440;

    public bool FixedForThisRun { get; set; }

    /// <summary>How many size or full-screen requests arrived.</summary>
    public int Requests { get; private set; }

    public void SetSize(int width, int height)
    {
        Requests++;
        Width = Math.Clamp(width, 1, MaxWidth);
        Height = Math.Clamp(height, 1, MaxHeight);
    }

    public void SetFullScreen(bool fullScreen)
    {
        Requests++;
        IsFullScreen = fullScreen;
    }
}
