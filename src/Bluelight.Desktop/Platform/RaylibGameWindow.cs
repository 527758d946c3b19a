using Bluelight.Engine.Platform;
using Raylib_cs;

namespace Bluelight.Desktop.Platform;

/// <summary>
/// The raylib window as the game sees it. Requests are kept until <see cref="ApplyPending"/>, which the host
/// calls between frames: resizing in the middle of a frame would change the size the frame is drawn at.
/// Full screen is a borderless window over the monitor (quick to switch, no change of video mode).
/// </summary>
public sealed class RaylibGameWindow : IGameWindow
{
    private int _width;
    private int _height;
    private bool _fullScreen;
    private bool _pending;

    public RaylibGameWindow(int width, int height, bool fullScreen, bool fixedForThisRun)
    {
        _width = width;
        _height = height;
        _fullScreen = fullScreen;
        FixedForThisRun = fixedForThisRun;
    }

    public int Width => _width;

    public int Height => _height;

    public bool IsFullScreen => _fullScreen;

    public int MaxWidth => Raylib.IsWindowReady() ? Math.Max(1, Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor())) : _width;

    public int MaxHeight => Raylib.IsWindowReady() ? Math.Max(1, Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor())) : _height;

    public bool FixedForThisRun { get; }

    public void SetSize(int width, int height)
    {
        _width = Math.Clamp(width, 480, Math.Max(480, MaxWidth));
        _height = Math.Clamp(height, 270, Math.Max(270, MaxHeight));
        _pending = true;
    }

    public void SetFullScreen(bool fullScreen)
    {
        _fullScreen = fullScreen;
        _pending = true;
    }

    /// <summary>The F11 key: the same switch the settings screen uses, so both agree on the state.</summary>
    public void ToggleFullScreen() => SetFullScreen(!_fullScreen);

    /// <summary>Brings the window to the requested state; call between frames.</summary>
    public void ApplyPending()
    {
        if (!_pending || !Raylib.IsWindowReady())
        {
            return;
        }

        _pending = false;
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (borderless && !_fullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (!_fullScreen && (Raylib.GetScreenWidth() != _width || Raylib.GetScreenHeight() != _height))
        {
            Raylib.SetWindowSize(_width, _height);
        }

        if (!borderless && _fullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }
}
