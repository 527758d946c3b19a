using System.Numerics;
using Raylib_cs;

namespace Bluelight.Desktop.Interface;

/// <summary>One font rasterised at one pixel size, with its glyph metrics copied out for quick lookup.</summary>
internal sealed unsafe class FontAtlas
{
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
        Font f = Raylib.LoadFontFromMemory(".ttf", ttf, pixelSize, UiCodepoints.All, UiCodepoints.All.Length);
        if (f.GlyphCount != UiCodepoints.All.Length || f.Glyphs == null)
        {
            if (f.Glyphs != null)
            {
                Raylib.UnloadFont(f);
            }

            return null;
        }

        return new FontAtlas(f, pixelSize);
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
