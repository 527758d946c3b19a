using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.Storage;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Save;
using FsCheck;
using FsCheck.Fluent;

namespace Bluelight.Game.Tests.Flow.Save;

/// <summary>
/// Stored texts come from disk and may be anything: mutated real records and random text go through the
/// whole load path (unescape, unscramble, Base64, record reader) and must never escape as an exception,
/// never cost the other record, and never make the reader allocate what a length field asks for.
/// </summary>
public class SaveLoadFuzzTests
{
    private const string SettingsKey = "SavedData_Settings";
    private const string AnalyticsKey = "SavedData_Analytics";
    private const string LoadFailed = "Load data serialization failed! Reason: ";

    // Far above what a record of a few hundred bytes needs, far below what a forged length would take.
    private const long AllocationCeiling = 4L * 1024 * 1024;

    private readonly MemoryPreferenceStore _store = new();
    private readonly Scene _scene;
    private readonly CaptureLogSink _log = new();
    private readonly SaveDataManager _save;
    private readonly Corpus _corpus;

    public SaveLoadFuzzTests()
    {
        _scene = new Scene(store: _store);
        _scene.Log.AddSink(_log);
        _save = _scene.CreateObject("SaveData").AddComponent<SaveDataManager>();
        _scene.FlushPending();
        _corpus = new Corpus(_save);
    }

    [Fact]
    public void Mutated_settings_records_load_as_a_record_or_the_defaults_and_keep_the_progress_record()
    {
        Check(MutatedPayloads(_corpus.Settings), 40_000, mutated => LoadsSafely(mutated, SettingsKey));
    }

    [Fact]
    public void Mutated_progress_records_load_as_a_record_or_the_defaults_and_keep_the_settings_record()
    {
        Check(MutatedPayloads(_corpus.Analytics), 40_000, mutated => LoadsSafely(mutated, AnalyticsKey));
    }

    [Fact]
    public void Random_stored_texts_never_throw_out_of_the_load()
    {
        Gen<string> any = ArbMap.Default.GeneratorFor<string>().Select(s => s ?? string.Empty);
        Gen<string> asciiNoise = Gen.ArrayOf(Gen.Elements("%+0aZ/=\u00e9\ud800".ToCharArray())).Select(c => new string(c));
        Check(Gen.OneOf(any, asciiNoise), 20_000, text => LoadsSafely(text, SettingsKey) && LoadsSafely(text, AnalyticsKey));
    }

    [Fact]
    public void Seeds_of_the_corpus_load_back_unchanged()
    {
        foreach (string text in _corpus.Settings.Concat(_corpus.Analytics))
        {
            Assert.True(LoadsSafely(text, _corpus.Settings.Contains(text) ? SettingsKey : AnalyticsKey));
        }

        Assert.False(_log.HasStartingWith(LoadFailed));
    }

    [Fact]
    public void A_huge_stored_text_is_refused_before_decoding()
    {
        string huge = string.Concat(Enumerable.Repeat(_corpus.Settings[1], (SaveDataManager.MaxStoredTextLength / _corpus.Settings[1].Length) + 1));
        Assert.True(LoadsSafely(huge, SettingsKey));
        Assert.True(_log.HasStartingWith(LoadFailed + "Stored text is "));
        Assert.True(IsDefault(_save.PlayerSettings));
    }

    private static void Check(Gen<string> gen, int count, Func<string, bool> property)
    {
        Prop.ForAll(Arb.From(gen), property).Check(Config.QuickThrowOnFailure.WithMaxTest(count).WithQuietOnSuccess(true));
    }

    /// <summary>Stores <paramref name="text"/> under <paramref name="key"/>, a good record under the other, loads.</summary>
    private bool LoadsSafely(string text, string key)
    {
        bool settingsUnderTest = key == SettingsKey;
        string otherText = settingsUnderTest ? _corpus.Analytics[1] : _corpus.Settings[1];
        _scene.Prefs.SetString(key, text);
        _scene.Prefs.SetString(settingsUnderTest ? AnalyticsKey : SettingsKey, otherText);
        _log.Lines.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        _save.LoadData();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (allocated > AllocationCeiling + (text.Length * 16L))
        {
            Assert.Fail("Loading a " + text.Length + "-character text allocated " + allocated + " bytes.");
        }

        // The other record is always the stored one.
        if (settingsUnderTest ? !SameAsSecondAnalytics(_save.PlayerAnalytics) : !SameAsSecondSettings(_save.PlayerSettings))
        {
            Assert.Fail("The other record was lost while loading: " + text);
        }

        // A record under test that did not load is the defaults, with the fixed message in the log.
        bool failed = _log.HasStartingWith(LoadFailed);
        if (failed)
        {
            bool atDefaults = settingsUnderTest ? IsDefault(_save.PlayerSettings) : IsDefault(_save.PlayerAnalytics);
            Assert.True(atDefaults, "A failed load left a partly read record: " + text);
        }

        if (_save.PlayerSettings.ControlMethod is not (ControlMethods.Joystick or ControlMethods.Tilt))
        {
            Assert.Fail("An unknown control method was loaded: " + text);
        }

        return true;
    }

