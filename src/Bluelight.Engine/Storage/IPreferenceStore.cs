namespace Bluelight.Engine.Storage;

/// <summary>Where preferences live between runs.</summary>
public interface IPreferenceStore
{
    /// <summary>Reads every stored value; a store that cannot be read reports why and yields none.</summary>
    Dictionary<string, PrefValue> Load(Diagnostics.DebugLog log);

    /// <summary>Writes every value; false when the write failed (the old contents stay).</summary>
    bool Save(IReadOnlyDictionary<string, PrefValue> values, Diagnostics.DebugLog log);
}
