using Raylib_cs;

namespace Bluelight.Desktop.Interface;

/// <summary>
/// Rasterises a font's glyphs for one pixel size so that every glyph fits the size. raylib scales a font so
/// that ascent plus descent is the size, but a few tall glyphs (a capital J with a circumflex: the descender
/// and the accent together) round to a pixel more at some sizes and would reach into the line above. Those
/// glyphs are drawn from the nearest smaller size that fits, on the same baseline and with their own advance.
/// </summary>
internal static unsafe class GlyphRaster
{
    // Any capital without accent or descender: it fits at every size, so its bottom marks the baseline.
    private const int BaselineProbe = 'H';

    /// <summary>Glyphs of <paramref name="codepoints"/> at <paramref name="size"/>, none taller than the size; null when the font is unreadable.</summary>
    /// <remarks>Free with <c>Raylib.UnloadFontData(glyphs, codepoints.Length)</c> (or hand them to a font that owns them).</remarks>
    public static GlyphInfo* Load(byte[] ttf, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;

        // raylib warns about each tall glyph as it rasterises it; this loader mends them right after, so only errors are worth hearing here.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            glyphs = Rasterise(ttf, size, codepoints);
            if (glyphs == null)
            {
                return null;
            }

            int baseline = Baseline(ttf, size);
            for (int i = 0; i < codepoints.Length; i++)
            {
                if (glyphs[i].Image.Height > size)
                {
                    FitTallGlyph(ttf, size, baseline, ref glyphs[i]);
                }
            }
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        return glyphs;
    }

    // The same glyph from the largest smaller size at which it fits, moved onto this size's baseline.
    private static void FitTallGlyph(byte[] ttf, int size, int baseline, ref GlyphInfo glyph)
    {
        int[] pair = [glyph.Value, BaselineProbe];
        for (int smaller = size - 1; smaller >= 1; smaller--)
        {
            GlyphInfo* two = Rasterise(ttf, smaller, pair);
            if (two == null)
            {
                return;
            }

            if (two[0].Image.Height <= size)
            {
                int shift = baseline - (two[1].OffsetY + two[1].Image.Height);
                GlyphInfo fitted = two[0];
                fitted.OffsetY += shift;
                fitted.AdvanceX = glyph.AdvanceX;
                Raylib.UnloadImage(glyph.Image);
                glyph = fitted;

                // The fitted glyph's pixels now belong to the caller's array; free only the probe and the pair's array.
                Raylib.UnloadImage(two[1].Image);
                Raylib.MemFree(two);
                return;
            }

            Raylib.UnloadFontData(two, pair.Length);
        }
    }

    private static int Baseline(byte[] ttf, int size)
    {
        int[] probe = [BaselineProbe];
        GlyphInfo* one = Rasterise(ttf, size, probe);
        if (one == null)
        {
            return size;
        }

        int baseline = one[0].OffsetY + one[0].Image.Height;
        Raylib.UnloadFontData(one, 1);
        return baseline;
    }

    private static GlyphInfo* Rasterise(byte[] ttf, int size, int[] codepoints)
    {
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        {
            return Raylib.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
        }
    }
}
