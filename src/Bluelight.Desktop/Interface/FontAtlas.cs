using System.Numerics;
using Raylib_cs;

namespace Bluelight.Desktop.Interface;

/// <summary>One font rasterised at one pixel size, with its glyph metrics copied out for quick lookup.</summary>
internal sealed unsafe class FontAtlas
{
    // Room around each glyph in the atlas, so filtered edges never sample a neighbour.
    private const int Padding = 4;

    private Font _font;

    private FontAtlas(Font font, int pixelSize)
    {
        _font = font;
        PixelSize = pixelSize;
        int n = font.GlyphCount;
        Advance = new float[n];
        Source = new Rectangle[n];
        Offset = new Vector2[n];
        float pad = font.GlyphPadding;
        for (int i = 0; i < n; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            Rectangle r = font.Recs[i];
            Advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            Source[i] = new Rectangle(r.X - pad, r.Y - pad, r.Width + (2f * pad), r.Height + (2f * pad));
            Offset[i] = new Vector2(g.OffsetX - pad, g.OffsetY - pad);
        }

        TextureId = font.Texture.Id;
        TextureWidth = Math.Max(1, font.Texture.Width);
        TextureHeight = Math.Max(1, font.Texture.Height);
        if (TextureId != 0)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
    }

    /// <summary>The size the glyphs were rasterised at (draw scale = wanted size / this).</summary>
    public int PixelSize { get; }

    public float[] Advance { get; }

    public Rectangle[] Source { get; }

    public Vector2[] Offset { get; }

    public uint TextureId { get; }

    public float TextureWidth { get; }

    public float TextureHeight { get; }

    /// <summary>Glyph lookup in this atlas: our codepoint table, or raylib's own search for a fallback font.</summary>
    public bool UsesCodepointTable { get; private init; } = true;

    public int LastUsedFrame { get; set; }

    public static FontAtlas? Load(byte[] ttf, int pixelSize)
    {
        int count = UiCodepoints.All.Length;
        GlyphInfo* glyphs = GlyphRaster.Load(ttf, pixelSize, UiCodepoints.All);
        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, pixelSize, Padding, 0);
        var font = new Font
        {
            BaseSize = pixelSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);

        // The atlas texture holds the pixels now; the glyphs keep only their metrics.
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        return new FontAtlas(font, pixelSize);
    }

    /// <summary>raylib's built-in ASCII font, used when the font files are missing.</summary>
    public static FontAtlas BuiltIn()
    {
        Font f = Raylib.GetFontDefault();
        return new FontAtlas(f, Math.Max(1, f.BaseSize)) { UsesCodepointTable = false, Owned = false };
    }

    private bool Owned { get; init; } = true;

    public int GlyphIndex(int codepoint)
        => UsesCodepointTable ? UiCodepoints.GlyphIndex(codepoint) : Math.Clamp(Raylib.GetGlyphIndex(_font, codepoint), 0, Advance.Length - 1);

    public void Unload()
    {
        if (Owned && _font.Glyphs != null)
        {
            Raylib.UnloadFont(_font);
        }

        _font = default;
    }
}
