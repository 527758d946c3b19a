using System.Globalization;

namespace Bluelight.Desktop.Hosting;

/// <summary>
/// What the 3D view sent per measured frame, averaged for the bench line: on a software renderer the calls,
/// vertices and triangles are the main thread's share of drawing, and steadier than the clock.
/// </summary>
internal sealed class DrawLoad
{
    private long _calls;
    private long _vertices;
    private long _triangles;

    public int Frames { get; private set; }

    public void Add(int calls, int vertices, int triangles)
    {
        _calls += calls;
        _vertices += vertices;
        _triangles += triangles;
        Frames++;
    }

    /// <summary>" calls=… verts=… tris=…", means per frame; nothing before the first frame.</summary>
    public string Summary()
    {
        if (Frames == 0)
        {
            return string.Empty;
        }

        return string.Format(CultureInfo.InvariantCulture, " calls={0:F0} verts={1:F0} tris={2:F0}", _calls / (double)Frames, _vertices / (double)Frames, _triangles / (double)Frames);
    }
}
