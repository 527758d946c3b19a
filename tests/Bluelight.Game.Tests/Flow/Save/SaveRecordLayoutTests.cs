/*
 * Checks the bytes SaveRecordWriter.Write produces for settings and analytics records, field by
 * field, against literal numbers and names. The two layout tests wrap the bytes in a BinaryReader,
 * let ReadHeaderAndLibrary consume the opening part, read the class record from where that helper
 * stopped and finish with AssertZeroPadding. Each read moves the shared position, so an assertion
 * can't be dropped or reordered without shifting those after it. The remaining tests decode the
 * output with NrbfDecoder, as a second opinion on the format, and pin the buffer sizes.
 */
using System.Formats.Nrbf;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Save;

namespace Bluelight.Game.Tests.Flow.Save;

/// <summary>Walks the written bytes by hand, so the layout is checked without the reader.</summary>
public class SaveRecordLayoutTests
{
    [Fact]
    public void SettingsRecordLayout()
    {
        var settings = new SettingsStore
        {
            SoundEnabled = false,
            MusicEnabled = true,
            ControlMethod = ControlMethods.Tilt,
            IsRightHanded = false,
        };

        byte[] bytes = SaveRecordWriter.Write(settings);

        Assert.Equal(256, bytes.Length);
        using var r = new BinaryReader(new MemoryStream(bytes));
        int library = ReadHeaderAndLibrary(r);

        Assert.Equal(5, r.ReadByte()); // class with members and types
        Assert.Equal(1, r.ReadInt32()); // the root id from the header
        Assert.Equal("SettingsStore", r.ReadString());
        Assert.Equal(4, r.ReadInt32());
        Assert.Equal("SoundEnabled", r.ReadString());
        Assert.Equal("MusicEnabled", r.ReadString());
        Assert.Equal("ControlMethod", r.ReadString());
        Assert.Equal("IsRightHanded", r.ReadString());
        Assert.Equal(new byte[] { 0, 0, 4, 0 }, r.ReadBytes(4)); // primitive, primitive, class, primitive
        // Type details follow the four kind bytes in member order: a primitive has one type byte,
        // the enum has its class name and library id.
        Assert.Equal(1, r.ReadByte()); // Boolean
        Assert.Equal(1, r.ReadByte());
        Assert.Equal("GameManager+ControlMethods", r.ReadString());
        Assert.Equal(library, r.ReadInt32());
        Assert.Equal(1, r.ReadByte());
        Assert.Equal(library, r.ReadInt32());

        // Values come in the order of the names: 0 for SoundEnabled, 1 for MusicEnabled, the
        // nested enum record, then 0 for IsRightHanded.
        Assert.Equal(0, r.ReadByte());
        Assert.Equal(1, r.ReadByte());
        Assert.Equal(5, r.ReadByte()); // the enum inline
        // The enum's id is not fixed, but it must differ from the root's 1 and from the library's
        // id, or references within the stream would be ambiguous.
        int enumId = r.ReadInt32();
        Assert.NotEqual(1, enumId);
        Assert.NotEqual(library, enumId);
        Assert.Equal("GameManager+ControlMethods", r.ReadString());
        Assert.Equal(1, r.ReadInt32());
        Assert.Equal("value__", r.ReadString());
        Assert.Equal(0, r.ReadByte()); // primitive
        Assert.Equal(8, r.ReadByte()); // Int32
        Assert.Equal(library, r.ReadInt32());
        Assert.Equal(1, r.ReadInt32()); // Tilt
        Assert.Equal(0, r.ReadByte());

        Assert.Equal(11, r.ReadByte()); // message end
        AssertZeroPadding(bytes, (int)r.BaseStream.Position);
    }

