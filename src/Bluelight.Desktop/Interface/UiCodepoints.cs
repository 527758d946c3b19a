namespace Bluelight.Desktop.Interface;

/// <summary>
/// The characters the interface fonts carry: ASCII, Latin-1 and Latin Extended-A (é § € ° ä ö ü and the
/// letters of generated names), typographic quotes and dashes, and a few symbols. Anything else draws as '?'.
/// </summary>
internal static class UiCodepoints
{
    public const int MapSize = 0x2300;

    public static readonly int[] All = Build();

    /// <summary>Glyph index by codepoint (below <see cref="MapSize"/>), -1 when the atlas lacks it.</summary>
    public static readonly short[] IndexOf = BuildIndex();

    public static readonly int Question = IndexOf['?'];

    public static int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < MapSize)
        {
            int i = IndexOf[codepoint];
            if (i >= 0)
            {
                return i;
            }
        }

        return Question;
    }

    private static int[] Build()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c <= 383; c++)
        {
            list.Add(c);
        }

        list.AddRange([
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A,
            0x20AC, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212,
        ]);
        return list.ToArray();
    }

    private static short[] BuildIndex()
    {
        var map = new short[MapSize];
        Array.Fill(map, (short)-1);
        for (int i = 0; i < All.Length; i++)
        {
            map[All[i]] = (short)i;
        }

        return map;
    }
}
