/*
 * Checks the parser that turns text with angle-bracket tags and square-bracket codes into plain
 * text plus styled runs, and the caching of that work in Text. Describe writes the runs back as
 * one compact string, so a single comparison covers text, run borders and styles. Unknown or
 * malformed markup has to stay in the text as written.
 */
using System.Text;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.UI;

namespace Bluelight.Engine.Tests.UI;

public class MarkupParserTests
{
    // Each run is written as {style}text, runs joined by '|'; style lists colour (RRGGBBAA), size, b, i, sup/sub.
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a <color=yellow>b</color> c", "a |{FFFF00FF}b| c")]
    [InlineData("<color=#00FF00>x</color>", "{00FF00FF}x")]
    [InlineData("<color=#FF000080>x</color>", "{FF000080}x")]
    [InlineData("PLAY\n<color=yellow><size=32>Bike</size></color>", "PLAY\n|{FFFF00FF,s32}Bike")]
    [InlineData("<color=lime>on</color> <b>bold</b>", "{00FF00FF}on| |{b}bold")]
    [InlineData("[FFFF00]W[-],[FFFF00]A[-] keys", "{FFFF00FF}W|,|{FFFF00FF}A| keys")]
    [InlineData("[FFEE00][b]12[/b][-] total\n[sup][FFBB00]3[-] this session[/sup]", "{FFEE00FF,b}12| total\n|{FFBB00FF,sup}3|{sup} this session")]
    [InlineData("again!\n\n[FFFF00][sup]Try later.[/sup][-]", "again!\n\n|{FFFF00FF,sup}Try later.")]
    [InlineData("[FF0000]r<color=blue>b</color>r[-]n", "{FF0000FF}r|{0000FFFF}b|{FF0000FF}r|n")]
    [InlineData("<size=20>a<size=40>b</size>c</size>", "{s20}a|{s40}b|{s20}c")]
    [InlineData("[b]x[/b][b]y[/b]", "{b}xy")]
    [InlineData("<blink>x</blink> [note] [u]a<b [12345]", "<blink>x</blink> [note] [u]a<b [12345]")]
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x")]
    [InlineData("<size=big>x", "<size=big>x")]
    [InlineData("a[-]b</color>c", "abc")]
    public void ParsesBothMarkups(string source, string expected)
    {
        var runs = new List<TextRun>();
        string plain = MarkupParser.Parse(source, runs);
        // In the nested size case the plain text is "abc" with three runs of one character, and
        // "c" returns to size 20 because closing a tag restores the style around it.
        Assert.Equal(expected, Describe(plain, runs));
        // The lengths must add up to the whole text, so no character is left without a run or
        // counted twice.
        Assert.Equal(plain.Length, runs.Sum(r => r.Length));
    }

    /// <summary>
    /// Markup of the kind that is switched off stays in the text as ordinary characters, while the
    /// other kind is still removed.
    /// </summary>
    [Fact]
    public void EachMarkupCanBeSwitchedOff()
    {
        var runs = new List<TextRun>();
        Assert.Equal("<b>x</b> y", MarkupParser.Parse("<b>x</b> [FF0000]y", runs, tags: false, brackets: true));
        Assert.Equal("x [FF0000]y", MarkupParser.Parse("<b>x</b> [FF0000]y", runs, tags: true, brackets: false));
    }

    [Fact]
    public void TextReparsesOnlyWhenItsValueChanges()
    {
        var rig = new UiRig();
        var label = rig.Box("label", 0, 0, 400, 50).GameObject.AddComponent<Text>();
        label.Value = "<color=yellow>12</color> MPH";
        rig.Step();
        // A second step with nothing changed must not lay the text out again.
        rig.Step();
        Assert.Equal("12 MPH", label.PlainText);
        Assert.Equal(1, label.LayoutCount);
        // Assigning an equal value must not count as a change, so code may set a label every frame
        // at no layout cost.
        label.Value = "<color=yellow>12</color> MPH";
        rig.Step();
        Assert.Equal(1, label.LayoutCount);
        label.Value = "<color=yellow>13</color> MPH";
        rig.Step();
        Assert.Equal("13 MPH", label.PlainText);
        Assert.Equal(2, label.LayoutCount);
    }

    /// <summary>
    /// The order of the style parts is fixed as colour, size, b, i, script, and the expected
    /// strings above depend on it.
    /// </summary>
    private static string Describe(string plain, List<TextRun> runs)
    {
        var sb = new StringBuilder();
        foreach (TextRun r in runs)
        {
            if (sb.Length > 0)
            {
                sb.Append('|');
            }

            var style = new List<string>();
            if (r.HasColor)
            {
                Color32 c = r.Color;
                style.Add($"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
            }

            // Zero stands for a run without a size of its own, so it prints nothing.
            if (r.Size > 0)
            {
                style.Add("s" + r.Size);
            }

            if (r.Bold)
            {
                style.Add("b");
            }

            if (r.Italic)
            {
                style.Add("i");
            }

            if (r.Script != TextScript.Normal)
            {
                style.Add(r.Script == TextScript.Superscript ? "sup" : "sub");
            }

            if (style.Count > 0)
            {
                sb.Append('{').Append(string.Join(",", style)).Append('}');
            }

            // Start and Length index the plain text, not the source, so a wrong offset shows up as
            // wrong letters.
            sb.Append(plain, r.Start, r.Length);
        }

        return sb.ToString();
    }
}
