/*
 * Checks the painted driver faces: the same seed repeats a picture, other seeds differ, and the
 * portrait and mug shot show the same person. An appearance is created from a seed and a sex, and
 * the painter turns it into a texture. The tests read the pixels back, whole, as a hash or at one
 * spot on the cheek.
 */
using Bluelight.Engine.Rendering;
using Bluelight.Game.World.Models.Portraits;

namespace Bluelight.Game.Tests.World.Models;

public class DriverPortraitTests
{
    [Fact]
    public void A_seed_always_paints_the_same_face_and_other_seeds_paint_others()
    {
        for (int g = 0; g < 2; g++)
        {
            bool man = g == 0;
            // A new set for each sex, so the 24 seeds must differ among themselves but are not
            // compared between men and women.
            var seen = new HashSet<string>();
            for (int seed = 0; seed < 24; seed++)
            {
                Color32[] a = DriverPortraitPainter.Portrait(DriverAppearance.Create(seed, man)).Pixels;
                // Starts again from the seed, so both creating the appearance and painting it have
                // to be repeatable.
                Color32[] b = DriverPortraitPainter.Portrait(DriverAppearance.Create(seed, man)).Pixels;
                Assert.Equal(a, b);
                Assert.True(seen.Add(Hash(a)), "two seeds painted the same face");
            }
        }

        Assert.NotEqual(DriverAppearance.Create(7, true), DriverAppearance.Create(7, false));
    }

    [Fact]
    public void The_mug_shot_shows_the_portraits_person_against_the_board()
    {
        DriverAppearance a = DriverAppearance.Create(3, false);
        // The skin is set by hand so that it surely differs from the first driver's, instead of
        // leaving that to the seed.
        DriverAppearance other = DriverAppearance.Create(4, true) with { Skin = new Color32(80, 52, 36) };
        Texture portrait = DriverPortraitPainter.Portrait(a);
        Texture mug = DriverPortraitPainter.MugShot(a);
        Assert.Equal((DriverPortraitPainter.PortraitSize, DriverPortraitPainter.PortraitSize), (portrait.Width, portrait.Height));
        Assert.Equal((DriverPortraitPainter.MugWidth, DriverPortraitPainter.MugHeight), (mug.Width, mug.Height));

        // The cheek is the driver's skin in both pictures; another driver's mug shot has another skin there.
        Assert.True(Near(Cheek(portrait, 0f, DriverPortraitPainter.PortraitSize), a.Skin));
        Assert.True(Near(Cheek(mug, 10f, DriverPortraitPainter.MugWidth), a.Skin));
        Assert.False(Near(Cheek(DriverPortraitPainter.MugShot(other), 10f, DriverPortraitPainter.MugWidth), a.Skin));

        // Every pixel is opaque: the picture never shows the dialog through itself.
        Assert.All(mug.Pixels, p => Assert.Equal(255, p.A));
        Assert.All(portrait.Pixels, p => Assert.Equal(255, p.A));
    }

    [Fact]
    public void Both_sets_hold_matching_portraits_and_mug_shots_painted_once()
    {
        DriverPortraitSet men = DriverPortraitSet.Men, women = DriverPortraitSet.Women;
        Assert.Same(men, DriverPortraitSet.Men);
        Assert.Equal(DriverPortraitSet.Count, men.Portraits.Length);
        Assert.Equal(men.Portraits.Length, men.MugShots.Length);
        Assert.Equal(men.Portraits.Length, women.Portraits.Length);
        Assert.All(men.Faces, f => Assert.True(f.IsMan));
        Assert.All(women.Faces, f => Assert.False(f.IsMan));
        Assert.Equal(DriverPortraitPainter.Portrait(men.Faces[5]).Pixels, men.Portraits[5].Pixels);
    }

    /// <summary>
    /// Samples 45% across and half a frame below top. With top 10 and a frame of 100 that is pixel
    /// (45, 60). The mug shot needs the offset because its face sits lower.
    /// </summary>
    private static Color32 Cheek(Texture t, float top, float frame)
        => t.GetPixel((int)(frame * 0.45f), (int)(top + (frame * 0.5f)));

    /// <summary>
    /// Adds up the differences of the three colour channels and ignores alpha. Being 10 off in each
    /// gives 30 and passes; 20 off gives 60 and fails.
    /// </summary>
    private static bool Near(Color32 a, Color32 b)
        => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 40;

    /// <summary>
    /// HashCode is seeded anew in each process, so the text may only be compared within one run and
    /// never stored as an expected value.
    /// </summary>
    private static string Hash(Color32[] px)
    {
        var h = new System.HashCode();
        foreach (Color32 c in px)
        {
            h.Add(c.R | (c.G << 8) | (c.B << 16));
        }

        return h.ToHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
