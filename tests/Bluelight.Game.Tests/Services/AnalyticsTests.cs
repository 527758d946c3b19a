/*
 * Runs the analytics code inside a real scene and judges it by the JSON lines it leaves in a log
 * file, while two theories check the name rules directly. Build makes a scene with a
 * ServicesManager, RunFrames moves it forward and ReadLines parses the file. Services become ready
 * only as frames pass, so a test must run frames before it can expect output; calls made earlier
 * wait in a queue. The folder, preference store and log sink belong to the test instance, so a
 * second Build in one test sees what the first one saved.
 */
using System.Text.Json;
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Scene;
using Bluelight.Engine.Storage;
using Bluelight.Game.Services;
using static Bluelight.Game.Services.AnalyticsManager;

namespace Bluelight.Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own path. The folder is
    /// not created here, which is why later code asks whether it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bluelight-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryPreferenceStore _store = new();
    private readonly CaptureLogSink _log = new();
    /// <summary>
    /// Stays null in tests that never call Build, such as the formatting theories; Dispose
    /// therefore uses a null-conditional call.
    /// </summary>
    private Scene _scene = null!;

    public void Dispose()
    {
        // Build creates the Services object first, so index 0 holds the managers. They go before
        // the folder does, because a log file still open for writing can block its deletion on
        // Windows.
        _scene?.Destroy(_scene.Objects[0]);
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>
    /// Letters become lower case and each space, dot or bracket becomes one underscore, so " ("
    /// gives two. The cut comes at 40 characters for an event name, 24 for a property name and 36
    /// for a property value; an undefined type such as 9 falls back to 24. Null gives an empty
    /// string instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Main Menu", FormatType.EventName, "main_menu")]
    [InlineData("Car.Name (Blue)", FormatType.EventParameterName, "car_name__blue_")]
    [InlineData("", FormatType.EventName, "")]
    [InlineData(null, FormatType.UserPropertyValue, "")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwx", FormatType.EventName, "abcdefghijklmnopqrstuvwxyzabcdefghijklmn")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", FormatType.UserPropertyName, "abcdefghijklmnopqrstuvwx")]
    [InlineData("0123456789012345678901234567890123456789", FormatType.UserPropertyValue, "012345678901234567890123456789012345")]
    [InlineData("0123456789012345678901234567890123456789", (FormatType)9, "012345678901234567890123")]
    public void NamesFollowTheFormattingRules(string? input, FormatType type, string expected)
    {
        Assert.Equal(expected, FixFormatting(input, type));
    }

    /// <summary>
    /// The match is case-sensitive, so a name has to be formatted before it is checked: "First
    /// Open" counts as reserved only once it has become "first_open".
    /// </summary>
    [Theory]
    [InlineData("first_open", true)]
    [InlineData("session_start", true)]
    [InlineData("error", true)]
    [InlineData("First_Open", false)]
    [InlineData("level_start", false)]
    public void ReservedNamesAreExact(string name, bool reserved)
    {
        Assert.Equal(reserved, IsReserved(name));
    }

    [Fact]
    public void EventsLoggedBeforeReadyAreWrittenAfterInitialisationInOrder()
    {
        AnalyticsManager analytics = Build();

        // Before the first frame nothing is ready: both wait in the queue.
        analytics.LogEvent("Level Start", "Map", 1);
        // Formats to the reserved name first_open, so it must be missing from the list of written
        // lines below.
        analytics.LogEvent("First Open", "x", "y");
        analytics.LogScreen("Main Menu");
        Assert.False(ServicesManager.instance!.IsInitialised());
        Assert.Empty(ReadLines());

        RunFrames(1);

        // Readiness arrived; the queue runs a frame later, so an event logged now still waits its turn.
        analytics.LogEvent("Vehicle Picked", "Name", "Interceptor (Blue)");
        RunFrames(3);

        List<JsonElement> lines = ReadLines();
        // user_id and app_open lead although the test logged neither: initialisation writes them
        // before the waiting calls are replayed.
        Assert.Equal(
            ["user_id", "app_open", "level_start", "screen_view", "vehicle_picked"],
            lines.Select(NameOrKind).ToArray());

        JsonElement level = lines[2];
        Assert.Equal("event", level.GetProperty("kind").GetString());
        // An int argument has to reach the file as a JSON number, not as quoted text.
        Assert.Equal(JsonValueKind.Number, level.GetProperty("params").GetProperty("map").ValueKind);
        Assert.Equal(1, level.GetProperty("params").GetProperty("map").GetInt32());
        Assert.True(level.GetProperty("ts").GetInt64() > 1_600_000_000);

        Assert.Equal("main_menu", lines[3].GetProperty("params").GetProperty("screen_name").GetString());
        Assert.Equal("interceptor__blue_", lines[4].GetProperty("params").GetProperty("name").GetString());
    }

    [Fact]
    public void AScreenIsLoggedOnceWhenAnEarlierSceneLeftItsManagersBehind()
    {
        // An earlier scene on the same thread (a previous test, a restart) still held the social events slot
        // and wrote each screen into the new scene's log a second time.
        var earlier = new Scene(3, new MemoryPreferenceStore(), new HeadlessPlatform { PersistentDataPath = _folder + "-earlier" });
        GameObject old = earlier.CreateObject("OldServices");
        old.AddComponent<ServicesManager>();
        old.AddComponent<SocialEventsManager>();
        // Flushed before Build so that the old managers are already in place when the new scene
        // starts.
        earlier.FlushPending();

        AnalyticsManager analytics = Build();
        RunFrames(3);
        analytics.LogScreen("Main Menu");
        RunFrames(3);

        // Fails on no match as well as on two, so a lost screen is caught along with a doubled
        // one.
        Assert.Single(ReadLines(), l => NameOrKind(l) == "screen_view");
        // Dispose knows only _folder, so this sibling folder is removed here.
        if (Directory.Exists(_folder + "-earlier"))
        {
            Directory.Delete(_folder + "-earlier", true);
        }
    }

    [Fact]
    public void ReservedAndEmptyEventsAreNeverWritten()
    {
        AnalyticsManager analytics = Build();
        RunFrames(3);

        // The first five calls must leave no event behind: two reserved names, an empty parameter
        // name, an empty text value and a reserved property name. The last Arrest call is the only
        // valid one.
        analytics.LogEvent("First Open", "label", 3);
        analytics.LogEvent("Session Start", "label", "x");
        analytics.LogEvent("Arrest", "", 1);
        analytics.LogEvent("Arrest", "Label", string.Empty);
        analytics.SetUserProperty("error", "x");
        analytics.LogEvent("Arrest", "Label", 2.5f);

        List<JsonElement> events = ReadLines().Where(l => l.GetProperty("kind").GetString() == "event" && NameOrKind(l) != "app_open").ToList();
        JsonElement only = Assert.Single(events);
        Assert.Equal("arrest", NameOrKind(only));
        // 2.5 has an exact binary form, so widening the float to double keeps the comparison
        // exact.
        Assert.Equal(2.5, only.GetProperty("params").GetProperty("label").GetDouble());
    }

    [Fact]
    public void UserPropertiesAreCutToTheirLimits()
    {
        AnalyticsManager analytics = Build();
        RunFrames(3);

        // Once formatted, the name has 29 characters and loses "_name" at 24; the value is cut at
        // 36, in the middle of "enabled".
        analytics.SetUserProperty("Preferred Control Method Name", "Tilt Steering With Calibration Enabled Now");

        JsonElement line = ReadLines().Single(l => l.GetProperty("kind").GetString() == "user_property");
        Assert.Equal("preferred_control_method", line.GetProperty("name").GetString());
        Assert.Equal("tilt_steering_with_calibration_enabl", line.GetProperty("params").GetProperty("value").GetString());
    }

    [Fact]
    public void WithoutAUsableDataFolderEventsStayQueuedAndTheGameGoesOn()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
        // A plain file now occupies the path, so no directory can be made there and the services
        // cannot become ready.
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            AnalyticsManager analytics = Build();
            analytics.LogEvent("Level Start", "Map", 0);
            RunFrames(5);
            analytics.LogEvent("Level Start", "Map", 1);
            RunFrames(2);

            Assert.False(ServicesManager.instance!.IsInitialised());
            // One event was logged before the frames and one after them; both are still held, so
            // the failure neither drops nor runs them.
            Assert.Equal(2, ServicesManager.instance.functionQueue.Count);
            Assert.True(_log.HasStartingWith("Could not resolve all analytics dependencies"));
        }
        finally
        {
            // Dispose deletes only a directory, so the file has to go here.
            File.Delete(_folder);
        }
    }

    [Fact]
    public void TheUserIdIsCreatedOnceAndKept()
    {
        Build();
        ServicesManager first = ServicesManager.instance!;
        string id = first.persistantUserId;
        Assert.True(first.isFirstSession);
        Assert.True(Guid.TryParseExact(id, "D", out Guid parsed));
        // Version 4 is the random kind of GUID.
        Assert.Equal(4, parsed.Version);
        Assert.Equal(id, _scene.Prefs.GetString(ServicesManager.UserIdKey));
        // Ends the first session; the next Build uses the same _store, which is how the id
        // survives.
        _scene.Destroy(_scene.Objects[0]);

        Build();
        Assert.Equal(id, ServicesManager.instance!.persistantUserId);
        Assert.False(ServicesManager.instance.isFirstSession);
    }

    private AnalyticsManager Build()
    {
        _scene = new Scene(7, _store, new HeadlessPlatform { PersistentDataPath = _folder });
        _scene.Log.AddSink(_log);
        GameObject go = _scene.CreateObject("Services");
        go.AddComponent<ServicesManager>();
        // Only ServicesManager is added by hand. The AnalyticsManager returned below must be on
        // the same object by the time this flush ends.
        _scene.FlushPending();
        return go.GetComponent<AnalyticsManager>()!;
    }

    private void RunFrames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _scene.Frame(1f / 60f);
        }
    }

    private List<JsonElement> ReadLines()
    {
        string path = Path.Combine(_folder, AnalyticsLog.FileName);
        // A missing file counts as nothing written, which lets a test assert emptiness before the
        // services are ready.
        if (!File.Exists(path))
        {
            return new List<JsonElement>();
        }

        // Sharing for read and write lets the file be opened while the game's writer still has it
        // open.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(fs);
        var result = new List<JsonElement>();
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            // Clone frees the element from its JsonDocument, so it stays valid after the loop
            // moves on.
            result.Add(JsonDocument.Parse(line).RootElement.Clone());
        }

        return result;
    }

    /// <summary>
    /// Lines without a name are identified by their kind; a line with neither makes GetProperty
    /// throw and fails the test.
    /// </summary>
    private static string NameOrKind(JsonElement line)
        => line.TryGetProperty("name", out JsonElement name) ? name.GetString()! : line.GetProperty("kind").GetString()!;
}
