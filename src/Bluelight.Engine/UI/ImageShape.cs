namespace Bluelight.Engine.UI;

public enum ImageShape
{
    Rectangle,

    /// <summary>Corners rounded by <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>The ellipse filling the rectangle (a circle when square).</summary>
    Circle,
}
