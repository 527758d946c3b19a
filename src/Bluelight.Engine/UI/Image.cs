using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Engine.UI;

/// <summary>
/// A filled shape or a picture in the widget's rectangle. Without a texture it draws a solid (optionally
/// rounded, outlined or vertically graded) shape, which is what buttons and panels are made of.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>A picture drawn tinted by <see cref="Graphic.Color"/>; null draws the shape.</summary>
    public Texture? Texture { get; set; }

    /// <summary>A picture painted by the host (see <see cref="Rendering.RenderTexture"/>), used when <see cref="Texture"/> is null.</summary>
    public RenderTexture? RenderTexture { get; set; }

    /// <summary>Part of the texture to show, 0..1 with (0, 0) at the texture's top-left.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Turns the picture anticlockwise on screen by this many degrees about the centre of <see cref="UvRect"/>
    /// (the widget stays put and shows what turns into it); the shape still clips it.
    /// </summary>
    public float UvRotation { get; set; }

    /// <summary>Fit the picture inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, canvas units.</summary>
    public float CornerRadius { get; set; } = 12f;

    /// <summary>Outline drawn inside the edge; transparent or zero width draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline width, canvas units.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Grade from <see cref="Graphic.Color"/> at the top to <see cref="GradientColor"/> at the bottom.</summary>
    public bool UseGradient { get; set; }

    public Color GradientColor { get; set; } = Color.Black;

    /// <summary>How much of the shape is filled, 0..1 from the left (progress icons, timers).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>
    /// The texture coordinates shown at the rectangle's top-left corner, and their steps across its width and down
    /// its height, for a texture of the given pixel size: a point a fraction (fx, fy) into the rectangle shows
    /// <c>origin + fx * across + fy * down</c>. Turning happens in pixels, so a square part stays square.
    /// </summary>
    public void GetUvFrame(int textureWidth, int textureHeight, out Vector2 origin, out Vector2 across, out Vector2 down)
    {
        Rect uv = UvRect;
        float w = Math.Max(1, textureWidth);
        float h = Math.Max(1, textureHeight);
        float r = UvRotation * (MathF.PI / 180f);
        float cos = MathF.Cos(r);
        float sin = MathF.Sin(r);

        // Screen right and down, turned back into the texture (both y down), in pixels.
        float pw = uv.Width * w;
        float ph = uv.Height * h;
        across = new Vector2(cos * pw / w, sin * pw / h);
        down = new Vector2(-sin * ph / w, cos * ph / h);
        var centre = new Vector2(uv.X + (uv.Width * 0.5f), uv.Y + (uv.Height * 0.5f));
        origin = centre - (across * 0.5f) - (down * 0.5f);
    }

    /// <summary>The texture coordinate shown a fraction (fx, fy) into the rectangle from its top-left corner.</summary>
    public Vector2 UvAt(Vector2 fraction, int textureWidth, int textureHeight)
    {
        GetUvFrame(textureWidth, textureHeight, out Vector2 origin, out Vector2 across, out Vector2 down);
        return origin + (fraction.X * across) + (fraction.Y * down);
    }
}
