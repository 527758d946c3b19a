namespace Bluelight.Engine.UI;

/// <summary>Font metrics for text layout. The desktop host supplies the real font; tests use fixed advances.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of <paramref name="text"/> (one line) drawn at <paramref name="pixelSize"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, int pixelSize, bool bold);
}
