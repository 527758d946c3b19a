/*
 * Checks line breaking, alignment, mixed sizes, shrinking and window scaling of Text by reading
 * the fragments its layout produces. Label creates the text on a rig whose measurer gives fixed
 * widths, so expected positions can be worked out by hand. Step then runs the layout, and a
 * fragment describes a piece of PlainText by start, length, position and pixel size.
 */
using Bluelight.Engine.UI;

namespace Bluelight.Engine.Tests.UI;

public class TextLayoutTests
{
    // The fixed measurer advances half the font size per character: 10 px at size 20 and scale 1.
    private static Text Label(UiRig rig, string value, float width, float height, TextAnchor align = TextAnchor.UpperLeft)
    {
        Text t = rig.Box("label", 0, 0, width, height).GameObject.AddComponent<Text>();
        t.FontSize = 20;
        t.Alignment = align;
        t.Value = value;
        return t;
    }

    [Fact]
    public void WrapsAtSpacesAndAlignsEachLine()
    {
        var rig = new UiRig();
        // At 10 px per character "aaaa bbbb " takes up 100 px, so "cccc" must move to a second
        // line.
        Text t = Label(rig, "aaaa bbbb cccc", 100, 100, TextAnchor.UpperCenter);
        rig.Step();

        Assert.Equal(2, t.Fragments.Count);
        TextFragment first = t.Fragments[0];
        TextFragment second = t.Fragments[1];
        Assert.Equal("aaaa bbbb ", t.PlainText.Substring(first.Start, first.Length));
        Assert.Equal("cccc", t.PlainText.Substring(second.Start, second.Length));

        // Trailing spaces do not count for centring: 90 px and 40 px lines in 100 px.
        Assert.Equal(5f, first.X, 3);
        // Centring halves the free width: (100 - 90) / 2 = 5 for the first line and (100 - 40) / 2
        // = 30 for the second.
        Assert.Equal(30f, second.X, 3);
        Assert.Equal(20f * TextLayout.LineHeight, second.Y - first.Y, 3);
    }

    [Fact]
    public void AWordLongerThanTheLineBreaksBetweenCharacters()
    {
        var rig = new UiRig();
        // A width of 50 px holds five characters, so twelve split into 5, 5 and 2.
        Text t = Label(rig, "abcdefghijkl", 50, 100);
        rig.Step();
        Assert.Equal(new[] { "abcde", "fghij", "kl" }, t.Fragments.Select(f => t.PlainText.Substring(f.Start, f.Length)));
    }

    [Fact]
    public void MixedSizesShareABaselineAndSuperscriptSitsHigherAndSmaller()
    {
        var rig = new UiRig();
        Text t = Label(rig, "<size=40>A</size>b[sup]c[/sup]", 400, 100, TextAnchor.LowerRight);
        rig.Step();

        TextFragment a = t.Fragments[0];
        TextFragment b = t.Fragments[1];
        TextFragment c = t.Fragments[2];
        // A change of size starts a new fragment. Superscript is three quarters of the surrounding
        // size: 20 becomes 15.
        Assert.Equal((40, 20, 15), (a.PixelSize, b.PixelSize, c.PixelSize));
        // Y is the top of a fragment, so adding size times Baseline gives its baseline. The tops
        // of a and b differ while these sums agree.
        Assert.Equal(a.Y + (40 * TextLayout.Baseline), b.Y + (20 * TextLayout.Baseline), 3);
        Assert.True(c.Y + (15 * TextLayout.Baseline) < b.Y + (20 * TextLayout.Baseline) - 5f);

        // Right-aligned: the line ends at the right edge (20 + 10 + 7.5 px wide).
        Assert.Equal(400f - 37.5f, a.X, 3);
    }

    [Fact]
    public void ShrinkToFitScalesDownUntilTheTextFits()
    {
        var rig = new UiRig();
        Text t = Label(rig, "a rather long caption", 100, 24);
        t.Wrap = false;
        t.ShrinkToFit = true;
        rig.Step();
        // The 21 characters need 210 px at full size but have 100, so the factor must drop to
        // about 0.476. Wrapping is off, which leaves shrinking as the way to fit.
        Assert.True(t.FitScale < 0.5f);
        Assert.True(t.PreferredSize.X <= 100.5f);
    }

    [Fact]
    public void LayoutFollowsTheWindowSize()
    {
        var rig = new UiRig(1920, 1080);
        Text t = Label(rig, "abc", 400, 100);
        rig.Step();
        // The window is 1.5 times the 1280 by 720 base, so size 20 becomes 30 px; at 640 by 360
        // the scale is 0.5 and gives 10 px.
        Assert.Equal(30, t.Fragments[0].PixelSize);
        rig.Device.SetWindowSize(640, 360);
        rig.Step();
        Assert.Equal(10, t.Fragments[0].PixelSize);
        // One layout for the first step and one for the resize, with none repeated.
        Assert.Equal(2, t.LayoutCount);
    }
}
