/*
 * Pins down how SaveDataManager keeps the settings and analytics records in the preferences:
 * encoding, fallback on bad data, single saves, failures and deletion. Start builds a new scene,
 * log and manager over one shared store, so calling it twice in a test acts as a restart. A
 * restart sees what Prefs.Save has handed to that store, and _scene and _log then refer to the
 * newest start. Tests set values that differ from the defaults, so a fallback can be told from a
 * successful load.
 */
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.Storage;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Save;
using static Bluelight.Game.Flow.Save.SaveDataManager;

namespace Bluelight.Game.Tests.Flow.Save;

public class SaveDataManagerTests
{
    /// <summary>
    /// The literal keys are repeated here so that renaming a key in the game, which would orphan
    /// existing saves, makes these tests fail.
    /// </summary>
    private const string SettingsKey = "SavedData_Settings";
    private const string AnalyticsKey = "SavedData_Analytics";
    private const string LoadFailed = "Load data serialization failed! Reason: ";

    /// <summary>
    /// Outlives the scenes made by Start within one test. xUnit creates a new instance of the class
    /// for each test, so records do not leak between tests.
    /// </summary>
    private readonly MemoryPreferenceStore _store = new();
    private Scene _scene = null!;
    /// <summary>
    /// Replaced by each Start, so a check on it covers what was logged since the latest start.
    /// </summary>
    private CaptureLogSink _log = null!;

