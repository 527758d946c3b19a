/*
 * Switches the game's full-screen panels and tracks which one is current. SetScreen activates a
 * panel's object and passes it to LogScreen, which moves it to the end of ActiveScreens, applies
 * its side effects and reports its name to analytics. HideScreen deactivates a panel, drops the
 * last entry and runs LogScreen for the one beneath. Visibility lives in the objects and order in
 * the list, and the two can differ: IsScreenActive asks the object, IsScreenTopmost the list.
 */
using Bluelight.Engine.Scene;
using Bluelight.Game.Services;

namespace Bluelight.Game.Flow;

/// <summary>
/// Shows and hides the full-screen panels and remembers the order they were made current in.
/// The list is bookkeeping: closing other screens hides them but keeps their entries.
/// </summary>
public class ScreenManager : Behaviour
{
    /// <summary>Screen identifiers; the value is the index of the screen's object in <see cref="ScreenObj"/>.</summary>
    public enum ScreenType
    {
        /// <summary>
        /// The numbers index ScreenObj, so renumbering a member points it at another panel.
        /// </summary>
        Loading = 0,
        Menu = 1,
        Ingame = 2,
        Pause = 3,
        Backscreen = 4,
        ControlSelect = 5,
        LevelSelect = 7,
        BikeSelect = 8,
        ControlSelectAdvanced = 9,
        AdPersonalisation = 10,
        Settings = 11,
        ShiftReport = 12,
    }

    /// <summary>
    /// Each thread has its own slot, so a manager is visible only on the thread that ran its Awake.
    /// </summary>
    [ThreadStatic]
    private static ScreenManager? s_instance;

    /// <summary>One object per screen value; slot 6 stays empty.</summary>
    public List<GameObject?> ScreenObj = new();

    /// <summary>
    /// The last entry is the current screen. AddScreenToActiveOrBringToFront keeps each screen in
    /// here at most once.
    /// </summary>
    public List<ScreenType> ActiveScreens = new();

    /// <summary>
    /// LogScreen sets this for Loading and clears it for other screens.
    /// </summary>
    public bool isOnLoading;

    public static ScreenManager? Instance => s_instance;

    /// <summary>The analytics name of the screen made current last (for the state dump).</summary>
    public string LastReportedName { get; private set; } = string.Empty;

