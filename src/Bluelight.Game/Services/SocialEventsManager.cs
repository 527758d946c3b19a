using Bluelight.Engine.Scene;

namespace Bluelight.Game.Services;

/// <summary>
/// App events for the social network's event log. On the desktop they are written to the same
/// local analytics log with the kind "app_event".
/// <para>Create: <c>servicesObject.AddComponent&lt;SocialEventsManager&gt;()</c> (optional; screen views are
/// forwarded to it when present).</para>
/// </summary>
public class SocialEventsManager : Behaviour
{
    public const string ContentIdParameter = "content_id";
    public const string DescriptionParameter = "description";

    [ThreadStatic]
    private static SocialEventsManager? s_instance;

    public static SocialEventsManager? Instance => s_instance;

    /// <summary>The local event log needs no set-up beyond the services' own.</summary>
    public bool IsInitialised { get; private set; }

    public bool IsActivated { get; private set; }

    protected override void Awake()
    {
        if (s_instance != null && !s_instance.IsDestroyed && s_instance.Scene == Scene)
        {
            return;
        }

        s_instance = this;
        IsInitialised = true;
        ActivateApp();
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private void ActivateApp()
    {
        if (!IsInitialised)
        {
            Debug.LogError("Social events are not initialised; the app was not activated.");
            return;
        }

        IsActivated = true;
        long ts = ServicesManager.instance?.GetTimestamp() ?? 0;
        double t = Scene.Time.RealtimeSinceStartup;
        ServicesManager.instance?.RunWhenReady(() => ServicesManager.instance?.Log.Write(ts, t, "app_event", "activate_app"));
    }

    /// <summary>Logs an app event with the standard content-id and description parameters.</summary>
    public void LogEvent(string eventName, string contentId, string description, IReadOnlyDictionary<string, string>? additionalParameters)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            return;
        }

        var parameters = new List<AnalyticsParameter>(2 + (additionalParameters?.Count ?? 0))
        {
            new(ContentIdParameter, contentId ?? string.Empty),
            new(DescriptionParameter, description ?? string.Empty),
        };
        if (additionalParameters != null)
        {
            foreach (KeyValuePair<string, string> kv in additionalParameters)
            {
                parameters.Add(new AnalyticsParameter(kv.Key, kv.Value ?? string.Empty));
            }
        }

        ServicesManager? svc = ServicesManager.instance;
        if (svc == null || svc.Scene != Scene)
        {
            return;
        }

        long ts = svc.GetTimestamp();
        double t = Scene.Time.RealtimeSinceStartup;
        svc.RunWhenReady(() => svc.Log.Write(ts, t, "app_event", eventName, parameters));
    }
}
