using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Bluelight.Desktop.Interface;

/// <summary>
/// Filled and outlined rectangles, rounded rectangles and ellipses with a vertical gradient and a
/// one-pixel soft edge, drawn as quads on raylib's shapes texture so they batch with everything else.
/// Coordinates are window pixels, y down.
/// </summary>
internal sealed class UiShapes
{
    private const int MaxSegments = 32;

    private static readonly Vector2[][] Circles = UnitCorners();

    private readonly Vector2[] _a = new Vector2[4 * (MaxSegments + 1)];
    private readonly Vector2[] _b = new Vector2[4 * (MaxSegments + 1)];
    private uint _texture;
    private Vector2 _uv;
    private RlColor _color;
    private bool _colorSet;

    // Gradient of the shape being drawn.
    private float _top;
    private float _height;
    private RlColor _c0;
    private RlColor _c1;

    // A picture clipped to the shape: texture coordinates follow the vertex positions.
    private bool _mapUv;
    private Vector2 _rectOrigin;
    private Vector2 _rectSize;
    private Vector2 _uvOrigin;
    private Vector2 _uvAcross;
    private Vector2 _uvDown;

    /// <summary>Picks up the shapes texture; call once per frame before drawing.</summary>
    public void Begin()
    {
        Texture2D tex = Raylib.GetShapesTexture();
        Rectangle r = Raylib.GetShapesTextureRectangle();
        _texture = tex.Id;
        _uv = tex.Id == 0 ? Vector2.Zero : new Vector2((r.X + (r.Width * 0.5f)) / tex.Width, (r.Y + (r.Height * 0.5f)) / tex.Height);
    }

    /// <summary>
    /// Draws a shape in <paramref name="x"/>, <paramref name="y"/>, <paramref name="w"/>, <paramref name="h"/> with corner radii
    /// <paramref name="rx"/>, <paramref name="ry"/> (half the size each for an ellipse), fill colours top and bottom, and an
    /// outline of <paramref name="outlineWidth"/> pixels inside the edge.
    /// </summary>
    public void Draw(float x, float y, float w, float h, float rx, float ry, RlColor top, RlColor bottom, RlColor outline, float outlineWidth)
    {
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        rx = Math.Clamp(rx, 0f, w * 0.5f);
        ry = Math.Clamp(ry, 0f, h * 0.5f);
        Open(_texture);
        try
        {
            DrawShape(x, y, w, h, rx, ry, top, bottom, outline, outlineWidth);
        }
        finally
        {
            Close();
        }
    }

    private void DrawShape(float x, float y, float w, float h, float rx, float ry, RlColor top, RlColor bottom, RlColor outline, float outlineWidth)
    {
        bool hasFill = top.A > 0 || bottom.A > 0;
        bool hasOutline = outline.A > 0 && outlineWidth > 0.01f;
        _top = y;
        _height = h;
        _c0 = top;
        _c1 = bottom;

        if (rx < 0.75f || ry < 0.75f)
        {
            // Square corners: snap to whole pixels, no soft edge needed.
            float x0 = MathF.Round(x);
            float y0 = MathF.Round(y);
            float x1 = MathF.Round(x + w);
            float y1 = MathF.Round(y + h);
            if (hasFill)
            {
                Quad(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0), ColorAt(y0), ColorAt(y1), ColorAt(y1), ColorAt(y0));
            }

            if (hasOutline)
            {
                float t = Math.Max(1f, MathF.Round(outlineWidth));
                Solid(x0, y0, x1 - x0, t, outline);
                Solid(x0, y1 - t, x1 - x0, t, outline);
                Solid(x0, y0 + t, t, y1 - y0 - (2f * t), outline);
                Solid(x1 - t, y0 + t, t, y1 - y0 - (2f * t), outline);
            }

            return;
        }

        int segs = Math.Clamp((int)(MathF.Sqrt(Math.Max(rx, ry)) * 2.2f), 3, MaxSegments);
        if (!hasOutline)
        {
            int n = Outline(_a, x, y, w, h, rx, ry, -0.5f, segs);
            Fan(_a, n, x + (w * 0.5f), y + (h * 0.5f));
            Outline(_b, x, y, w, h, rx, ry, 0.5f, segs);
            Ring(_a, _b, n, useGradient: true, solid: default, innerAlpha: 1f, outerAlpha: 0f);
            return;
        }

