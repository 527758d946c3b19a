/*
 * Keeps a stack of busy requests and shows one overlay for as long as any is open. ShowClickLock
 * pushes a request and HideClickLock pops the newest, so each show needs its own hide unless a
 * later one closes all previous requests. Update ages the requests that allow skipping and reveals
 * the skip button when one is due. SkipClickLock then closes the newest request as a normal hide
 * would.
 */
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.Interface;

/// <summary>
/// The full-screen busy overlay that blocks input while the game waits for a platform service.
/// A request that allows it offers a skip button after 20 s of foreground time.
/// </summary>
public class ClickLockManager : Behaviour
{
    public const float SkipAfterSeconds = 20f;

    public const string SkipTitle = "Something went wrong!";

    public const string SkipBody = "We were unable to complete your request!\n\n[FFFF00][sup]Try restarting the app or try again later.[/sup][-]";

    /// <summary>
    /// One reference per thread, so code on another thread sees null unless a manager woke there.
    /// </summary>
    [ThreadStatic]
    private static ClickLockManager? s_instance;

    public List<ActiveClickLockStorage> activeClickLocks = new();

    public GameObject? container;

    public GameObject? skipOverlay;

    public bool isVisible;

    public bool appInFocus = true;

    public bool appIsPaused;

    public static ClickLockManager? Instance => s_instance;

    public int activeClickLockCount => activeClickLocks.Count;

    public string CenterText { get; private set; } = string.Empty;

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
        // Only the registered manager clears the reference, so a late destroy of an old one does
        // not remove its successor.
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    public void ShowClickLock(string message, bool showSkipAfterTime, bool closeAllPrevious, bool instantlyShowSkip, bool silentSkip, bool opaqueBackground)
    {
        if (closeAllPrevious)
        {
            activeClickLocks.Clear();
        }

        activeClickLocks.Add(new ActiveClickLockStorage(message, showSkipAfterTime, silentSkip));
        SetCenterText(message);
        // Shows the button at once or hides it, even if an earlier request had already earned it.
        skipOverlay?.SetActive(instantlyShowSkip);
        container?.SetActive(true);
        isVisible = true;
    }

    public void HideClickLock()
    {
        if (activeClickLocks.Count > 0)
        {
            activeClickLocks.RemoveAt(activeClickLocks.Count - 1);
        }

        if (activeClickLocks.Count == 0)
        {
            skipOverlay?.SetActive(false);
            container?.SetActive(false);
            isVisible = false;
            return;
        }

        ActiveClickLockStorage newest = activeClickLocks[activeClickLocks.Count - 1];
        // The button now follows the request that has become newest: at 25 s with skipping allowed
        // it stays, at 5 s it is hidden until Update brings it back.
        skipOverlay?.SetActive(newest.showSkipAfterTime && newest.visibleTime >= SkipAfterSeconds);
    }

    public void SkipClickLock()
    {
        if (activeClickLocks.Count == 0)
        {
            return;
        }

        // Read before HideClickLock, which removes this request from the list.
        if (!activeClickLocks[activeClickLocks.Count - 1].silentSkip)
        {
            MessagePopupManager.Instance?.ShowMessage(SkipTitle, SkipBody);
        }

        HideClickLock();
    }

    protected override void Update()
    {
        if (!isVisible || !appInFocus || appIsPaused)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        bool offerSkip = false;
        for (int i = 0; i < activeClickLocks.Count; i++)
        {
            ActiveClickLockStorage request = activeClickLocks[i];
            if (!request.showSkipAfterTime)
            {
                continue;
            }

            // Only requests that allow skipping gain time, and only while the game is focused and
            // not paused.
            request.visibleTime += dt;
            offerSkip |= request.visibleTime >= SkipAfterSeconds;
        }

        if (offerSkip)
        {
            skipOverlay?.SetActive(true);
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        appInFocus = focused;
        RestartSkipTimers();
    }

    protected override void OnApplicationPause(bool paused)
    {
        appIsPaused = paused;
        RestartSkipTimers();
    }

    // Leaving the game and coming back starts the 20 s again.
    private void RestartSkipTimers()
    {
        for (int i = 0; i < activeClickLocks.Count; i++)
        {
            activeClickLocks[i].visibleTime = 0f;
        }

        skipOverlay?.SetActive(false);
    }

    private void SetCenterText(string text)
    {
        CenterText = text;
        Text? label = Flow.GameManager.Instance?.TXT_clickLockCenter;
        if (label != null)
        {
            label.Value = text;
        }
    }
}