    [Fact]
    public void FirstLaunchYieldsTheInitialValues()
    {
        SaveDataManager save = Start();

        Assert.Equal(ControlMethods.Joystick, save.PlayerSettings.ControlMethod);
        Assert.True(save.PlayerSettings.SoundEnabled);
        Assert.True(save.PlayerSettings.MusicEnabled);
        Assert.True(save.PlayerSettings.IsRightHanded);
        Assert.Equal(0, save.PlayerAnalytics.LastSelectedVehicleID);
        Assert.Equal(1, save.PlayerAnalytics.TotalLevelsUnlocked);
        Assert.False(save.PlayerAnalytics.HasSelectedControls);
        // Missing records are the normal first launch and must not be reported as a load failure.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void RecordsSurviveARestart()
    {
        SaveDataManager save = Start();
        save.PlayerSettings.ControlMethod = ControlMethods.Tilt;
        save.PlayerSettings.IsRightHanded = false;
        save.PlayerSettings.SoundEnabled = false;
        save.PlayerAnalytics.LastSelectedVehicleID = 5;
        save.PlayerAnalytics.HasSelectedControls = true;
        save.SaveData();
        // SaveData puts the records into this scene's preferences; this call passes them to the
        // store that the next Start reads.
        _scene.Prefs.Save();

        SaveDataManager restarted = Start();

        Assert.Equal(ControlMethods.Tilt, restarted.PlayerSettings.ControlMethod);
        Assert.False(restarted.PlayerSettings.IsRightHanded);
        Assert.False(restarted.PlayerSettings.SoundEnabled);
        Assert.Equal(5, restarted.PlayerAnalytics.LastSelectedVehicleID);
        Assert.True(restarted.PlayerAnalytics.HasSelectedControls);
        // This is the restarted manager's log, so it shows that loading both records raised no
        // complaint.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void StoredTextIsEscapedAscii()
    {
        SaveDataManager save = Start();

        string text = save.EncryptData(new AnalyticsStore());

        // 512 bytes give 684 Base64 characters, all of them scrambled.
        Assert.True(text.Length >= 684);
        // Every character must be printable ASCII other than a space, and outside the listed
        // markup and quoting characters. That rules out the = of Base64 padding too, which 512
        // bytes would otherwise leave at the end.
        Assert.All(text, c => Assert.True(c > ' ' && c < 0x7F && "&=\"'<>\\".IndexOf(c) < 0, $"'{c}'"));
        Assert.Contains("%c2", text); // the key's non-ASCII character, mixed in, takes two escapes
        // The fallback passed in is deliberately the other record type. A failed decode would hand
        // it back and fail the type check, so a pass proves that the text was really decoded.
        Assert.IsType<AnalyticsStore>(save.DecryptString(text, new SettingsStore()));
    }

    // Tilt steering, left-handed, with the default key. A change that breaks this breaks players' saves.
    private const string StoredTiltLeftHanded =
        "%15%3b%c3%a2g0%16%7d%5d%1d%0egWeg%15%3b%c3%a6g0%16x3sl%09%1few%15%3b%c2%92e%13%1fo%1ePf%24%16E~%05%0"
        + "f%c3%b5%147%23c%23gc%099ew%10%2c%c3%a9J%15%1fk%02PL%2c%02q%05%06%0c%c3%84K%24%12x3s%60%0c%3ej%400-%c"
        + "2%92M%23%00%0c%1akL0%14~w%2c4%c3%83~%3f%27%60BdT%11%2fnE%0e-%c3%b6h+e%00%07Vi%02%0eFse%16%c3%83a%19%"
        + "21c3%03k%2bInF%0eH%c3%8f%16%22%10%7f%07hf%1e%13ew%15%3f%c3%a6g4%15~%19VI*%2frx%0d-%c2%92N%2beo%0by%1"
        + "1%06%0eFX%06%03%c3%85%14%09%19c*%60N*JvL%15%1d%c3%a6g0%16%7c1s%60%099eg%11%3c%c3%a6Q0%16x0Bi%11%2f%1"
        + "5Z%00-%c3%a1S(%00%5d%1eQH%3c%3cF%04aJ%c3%84KH%24m%25d%11)%3f%1d%5d7%0d%c3%a2g0%16x%3aVL%0e%0b%40a%02"
        + "%1c%c3%bfQ0%1ex%15s%60%099aw%15%3b%c3%a6g2+x3s%60%099ew%15%3b%c3%a6g0%16x3s%60%099ew%15%3b%c3%a6g0%1"
        + "6x3s%60%099ew%15%3b%c3%a6g0%16x3s%60%099ew%15%3b%c3%a6g0%16%04O";

    /// <summary>
    /// Checks the stored format in both directions: the fixed text must decode to the known
    /// settings, and encoding those settings must give the same text, character for character.
    /// Encoding therefore has to be repeatable, with nothing random in it.
    /// </summary>
    [Fact]
    public void StoredTextStaysReadableAndUnchanged()
    {
        SaveDataManager save = Start();

        var settings = Assert.IsType<SettingsStore>(save.DecryptString(StoredTiltLeftHanded, new AnalyticsStore()));

        Assert.Equal(ControlMethods.Tilt, settings.ControlMethod);
        Assert.False(settings.IsRightHanded);
        Assert.True(settings.SoundEnabled);
        Assert.Equal(StoredTiltLeftHanded, save.EncryptData(settings));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Damages one record at a time, with the bad text under either key, and expects the other
    /// record to load as saved.
    /// </summary>
    [Theory]
    [InlineData(SettingsKey, "not a save at all")]
    [InlineData(SettingsKey, "%zz%")]
    [InlineData(AnalyticsKey, "QUFBQQ==")]
    [InlineData(AnalyticsKey, "T%7a%a7%26")]
    public void CorruptRecordFallsBackAloneWithTheFixedMessage(string corruptKey, string corruptText)
    {
        SaveDataManager save = Start();
        // Tilt and 3 differ from the defaults Joystick and 0, so the checks below can tell a
        // loaded record from a fallback.
        save.PlayerSettings.ControlMethod = ControlMethods.Tilt;
        save.PlayerAnalytics.LastSelectedVehicleID = 3;
        save.SaveData();
        _scene.Prefs.SetString(corruptKey, corruptText);
        _scene.Prefs.Save();

        SaveDataManager restarted = Start();

        // Exactly one error is expected, because the intact record must not log a failure as well.
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith(LoadFailed, StringComparison.Ordinal));
        bool settingsCorrupt = corruptKey == SettingsKey;
        // With the settings key damaged, this expects Joystick and vehicle 3; with the analytics
        // key damaged, Tilt and vehicle 0.
        Assert.Equal(settingsCorrupt ? ControlMethods.Joystick : ControlMethods.Tilt, restarted.PlayerSettings.ControlMethod);
        Assert.Equal(settingsCorrupt ? 3 : 0, restarted.PlayerAnalytics.LastSelectedVehicleID);
        // The bad text stays until that record is saved again.
        Assert.Equal(corruptText, _scene.Prefs.GetString(corruptKey));
    }

    [Fact]
    public void RecordOfTheOtherTypeUnderAKeyFallsBackToDefaults()
    {
        SaveDataManager save = Start();
        save.PlayerAnalytics.LastSelectedVehicleID = 4;
        save.SaveData();
        // The text itself is valid and decodes, so what has to be rejected here is the record's
        // type. Loading must check it before using the result as settings.
        _scene.Prefs.SetString(SettingsKey, save.EncryptData(new AnalyticsStore()));
        _scene.Prefs.Save();

        SaveDataManager restarted = Start();

        Assert.True(_log.HasStartingWith(LoadFailed));
        Assert.Equal(ControlMethods.Joystick, restarted.PlayerSettings.ControlMethod);
        Assert.Equal(4, restarted.PlayerAnalytics.LastSelectedVehicleID);
    }

    [Fact]
    public void EmptyTextGivesBackTheDefault()
    {
        SaveDataManager save = Start();
        var defaults = new SettingsStore();

        // The caller gets its own instance back, not a copy, and no decoding result takes its
        // place.
        Assert.Same(defaults, save.DecryptString("", defaults));
    }

    [Fact]
    public void SaveSingleWritesOnlyItsRecordAndLevelsNothing()
    {
        SaveDataManager save = Start();
        save.PlayerSettings.ControlMethod = ControlMethods.Tilt;
        save.PlayerAnalytics.LastSelectedVehicleID = 2;

        // Levels is accepted as a type but has no record to write. The preferences must not even
        // be marked as changed.
        save.SaveSingle(SaveDataTypes.SavedData_Levels);
        Assert.Empty(_scene.Prefs.All);
        Assert.False(_scene.Prefs.IsDirty);

        save.SaveSingle(SaveDataTypes.SavedData_Settings);
        // Analytics was changed as well, yet its key must stay absent until it is saved by name.
        Assert.Equal([SettingsKey], _scene.Prefs.All.Keys);

        save.SaveSingle(SaveDataTypes.SavedData_Analytics);
        var analytics = Assert.IsType<AnalyticsStore>(save.DecryptString(_scene.Prefs.GetString(AnalyticsKey), new SettingsStore()));
        Assert.Equal(2, analytics.LastSelectedVehicleID);
    }

    [Fact]
    public void FailedEncodingKeepsTheStoredRecord()
    {
        SaveDataManager save = Start();
        save.PlayerSettings.ControlMethod = ControlMethods.Tilt;
        save.SaveData();
        // Both texts are captured while the key still works, for comparison after the failed
        // saves.
        string settingsBefore = _scene.Prefs.GetString(SettingsKey);
        string analyticsBefore = _scene.Prefs.GetString(AnalyticsKey);

        // A key that mixes Base64 into unpaired surrogates cannot be stored as text.
        save.EncryptionKey = "\uD800";
        // Tries the full save and the single save, since both must leave the old text alone when
        // encoding fails.
        save.SaveData();
        save.SaveSingle(SaveDataTypes.SavedData_Settings);

        Assert.Equal(settingsBefore, _scene.Prefs.GetString(SettingsKey));
        Assert.Equal(analyticsBefore, _scene.Prefs.GetString(AnalyticsKey));
        Assert.True(_log.HasStartingWith("Save data serialization failed! Reason: "));
        // Failure is reported as empty text rather than an exception. Empty text reads back as the
        // defaults, so storing it would wipe the player's record.
        Assert.Equal("", save.EncryptData(save.PlayerSettings));
    }

    [Fact]
    public void UnknownRecordDoesNotEncode()
    {
        SaveDataManager save = Start();

        // A string is neither of the stored record types, so it is refused with a log entry and
        // empty text.
        Assert.Equal("", save.EncryptData("a string"));
        Assert.True(_log.HasStartingWith("Save data serialization failed! Reason: "));
    }

    [Fact]
    public void BrokenPreferenceStoreIsLoggedAndLeavesDefaults()
    {
        SaveDataManager save = Start();
        save.PlayerSettings.ControlMethod = ControlMethods.Tilt;
        // Set after Start, so that the manager comes up normally and the failure first hits the
        // explicit calls below.
        _scene.Prefs.SimulatedFailure = new IOException("disk gone");

        save.SaveData();
        save.LoadData();

        Assert.True(_log.Has("Failed to save PlayerPrefs! Reason: disk gone"));
        Assert.True(_log.Has("Failed to load PlayerPrefs! Reason: disk gone"));
        // A failed load leaves the values in memory as they were: Tilt was set above and is not
        // reset to Joystick.
        Assert.Equal(ControlMethods.Tilt, save.PlayerSettings.ControlMethod);
    }

    [Fact]
    public void DeleteSaveDataClearsEveryKeyAndStoresFreshRecords()
    {
        SaveDataManager save = Start();
        save.PlayerSettings.ControlMethod = ControlMethods.Tilt;
        save.PlayerAnalytics.LastSelectedVehicleID = 6;
        save.SaveData();
        PlayerPrefs prefs = _scene.Prefs;
        // Keys written outside the two records, as floats, ints and a string, to show that
        // deletion is not limited to the manager's own keys.
        prefs.SetFloat("DriveDistance", 12.5f);
        prefs.SetInt("CameraAngle", 3);
        prefs.SetFloat("car_0_use", 40f);
        prefs.SetInt("car_0_speed", 90);
        prefs.SetFloat("hs_", 90f);
        prefs.SetFloat("hf_", 40f);
        prefs.SetInt("anpr_intro", 1);
        prefs.SetFloat("ch_gd", 0.5f);
        prefs.SetInt("pdcount", 2);
        prefs.SetString("firebase_user_id", "abc");

        save.DeleteSaveData();

        Assert.True(_log.Has("Clearing all saved data!"));
        // Sorted before comparing, so the order in which the preferences keep their keys does not
        // matter. The two keys remain because fresh records are written after the clearing.
        Assert.Equal([AnalyticsKey, SettingsKey], prefs.All.Keys.Order());
        // Compares member by member, as the manager holds different instances from the ones made
        // here.
        Assert.Equivalent(new SettingsStore(), save.PlayerSettings);
        Assert.Equivalent(new AnalyticsStore(), save.PlayerAnalytics);
        // The stored text is checked as well as the memory, so the old values cannot return at the
        // next start.
        Assert.Equivalent(new SettingsStore(), save.DecryptString(prefs.GetString(SettingsKey), new AnalyticsStore()));
        Assert.Equivalent(new AnalyticsStore(), save.DecryptString(prefs.GetString(AnalyticsKey), new SettingsStore()));
    }

    [Fact]
    public void FirstManagerStaysTheInstance()
    {
        SaveDataManager first = Start();
        // Added to the same scene while the first manager is still alive; it must not take over
        // Instance.
        var second = _scene.CreateObject("SaveData2").AddComponent<SaveDataManager>();
        _scene.FlushPending();

        Assert.Same(first, SaveDataManager.Instance);

        Assert.NotSame(second, SaveDataManager.Instance);

        _scene.Destroy(first.GameObject);
        // Destroying the first manager clears Instance at once, without a flush, and the surviving
        // second manager is not promoted.
        Assert.Null(SaveDataManager.Instance);
    }

    [Fact]
    public void KeyAndLimitComeFromTheSettings()
    {
        SaveDataManager save = Start();

        Assert.Equal(SaveDataSettings.Default.EncryptionKey, save.EncryptionKey);
        Assert.Equal(500, save.IterationLimit);

        string stored = save.EncryptData(new SettingsStore());
        // The key is read when encoding takes place, so changing it on a live manager alters the
        // next text. Records stored under the old key are not rewritten by this.
        save.EncryptionKey = "another key";
        Assert.NotEqual(stored, save.EncryptData(new SettingsStore()));
    }

    /// <summary>A fresh scene over the same store, as a restart of the game.</summary>
    private SaveDataManager Start()
    {
        // The new scene gets its own preferences but reads through the shared store, which is what
        // carries data across a restart.
        _scene = new Scene(store: _store);
        _log = new CaptureLogSink();
        // Attached before the manager exists, so that messages logged while it loads are captured.
        _scene.Log.AddSink(_log);
        var save = _scene.CreateObject("SaveData").AddComponent<SaveDataManager>();
        // Lets the added component start, so the saved records have been loaded by the time the
        // manager is returned.
        _scene.FlushPending();
        return save;
    }
}
