/*
 * Turns a shift record into JSON text and back. Write and TryRead share their property names only
 * by convention, so a counter renamed on one side would read back as 0 without an error. TryRead
 * checks the length, then the structure and version, then each value, and hands out the filled
 * record only when all of them pass. Malformed JSON is reported as false and not as an exception.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Bluelight.Game.Flow.Shift;

/// <summary>
/// The shift record's stored text: a small JSON object with a version, written and read field by field,
/// so nothing but these numbers can ever come out of it.
/// </summary>
public static class ShiftRecordFormat
{
    /// <summary>
    /// TryRead accepts this exact number only, so raising it makes texts stored under the earlier
    /// number unreadable unless a conversion is added.
    /// </summary>
    public const int Version = 1;

    /// <summary>A stored record is well under a kilobyte; anything far longer is damage.</summary>
    public const int MaxTextLength = 4096;

    /// <summary>
    /// Write nests two levels, the root and totals, which fits within the depth of 4. Deeper text
    /// makes Parse throw a JsonException, which TryRead turns into false.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 4, AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    public static string Write(ShiftRecord record)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteNumber("shifts", record.Shifts);
            w.WriteStartObject("totals");
            ShiftCounters t = record.Totals;
            w.WriteNumber("stops", t.Stops);
            w.WriteNumber("tickets", t.Tickets);
            w.WriteNumber("arrests", t.Arrests);
            w.WriteNumber("releases", t.Releases);
            w.WriteNumber("chases", t.Chases);
            w.WriteNumber("chasesWon", t.ChasesWon);
            w.WriteNumber("chasesEscaped", t.ChasesEscaped);
            w.WriteNumber("chasesTimedOut", t.ChasesTimedOut);
            w.WriteNumber("chasesWrecked", t.ChasesWrecked);
            w.WriteNumber("platesScanned", t.PlatesScanned);
            // Utf8JsonWriter throws on NaN and infinity, and TryAmount rejects negative values, so
            // both amounts pass through Finite first.
            w.WriteNumber("miles", Finite(t.Miles));
            w.WriteNumber("seconds", Finite(t.Seconds));
            w.WriteEndObject();
            w.WriteEndObject();
        }

        // Read only after the using block has closed, because disposing the writer flushes its
        // last bytes into the buffer.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The record in a stored text; false for anything but a whole record of this version. A count missing from
    /// the totals reads as 0; a count of the wrong kind, negative or out of range makes the whole text unreadable.
    /// </summary>
    public static bool TryRead(string text, out ShiftRecord record)
    {
        // Each false return leaves the caller with this empty record; values already read stay in
        // a separate object until the end.
        record = new ShiftRecord();
        if (text.Length == 0 || text.Length > MaxTextLength)
        {
            return false;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, ReadOptions);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("version", out JsonElement version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v) || v != Version
                || !TryCount(root, "shifts", out int shifts)
                || !root.TryGetProperty("totals", out JsonElement totals) || totals.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            var read = new ShiftRecord { Shifts = shifts };
            ShiftCounters c = read.Totals;
            // The single & evaluates each operand, so all fields are read even after one has
            // failed; one failure is enough to discard the lot.
            bool ok = TryCount(totals, "stops", out c.Stops)
                & TryCount(totals, "tickets", out c.Tickets)
                & TryCount(totals, "arrests", out c.Arrests)
                & TryCount(totals, "releases", out c.Releases)
                & TryCount(totals, "chases", out c.Chases)
                & TryCount(totals, "chasesWon", out c.ChasesWon)
                & TryCount(totals, "chasesEscaped", out c.ChasesEscaped)
                & TryCount(totals, "chasesTimedOut", out c.ChasesTimedOut)
                & TryCount(totals, "chasesWrecked", out c.ChasesWrecked)
                & TryCount(totals, "platesScanned", out c.PlatesScanned)
                & TryAmount(totals, "miles", out c.Miles)
                & TryAmount(totals, "seconds", out c.Seconds);
            if (!ok)
            {
                return false;
            }

            record = read;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// An absent name succeeds with 0, which also applies to "shifts" in the root. The kind is
    /// tested first because TryGetInt32 throws on anything but a number; 1.5 and 3000000000 then
    /// fail as not fitting an int, and -1 fails the last test.
    /// </summary>
    private static bool TryCount(JsonElement parent, string name, out int value)
    {
        value = 0;
        if (!parent.TryGetProperty(name, out JsonElement e))
        {
            return true;
        }

        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value) && value >= 0;
    }

    private static bool TryAmount(JsonElement parent, string name, out double value)
    {
        value = 0;
        if (!parent.TryGetProperty(name, out JsonElement e))
        {
            return true;
        }

        return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out value) && double.IsFinite(value) && value >= 0;
    }

    /// <summary>
    /// NaN, infinities and negative values become 0, so that what Write stores is an amount
    /// TryAmount accepts.
    /// </summary>
    private static double Finite(double value) => double.IsFinite(value) && value > 0 ? value : 0;
}
