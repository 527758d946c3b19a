/*
 * Pins which positions SaveTextScramble.Apply changes, how the limit sets their spacing, and that
 * a second pass restores the text.
 */
using Bluelight.Game.Flow.Save;

namespace Bluelight.Game.Tests.Flow.Save;

public class SaveTextScrambleTests
{
    private static readonly string Key = SaveDataSettings.Default.EncryptionKey;
    private const int Limit = 500;

    /// <summary>
    /// The rows fit a step of length / 500, at least 1, and length / step changed positions. For
    /// 1499 the step is 2 and 749 positions change, so the last is 748 * 2 = 1496 and 1498 stays.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(14, 1, 13)]
    [InlineData(344, 1, 343)]
    [InlineData(499, 1, 498)]
    [InlineData(500, 1, 499)]
    [InlineData(999, 1, 998)]
    [InlineData(1000, 2, 998)]
    [InlineData(1499, 2, 1496)]
    [InlineData(1500, 3, 1497)]
    [InlineData(2001, 4, 1996)]
    public void ChangesExactlyEveryStepthPosition(int length, int step, int lastPosition)
    {
        // No key character equals 'A', so every scrambled position shows.
        string text = new('A', length);

        string scrambled = SaveTextScramble.Apply(text, Key, Limit);

        Assert.Equal(length, scrambled.Length);
        int last = -1;
        for (int p = 0; p < length; p++)
        {
            bool scrambledHere = p % step == 0 && p <= lastPosition;
            // The key is indexed by text position, not by the number of characters changed so far.
            char expected = scrambledHere ? (char)('A' ^ Key[p % Key.Length]) : 'A';
            Assert.True(expected == scrambled[p], $"position {p}");
            if (scrambled[p] != 'A')
            {
                last = p;
            }
        }
        Assert.Equal(lastPosition, last);
        // Equal length gives the same positions, and XOR with the same key characters cancels out.
        Assert.Equal(text, SaveTextScramble.Apply(scrambled, Key, Limit));
    }

    [Fact]
    public void EmptyTextStaysEmpty()
    {
        Assert.Equal("", SaveTextScramble.Apply("", Key, Limit));
    }

    [Fact]
    public void ScrambleFollowsTheLimitSetting()
    {
        string text = new('A', 100);

        // 100 / 50 gives step 2, whereas a limit of 500 would also change position 1.
        string scrambled = SaveTextScramble.Apply(text, Key, 50);

        Assert.NotEqual('A', scrambled[0]);
        Assert.Equal('A', scrambled[1]);
        Assert.NotEqual('A', scrambled[2]);
    }
}
