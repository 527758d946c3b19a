/*
 * Tests preferences through PlayerPrefs on top of a file store: values across a restart, an
 * unreadable file and a failed save. A restart is imitated by building a second PlayerPrefs on a
 * new store with the same path, so only the file can carry values over.
 */
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Storage;

namespace Bluelight.Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only named here, not created: the first save has to make the directory itself, and Dispose
    /// allows for it being absent.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bl-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void ValuesSurviveARestartWithTheirKinds()
    {
        string path = Path.Combine(_dir, "prefs.json");
        var log = new DebugLog();
        var prefs = new PlayerPrefs(new FilePreferenceStore(path), log);
        prefs.SetInt("i", 7);
        prefs.SetFloat("f", 1.25f);
        // A non-ASCII letter, a quote and a line break test the escaping on both write and read.
        prefs.SetString("s", "Tz§&\"q\n");
        Assert.True(prefs.Save());
        // The temporary file must be gone once a save has succeeded.
        Assert.False(File.Exists(path + ".tmp"));

        var again = new PlayerPrefs(new FilePreferenceStore(path), log);
        Assert.Equal(7, again.GetInt("i"));
        Assert.Equal(1.25f, again.GetFloat("f"));
        Assert.Equal("Tz§&\"q\n", again.GetString("s"));
        Assert.Equal(0, again.GetInt("f")); // another kind reads as the default
    }

    [Fact]
    public void ACorruptFileIsKeptAsideAndDefaultsAreUsed()
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, "{ not json");
        var log = new DebugLog();
        var prefs = new PlayerPrefs(new FilePreferenceStore(path), log);
        Assert.False(prefs.HasKey("anything"));
        Assert.True(log.Contains("kept aside"));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        // The copy set aside holds the unreadable text unchanged, so nothing of the player's file
        // is lost.
        Assert.Equal("{ not json", File.ReadAllText(Directory.GetFiles(_dir, "prefs.json.corrupt-*")[0]));
    }

    [Fact]
    public void AFailedWriteLeavesTheOldFileWhole()
    {
        string path = Path.Combine(_dir, "prefs.json");
        var log = new DebugLog();
        var prefs = new PlayerPrefs(new FilePreferenceStore(path), log);
        prefs.SetInt("kept", 1);
        // This save must succeed first, as it creates both the directory and the old file that has
        // to survive.
        prefs.Save();
        // A directory where the temporary file should go makes the write fail.
        Directory.CreateDirectory(path + ".tmp");
        prefs.SetInt("kept", 2);
        Assert.False(prefs.Save());
        // Reads through a new instance, because the first one has already been given 2 in memory.
        Assert.Equal(1, new PlayerPrefs(new FilePreferenceStore(path), log).GetInt("kept"));
    }
}
