/*
 * Pins the percent-escaped text form of saves: exact output for chosen characters, a round trip
 * over U+0000 to U+00FF, and leniency when unescaping input that Escape would not write.
 */
using Bluelight.Game.Flow.Save;

namespace Bluelight.Game.Tests.Flow.Save;

public class SaveTextEscapingTests
{
    [Theory]
    [InlineData("AZaz09", "AZaz09")]
    [InlineData("a b", "a+b")]
    [InlineData("+", "%2b")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("-_.~()*", "-_.~()*")]
    [InlineData("\u0001\u001f\u007f", "%01%1f%7f")]
    [InlineData("§", "%c2%a7")]
    [InlineData("\u00e6", "%c3%a6")]
    [InlineData("\u20ac", "%e2%82%ac")]
    public void EscapesAsStored(string text, string escaped)
    {
        // A space becomes a plus, so a real plus must become %2b to stay distinct. Other
        // characters go through UTF-8, which is why the euro sign takes three escapes.
        Assert.Equal(escaped, SaveTextEscaping.Escape(text));
        Assert.Equal(text, SaveTextEscaping.Unescape(escaped));
    }

    [Fact]
    public void EveryCharacterTheScrambleCanProduceRoundTrips()
    {
        // Base64 characters mixed with the key's characters stay below U+0100.
        var chars = new char[0x100];
        for (int i = 0; i < chars.Length; i++)
        {
            chars[i] = (char)i;
        }
        string text = new(chars);

        string escaped = SaveTextEscaping.Escape(text);

        // Printable ASCII without the space.
        Assert.All(escaped, c => Assert.InRange(c, (char)0x21, (char)0x7E));
        Assert.Equal(text, SaveTextEscaping.Unescape(escaped));
    }

    [Theory]
    [InlineData("%C2%A7", "§")]
    [InlineData("%2B%2b", "++")]
    [InlineData("100%", "100%")]
    [InlineData("%4", "%4")]
    [InlineData("%zz", "%zz")]
    [InlineData("§", "§")]
    public void UnescapeAcceptsEitherCaseAndKeepsStrayPercents(string escaped, string text)
    {
        // Checked in one direction only, since escaping "100%" would give "100%25".
        Assert.Equal(text, SaveTextEscaping.Unescape(escaped));
    }
}
