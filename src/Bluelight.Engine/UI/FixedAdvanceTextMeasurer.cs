namespace Bluelight.Engine.UI;

/// <summary>Every character advances the same fraction of the font size: predictable layout without a font.</summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public FixedAdvanceTextMeasurer(float advance = 0.5f, float boldAdvance = 0.55f)
    {
        Advance = advance;
        BoldAdvance = boldAdvance;
    }

    public float Advance { get; }

    public float BoldAdvance { get; }

    public float MeasureWidth(ReadOnlySpan<char> text, int pixelSize, bool bold)
        => text.Length * pixelSize * (bold ? BoldAdvance : Advance);
}
