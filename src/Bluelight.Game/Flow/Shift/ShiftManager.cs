using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Flow.Shift;

/// <summary>
/// Counts what a shift achieves and keeps the totals of every shift under a preference key of its own. A shift
/// starts at level entry and ends when the player leaves for the main menu or quits; respawns and map changes
/// on the way belong to the same shift.
/// </summary>
public class ShiftManager : Behaviour
{
    public const string RecordKey = "shift_record";

    /// <summary>Where an unreadable stored text is kept, so the next save does not destroy it unseen.</summary>
    public const string UnreadableKey = "shift_record_unreadable";

    public const string UnreadableMessage = "The shift record could not be read; the shift totals start again from zero.";
    public const string StoreFailedMessage = "The shift record could not be stored.";

    [ThreadStatic]
    private static ShiftManager? s_instance;

    // The drivers whose plates this shift has read; the same driver scanned twice counts once.
    private readonly HashSet<object> _scanned = new(ReferenceEqualityComparer.Instance);
    private double _milesAtStart;

    public static ShiftManager? Instance => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    /// <summary>The shift under way (all zero between shifts).</summary>
    public ShiftCounters Current { get; } = new();

    /// <summary>The shift finished last in this run, for the report card.</summary>
    public ShiftCounters LastShift { get; } = new();

    /// <summary>The stored totals; they include <see cref="LastShift"/> once it is over.</summary>
    public ShiftRecord Record { get; private set; } = new();

    public bool IsRunning { get; private set; }

    /// <summary>A shift has finished in this run.</summary>
    public bool HasLastShift { get; private set; }

    protected override void Awake()
    {
        if (Instance == null || Instance.Scene != Scene)
        {
            s_instance = this;
        }

        Load();
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    protected override void OnApplicationQuit() => EndShift();

    // Real time, so questioning a driver (the game stands still meanwhile) is patrol time; the pause menu is not.
    protected override void Update()
    {
        if (IsRunning && GameManager.Instance is not { IsPaused: true })
        {
            Current.Seconds += Time.UnscaledDeltaTime;
        }
    }

    /// <summary>Reads the stored totals; an unreadable text is put aside and the totals start from zero.</summary>
    public void Load()
    {
        string text;
        try
        {
            text = PlayerPrefs.GetString(RecordKey);
        }
        catch (Exception)
        {
            Debug.LogError(UnreadableMessage);
            Record = new ShiftRecord();
            return;
        }

        if (text.Length == 0)
        {
            Record = new ShiftRecord();
            return;
        }

        if (ShiftRecordFormat.TryRead(text, out ShiftRecord record))
        {
            Record = record;
            return;
        }

        Debug.LogWarning(UnreadableMessage);
        Record = new ShiftRecord();
        TrySet(UnreadableKey, text.Length <= ShiftRecordFormat.MaxTextLength ? text : text[..ShiftRecordFormat.MaxTextLength]);
    }

    /// <summary>Starts a shift unless one is under way.</summary>
    public void BeginShift()
    {
        if (IsRunning)
        {
            return;
        }

        IsRunning = true;
        Current.Clear();
        _scanned.Clear();
        _milesAtStart = SessionMiles();
    }

    /// <summary>Ends the shift under way, adds it to the totals and stores them; false when none was running.</summary>
    public bool EndShift()
    {
        if (!IsRunning)
        {
            return false;
        }

        Refresh();
        IsRunning = false;
        LastShift.CopyFrom(Current);
        HasLastShift = true;
        Record.Totals.Add(Current);
        Record.Shifts = ShiftCounters.Increment(Record.Shifts);
        Current.Clear();
        _scanned.Clear();
        if (TrySet(RecordKey, ShiftRecordFormat.Write(Record)))
        {
            try
            {
                PlayerPrefs.Save();
            }
            catch (Exception)
            {
                Debug.LogError(StoreFailedMessage);
            }
        }

        return true;
    }

    /// <summary>Counts one policing event in the shift under way.</summary>
    public void Count(ShiftEvent e)
    {
        if (!IsRunning)
        {
            return;
        }

        Current.Count(e);
    }

    /// <summary>The scanner read this driver's plate.</summary>
    public void PlateScanned(object driver)
    {
        if (IsRunning && _scanned.Add(driver))
        {
            Current.PlatesScanned = ShiftCounters.Increment(Current.PlatesScanned);
        }
    }

    /// <summary>Brings the shift's miles up to now (they are read from the dashboard's count, not counted twice).</summary>
    public void Refresh()
    {
        if (!IsRunning)
        {
            return;
        }

        Current.Miles = Math.Max(0.0, SessionMiles() - _milesAtStart);
    }

    private static double SessionMiles()
    {
        float miles = VehicleManager.Instance?.TotalDriveDistanceSession ?? 0f;
        return float.IsFinite(miles) ? miles : 0.0;
    }

    private bool TrySet(string key, string value)
    {
        try
        {
            PlayerPrefs.SetString(key, value);
            return true;
        }
        catch (Exception)
        {
            Debug.LogError(StoreFailedMessage);
            return false;
        }
    }
}
