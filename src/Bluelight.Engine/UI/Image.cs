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

    /// <summary>Part of the texture to show, 0..1 with (0, 0) at the texture's top-left.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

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
}