    protected override void Awake()
    {
        // A live manager of the same scene keeps its place; one that is destroyed or belongs to
        // another scene is replaced.
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }
    }

    protected override void OnDestroy()
    {
        // If a newer manager has already taken over, destroying this one must not clear its
        // reference.
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    public void SetScreen(ScreenType RequestedScreen, bool CloseOthers)
    {
        // Looked up before anything is hidden, so a request for a missing panel leaves the present
        // ones showing.
        GameObject? screen = ObjectOf(RequestedScreen);
        if (screen == null)
        {
            Debug.LogError("Screen " + RequestedScreen + " has no object in the scene.");
            return;
        }

        if (CloseOthers)
        {
            // The requested panel is switched off here too if it was on, and comes back on below.
            for (int i = 0; i < ScreenObj.Count; i++)
            {
                ScreenObj[i]?.SetActive(false);
            }
        }

        screen.SetActive(true);
        LogScreen(RequestedScreen);
    }

    public void HideScreen(ScreenType RequestedScreen)
    {
        GameObject? screen = ObjectOf(RequestedScreen);
        // A panel that is already hidden returns early, so hiding it twice does not remove another
        // screen's entry.
        if (screen == null || !screen.ActiveSelf)
        {
            return;
        }

        screen.SetActive(false);
        if (ActiveScreens.Count > 0)
        {
            // The screen being hidden is expected to be the topmost.
            ActiveScreens.RemoveAt(ActiveScreens.Count - 1);
        }

        // The new last screen gets its side effects again: hiding Settings over Menu brings back
        // the dashboard and menu background. Its object is not activated, so a panel closed
        // earlier stays hidden.
        if (ActiveScreens.Count > 0)
        {
            LogScreen(ActiveScreens[ActiveScreens.Count - 1]);
        }
    }

    public void AddScreenToActiveOrBringToFront(ScreenType RequestedScreen)
    {
        // Removing an absent screen does nothing, so this covers both cases: Menu, Pause, Settings
        // becomes Pause, Settings, Menu when Menu is requested.
        ActiveScreens.Remove(RequestedScreen);
        ActiveScreens.Add(RequestedScreen);
    }

    /// <summary>Makes a screen current: list update, the screen's side effects and its analytics name.</summary>
    public void LogScreen(ScreenType RequestedScreen)
    {
        isOnLoading = false;
        AddScreenToActiveOrBringToFront(RequestedScreen);
        // May be null; the list, the name and the analytics report are still updated then.
        GameManager? gm = GameManager.Instance;
        string name;
        switch (RequestedScreen)
        {
            case ScreenType.Loading:
                name = "Loading";
                isOnLoading = true;
                SetMenuBackground(gm, true);
                break;
            case ScreenType.Menu:
                name = "Main Menu";
                gm?.DashboardShow();
                SetMenuBackground(gm, true);
                break;
            case ScreenType.Ingame:
                name = "Ingame";
                SetMenuBackground(gm, false);
                break;
            case ScreenType.Pause:
                name = "Pause";
                SetMenuBackground(gm, true);
                gm?.SaveActiveVehicleStatistics();
                gm?.DashboardShow();
                break;
            case ScreenType.Backscreen:
                name = "Backscreen";
                SetMenuBackground(gm, true);
                break;
            case ScreenType.ControlSelect:
                // No background call here, so the menu background stays as the previous screen
                // left it.
                name = "Control Select";
                break;
            case ScreenType.LevelSelect:
                name = "Level Selection";
                break;
            case ScreenType.BikeSelect:
                name = "Bike Selection";
                SetMenuBackground(gm, false);
                break;
            case ScreenType.ControlSelectAdvanced:
                name = "Control Select Advanced";
                break;
            case ScreenType.AdPersonalisation:
                name = "Ad Personalisation";
                SetMenuBackground(gm, true);
                break;
            case ScreenType.Settings:
                name = "Settings";
                SetMenuBackground(gm, true);
                break;
            case ScreenType.ShiftReport:
                name = "Shift Report";
                SetMenuBackground(gm, true);
                break;
            // Reached by a value without a member, such as 6.
            default:
                name = "Unknown Screen";
                break;
        }

        // This wording is separate from CurrentScreenName, which uses the enum name: "Main Menu"
        // here is "Menu" there.
        LastReportedName = name;
        AnalyticsManager.Instance?.LogScreen(name);
    }

    public bool IsScreenActive(ScreenType RequestedScreen)
    {
        GameObject? screen = ObjectOf(RequestedScreen);
        return screen != null && screen.ActiveSelf;
    }

    public bool IsScreenTopmost(ScreenType RequestedScreen)
        => ActiveScreens.Count > 0 && ActiveScreens[ActiveScreens.Count - 1] == RequestedScreen;

    public bool IsIngame() => IsScreenActive(ScreenType.Ingame);

    /// <summary>The name of the last entry of the list, or empty.</summary>
    public string CurrentScreenName => ActiveScreens.Count > 0 ? ActiveScreens[ActiveScreens.Count - 1].ToString() : string.Empty;

    private GameObject? ObjectOf(ScreenType type)
    {
        int i = (int)type;
        // ScreenObj may be shorter than the highest screen value; such a screen counts as having
        // no object.
        if (i < 0 || i >= ScreenObj.Count)
        {
            return null;
        }

        GameObject? go = ScreenObj[i];
        // A destroyed object can still sit in the list, so it is reported as null and callers need
        // only one check.
        return go == null || go.IsDestroyed ? null : go;
    }

    private static void SetMenuBackground(GameManager? gm, bool shown)
    {
        // Does nothing when the manager or its background image is missing.
        gm?.IMG_MainBG?.SetActive(shown);
    }
}
