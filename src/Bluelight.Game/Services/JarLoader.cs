using Bluelight.Engine.Platform;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Services;

/// <summary>
/// The phone helper calls: haptics, vibration, toasts, notifications, display and memory figures.
/// On the desktop the helper library is replaced by what the machine offers: toasts go to the
/// <see cref="ToastPresenter"/>, the dpi and memory figures come from <see cref="IPlatformServices"/>
/// and the runtime, the time since boot from the system clock. A desktop has no haptics, so a haptic
/// pulse does nothing: that is expected, not a failure worth counting. Vibration, the install
/// timestamp, package queries and local notifications have no desktop equivalent and take their
/// fixed fallbacks (an analytics error where one is due). Nothing here throws.
/// <para>Create: <c>scene.CreateObject("JarLoaderObj").AddComponent&lt;JarLoader&gt;()</c>; when missing, the
/// first call creates it in the services manager's scene. Then call the static operations, e.g.
/// <c>JarLoader.DisplayToastMessage("Saved!")</c>.</para>
/// </summary>
public class JarLoader : Behaviour
{
    public const int ToastDurationCode = 5;

    public const int RunIdFallback = 48276;

    public const string PackageNameFallback = "Unknown";

    [ThreadStatic]
    private static JarLoader? s_instance;

    [ThreadStatic]
    private static bool s_scriptReady;

    [ThreadStatic]
    private static bool s_scriptInitialised;

    [ThreadStatic]
    private static bool s_loggingEnabled;

    /// <summary>A helper component exists in the scene.</summary>
    public static bool ScriptReady => s_scriptReady && Current != null;

    /// <summary>The desktop stand-ins were looked up.</summary>
    public static bool ScriptInitialised => s_scriptInitialised && Current != null;

    /// <summary>Logs every call (debug aid).</summary>
    public static bool LoggingEnabled
    {
        get => s_loggingEnabled;
        set => s_loggingEnabled = value;
    }

    /// <summary>The machine's figures; null when no scene holds the helper.</summary>
    public IPlatformServices? SystemInfo { get; private set; }

