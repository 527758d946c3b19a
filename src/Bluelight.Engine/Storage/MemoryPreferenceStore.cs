/*
 * Loads and saves copy the dictionary, so a PlayerPrefs built later on the same instance starts
 * from the last successful save and sees no unsaved edits.
 */
namespace Bluelight.Engine.Storage;

/// <summary>Keeps preferences in memory; survives scene rebuilds within one process (tests of restarts).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    public Dictionary<string, PrefValue> Stored { get; } = new();

    public int SaveCount { get; private set; }

    public bool FailWrites { get; set; }

    public Dictionary<string, PrefValue> Load(Diagnostics.DebugLog log) => new(Stored);

    public bool Save(IReadOnlyDictionary<string, PrefValue> values, Diagnostics.DebugLog log)
    {
        if (FailWrites)
        {
            return false;
        }

        // Cleared first so that keys deleted since the last save do not linger.
        Stored.Clear();
        foreach (var (k, v) in values)
        {
            Stored[k] = v;
        }

        SaveCount++;
        return true;
    }
}
