/*
 * Tests SaveRecordReader from two sides: records from SaveRecordWriter must come back with equal
 * members, and hand-built bytes from SettingsPayload must be accepted or refused by their shape.
 * The refusal tests go through AssertReaderRejects, which also limits the kind of exception.
 */
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Save;

namespace Bluelight.Game.Tests.Flow.Save;

public class SaveRecordReaderTests
{
    [Fact]
    public void RecordsRoundTrip()
    {
        var settings = new SettingsStore { SoundEnabled = false, MusicEnabled = false, ControlMethod = ControlMethods.Tilt, IsRightHanded = false };
        // Negative and maximal counts are included because the reader passes them on without a
        // range check.
        var analytics = new AnalyticsStore
        {
            TotalPlays = -3,
            TotalPlayTime = 123.25f,
            TotalLaunches = int.MaxValue,
            TotalCompleted = 4,
            TotalFailed = 5,
            TotalSkipped = 6,
            TotalRetries = 7,
            LastSelectedVehicleID = 12,
            TotalLevelsUnlocked = 3,
            HasSeenIntroTutorial = true,
            HasSelectedControls = true,
        };

        var settingsBack = Assert.IsType<SettingsStore>(SaveRecordReader.Read(SaveRecordWriter.Write(settings)));
        var analyticsBack = Assert.IsType<AnalyticsStore>(SaveRecordReader.Read(SaveRecordWriter.Write(analytics)));

        Assert.Equivalent(settings, settingsBack);
        Assert.Equivalent(analytics, analyticsBack);
    }

    [Fact]
    public void AcceptsAnyLibraryNameAndObjectIds()
    {
        // The untouched payload has its own ids and library name and no zero padding. Sound off
        // and Tilt both differ from the defaults, so they must have been read from the bytes.
        var settings = Assert.IsType<SettingsStore>(SaveRecordReader.Read(new SettingsPayload().Build()));

        Assert.False(settings.SoundEnabled);
        Assert.Equal(ControlMethods.Tilt, settings.ControlMethod);
    }

    [Theory]
    [InlineData("class name")]
    [InlineData("member order")]
    [InlineData("missing member")]
    [InlineData("member type")]
    [InlineData("enum class")]
    [InlineData("enum member")]
    [InlineData("enum value")]
    [InlineData("truncated")]
    public void RejectsAnyOtherShape(string fault)
    {
        // The unchanged payload is accepted by the test above, so a refusal here comes from the
        // one detail bent. A misspelt fault name would change nothing and fail the test.
        var payload = new SettingsPayload();
        switch (fault)
        {
            case "class name": payload.ClassName = "System.Collections.Hashtable"; break;
            case "member order": payload.Members = ["MusicEnabled", "SoundEnabled", "ControlMethod", "IsRightHanded"]; break;
            case "missing member": payload.Members = ["SoundEnabled", "MusicEnabled", "ControlMethod", "IsLeftHanded"]; break;
            case "member type": payload.SoundAsInt32 = true; break;
            case "enum class": payload.EnumClassName = "GameManager+OtherMethods"; break;
            case "enum member": payload.EnumMember = "value"; break;
            case "enum value": payload.EnumValue = 7; break;
            // Byte 150 falls inside the enum's class name in the type details, one character
            // before its end.
            case "truncated": payload.CutAt = 150; break;
        }

        AssertReaderRejects(() => SaveRecordReader.Read(payload.Build()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(256)]
    public void RejectsBytesThatAreNoRecord(int zeros)
    {
        // A zero first byte matches the header's record type, so 256 zeros can't be refused on
        // that byte alone.
        AssertReaderRejects(() => SaveRecordReader.Read(new byte[zeros]));
    }

    // The reader's own refusal or the decoder's documented ones; anything else (a null reference, an index
    // out of range) would be a fault that only happens to be caught further up.
    private static void AssertReaderRejects(Func<object> read)
    {
        Exception e = Assert.ThrowsAny<Exception>(read);
        Assert.True(e is System.Runtime.Serialization.SerializationException or EndOfStreamException or NotSupportedException,
            "unexpected " + e.GetType().Name + ": " + e.Message);
    }
}
