using Bluelight.Engine.Scene;

namespace Bluelight.Game.Flow.Save;

/// <summary>
/// Keeps the settings and progress records in memory and stores each as one scrambled
/// text in the preference store.
/// </summary>
public class SaveDataManager : Behaviour
{
    /// <summary>The value names are the preference keys of the records.</summary>
    public enum SaveDataTypes
    {
        SavedData_Levels = 0,
        SavedData_Settings = 1,
        SavedData_Analytics = 2,
    }

    // One slot per thread: the game runs on one thread, and tests that build scenes in
    // parallel each get their own singleton.
    private const string SettingsKey = nameof(SaveDataTypes.SavedData_Settings);
    private const string AnalyticsKey = nameof(SaveDataTypes.SavedData_Analytics);

    [ThreadStatic]
    private static SaveDataManager? s_instance;

    public AnalyticsStore PlayerAnalytics = new();

    public SettingsStore PlayerSettings = new();

    public string EncryptionKey = SaveDataSettings.Default.EncryptionKey;

    public int IterationLimit = SaveDataSettings.Default.IterationLimit;

    /// <summary>Longest stored text that is decoded at all.</summary>
    public const int MaxStoredTextLength = 64 * 1024;

    public static SaveDataManager? Instance => s_instance;

    protected override void Awake()
    {
        // The first one wins; a holder left over from a scene that is gone does not count.
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }

        // Loaded here so every Start, the game manager's included, sees the stored settings.
        LoadData();
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    /// <summary>Reads both records; a missing or unreadable one leaves that record at its initial values.</summary>
    public void LoadData()
    {
        // Each record on its own: a bad settings text must not keep the progress record
        // at its defaults, or the next save would overwrite the player's progress.
        if (TryReadStored(SettingsKey, out string settingsText))
        {
            PlayerSettings = DecodeAs(settingsText, new SettingsStore());
        }

        if (TryReadStored(AnalyticsKey, out string analyticsText))
        {
            PlayerAnalytics = DecodeAs(analyticsText, new AnalyticsStore());
        }
    }

    /// <summary>Writes both records. A record that fails to encode keeps its previously stored text.</summary>
    public void SaveData()
    {
        string settings = EncryptData(PlayerSettings);
        if (settings.Length > 0 && !TryStore(SaveDataTypes.SavedData_Settings, settings))
        {
            return;
        }

        string analytics = EncryptData(PlayerAnalytics);
        if (analytics.Length > 0)
        {
            TryStore(SaveDataTypes.SavedData_Analytics, analytics);
        }
    }

    /// <summary>Writes one record; <see cref="SaveDataTypes.SavedData_Levels"/> has none and stores nothing.</summary>
    public void SaveSingle(SaveDataTypes SelectedSave)
    {
        string encoded = SelectedSave switch
        {
            SaveDataTypes.SavedData_Settings => EncryptData(PlayerSettings),
            SaveDataTypes.SavedData_Analytics => EncryptData(PlayerAnalytics),
            _ => string.Empty,
        };
        if (encoded.Length > 0)
        {
            TryStore(SelectedSave, encoded);
        }
    }

    /// <summary>Stores an already encoded text under the record's key.</summary>
    public void SaveEncryptedString(SaveDataTypes KeyName, string Data)
    {
        TryStore(KeyName, Data);
    }

    /// <summary>The stored text of a record; empty when it cannot be encoded.</summary>
    public string EncryptData(object SessionData)
    {
        byte[] bytes;
        try
        {
            bytes = SaveRecordWriter.Write(SessionData);
        }
        catch (Exception e)
        {
            Debug.LogError("Save data serialization failed! Reason: " + e.Message);
            return string.Empty;
        }

        string base64;
        try
        {
            base64 = Convert.ToBase64String(bytes);
        }
        catch (Exception e)
        {
            Debug.LogError("Current inventory is corrupted! It was not possible to convert the inventory to Base64 format! " + e.Message);
            return string.Empty;
        }
        if (base64.Length == 0)
        {
            return string.Empty;
        }

        try
        {
            return SaveTextEscaping.Escape(SaveTextScramble.Apply(base64, EncryptionKey, IterationLimit));
        }
        catch (Exception e)
        {
            // Only a key that mixes into unpaired surrogates gets here.
            Debug.LogError("Save data serialization failed! Reason: " + e.Message);
            return string.Empty;
        }
    }

    /// <summary>
    /// The record in a stored text; <paramref name="DefaultReturnVal"/> when the text is
    /// empty or cannot be read.
    /// </summary>
    public object DecryptString(string LoadedRawData, object DefaultReturnVal)
    {
        // A record is a few hundred characters; a huge text is damage, and decoding it would only cost memory.
        if (LoadedRawData.Length > MaxStoredTextLength)
        {
            Debug.LogError("Load data serialization failed! Reason: Stored text is " + LoadedRawData.Length + " characters long.");
            return DefaultReturnVal;
        }

        string base64 = SaveTextScramble.Apply(SaveTextEscaping.Unescape(LoadedRawData), EncryptionKey, IterationLimit);
        if (base64.Length == 0)
        {
            return DefaultReturnVal;
        }

        try
        {
            return SaveRecordReader.Read(Convert.FromBase64String(base64));
        }
        catch (Exception e)
        {
            Debug.LogError("Load data serialization failed! Reason: " + e.Message);
            return DefaultReturnVal;
        }
    }

    /// <summary>Erases every preference key, not only the records, and stores fresh records.</summary>
    public void DeleteSaveData()
    {
        Debug.Log("Clearing all saved data!");
        try
        {
            PlayerPrefs.DeleteAll();
        }
        catch (Exception e)
        {
            Debug.LogError("Failed to save PlayerPrefs! Reason: " + e.Message);
            return;
        }
        LoadData();
        SaveData();
    }

    private T DecodeAs<T>(string text, T defaults)
        where T : class
    {
        object record = DecryptString(text, defaults);
        if (record is T typed)
        {
            return typed;
        }

        Debug.LogError("Load data serialization failed! Reason: Stored record is of type " + record.GetType().Name + ", expected " + typeof(T).Name + ".");
        return defaults;
    }

    private bool TryReadStored(string key, out string text)
    {
        try
        {
            text = PlayerPrefs.GetString(key);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("Failed to load PlayerPrefs! Reason: " + e.Message);
            text = string.Empty;
            return false;
        }
    }

    private bool TryStore(SaveDataTypes type, string data)
    {
        string? key = KeyOf(type);
        if (key == null)
        {
            return true;
        }

        try
        {
            PlayerPrefs.SetString(key, data);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("Failed to save PlayerPrefs! Reason: " + e.Message);
            return false;
        }
    }

    // Levels have no record, so they have no key either.
    private static string? KeyOf(SaveDataTypes type)
    {
        return type switch
        {
            SaveDataTypes.SavedData_Settings => SettingsKey,
            SaveDataTypes.SavedData_Analytics => AnalyticsKey,
            _ => null,
        };
    }
}
