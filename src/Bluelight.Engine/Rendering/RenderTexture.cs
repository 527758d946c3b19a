using System.Numerics;

namespace Bluelight.Engine.Rendering;

/// <summary>
/// A picture the host paints on the graphics card from flat coloured triangles: painted once, kept there, and
/// painted again only when <see cref="Version"/> changes. For layers that are costly to draw every frame and
/// cheap to move (a map of the roads). Coordinates are texture pixels, (0, 0) at the top-left, y down; later
/// triangles cover earlier ones. Filling it allocates; drawing it afterwards does not.
/// </summary>
public sealed class RenderTexture
{
    private Vector2[] _positions = new Vector2[96];
    private Color32[] _colours = new Color32[32];
    private int _triangles;

    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        Width = Math.Clamp(width, 1, MaxSize);
        Height = Math.Clamp(height, 1, MaxSize);
        Name = name;
    }

    /// <summary>The largest edge asked of the host, pixels.</summary>
    public const int MaxSize = 8192;

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>What the picture is cleared to before the triangles.</summary>
    public Color Background { get; set; } = Color.Clear;

    /// <summary>Bilinear filtering when drawn larger or smaller; false draws crisp pixels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeat the picture outside 0..1 texture coordinates instead of clamping (a map whose edges join).</summary>
    public bool Repeat { get; set; }

    /// <summary>Raised by <see cref="Apply"/> so the host knows to paint again.</summary>
    public int Version { get; private set; }

    public int TriangleCount => _triangles;

    /// <summary>Three corners a triangle, in the order added.</summary>
    public ReadOnlySpan<Vector2> Positions => _positions.AsSpan(0, _triangles * 3);

    /// <summary>One colour a triangle.</summary>
    public ReadOnlySpan<Color32> Colours => _colours.AsSpan(0, _triangles);

    /// <summary>Forgets every triangle (the background stays); call <see cref="Apply"/> when refilled.</summary>
    public void Clear() => _triangles = 0;

    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 colour)
    {
        if (!float.IsFinite(a.X + a.Y + b.X + b.Y + c.X + c.Y))
        {
            return;
        }

        if (_triangles == _colours.Length)
        {
            Array.Resize(ref _colours, _colours.Length * 2);
            Array.Resize(ref _positions, _colours.Length * 3);
        }

        int p = _triangles * 3;
        _positions[p] = a;
        _positions[p + 1] = b;
        _positions[p + 2] = c;
        _colours[_triangles++] = colour;
    }

    /// <summary>A four-cornered shape, corners in order around it.</summary>
    public void AddQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 colour)
    {
        AddTriangle(a, b, c, colour);
        AddTriangle(a, c, d, colour);
    }

    /// <summary>A straight band <paramref name="width"/> pixels wide from <paramref name="a"/> to <paramref name="b"/> (flat ends).</summary>
    public void AddLine(Vector2 a, Vector2 b, float width, Color32 colour)
    {
        Vector2 d = b - a;
        float len = d.Length();
        if (len < 1e-4f || !(width > 0f))
        {
            return;
        }

        Vector2 n = new Vector2(-d.Y, d.X) * (width * 0.5f / len);
        AddQuad(a + n, b + n, b - n, a - n, colour);
    }

    /// <summary>A filled circle; enough sides that its edge looks round at its size.</summary>
    public void AddDisc(Vector2 centre, float radius, Color32 colour)
    {
        if (!(radius > 0f))
        {
            return;
        }

        int sides = Math.Clamp((int)(radius * 1.5f), 8, 48);
        Vector2 prev = centre + new Vector2(radius, 0f);
        for (int i = 1; i <= sides; i++)
        {
            float t = i * (MathF.PI * 2f / sides);
            Vector2 next = centre + new Vector2(MathF.Cos(t) * radius, MathF.Sin(t) * radius);
            AddTriangle(centre, prev, next, colour);
            prev = next;
        }
    }

    /// <summary>A convex shape, corners in order around it.</summary>
    public void AddConvex(ReadOnlySpan<Vector2> corners, Color32 colour)
    {
        for (int i = 2; i < corners.Length; i++)
        {
            AddTriangle(corners[0], corners[i - 1], corners[i], colour);
        }
    }

    /// <summary>Marks the triangles as changed.</summary>
    public void Apply() => Version++;
}
