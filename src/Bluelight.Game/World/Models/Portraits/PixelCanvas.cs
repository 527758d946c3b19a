/*
 * Rasterises simple shapes into a texture's pixel array. Each shape walks its bounding box, cut to
 * the canvas, works out how much of each pixel it covers and passes that to Blend, which applies
 * ClipBottom and mixes the colour in. Gradient is the exception: it writes pixels directly,
 * ignoring the clip and what was there. Nothing here calls Apply on the texture, so the caller
 * does that after the last shape.
 */
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Models.Portraits;

/// <summary>
/// Soft-edged shapes painted straight into a texture's pixels (row 0 at the top): ellipses, boxes and thick
/// lines with a one-pixel fade at their edges, blended over what is there.
/// </summary>
public sealed class PixelCanvas
{
    /// <summary>
    /// Row by row: pixel (x, y) is at y * Width + x.
    /// </summary>
    private readonly Color32[] _px;

    public PixelCanvas(Texture texture)
    {
        Texture = texture;
        _px = texture.Pixels;
        Width = texture.Width;
        Height = texture.Height;
    }

    public Texture Texture { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows at or below this y (pixels) are left alone; shapes use it to stop at a line (hair at the brow).</summary>
    public float ClipBottom { get; set; } = float.MaxValue;

    public void Gradient(Color32 top, Color32 bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            // The divisor is at least 1, so a canvas one row high gets the top colour instead of
            // dividing by zero.
            Color32 c = Color32.Lerp(top, bottom, y / (float)Math.Max(1, Height - 1));
            for (int x = 0; x < Width; x++)
            {
                _px[(y * Width) + x] = c;
            }
        }
    }

