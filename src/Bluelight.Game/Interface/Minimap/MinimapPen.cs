using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.Interface.Minimap;

/// <summary>
/// Draws ground shapes given in world metres into a map picture. On the wrapping map a shape that reaches past an
/// edge is drawn again one map size over, so the part beyond the seam shows at the other side as well.
/// </summary>
public sealed class MinimapPen
{
    private readonly RenderTexture _target;
    private readonly MinimapFrame _frame;
    private readonly Vector2[] _offsets = new Vector2[4];
    private Vector2[] _points = new Vector2[64];
    private Vector2[] _normals = new Vector2[64];
    private readonly Vector2[] _corners = new Vector2[8];

    public MinimapPen(RenderTexture target, MinimapFrame frame)
    {
        _target = target;
        _frame = frame;
    }

    /// <summary>A convex shape (world corners in order around it).</summary>
    public void Convex(ReadOnlySpan<Vector2> corners, Color32 colour)
    {
        if (corners.Length < 3 || corners.Length > _corners.Length)
        {
            return;
        }

        Bounds(corners, 0f, out Vector2 min, out Vector2 max);
        int n = Copies(min, max);
        for (int c = 0; c < n; c++)
        {
            for (int i = 0; i < corners.Length; i++)
            {
                _corners[i] = _frame.ToPixel(corners[i] + _offsets[c]);
            }

            _target.AddConvex(_corners.AsSpan(0, corners.Length), colour);
        }
    }

    /// <summary>A filled circle of <paramref name="radius"/> metres, at least <paramref name="minRadiusPixels"/> across half.</summary>
    public void Disc(Vector2 centre, float radius, float minRadiusPixels, Color32 colour)
    {
        float r = MathF.Max(radius * _frame.PixelsPerMetre, minRadiusPixels);
        float world = r / _frame.PixelsPerMetre;
        int n = Copies(centre - new Vector2(world), centre + new Vector2(world));
        for (int c = 0; c < n; c++)
        {
            _target.AddDisc(_frame.ToPixel(centre + _offsets[c]), r, colour);
        }
    }

    /// <summary>
    /// A band <paramref name="halfWidth"/> metres either side of a line through <paramref name="points"/> (at least
    /// <paramref name="minHalfPixels"/>), its corners joined smoothly.
    /// </summary>
    public void Band(ReadOnlySpan<Vector2> points, float halfWidth, float minHalfPixels, Color32 colour)
    {
        int count = points.Length;
        if (count < 2)
        {
            return;
        }

        if (count > _points.Length)
        {
            _points = new Vector2[count];
            _normals = new Vector2[count];
        }

        float hw = MathF.Max(halfWidth * _frame.PixelsPerMetre, minHalfPixels);
        Bounds(points, hw / _frame.PixelsPerMetre, out Vector2 min, out Vector2 max);
        int copies = Copies(min, max);
        for (int c = 0; c < copies; c++)
        {
            for (int i = 0; i < count; i++)
            {
                _points[i] = _frame.ToPixel(points[i] + _offsets[c]);
            }

            for (int i = 0; i < count; i++)
            {
                Vector2 t = _points[Math.Min(i + 1, count - 1)] - _points[Math.Max(i - 1, 0)];
                float len = t.Length();
                _normals[i] = len > 1e-5f ? new Vector2(-t.Y, t.X) * (hw / len) : Vector2.Zero;
            }

            for (int i = 0; i + 1 < count; i++)
            {
                Vector2 a = _points[i], b = _points[i + 1];
                _target.AddQuad(a + _normals[i], b + _normals[i + 1], b - _normals[i + 1], a - _normals[i], colour);
            }
        }
    }

    private static void Bounds(ReadOnlySpan<Vector2> points, float pad, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (int i = 0; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }

        min -= new Vector2(pad);
        max += new Vector2(pad);
    }

    // The shifts to draw a shape with these bounds at: itself, and on the wrapping map once more past each edge it crosses.
    private int Copies(Vector2 min, Vector2 max)
    {
        _offsets[0] = Vector2.Zero;
        if (!_frame.Wraps)
        {
            return 1;
        }

        float s = _frame.Extent;
        Vector2 lo = _frame.Min, hi = _frame.Min + new Vector2(s);
        float sx = max.X > hi.X ? -s : min.X < lo.X ? s : 0f;
        float sz = max.Y > hi.Y ? -s : min.Y < lo.Y ? s : 0f;
        int n = 1;
        if (sx != 0f)
        {
            _offsets[n++] = new Vector2(sx, 0f);
        }

        if (sz != 0f)
        {
            _offsets[n++] = new Vector2(0f, sz);
        }

        if (sx != 0f && sz != 0f)
        {
            _offsets[n++] = new Vector2(sx, sz);
        }

        return n;
    }
}