    private static bool IsDefault(SettingsStore s) =>
        s.SoundEnabled && s.MusicEnabled && s.ControlMethod == ControlMethods.Joystick && s.IsRightHanded;

    private static bool IsDefault(AnalyticsStore a) =>
        a.TotalPlays == 0 && a.TotalPlayTime == 0f && a.TotalLaunches == 0 && a.LastSelectedVehicleID == 0
        && a.TotalLevelsUnlocked == 1 && !a.HasSeenIntroTutorial && !a.HasSelectedControls;

    private static bool SameAsSecondSettings(SettingsStore s) =>
        !s.SoundEnabled && s.MusicEnabled && s.ControlMethod == ControlMethods.Tilt && !s.IsRightHanded;

    private static bool SameAsSecondAnalytics(AnalyticsStore a) =>
        a.TotalPlays == 12 && a.TotalPlayTime == 3600.5f && a.LastSelectedVehicleID == 3 && a.HasSelectedControls;

    // Mutations on each layer of the stored form: the bytes of the record, the Base64 text and the stored text.
    private Gen<string> MutatedPayloads(string[] seeds)
    {
        Gen<string> seed = Gen.Elements(seeds);
        Gen<byte[]> recordBytes = seed.Select(_corpus.RecordBytes);
        Gen<string> fromBytes = recordBytes.SelectMany(bytes => Mutations.Bytes(bytes)).Select(_corpus.Store);
        Gen<string> fromBase64 = seed.Select(_corpus.Base64).SelectMany(b64 => Mutations.Text(b64)).Select(_corpus.StoreBase64);
        Gen<string> fromStored = seed.SelectMany(Mutations.Text);
        return Gen.Frequency((5, fromBytes), (2, fromBase64), (2, fromStored));
    }

    /// <summary>Real stored texts, and the layers of the stored form to mutate them on.</summary>
    private sealed class Corpus
    {
        private readonly SaveDataManager _save;

        public Corpus(SaveDataManager save)
        {
            _save = save;
            Settings =
            [
                save.EncryptData(new SettingsStore()),
                save.EncryptData(new SettingsStore { SoundEnabled = false, ControlMethod = ControlMethods.Tilt, IsRightHanded = false }),
                save.EncryptData(new SettingsStore { MusicEnabled = false }),
            ];
            Analytics =
            [
                save.EncryptData(new AnalyticsStore()),
                save.EncryptData(new AnalyticsStore { TotalPlays = 12, TotalPlayTime = 3600.5f, LastSelectedVehicleID = 3, HasSelectedControls = true }),
                save.EncryptData(new AnalyticsStore { TotalLaunches = int.MaxValue, TotalPlayTime = float.NaN, TotalLevelsUnlocked = -1 }),
            ];
        }

        public string[] Settings { get; }

        public string[] Analytics { get; }

        public string Base64(string stored) =>
            SaveTextScramble.Apply(SaveTextEscaping.Unescape(stored), _save.EncryptionKey, _save.IterationLimit);

        public byte[] RecordBytes(string stored) => Convert.FromBase64String(Base64(stored));

        public string StoreBase64(string base64)
        {
            string scrambled = SaveTextScramble.Apply(base64, _save.EncryptionKey, _save.IterationLimit);
            try
            {
                return SaveTextEscaping.Escape(scrambled);
            }
            catch (System.Text.EncoderFallbackException)
            {
                // A lone surrogate cannot be escaped; the raw text is a fine input too.
                return scrambled;
            }
        }

        public string Store(byte[] bytes) => StoreBase64(Convert.ToBase64String(bytes));
    }
}
