using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Platform;
using Raylib_cs;

namespace Bluelight.Desktop.Platform;

/// <summary>
/// Saves the finished frame as PNG. Requests are collected during the frame and written once everything
/// (world and interface) is drawn, before the buffers swap. Relative paths are placed in the data folder.
/// </summary>
public sealed class RaylibScreenCapture : IScreenCapture
{
    private readonly List<string> _pending = new();
    private readonly string _baseDir;
    public RaylibScreenCapture(string baseDir, DebugLog? log = null)
    {
        _baseDir = baseDir;
        Log = log;
    }

    public DebugLog? Log { get; set; }

    public int PendingCount => _pending.Count;

    public void RequestCapture(string path)
    {
        if (!string.IsNullOrWhiteSpace(path))
        {
            _pending.Add(Path.IsPathRooted(path) ? path : Path.Combine(_baseDir, path));
        }
    }

    /// <summary>Writes the pending captures from what has been drawn so far; call after the UI, before EndDrawing.</summary>
    public void WritePending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        // Without this flush the last batched quads are not in the framebuffer yet.
        Rlgl.DrawRenderBatchActive();
        Image img = Raylib.LoadImageFromScreen();
        try
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                string path = _pending[i];
                try
                {
                    string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
                    if (!string.IsNullOrEmpty(dir))
                    {
                        Directory.CreateDirectory(dir);
                    }

                    if (Raylib.ExportImage(img, path))
                    {
                        Log?.Log("Screenshot saved to " + path);
                    }
                    else
                    {
                        Log?.LogError("Screenshot could not be written to " + path);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Log?.LogError("Screenshot could not be written to " + path + ": " + e.Message);
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
            _pending.Clear();
        }
    }
}