        float ow = Math.Max(1f, outlineWidth);
        if (hasFill)
        {
            int n = Outline(_a, x, y, w, h, rx, ry, -ow * 0.5f, segs);
            Fan(_a, n, x + (w * 0.5f), y + (h * 0.5f));
        }

        int m = Outline(_a, x, y, w, h, rx, ry, -ow - 0.5f, segs);
        Outline(_b, x, y, w, h, rx, ry, -ow + 0.5f, segs);
        Ring(_a, _b, m, useGradient: false, solid: outline, innerAlpha: 0f, outerAlpha: 1f);
        Outline(_a, x, y, w, h, rx, ry, -0.5f, segs);
        Ring(_b, _a, m, useGradient: false, solid: outline, innerAlpha: 1f, outerAlpha: 1f);
        Outline(_b, x, y, w, h, rx, ry, 0.5f, segs);
        Ring(_a, _b, m, useGradient: false, solid: outline, innerAlpha: 1f, outerAlpha: 0f);
    }

    /// <summary>
    /// A picture inside a shape (square corners, rounded or an ellipse, with a soft edge): the point a fraction (fx, fy)
    /// into the rectangle shows texture coordinate <paramref name="uvOrigin"/> + fx × <paramref name="uvAcross"/> + fy ×
    /// <paramref name="uvDown"/>, so the picture may be turned and may repeat past its edges.
    /// </summary>
    public void DrawTextured(uint texture, float x, float y, float w, float h, float rx, float ry, Vector2 uvOrigin, Vector2 uvAcross, Vector2 uvDown, RlColor tint)
    {
        if (w <= 0f || h <= 0f || tint.A == 0)
        {
            return;
        }

        rx = Math.Clamp(rx, 0f, w * 0.5f);
        ry = Math.Clamp(ry, 0f, h * 0.5f);
        _mapUv = true;
        _rectOrigin = new Vector2(x, y);
        _rectSize = new Vector2(w, h);
        _uvOrigin = uvOrigin;
        _uvAcross = uvAcross;
        _uvDown = uvDown;
        _top = y;
        _height = h;
        _c0 = tint;
        _c1 = tint;
        Open(texture);
        try
        {
            if (rx < 0.75f || ry < 0.75f)
            {
                Quad(new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y), tint, tint, tint, tint);
            }
            else
            {
                int segs = Math.Clamp((int)(MathF.Sqrt(Math.Max(rx, ry)) * 2.2f), 3, MaxSegments);
                int n = Outline(_a, x, y, w, h, rx, ry, -0.5f, segs);
                Fan(_a, n, x + (w * 0.5f), y + (h * 0.5f));
                Outline(_b, x, y, w, h, rx, ry, 0.5f, segs);
                Ring(_a, _b, n, useGradient: true, solid: default, innerAlpha: 1f, outerAlpha: 0f);
            }
        }
        finally
        {
            Close();
            _mapUv = false;
        }
    }

    /// <summary>A textured quad (u/v in 0..1 of the texture), tinted.</summary>
    public static void Textured(uint texture, float x, float y, float w, float h, float u0, float v0, float u1, float v1, RlColor tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x + w, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Solid(float x, float y, float w, float h, RlColor c)
    {
        if (w > 0f && h > 0f)
        {
            Quad(new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y), c, c, c, c);
        }
    }

    /// <summary>Points around the shape grown by <paramref name="d"/> pixels (corner centres stay put).</summary>
    private static int Outline(Vector2[] pts, float x, float y, float w, float h, float rx, float ry, float d, int segs)
    {
        float ex = Math.Max(0f, rx + d);
        float ey = Math.Max(0f, ry + d);
        Vector2[] unit = Circles[segs];
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 3 ? x + rx : x + w - rx;
            float cy = corner is 0 or 1 ? y + ry : y + h - ry;
            for (int i = 0; i <= segs; i++)
            {
                Vector2 u = unit[k];
                pts[k++] = new Vector2(cx + (u.X * ex), cy + (u.Y * ey));
            }
        }

        return k;
    }

    // Cosine and sine of every corner point, per segment count (a shape asks for four outlines a frame).
    private static Vector2[][] UnitCorners()
    {
        var tables = new Vector2[MaxSegments + 1][];
        for (int segs = 0; segs <= MaxSegments; segs++)
        {
            var t = new Vector2[4 * (segs + 1)];
            int k = 0;
            for (int corner = 0; corner < 4; corner++)
            {
                float a0 = MathF.PI * (corner switch { 0 => 1f, 1 => 1.5f, 2 => 0f, _ => 0.5f });
                for (int i = 0; i <= segs; i++)
                {
                    float a = segs == 0 ? a0 : a0 + (MathF.PI * 0.5f * i / segs);
                    t[k++] = new Vector2(MathF.Cos(a), MathF.Sin(a));
                }
            }

            tables[segs] = t;
        }

        return tables;
    }

    // Two edges a quad: the batch splits a quad (a, b, c, d) into the triangles (a, b, c) and (a, c, d), so the
    // centre first gives the same triangles as one quad an edge, with half the vertices.
    private void Fan(Vector2[] pts, int n, float cx, float cy)
    {
        var c = new Vector2(cx, cy);
        RlColor cc = ColorAt(cy);
        for (int i = 0; i < n; i += 2)
        {
            Vector2 p = pts[i];
            Vector2 q = pts[(i + 1) % n];
            Vector2 r = i + 2 <= n ? pts[(i + 2) % n] : q;
            Quad(c, p, q, r, cc, ColorAt(p.Y), ColorAt(q.Y), ColorAt(r.Y));
        }
    }

    private void Ring(Vector2[] inner, Vector2[] outer, int n, bool useGradient, RlColor solid, float innerAlpha, float outerAlpha)
    {
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Quad(
                outer[i],
                inner[i],
                inner[j],
                outer[j],
                Fade(useGradient ? ColorAt(outer[i].Y) : solid, outerAlpha),
                Fade(useGradient ? ColorAt(inner[i].Y) : solid, innerAlpha),
                Fade(useGradient ? ColorAt(inner[j].Y) : solid, innerAlpha),
                Fade(useGradient ? ColorAt(outer[j].Y) : solid, outerAlpha));
        }
    }

    private static RlColor Fade(RlColor c, float k) => k >= 1f ? c : new RlColor(c.R, c.G, c.B, (byte)(c.A * k));

    private RlColor ColorAt(float y)
    {
        if (_c0.R == _c1.R && _c0.G == _c1.G && _c0.B == _c1.B && _c0.A == _c1.A)
        {
            return _c0;
        }

        float t = Math.Clamp((y - _top) / Math.Max(1f, _height), 0f, 1f);
        return new RlColor(
            (byte)(_c0.R + ((_c1.R - _c0.R) * t)),
            (byte)(_c0.G + ((_c1.G - _c0.G) * t)),
            (byte)(_c0.B + ((_c1.B - _c0.B) * t)),
            (byte)(_c0.A + ((_c1.A - _c0.A) * t)));
    }

    private void Open(uint texture)
    {
        // Room for the largest shape: a fan and three rings around four corners.
        Rlgl.CheckRenderBatchLimit(4 * 4 * 4 * (MaxSegments + 1));
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);

        // The batch copies its current colour and texture coordinate into each vertex: set them only when they change.
        _colorSet = false;
        if (!_mapUv)
        {
            Rlgl.TexCoord2f(_uv.X, _uv.Y);
        }
    }

    private static void Close()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RlColor ca, RlColor cb, RlColor cc, RlColor cd)
    {
        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
        Vertex(d, cd);
    }

    private void Vertex(Vector2 p, RlColor c)
    {
        if (!_colorSet || c.R != _color.R || c.G != _color.G || c.B != _color.B || c.A != _color.A)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            _color = c;
            _colorSet = true;
        }

        if (_mapUv)
        {
            Vector2 f = (p - _rectOrigin) / _rectSize;
            Vector2 uv = _uvOrigin + (f.X * _uvAcross) + (f.Y * _uvDown);
            Rlgl.TexCoord2f(uv.X, uv.Y);
        }

        Rlgl.Vertex2f(p.X, p.Y);
    }
}
