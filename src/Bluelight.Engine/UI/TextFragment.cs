using Bluelight.Engine.Rendering;

namespace Bluelight.Engine.UI;

/// <summary>A laid-out piece of one line in one style: characters of the plain text and where to draw them.</summary>
public readonly struct TextFragment
{
    public TextFragment(int start, int length, float x, float y, int pixelSize, bool bold, bool italic, bool hasColor, Color color)
    {
        Start = start;
        Length = length;
        X = x;
        Y = y;
        PixelSize = pixelSize;
        Bold = bold;
        Italic = italic;
        HasColor = hasColor;
        Color = color;
    }

    public int Start { get; }

    public int Length { get; }

    /// <summary>Left edge in pixels from the widget's left edge.</summary>
    public float X { get; }

    /// <summary>Top of the font's line box in pixels from the widget's top edge.</summary>
    public float Y { get; }

    public int PixelSize { get; }

    public bool Bold { get; }

    public bool Italic { get; }

    /// <summary>False: draw in the text's own colour.</summary>
    public bool HasColor { get; }

    public Color Color { get; }

    internal TextFragment Extend(int extra) => new(Start, Length + extra, X, Y, PixelSize, Bold, Italic, HasColor, Color);

    internal TextFragment Offset(float dx, float dy) => new(Start, Length, X + dx, Y + dy, PixelSize, Bold, Italic, HasColor, Color);
}
