/*
 * Feeds the analytics log through one manager per thread, which attaches itself to the services
 * manager on waking or, failing that, on starting. A logging call cleans its names, takes a
 * timestamp at once, and wraps the actual write in an action passed to Run. The services manager
 * decides when that action executes, so the on/off flags and the reserved names are tested inside
 * it, at write time rather than call time. The private Write overloads then pass the stamp and
 * parameters to the services' log. When the services come up, ServicesReady writes its own lines
 * directly, without going through Run.
 */
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Services;

/// <summary>
/// Turns the game's analytics calls into lines of the local analytics log, under the naming rules
/// (lower case, underscores, length limits) and without the reserved event names. Everything is
/// fire-and-forget; calls made before the services are ready wait in the services manager's queue.
/// <para>Create: added by <see cref="ServicesManager"/> to its own object. Call through
/// <c>AnalyticsManager.Instance?.LogEvent("Category", "Label", value)</c>.</para>
/// </summary>
public class AnalyticsManager : Behaviour
{
    public enum FormatType
    {
        EventName = 0,
        EventParameterName = 1,
        EventParameterValue = 2,
        UserPropertyName = 3,
        UserPropertyValue = 4,
    }

    public const string ValueParameter = "value";

    /// <summary>
    /// Compared exactly with names that FixFormatting has already lowered, so entries here must be
    /// lower case with underscores. An event category "First Open" becomes "first_open" and is
    /// dropped.
    /// </summary>
    private static readonly string[] ReservedNames =
    [
        "app_clear_data", "app_uninstall", "app_update", "error", "first_open", "first_visit",
        "in_app_purchase", "notification_dismiss", "notification_foreground", "notification_open",
        "notification_receive", "os_update", "session_start", "user_engagement",
    ];

    /// <summary>
    /// Each thread has its own slot, so code on a thread where no manager woke reads null from
    /// Instance.
    /// </summary>
    [ThreadStatic]
    private static AnalyticsManager? s_instance;

    private ServicesManager? _services;
    /// <summary>
    /// True while ServicesReady is attached; it stops a second attachment from Start and tells
    /// OnDestroy whether there is a handler to remove.
    /// </summary>
    private bool _subscribed;

    public static AnalyticsManager? Instance => s_instance;

    /// <summary>Event lines are written while this is on.</summary>
    public bool AnalyticsEnabled { get; private set; } = true;

    /// <summary>Error and exception lines are written while this is on.</summary>
    public bool CrashlyticsEnabled { get; private set; } = true;

    protected override void Awake()
    {
        // The first live manager of a scene keeps the slot. One that was destroyed or belongs to
        // another scene is replaced, while a second one in the same scene stays out and never
        // subscribes.
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }

        Subscribe();
    }

    /// <summary>
    /// Second chance for when the services manager did not exist yet during Awake; if Awake already
    /// attached the handler, Subscribe returns at once.
    /// </summary>
    protected override void Start() => Subscribe();

    protected override void OnDestroy()
    {
        if (_services != null && _subscribed)
        {
            _services.OnServiceInitialised -= ServicesReady;
        }

        // A manager of a newer scene may have taken the slot already, and it must survive this
        // one's destruction.
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private void Subscribe()
    {
        if (_subscribed || s_instance != this)
        {
            return;
        }

        _services = ServicesManager.instance;
        if (_services != null)
        {
            _services.OnServiceInitialised += ServicesReady;
            _subscribed = true;
        }
    }

    // Runs on the main thread as the services come up: the user id and the app-open event go out
    // at once, ahead of whatever was queued while waiting.
    private void ServicesReady()
    {
        if (_services == null)
        {
            return;
        }

        // Detaching first makes this a one-time handler, and clearing the flag keeps OnDestroy
        // from detaching it again.
        _services.OnServiceInitialised -= ServicesReady;
        _subscribed = false;
        string id = _services.persistantUserId;
        // The user id line does not depend on AnalyticsEnabled; only the app-open event below
        // does.
        if (!IsReserved(id))
        {
            Write(Stamp(), "user_id", null, new AnalyticsParameter(ValueParameter, id));
        }

        if (AnalyticsEnabled)
        {
            Write(Stamp(), "event", "app_open");
        }
    }

    /// <summary>Applies the naming rules: spaces, dots and brackets become "_", lower case, cut to the type's limit.</summary>
    public static string FixFormatting(string? input, FormatType type)
    {
        // Null and empty both give an empty string, which the event, screen and user property
        // methods take as a reason to send nothing.
        if (string.IsNullOrEmpty(input))
        {
            return string.Empty;
        }

        // Each replacement swaps one character for one, so neighbouring marks leave a run of
        // underscores: "Level Start (Hard)" becomes "level_start__hard_". A name made only of
        // spaces becomes underscores and so does not count as empty.
        string s = input.Replace(' ', '_').ToLowerInvariant().Replace('.', '_').Replace('(', '_').Replace(')', '_');
        int limit = LimitOf(type);
        return s.Length > limit ? s.Substring(0, limit) : s;
    }

    /// <summary>
    /// Limits count UTF-16 characters; a value outside the enum gets the shortest limit, 24.
    /// </summary>
    public static int LimitOf(FormatType type) => type switch
    {
        FormatType.EventName => 40,
        FormatType.EventParameterName => 40,
        FormatType.EventParameterValue => 100,
        FormatType.UserPropertyName => 24,
        FormatType.UserPropertyValue => 36,
        _ => 24,
    };

    /// <summary>
    /// The comparison is case-sensitive, so pass a name that has been through FixFormatting. Null
    /// and empty count as not reserved.
    /// </summary>
    public static bool IsReserved(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        for (int i = 0; i < ReservedNames.Length; i++)
        {
            if (string.Equals(ReservedNames[i], name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>An event named by the category, with one parameter named by the label.</summary>
    public void LogEvent(string eventCategory, string eventLabel, string eventValue)
        => SendOne(eventCategory, eventLabel, AnalyticsValue.Of(FixFormatting(eventValue, FormatType.EventParameterValue)), true);

    /// <summary>
    /// Numbers skip the formatting and are sent with isText false, so a value of 0 is still logged,
    /// whereas an empty text value cancels its event.
    /// </summary>
    public void LogEvent(string eventCategory, string eventLabel, int eventValue)
        => SendOne(eventCategory, eventLabel, AnalyticsValue.Of(eventValue), false);

    public void LogEvent(string eventCategory, string eventLabel, float eventValue)
        => SendOne(eventCategory, eventLabel, AnalyticsValue.Of(eventValue), false);

    public void LogEvent(string eventCategory, string eventLabel, long eventValue)
        => SendOne(eventCategory, eventLabel, AnalyticsValue.Of(eventValue), false);

    /// <summary>An event with one "value" parameter.</summary>
    public void LogEvent(string eventCategory, string eventValue)
        => SendOne(eventCategory, ValueParameter, AnalyticsValue.Of(FixFormatting(eventValue, FormatType.EventParameterValue)), true);

    public void LogEvent(string eventCategory, int eventValue)
        => SendOne(eventCategory, ValueParameter, AnalyticsValue.Of(eventValue), false);

    public void LogEvent(string eventCategory, float eventValue)
        => SendOne(eventCategory, ValueParameter, AnalyticsValue.Of(eventValue), false);

    public void LogEvent(string eventCategory, long eventValue)
        => SendOne(eventCategory, ValueParameter, AnalyticsValue.Of(eventValue), false);

    /// <summary>An event with a prepared parameter list; parameter names follow the naming rules too.</summary>
    public void LogEvent(string eventCategory, IReadOnlyList<AnalyticsParameter> eventParameters)
    {
        string name = FixFormatting(eventCategory, FormatType.EventName);
        if (name.Length == 0)
        {
            return;
        }

        // The parameters are copied now because the write may run later; the caller can reuse or
        // change its own list straight after the call.
        var prepared = new List<AnalyticsParameter>(eventParameters.Count);
        for (int i = 0; i < eventParameters.Count; i++)
        {
            AnalyticsParameter p = eventParameters[i];
            string pName = FixFormatting(p.Name, FormatType.EventParameterName);
            // Only the unnamed parameter is left out. The event still goes out, even if no
            // parameter remains, in which case the log omits "params".
            if (pName.Length == 0)
            {
                continue;
            }

            // Text is lowered and cut to 100 characters, numbers pass unchanged. Unlike in
            // SendOne, a text that ends up empty is kept.
            AnalyticsValue v = p.Value.Kind == AnalyticsValueKind.Text
                ? AnalyticsValue.Of(FixFormatting(p.Value.Text, FormatType.EventParameterValue))
                : p.Value;
            prepared.Add(new AnalyticsParameter(pName, v));
        }

        (long Timestamp, double SinceStart) stamp = Stamp();
        Run(() =>
        {
            if (AnalyticsEnabled && !IsReserved(name))
            {
                Write(stamp, "event", name, prepared);
            }
        });
    }

    /// <summary>Events need a category, a name and a value; this form sends nothing.</summary>
    [Obsolete("An event needs a category, a name within the category and a value.")]
    public void LogEvent(string eventName)
    {
        Debug.LogError("LogEvent(" + eventName + ") was not sent: an event needs a category, a name within the category and a value!");
    }

    public void LogScreen(string screenName)
    {
        string name = FixFormatting(screenName, FormatType.EventName);
        if (name.Length == 0)
        {
            return;
        }

        // Only this scene's: a manager left from an earlier scene would write into our log a second time.
        SocialEventsManager? social = SocialEventsManager.Instance;
        // This forwarding happens immediately and regardless of AnalyticsEnabled; only the log
        // line below waits for the services and obeys the flag.
        if (social != null && !social.IsDestroyed && social.Scene == Scene)
        {
            social.LogEvent("screen_view", name, string.Empty, null);
        }
        (long Timestamp, double SinceStart) stamp = Stamp();
        Run(() =>
        {
            if (AnalyticsEnabled)
            {
                Write(stamp, "event", "screen_view", new AnalyticsParameter("screen_name", name));
            }
        });
    }

    public void SetUserProperty(string propertyName, string propertyValue)
    {
        string name = FixFormatting(propertyName, FormatType.UserPropertyName);
        string value = FixFormatting(propertyValue, FormatType.UserPropertyValue);
        // Both parts are needed, after cutting the name to 24 characters and the value to 36.
        if (name.Length == 0 || value.Length == 0)
        {
            return;
        }

        (long Timestamp, double SinceStart) stamp = Stamp();
        Run(() =>
        {
            if (AnalyticsEnabled && !IsReserved(name))
            {
                Write(stamp, "user_property", name, new AnalyticsParameter(ValueParameter, value));
            }
        });
    }

    /// <summary>
    /// The id is written exactly as given, without lowering or cutting, and does not depend on
    /// AnalyticsEnabled. Null is written as an empty string.
    /// </summary>
    public void SetUserId(string userId)
    {
        (long Timestamp, double SinceStart) stamp = Stamp();
        Run(() =>
        {
            if (!IsReserved(userId))
            {
                Write(stamp, "user_id", null, new AnalyticsParameter(ValueParameter, userId ?? string.Empty));
            }
        });
    }

    /// <summary>A failure worth counting (the crash reporter's log).</summary>
    public void LogError(string errorMessage)
    {
        (long Timestamp, double SinceStart) stamp = Stamp();
        // The message keeps its case, punctuation and full length, since the naming rules apply to
        // events and properties and not to error text.
        string message = errorMessage ?? string.Empty;
        Run(() =>
        {
            if (CrashlyticsEnabled)
            {
                Write(stamp, "error", null, new AnalyticsParameter("message", message));
            }
        });
    }

    public void LogException(Exception exception)
    {
        (long Timestamp, double SinceStart) stamp = Stamp();
        // Type and message are read now, so the waiting action holds two strings and not the
        // exception. The type is the short name, such as "IOException" without its namespace.
        var parameters = new List<AnalyticsParameter>
        {
            new("type", exception.GetType().Name),
            new("message", exception.Message),
        };
        Run(() =>
        {
            if (CrashlyticsEnabled)
            {
                Write(stamp, "exception", null, parameters);
            }
        });
    }

    public void SetAnalyticsEnabled(bool wantEnabled)
    {
        // The flag changes at once while the line may wait. An event queued earlier is judged by
        // the new value: log an event, switch off before the services are ready, and only the
        // "analytics_enabled" line with 0 is written. That line ignores the flag, so switching off
        // is itself recorded.
        AnalyticsEnabled = wantEnabled;
        (long Timestamp, double SinceStart) stamp = Stamp();
        Run(() => Write(stamp, "analytics_enabled", null, new AnalyticsParameter(ValueParameter, wantEnabled ? 1 : 0)));
    }

    public void SetCrashlyticsEnabled(bool wantEnabled)
    {
        CrashlyticsEnabled = wantEnabled;
        (long Timestamp, double SinceStart) stamp = Stamp();
        Run(() => Write(stamp, "crash_reports_enabled", null, new AnalyticsParameter(ValueParameter, wantEnabled ? 1 : 0)));
    }

    private void SendOne(string eventCategory, string eventLabel, AnalyticsValue value, bool isText)
    {
        string name = FixFormatting(eventCategory, FormatType.EventName);
        string label = FixFormatting(eventLabel, FormatType.EventParameterName);
        // An empty category, label or text value drops the whole event. Only text is tested for
        // emptiness, as numbers carry no text.
        if (name.Length == 0 || label.Length == 0 || (isText && string.IsNullOrEmpty(value.Text)))
        {
            return;
        }

        (long Timestamp, double SinceStart) stamp = Stamp();
        Run(() =>
        {
            if (AnalyticsEnabled && !IsReserved(name))
            {
                Write(stamp, "event", name, new AnalyticsParameter(label, value));
            }
        });
    }

    private void Run(Action send)
    {
        // Falls back to the global services manager when this one never subscribed. With neither
        // present the action is discarded, not kept for later.
        ServicesManager? svc = _services ?? ServicesManager.instance;
        svc?.RunWhenReady(send);
    }

    /// <summary>
    /// Called before Run so that a line delayed by the queue still carries the moment of the call.
    /// Without services the timestamp is 0.
    /// </summary>
    private (long Timestamp, double SinceStart) Stamp()
    {
        ServicesManager? svc = _services ?? ServicesManager.instance;
        long ts = svc != null ? svc.GetTimestamp() : 0;
        return (ts, Scene.Time.RealtimeSinceStartup);
    }

    private void Write((long Timestamp, double SinceStart) stamp, string kind, string? name)
        => (_services ?? ServicesManager.instance)?.Log.Write(stamp.Timestamp, stamp.SinceStart, kind, name);

    private void Write((long Timestamp, double SinceStart) stamp, string kind, string? name, AnalyticsParameter parameter)
        => (_services ?? ServicesManager.instance)?.Log.Write(stamp.Timestamp, stamp.SinceStart, kind, name, parameter);

    /// <summary>
    /// An empty list is allowed: the log then writes the line without "params". With no services
    /// manager the line is dropped silently.
    /// </summary>
    private void Write((long Timestamp, double SinceStart) stamp, string kind, string? name, IReadOnlyList<AnalyticsParameter> parameters)
        => (_services ?? ServicesManager.instance)?.Log.Write(stamp.Timestamp, stamp.SinceStart, kind, name, parameters);
}
