namespace Bluelight.Engine.Storage;

/// <summary>
/// The key-value preference store the game uses. Values live in memory; <see cref="Save"/> writes them out.
/// Reading a key of another kind returns the default, as the classic engine store does.
/// </summary>
public sealed class PlayerPrefs
{
    private readonly Dictionary<string, PrefValue> _values;
    private readonly IPreferenceStore _store;
    private readonly Diagnostics.DebugLog _log;

    public PlayerPrefs(IPreferenceStore store, Diagnostics.DebugLog log)
    {
        _store = store;
        _log = log;
        _values = store.Load(log);
    }

    public bool IsDirty { get; private set; }

    public IReadOnlyDictionary<string, PrefValue> All => _values;

    /// <summary>When set, every operation fails as a broken platform store would (tests of failure paths).</summary>
    public Exception? SimulatedFailure { get; set; }

    public bool HasKey(string key)
    {
        ThrowIfFailing();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ThrowIfFailing();
        IsDirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        ThrowIfFailing();
        _values.Clear();
        IsDirty = true;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfFailing();
        return _values.TryGetValue(key, out PrefValue v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ThrowIfFailing();
        return _values.TryGetValue(key, out PrefValue v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ThrowIfFailing();
        return _values.TryGetValue(key, out PrefValue v) && v.Kind == PrefKind.String ? v.Text ?? defaultValue : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(float.IsFinite(value) ? value : 0f));

    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? string.Empty));

    /// <summary>Writes the values to the store; false when the store could not be written.</summary>
    public bool Save()
    {
        ThrowIfFailing();
        if (!_store.Save(_values, _log))
        {
            return false;
        }

        IsDirty = false;
        return true;
    }

    private void Set(string key, PrefValue value)
    {
        ThrowIfFailing();
        _values[key] = value;
        IsDirty = true;
    }

    private void ThrowIfFailing()
    {
        if (SimulatedFailure != null)
        {
            throw SimulatedFailure;
        }
    }
}
