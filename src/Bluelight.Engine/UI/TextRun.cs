using Bluelight.Engine.Rendering;

namespace Bluelight.Engine.UI;

/// <summary>A stretch of a text's plain characters drawn in one style.</summary>
public readonly struct TextRun
{
    public TextRun(int start, int length, bool hasColor, Color color, float size, bool bold, bool italic, TextScript script)
    {
        Start = start;
        Length = length;
        HasColor = hasColor;
        Color = color;
        Size = size;
        Bold = bold;
        Italic = italic;
        Script = script;
    }

    public int Start { get; }

    public int Length { get; }

    /// <summary>False: the run takes the text's own colour.</summary>
    public bool HasColor { get; }

    public Color Color { get; }

    /// <summary>Font size in canvas units from a size tag; 0 takes the text's own size.</summary>
    public float Size { get; }

    public bool Bold { get; }

    /// <summary>Kept from the mark-up; the interface font has no italic face, so it draws upright.</summary>
    public bool Italic { get; }

    public TextScript Script { get; }
}