    private static JarLoader? Current => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    protected override void Awake()
    {
        if (Current != null && Current.Scene == Scene && Current != this)
        {
            Scene.Destroy(this);
            return;
        }

        s_instance = this;
        s_scriptReady = true;
        Initialise();
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
            s_scriptReady = false;
            s_scriptInitialised = false;
        }
    }

    private void Initialise()
    {
        SystemInfo = Scene.Platform;
        s_scriptInitialised = true;
    }

    /// <summary>Makes sure the helper exists; returns it, or null when there is no scene to put it in.</summary>
    public static JarLoader? GetInstance()
    {
        // The helper belongs to the running scene; one left over from an earlier scene on this thread does not count.
        Scene? scene = ServicesManager.instance?.Scene ?? AnalyticsManager.Instance?.Scene ?? ToastPresenter.Instance?.Scene;
        JarLoader? current = Current;
        if (current != null && (scene == null || current.Scene == scene))
        {
            return current;
        }

        if (scene == null)
        {
            return null;
        }

        JarLoader created = scene.CreateObject("JarLoaderObj").AddComponent<JarLoader>();
        s_instance = created;
        s_scriptReady = true;
        created.Initialise();
        return created;
    }

    /// <summary>Every tap asks for a pulse; the desktop has nothing to pulse, so nothing happens.</summary>
    public static void DoHapticFeedback(int Type)
    {
        if (s_loggingEnabled)
        {
            Trace("DoHapticFeedback " + Type);
        }
    }

    public static void DoVibration(float Miliseconds, float Strength)
    {
        GetInstance();
        (long ms, int amplitude) = VibrationArguments(Miliseconds, Strength);
        Trace("DoVibration " + ms + " ms at " + amplitude);
        ReportError("Vibration error");
    }

    /// <summary>What the helper would be asked for: whole milliseconds (toward zero) and an amplitude of 1..255.</summary>
    public static (long Milliseconds, int Amplitude) VibrationArguments(float Miliseconds, float Strength)
    {
        long ms = float.IsFinite(Miliseconds) ? (long)MathF.Truncate(Miliseconds) : 0;
        float s = float.IsFinite(Strength) ? Strength : 0f;
        int amplitude = (int)Math.Clamp(MathF.Round(s * 255f, MidpointRounding.AwayFromZero), 1f, 255f);
        return (ms, amplitude);
    }

    public static void StopVibration()
    {
        GetInstance();
        Trace("StopVibration");
        ReportError("Stop vibration error");
    }

    public static long GetAppInstallTimestamp()
    {
        GetInstance();
        ReportError("Install timestamp failure");
        return -1;
    }

    /// <summary>The system's uptime.</summary>
    public static long GetMillisecondsSinceBoot()
    {
        GetInstance();
        return Environment.TickCount64;
    }

    public static int GetDensity()
    {
        IPlatformServices? info = GetInstance()?.SystemInfo;
        if (info == null)
        {
            ReportError("Java DPI error");
            return 0;
        }

        return (int)MathF.Round(info.ScreenDpi);
    }

    public static float GetXDPI() => Dpi("Java XDPI error");

    public static float GetYDPI() => Dpi("Java YDPI error");

    private static float Dpi(string error)
    {
        IPlatformServices? info = GetInstance()?.SystemInfo;
        if (info == null)
        {
            ReportError(error);
            return 0f;
        }

        return info.ScreenDpi;
    }

    public static string GetSelfPackageName()
    {
        GetInstance();
        return PackageNameFallback;
    }

    public static string GetPackageList(string searchString)
    {
        GetInstance();
        Trace("GetPackageList " + searchString);
        return string.Empty;
    }

    /// <summary>Shows the text as an on-screen notice for the helper's duration code 5.</summary>
    public static void DisplayToastMessage(string inString)
    {
        GetInstance();
        Trace("DisplayToastMessage " + inString);
        ToastPresenter.Instance?.Show(inString, ToastDurationCode);
    }

    public static void CancelToastMessage()
    {
        GetInstance();
        ToastPresenter.Instance?.Hide();
    }

    /// <summary>The machine's memory in megabytes × 1000.</summary>
    public static long GetAvailableMemory() => SystemMemoryFigure();

    public static long GetTotalMemory() => SystemMemoryFigure();

    public static long GetMaxMemory() => SystemMemoryFigure();

    /// <summary>Bytes allocated on the game's managed heap.</summary>
    public static long GetUsedMemory()
    {
        GetInstance();
        return GC.GetTotalMemory(false);
    }

    /// <summary>An estimate in bytes: what the runtime may still allocate before it reaches its memory limit.</summary>
    public static long GetFreeMemory()
    {
        GetInstance();
        long available = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return Math.Max(0, available - GC.GetTotalMemory(false));
    }

    private static long SystemMemoryFigure()
    {
        IPlatformServices? info = GetInstance()?.SystemInfo;
        return info != null ? info.SystemMemoryMb * 1000L : 0;
    }

    public static void CreateNotificationGroup(string groupId, string groupName)
    {
        GetInstance();
        Trace("CreateNotificationGroup " + groupId);
    }

    public static void CreateNotificationChannel(string channelId, string groupId, string channelName, string channelDescription, bool showOnStatusBar, bool playSound, bool showHeadsUp)
    {
        GetInstance();
        Trace("CreateNotificationChannel " + channelId);
    }

    public static void SendNotification(int notificationId, string channelId, string msgTitle, string msgBody, int sendAfterSeconds, string smallIconName, string largeIconName, bool dismissAfterTapped)
    {
        GetInstance();
        Trace("SendNotification " + notificationId);
    }

    public static void CancelNotification(int notificationId)
    {
        GetInstance();
        Trace("CancelNotification " + notificationId);
    }

    public static int AppRunId()
    {
        GetInstance();
        return RunIdFallback;
    }

    public static string GetLaunchIntentExtras()
    {
        GetInstance();
        return string.Empty;
    }

    private static void ReportError(string message) => AnalyticsManager.Instance?.LogError(message);

    private static void Trace(string message)
    {
        if (s_loggingEnabled)
        {
            Current?.Debug.Log("JarLoader: " + message);
        }
    }
}