    [Fact]
    public void AnalyticsRecordLayout()
    {
        // The integers all differ, and so do the two flags, so members of one type written in
        // swapped order would be noticed.
        var analytics = new AnalyticsStore
        {
            TotalPlays = 11,
            TotalPlayTime = 2.5f,
            TotalLaunches = 13,
            TotalCompleted = 14,
            TotalFailed = 15,
            TotalSkipped = 16,
            TotalRetries = 17,
            LastSelectedVehicleID = 7,
            TotalLevelsUnlocked = 19,
            HasSeenIntroTutorial = true,
            HasSelectedControls = false,
        };

        byte[] bytes = SaveRecordWriter.Write(analytics);

        using var r = new BinaryReader(new MemoryStream(bytes));
        int library = ReadHeaderAndLibrary(r);

        Assert.Equal(5, r.ReadByte());
        Assert.Equal(1, r.ReadInt32());
        Assert.Equal("AnalyticsStore", r.ReadString());
        Assert.Equal(11, r.ReadInt32());
        string[] names =
        [
            "TotalPlays", "TotalPlayTime", "TotalLaunches", "TotalCompleted", "TotalFailed", "TotalSkipped",
            "TotalRetries", "LastSelectedVehicleID", "TotalLevelsUnlocked", "HasSeenIntroTutorial", "HasSelectedControls",
        ];
        foreach (string name in names)
        {
            Assert.Equal(name, r.ReadString());
        }
        Assert.Equal(new byte[11], r.ReadBytes(11)); // all primitive
        // Codes in member order: 8 is Int32, 11 is Single, 1 is Boolean. With no class member,
        // only the library id stands between these codes and the values.
        Assert.Equal(new byte[] { 8, 11, 8, 8, 8, 8, 8, 8, 8, 1, 1 }, r.ReadBytes(11));
        Assert.Equal(library, r.ReadInt32());

        Assert.Equal(11, r.ReadInt32());
        Assert.Equal(2.5f, r.ReadSingle());
        Assert.Equal(13, r.ReadInt32());
        Assert.Equal(14, r.ReadInt32());
        Assert.Equal(15, r.ReadInt32());
        Assert.Equal(16, r.ReadInt32());
        Assert.Equal(17, r.ReadInt32());
        Assert.Equal(7, r.ReadInt32());
        Assert.Equal(19, r.ReadInt32());
        Assert.Equal(1, r.ReadByte());
        Assert.Equal(0, r.ReadByte());

        Assert.Equal(11, r.ReadByte());
        int end = (int)r.BaseStream.Position;
        // The record runs past 256 bytes, so the capacity has to double once, to 512.
        Assert.True(end > 256);
        Assert.Equal(512, bytes.Length);
        AssertZeroPadding(bytes, end);
    }

    [Fact]
    public void StandardDecoderReadsTheWrittenRecords()
    {
        // Only one member is set in either store, so the true SoundEnabled and the 1 in
        // TotalLevelsUnlocked below are defaults that the writer stored like other values.
        ClassRecord settings = NrbfDecoder.DecodeClassRecord(new MemoryStream(SaveRecordWriter.Write(new SettingsStore { ControlMethod = ControlMethods.Tilt })));
        ClassRecord analytics = NrbfDecoder.DecodeClassRecord(new MemoryStream(SaveRecordWriter.Write(new AnalyticsStore { LastSelectedVehicleID = 4 })));

        Assert.Equal("SettingsStore", settings.TypeName.FullName);
        Assert.True(settings.GetBoolean("SoundEnabled"));
        ClassRecord control = settings.GetClassRecord("ControlMethod")!;
        Assert.Equal("GameManager+ControlMethods", control.TypeName.FullName);
        Assert.Equal(1, control.GetInt32("value__"));
        Assert.Equal("AnalyticsStore", analytics.TypeName.FullName);
        Assert.Equal(4, analytics.GetInt32("LastSelectedVehicleID"));
        Assert.Equal(1, analytics.GetInt32("TotalLevelsUnlocked"));
    }

    [Theory]
    [InlineData(1, 256)]
    [InlineData(256, 256)]
    [InlineData(257, 512)]
    [InlineData(1025, 2048)]
    public void BufferIsTheSmallestPowerOfTwoFrom256(int length, int capacity)
    {
        // Doubling from 256 until the length fits gives these numbers: 256 fits exactly, 257 needs
        // 512, and 1025 passes 512 and 1024 to reach 2048.
        Assert.Equal(capacity, SaveRecordWriter.BufferCapacity(length));
    }

    /// <summary>
    /// Leaves the reader on the first byte of the class record and returns the library's id, which
    /// callers compare with later references instead of fixing its number.
    /// </summary>
    private static int ReadHeaderAndLibrary(BinaryReader r)
    {
        Assert.Equal(0, r.ReadByte()); // serialisation header
        Assert.Equal(1, r.ReadInt32()); // root id
        Assert.Equal(-1, r.ReadInt32()); // header id
        Assert.Equal(1, r.ReadInt32()); // major version
        Assert.Equal(0, r.ReadInt32()); // minor version

        Assert.Equal(12, r.ReadByte()); // library
        int library = r.ReadInt32();
        Assert.NotEqual(1, library);
        Assert.False(string.IsNullOrEmpty(r.ReadString()));
        return library;
    }

    /// <summary>
    /// Expects end to be the index just after the message-end byte; if the record fills the buffer,
    /// the loop has nothing to check.
    /// </summary>
    private static void AssertZeroPadding(byte[] bytes, int end)
    {
        for (int i = end; i < bytes.Length; i++)
        {
            Assert.True(bytes[i] == 0, $"byte {i} after the message end");
        }
    }
}
