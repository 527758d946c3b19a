/*
 * Rasterises the interface's characters from each font file at every atlas size, and checks that
 * none is taller than its size and that the accented J sits and advances like the plain one.
 */
using Bluelight.Desktop.Interface;
using Raylib_cs;

namespace Bluelight.Desktop.Tests;

/// <summary>The interface font's glyphs at every atlas size (no window needed to rasterise).</summary>
public unsafe class GlyphRasterTests
{
    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void EveryGlyphFitsItsSizeAndTheTallOnesKeepTheBaseline(string file)
    {
        byte[] ttf = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file));
        int[] cps = UiCodepoints.All;
        int capJ = Array.IndexOf(cps, 'J');
        // 0x134 is J with a circumflex. Both letters must be in the list, since IndexOf gives -1
        // for an absent one and the pointer reads below have no bounds check.
        int capJHat = Array.IndexOf(cps, 0x134);
        for (int size = FontFace.MinAtlasSize; size <= FontFace.MaxAtlasSize; size++)
        {
            GlyphInfo* g = GlyphRaster.Load(ttf, size, cps);
            Assert.True(g != null);
            try
            {
                for (int i = 0; i < cps.Length; i++)
                {
                    Assert.True(g[i].Image.Height <= size, $"U+{cps[i]:X4} is {g[i].Image.Height} px tall at size {size}");
                }

                // The accented J still descends like the plain one and keeps its width.
                int bottomJ = g[capJ].OffsetY + g[capJ].Image.Height;
                int bottomHat = g[capJHat].OffsetY + g[capJHat].Image.Height;
                Assert.InRange(bottomHat, bottomJ - 1, bottomJ + 1);
                Assert.Equal(g[capJ].AdvanceX, g[capJHat].AdvanceX);
            }
            finally
            {
                // The glyphs lie in native memory that the garbage collector does not free, so
                // they are released even when an assertion throws.
                Raylib.UnloadFontData(g, cps.Length);
            }
        }
    }
}
