using Bluelight.Desktop.Rendering;

namespace Bluelight.Desktop.Tests;

/// <summary>World text with mark-up: measured without its tags, drawn in its runs' colours.</summary>
public class WorldTextTests
{
    [Fact]
    public void TagsAreMeasuredAwayAndASizeTagGrowsItsLine()
    {
        var plain = new WorldTextLayout();
        plain.Update("ABCD\nEF", false, 64f, 0f, (_, _) => 10f);
        var marked = new WorldTextLayout();
        marked.Update("<color=red>AB</color><b>CD</b>\n<size=64>EF</size>", false, 64f, 0f, (_, _) => 10f);

        Assert.Equal("ABCD\nEF", marked.Plain);
        Assert.Equal(40f, plain.Width);
        Assert.Equal(plain.Width, marked.Width);
        Assert.Equal(new[] { 64f, 64f }, plain.LineHeights);
        Assert.Equal(new[] { 64f, 128f }, marked.LineHeights);
        Assert.Equal(192f, marked.Height);

        // An equal text rebuilt as a new string is kept; another text or a bold change is measured again.
        Assert.True(marked.IsCurrent(new string(marked.Source!.AsSpan()), false));
        Assert.False(marked.IsCurrent(marked.Source + " ", false));
        Assert.False(marked.IsCurrent(marked.Source!, true));
    }

    [DisplayFact]
    public void AScannerCardShowsItsColouredLines()
    {
        string dir = HostProcess.TempDir();
        HostProcess.Result r = HostProcess.Run(new[] { "--gallery", "cars-near", "--frames", "8", "--screenshot", "card.png", "--data-dir", dir, "--fixed-dt", "0.0166667" });
        Assert.True(r.ExitCode == 0, "exit code " + r.ExitCode + "\n" + r.Stdout + r.Stderr);
        PngImage png = PngImage.Load(Path.Combine(dir, "card.png"));

        // Pure yellow and pure red only come from the card's valid and invalid lines.
        int yellow = 0, red = 0;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                (byte cr, byte cg, byte cb) = png[x, y];
                if (cr > 220 && cg > 220 && cb < 70)
                {
                    yellow++;
                }

                if (cr > 220 && cg < 40 && cb < 40)
                {
                    red++;
                }
            }
        }

        Assert.True(yellow > 100, "yellow text pixels: " + yellow);
        Assert.True(red > 100, "red text pixels: " + red);
    }
}
