/*
 * Tests the JSON text form of a shift record and the mapping from chase-ending messages to shift
 * events. Write and TryRead are checked against each other for a full record, then TryRead alone
 * gets broken, foreign and incomplete texts. The last test calls ANPRManager.ShiftOutcome with
 * message constants of the classes that define them, so their wording can change without touching
 * the test.
 */
using System.Text.Json;
using Bluelight.Game.Flow.Shift;
using Bluelight.Game.Policing;
using Bluelight.Game.Traffic;

namespace Bluelight.Game.Tests.Flow.Shift;

public class ShiftRecordFormatTests
{
    [Fact]
    public void A_record_reads_back_as_written_under_its_version()
    {
        // Distinct counter values make a swap between two counters visible, and int.MaxValue
        // covers the top of the range.
        var record = new ShiftRecord
        {
            Shifts = 7,
            Totals = new ShiftCounters
            {
                Stops = 1, Tickets = 2, Arrests = 3, Releases = 4, Chases = 5, ChasesWon = 6, ChasesEscaped = 7, ChasesTimedOut = 8,
                ChasesWrecked = 9, PlatesScanned = int.MaxValue, Miles = 123.456, Seconds = 7890.5,
            },
        };

        string text = ShiftRecordFormat.Write(record);
        Assert.Equal(ShiftRecordFormat.Version, JsonDocument.Parse(text).RootElement.GetProperty("version").GetInt32());
        Assert.True(ShiftRecordFormat.TryRead(text, out ShiftRecord back));
        // Writing the read record again compares all written counters at once; the direct checks
        // below confirm some of them against the input.
        Assert.Equal(ShiftRecordFormat.Write(back), text);
        Assert.Equal(7, back.Shifts);
        Assert.Equal(int.MaxValue, back.Totals.PlatesScanned);
        Assert.Equal(123.456, back.Totals.Miles);
        Assert.Equal(9, back.Totals.ChasesWrecked);
    }

    /// <summary>
    /// Apart from broken syntax, the rows cover a wrong root, a foreign or quoted version, missing
    /// or wrongly typed totals, and bad numbers. For example, 99999999999 exceeds an int and 1e400
    /// exceeds a double.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"version\":1,\"shifts\":2,\"totals\":{\"stops\":1}")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"version\":2,\"shifts\":2,\"totals\":{}}")]
    [InlineData("{\"version\":\"1\",\"shifts\":2,\"totals\":{}}")]
    [InlineData("{\"version\":1,\"shifts\":2}")]
    [InlineData("{\"version\":1,\"shifts\":2,\"totals\":[]}")]
    [InlineData("{\"version\":1,\"shifts\":-1,\"totals\":{}}")]
    [InlineData("{\"version\":1,\"shifts\":2,\"totals\":{\"stops\":-3}}")]
    [InlineData("{\"version\":1,\"shifts\":2,\"totals\":{\"stops\":\"3\"}}")]
    [InlineData("{\"version\":1,\"shifts\":2,\"totals\":{\"tickets\":1.5}}")]
    [InlineData("{\"version\":1,\"shifts\":2,\"totals\":{\"arrests\":99999999999}}")]
    [InlineData("{\"version\":1,\"shifts\":2,\"totals\":{\"miles\":1e400}}")]
    [InlineData("{\"version\":1,\"shifts\":2,\"totals\":{\"miles\":-0.5}}")]
    [InlineData("{\"version\":1,\"shifts\":2,\"totals\":{\"stops\":{\"$type\":\"x\"}}}")]
    public void Anything_but_a_whole_record_of_this_version_is_unreadable(string text)
    {
        Assert.False(ShiftRecordFormat.TryRead(text, out ShiftRecord record));
        // A refused text leaves a readable record of zeros, even where its shift count of 2 was
        // valid by itself.
        Assert.Equal(0, record.Shifts);
        Assert.Equal(0, record.Totals.Stops);
    }

    [Fact]
    public void An_overlong_text_is_unreadable_and_a_missing_count_reads_as_zero()
    {
        // JSON allows trailing spaces, so only the length can be the reason for refusing this
        // text.
        Assert.False(ShiftRecordFormat.TryRead("{\"version\":1,\"shifts\":2,\"totals\":{}}" + new string(' ', ShiftRecordFormat.MaxTextLength), out _));
        // Only arrests is given: tickets falls back to zero, and the unknown "later" property is
        // ignored.
        Assert.True(ShiftRecordFormat.TryRead("{\"version\":1,\"shifts\":2,\"totals\":{\"arrests\":5},\"later\":true}", out ShiftRecord r));
        Assert.Equal((2, 5, 0), (r.Shifts, r.Totals.Arrests, r.Totals.Tickets));
    }

    [Fact]
    public void Only_a_chase_that_was_won_lost_or_wrecked_has_an_outcome()
    {
        // Any of the arrest messages counts as a win, so one added to the list must be recognised
        // by ShiftOutcome too.
        foreach (string arrest in TriggerArea.ArrestMessages)
        {
            Assert.Equal(ShiftEvent.ChaseWon, ANPRManager.ShiftOutcome(arrest));
        }

        Assert.Equal(ShiftEvent.ChaseWrecked, ANPRManager.ShiftOutcome(TrafficCar.WreckMessage));
        Assert.Equal(ShiftEvent.ChaseEscaped, ANPRManager.ShiftOutcome(ANPRManager.EscapeMessage));
        Assert.Equal(ShiftEvent.ChaseTimedOut, ANPRManager.ShiftOutcome(ANPRManager.TimeOutMessage));
        // Other endings, including an empty message, give null instead of a shift event.
        Assert.Null(ANPRManager.ShiftOutcome("level left"));
        Assert.Null(ANPRManager.ShiftOutcome("abandoned"));
        Assert.Null(ANPRManager.ShiftOutcome(string.Empty));
    }
}
