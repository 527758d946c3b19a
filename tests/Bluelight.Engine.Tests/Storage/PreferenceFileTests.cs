/*
 * Tests the preferences file itself: its format, how it copes with damaged entries, and whether it
 * stays whole when the writing process dies. Each test works in its own temporary directory, which
 * Dispose removes, and compares against a sample file that lies beside the test assembly. Log
 * sinks make the loader's complaints visible, so silence can be asserted as well as messages.
 */
using System.Diagnostics;
using System.Text.Json;
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Storage;

namespace Bluelight.Engine.Tests.Storage;

public sealed class PreferenceFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name keeps tests from seeing each
    /// other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bl-prefs-file-" + Guid.NewGuid().ToString("N"));

    public PreferenceFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    private static string Sample => Path.Combine(AppContext.BaseDirectory, "Storage", "Samples", "prefs.json");

    [Fact]
    public void The_sample_file_reads_with_every_key_and_kind_and_writes_back_the_same_shape()
    {
        var log = new DebugLog();
        Dictionary<string, PrefValue> read = new FilePreferenceStore(Sample).Load(log);

        Assert.Equal(PrefValue.Of(2), read["CameraAngle"]);
        Assert.Equal(PrefValue.Of(12.5f), read["DriveDistance"]);
        Assert.Equal(PrefValue.Of("AAEAAAD%2f%2f%2f%2f"), read["SavedData_Settings"]);
        Assert.Equal(PrefValue.Of(1), read["anpr_intro"]);
        Assert.Equal(PrefValue.Of(0.25f), read["ch_gd"]);
        Assert.Equal(PrefValue.Of(4), read["pdcount"]);
        // The count rules out extra entries, which the lookups above would miss.
        Assert.Equal(6, read.Count);

        // Renaming a field of the file would reset every player's settings: what we write must be the sample.
        string written = Path.Combine(_dir, "prefs.json");
        Assert.True(new FilePreferenceStore(written).Save(read, log));
        Assert.Equal(Canonical(File.ReadAllText(Sample)), Canonical(File.ReadAllText(written)));
    }

    /// <summary>
    /// Breaks two entries in different ways: one keeps its key but has text where an integer
    /// belongs, the other loses its key field. The remaining four must load.
    /// </summary>
    [Fact]
    public void One_bad_entry_keeps_every_good_entry_logs_the_bad_one_and_keeps_a_copy()
    {
        string path = Path.Combine(_dir, "prefs.json");
        string text = File.ReadAllText(Sample)
            .Replace("\"v\": 2", "\"v\": \"two\"", StringComparison.Ordinal)
            .Replace("\"k\": \"pdcount\",", "\"key\": \"pdcount\",", StringComparison.Ordinal);
        File.WriteAllText(path, text);
        var log = new DebugLog();
        var sink = new CaptureLogSink();
        log.AddSink(sink);

        Dictionary<string, PrefValue> read = new FilePreferenceStore(path).Load(log);

        // Ordinal order puts capitals before lower case, and sorting makes the check independent
        // of dictionary order.
        Assert.Equal(["DriveDistance", "SavedData_Settings", "anpr_intro", "ch_gd"], read.Keys.Order(StringComparer.Ordinal));
        Assert.True(sink.Has("A preferences entry could not be read and was skipped: key 'CameraAngle' has no readable value of type 'i'"));
        Assert.True(sink.Has("A preferences entry could not be read and was skipped: an entry needs a key, a type and a value"));
        // Loading must not rewrite the damaged file; the copy is made beside it with the same
        // text.
        Assert.Equal(text, File.ReadAllText(path));
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"))));
    }

    /// <summary>
    /// Each round starts a writer process on the same file, kills it after a short random delay and
    /// loads what is left. The file carries over between rounds, so the counter has to keep rising.
    /// </summary>
    [Fact]
    public void A_writer_killed_at_any_moment_leaves_the_old_file_or_the_new_one()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Bluelight.PrefsWriter.dll");
        Assert.True(File.Exists(writer), "the writer was not built next to the tests");
        string path = Path.Combine(_dir, "prefs.json");
        // The fixed seed repeats the delays, though not the exact instant at which each kill
        // lands.
        var random = new Random(1234);
        int last = 0;
        for (int kill = 0; kill < 200; kill++)
        {
            using var process = Process.Start(new ProcessStartInfo("dotnet", [writer, path])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            // Waiting for this line keeps the kill from landing during process start-up; null
            // means the writer ended without printing it.
            string? ready = process.StandardOutput.ReadLine();
            if (ready == null || !ready.StartsWith("ready ", StringComparison.Ordinal))
            {
                Assert.Fail("the writer did not start: " + process.StandardError.ReadToEnd());
            }

            Thread.Sleep(random.Next(0, 25));
            process.Kill();
            // The file is read only once the process is gone, so nothing can still be writing to
            // it.
            process.WaitForExit();

            var log = new DebugLog();
            var sink = new CaptureLogSink();
            log.AddSink(sink);
            Dictionary<string, PrefValue> read = new FilePreferenceStore(path).Load(log);
            // A half-written file would make the loader log something, so an empty log is part of
            // the proof.
            Assert.Empty(sink.Lines);
            int counter = read["counter"].Int;
            Assert.True(counter > last, "kill " + kill + ": the file went back from " + last + " to " + counter);
            // Payload and half are computed from the counter, so a mix of two saves would not
            // match. A counter of 30 means 130 letters 'e' and a half of 15.
            Assert.Equal(new string((char)('a' + (counter % 26)), 100 + (counter % 4000)), read["payload"].Text);
            Assert.Equal(counter * 0.5f, read["half"].Float);
            last = counter;
        }
    }

    /// <summary>
    /// Parsing and writing again removes differences in whitespace, while field names and their
    /// order still count.
    /// </summary>
    private static string Canonical(string json) => JsonSerializer.Serialize(JsonDocument.Parse(json).RootElement);
}