    public void Ellipse(float cx, float cy, float rx, float ry, Color32 c, float alpha = 1f)
    {
        // Also keeps the divisions by rx and ry below from meeting zero.
        if (rx <= 0f || ry <= 0f)
        {
            return;
        }

        int x0 = Math.Max(0, (int)(cx - rx - 1)), x1 = Math.Min(Width - 1, (int)(cx + rx + 1));
        int y0 = Math.Max(0, (int)(cy - ry - 1)), y1 = Math.Min(Height - 1, (int)(cy + ry + 1));
        float r = MathF.Min(rx, ry);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                // Approximate distance to the outline in pixels, negative inside. It is exact for
                // circles; with radii 20 and 10 the fade is one pixel wide at the short ends and
                // two at the long ones.
                float d = (MathF.Sqrt((dx * dx) + (dy * dy)) - 1f) * r;
                Blend(x, y, c, alpha * Math.Clamp(0.5f - d, 0f, 1f));
            }
        }
    }

    public void Rect(float x0, float y0, float x1, float y1, Color32 c, float alpha = 1f)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1));
        int iy0 = Math.Max(0, (int)MathF.Floor(y0)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1));
        for (int y = iy0; y <= iy1; y++)
        {
            // Share of the row inside the box: for y from 158 to 159.5, row 158 gets 1 and row 159
            // gets 0.5. Rows outside come out negative and clamp to 0.
            float cy = Math.Clamp(MathF.Min(y + 1f, y1) - MathF.Max(y, y0), 0f, 1f);
            for (int x = ix0; x <= ix1; x++)
            {
                float cx = Math.Clamp(MathF.Min(x + 1f, x1) - MathF.Max(x, x0), 0f, 1f);
                Blend(x, y, c, alpha * cx * cy);
            }
        }
    }

    /// <summary>A line with round ends, <paramref name="thickness"/> pixels across.</summary>
    public void Line(float ax, float ay, float bx, float by, float thickness, Color32 c, float alpha = 1f)
    {
        float h = thickness * 0.5f;
        int x0 = Math.Max(0, (int)(MathF.Min(ax, bx) - h - 1)), x1 = Math.Min(Width - 1, (int)(MathF.Max(ax, bx) + h + 1));
        int y0 = Math.Max(0, (int)(MathF.Min(ay, by) - h - 1)), y1 = Math.Min(Height - 1, (int)(MathF.Max(ay, by) + h + 1));
        float vx = bx - ax, vy = by - ay;
        // The floor lets a line whose ends coincide paint as a round dot instead of dividing by
        // zero.
        float len2 = MathF.Max(1e-6f, (vx * vx) + (vy * vy));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f - ax, py = y + 0.5f - ay;
                // Nearest point along the segment, 0 at the start and 1 at the end; the clamp is
                // what rounds the ends.
                float t = Math.Clamp(((px * vx) + (py * vy)) / len2, 0f, 1f);
                float dx = px - (vx * t), dy = py - (vy * t);
                float d = MathF.Sqrt((dx * dx) + (dy * dy)) - h;
                Blend(x, y, c, alpha * Math.Clamp(0.5f - d, 0f, 1f));
            }
        }
    }

    /// <summary>A filled triangle (any winding).</summary>
    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color32 c, float alpha = 1f)
    {
        int x0 = Math.Max(0, (int)MathF.Min(ax, MathF.Min(bx, cx))), x1 = Math.Min(Width - 1, (int)MathF.Max(ax, MathF.Max(bx, cx)) + 1);
        int y0 = Math.Max(0, (int)MathF.Min(ay, MathF.Min(by, cy))), y1 = Math.Min(Height - 1, (int)MathF.Max(ay, MathF.Max(by, cy)) + 1);
        // Twice the signed area. Its sign tells the winding, and Edge multiplies by it so that
        // inside is positive either way; corners in one line have no inside and paint nothing.
        float area = ((bx - ax) * (cy - ay)) - ((by - ay) * (cx - ax));
        if (MathF.Abs(area) < 1e-4f)
        {
            return;
        }

        float sign = MathF.Sign(area);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d = MathF.Min(Edge(ax, ay, bx, by, px, py, sign), MathF.Min(Edge(bx, by, cx, cy, px, py, sign), Edge(cx, cy, ax, ay, px, py, sign)));
                Blend(x, y, c, alpha * Math.Clamp(d + 0.5f, 0f, 1f));
            }
        }
    }

    /// <summary>
    /// Signed distance in pixels from (px, py) to the endless line through a and b. Triangle takes
    /// the smallest of three, the distance to the nearest side.
    /// </summary>
    private static float Edge(float ax, float ay, float bx, float by, float px, float py, float sign)
    {
        float ex = bx - ax, ey = by - ay;
        float len = MathF.Max(1e-6f, MathF.Sqrt((ex * ex) + (ey * ey)));
        return sign * (((ex * (py - ay)) - (ey * (px - ax))) / len);
    }

    /// <summary>
    /// Does no bounds check on x and y: callers must keep them on the canvas, as their loops do.
    /// The clip compares whole rows, so it cuts hard, without a fade.
    /// </summary>
    private void Blend(int x, int y, Color32 c, float a)
    {
        if (a <= 0f || y >= ClipBottom)
        {
            return;
        }

        int i = (y * Width) + x;
        Color32 d = _px[i];
        a = MathF.Min(1f, a * (c.A / 255f));
        if (d.A == 0)
        {
            // Over a clear pixel only the coverage fades, so soft edges do not darken.
            _px[i] = new Color32(c.R, c.G, c.B, (byte)(255 * a));
            return;
        }

        // Moves each channel by the fraction a: 100 towards 200 at 0.25 gives 125. Alpha keeps the
        // larger value, so painting never makes a pixel more transparent.
        _px[i] = new Color32(
            (byte)(d.R + ((c.R - d.R) * a)),
            (byte)(d.G + ((c.G - d.G) * a)),
            (byte)(d.B + ((c.B - d.B) * a)),
            (byte)Math.Max(d.A, (int)(255 * a)));
    }
}
