/*
 * Runs the rating conversation from first question to store page. Update waits for the main menu
 * and calls CheckPrompt, whose popup leads through the "yes" handlers to ShowScreen and the stars.
 * SubmitRating ends low ratings with thanks and passes high ones to StartReviewFlow. On Google
 * Play that flow joins a review request begun by ShowScreen, and the flags for preparing, ready,
 * waiting and failed decide whether to launch, wait or open the store page. PlayerPrefs keys carry
 * what was already asked across runs.
 */
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Hooks;
using Bluelight.Game.Interface;

namespace Bluelight.Game.Services.Rating;

/// <summary>
/// Asks, at chosen moments, whether the player enjoys the game; offers the star screen; sends a four- or
/// five-star rating to the store's review; and builds the rate, store-page and more-games links.
/// </summary>
public sealed class RatingPopupManager : Behaviour, IFlowRating
{
    public const string HasHadPromptKey = "has_had_rate_prompt";
    public const string HasHadRepeatKey = "has_had_repeated_rate_prompt";
    public const string HighRatingKey = "has_submitted_high_rating";
    public const string ReturningKey = "track_returning_rate_prompt_play";
    public const string IosRateUrlKey = "ios_rate_url";
    /// <summary>
    /// Number of stops made, read here to decide when to ask.
    /// </summary>
    public const string StopCountKey = "pdcount";

    public const string FirstTitle = "ENJOYING THE GAME?";
    public const string RepeatTitle = "YOU SEEM TO BE HAVING FUN!";
    public const string ThanksTitle = "THANKS FOR YOUR FEEDBACK!";

    /// <summary>
    /// Indexed by star count: entry 0 is the invitation shown before a choice, entries 1 to 5 match
    /// the stars.
    /// </summary>
    private static readonly string[] Captions =
    [
        "<color=#FFFFFF>TAP A STAR TO SELECT YOUR RATING!</color>",
        "<color=#FF0000>TERRIBLE, I HATED IT!</color>",
        "<color=#FF6600>BAD.. NOT FUN AT ALL!</color>",
        "<color=#FFAA00>MEH.. NOT GOOD.</color>",
        "<color=#AAFF00>HMM.. THIS GAME IS OK!</color>",
        "<color=#00FF00>THIS GAME IS GOOD!</color>",
    ];

    [ThreadStatic]
    private static RatingPopupManager? s_instance;

    public GameObject? RateScreen;
    public GameObject?[] StarImages = new GameObject?[5];
    public Text? ratingLabel;
    /// <summary>
    /// Can outlast the star screen itself: after a low rating it stays true until the thanks popup
    /// calls HideScreen, which holds back the menu check.
    /// </summary>
    public bool isVisible;
    public bool activeRatingIsRepeat;
    public int activeSelectedRateStars;
    public bool hasPlayerLeftForRate = true;
    /// <summary>
    /// Not saved, so it blocks the repeat prompt only for the life of this component.
    /// </summary>
    public bool hasRatePromptTriggeredThisSession;
    public bool trackReturningRatePromptPlaySameSession;
    /// <summary>
    /// True from a successful request until the launched flow answers; while set, no new request is
    /// made.
    /// </summary>
    public bool isAndroidReviewPromptReadyToShow;
    /// <summary>
    /// The player has submitted and is behind the click lock; the request's callback must launch
    /// the review or release the lock.
    /// </summary>
    public bool isWaitingToShowAndroidRatePrompt;

    public StoreLinkSettings Links = StoreLinkSettings.Default;

    /// <summary>The in-app review; the desktop's stand-in unless a test puts another in.</summary>
    public IReviewService? ReviewService;

    /// <summary>
    /// A request is in flight, so a second one must not start.
    /// </summary>
    private bool _preparing;
    /// <summary>
    /// Remembers a request that failed before the player submitted, so StartReviewFlow goes
    /// straight to the store page instead of waiting.
    /// </summary>
    private bool _prepareFailed;
    /// <summary>
    /// Limits the prompt check to once per visit to the menu; leaving the menu clears it.
    /// </summary>
    private bool _menuChecked;

    public static RatingPopupManager? instance => s_instance;

    /// <summary>The star caption as shown.</summary>
    public string Caption => ratingLabel?.Value ?? string.Empty;

    protected override void Awake()
    {
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }

        // Keeps a service that was set before Awake. The desktop one gets OpenStoreRatingPage,
        // which reports failure rather than showing a popup.
        ReviewService ??= new DesktopReviewService(this, OpenStoreRatingPage);
        ResetRateScreen();
    }

    protected override void OnDestroy()
    {
        // Only the registered manager may clear the slot, so destroying a duplicate leaves the
        // real one reachable.
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    // The prompt waits for the main menu: a question in the middle of a stop or a chase would only get in the way.
    protected override void Update()
    {
        ScreenManager? screens = ScreenManager.Instance;
        // The scene comparison stops a screen manager from another scene on the same thread from
        // triggering the prompt here.
        bool atMenu = screens != null && screens.Scene == Scene && screens.IsScreenTopmost(ScreenManager.ScreenType.Menu);
        if (!atMenu)
        {
            _menuChecked = false;
            return;
        }

        // Returning before the flag is set means the check is only postponed: it runs once the
        // other popup or the star screen has gone.
        if (_menuChecked || isVisible || (MessagePopupManager.Instance?.IsShown ?? false))
        {
            return;
        }

        _menuChecked = true;
        CheckPrompt(PlayerPrefs.GetInt(StopCountKey));
    }

    /// <summary>Shows the first prompt from the third stop on, and the repeat once from the tenth in a later run.</summary>
    public bool CheckPrompt(int stops)
    {
        // Until the first prompt has been shown, the repeat is out of reach: a player with 12
        // stops still gets the first question.
        if (PlayerPrefs.GetInt(HasHadPromptKey) == 0)
        {
            if (stops >= 3)
            {
                ShowRatePromptFirst();
                return true;
            }

            return false;
        }

        // With 12 stops, a player who saw the first prompt in this run gets nothing now; the
        // repeat comes in a later run, unless a high rating was sent by then.
        if (PlayerPrefs.GetInt(HasHadRepeatKey) == 0 && PlayerPrefs.GetInt(HighRatingKey) == 0 && stops >= 10 && !hasRatePromptTriggeredThisSession)
        {
            ShowRatePromptRepeated();
            return true;
        }

        return false;
    }

    public void ShowRatePromptFirst() => ShowRatePrompt(false);

    public void ShowRatePromptRepeated() => ShowRatePrompt(true);

    public void ShowRatePrompt(bool isRepeatShow)
    {
        hasRatePromptTriggeredThisSession = true;
        string product = Scene.Platform.ProductName.ToUpperInvariant();
        string body = (isRepeatShow ? "YOU'VE BEEN PLAYING FOR A WHILE!" : "THANKS FOR DOWNLOADING OUR GAME!")
            + "\n\nHAVE YOU ENJOYED PLAYING \n[FFFF00]" + product + "[-] \nSO FAR?";
        MessagePopupManager? popup = MessagePopupManager.Instance;
        if (isRepeatShow)
        {
            popup?.ShowMessage(RepeatTitle, body, IsFunYesClickRepeat, IsFunNoClickRepeat, "YES!", "NO..");
        }
        else
        {
            popup?.ShowMessage(FirstTitle, body, IsFunYesClick, IsFunNoClick, "YES!", "NO..");
        }

        // Saved when the question is shown, not when it is answered, so quitting with the popup
        // open does not bring it back.
        PlayerPrefs.SetInt(isRepeatShow ? HasHadRepeatKey : HasHadPromptKey, 1);
        PlayerPrefs.Save();
    }

    public void IsFunYesClick()
    {
        LogFun("yes", "is_having_fun", "First time the player is asked if they're having fun", "yes");
        ShowScreen(false);
    }

    public void IsFunYesClickRepeat()
    {
        LogFun("repeated_yes", "is_having_fun_repeat", "Second time the player is asked if they're having fun", "yes");
        ShowScreen(true);
    }

    public void IsFunNoClick() => LogFun("no", "is_having_fun", "First time the player is asked if they're having fun", "no");

    public void IsFunNoClickRepeat() => LogFun("repeated_no", "is_having_fun_repeat", "Second time the player is asked if they're having fun", "no");

    public void ShowRateScreen() => ShowScreen(false);

    public void ShowRateScreenRepeat() => ShowScreen(true);

    /// <summary>
    /// Both "yes" answers end here; isRepeat only changes the analytics values that StarValue
    /// builds.
    /// </summary>
    public void ShowScreen(bool isRepeat)
    {
        activeRatingIsRepeat = isRepeat;
        isVisible = true;
        RateScreen?.SetActive(true);
        SetStarLevel(0);
        // Asking for the review now uses the time the player spends choosing stars, so it may be
        // ready at submit.
        if (Store() == StoreKind.GooglePlay)
        {
            PrepareReview();
        }
    }

    public void HideScreen()
    {
        // Clears the selected stars too, so log or read them before calling this.
        ResetRateScreen();
        isVisible = false;
    }

    public void ResetRateScreen()
    {
        RateScreen?.SetActive(false);
        StarActivator(0);
        activeSelectedRateStars = 0;
    }

    public void SetStarLevel(int stars)
    {
        // A count outside 0 to 5 leaves the caption alone but is still stored and passed to the
        // star images.
        if (stars >= 0 && stars < Captions.Length && ratingLabel != null)
        {
            ratingLabel.Value = Captions[stars];
        }

        StarActivator(stars);
        activeSelectedRateStars = stars;
    }

    public void StarActivator(int count)
    {
        // Lights the first count images: 3 turns on indexes 0 to 2 and turns off 3 and 4. Empty
        // slots are skipped.
        for (int i = 0; i < StarImages.Length; i++)
        {
            StarImages[i]?.SetActive(i < count);
        }
    }

    /// <summary>
    /// Four or five stars go on to the store; anything lower, including 0 for no choice, ends with
    /// the thanks popup.
    /// </summary>
    public void SubmitRating()
    {
        int s = activeSelectedRateStars;
        Analytics()?.LogEvent("rating_popup", "rating_submit", StarValue(s, "_stars"));
        if (s < 4)
        {
            MessagePopupManager.Instance?.ShowMessage(ThanksTitle, "RATING SUBMITTED SUCCESSFULLY!", HideScreen, "RETURN TO GAME");
        }
        else
        {
            Analytics()?.LogEvent("rating_popup", "open_gplay_rate", StarValue(s, "_stars_accept"));
            // Saved before the store opens, since the player may not come back; it also rules out
            // the repeat prompt.
            PlayerPrefs.SetInt(HighRatingKey, 1);
            PlayerPrefs.Save();
            HideScreen();
            StartReviewFlow();
        }

        // Takes the star screen away behind the thanks popup. After a high rating HideScreen has
        // already done this, and repeating it changes nothing.
        ResetRateScreen();
    }

    public void RateLater()
    {
        // Logged before HideScreen, which would set the star count to 0.
        Analytics()?.LogEvent("rating_popup", "open_gplay_rate", StarValue(activeSelectedRateStars, "_stars_decline"));
        HideScreen();
    }

    public void LeaveRatingYesClick()
    {
        hasPlayerLeftForRate = false;
        PlayerPrefs.SetInt(ReturningKey, 1);
        trackReturningRatePromptPlaySameSession = true;
        Analytics()?.LogEvent("rating_popup", "leave_rating", "yes");
        StartReviewFlow();
    }

    public void LeaveRatingNoClick() => Analytics()?.LogEvent("rating_popup", "leave_rating", "no");

    public void StartReviewFlow()
    {
        // This path returns before the click lock appears, so it has no lock to release.
        if (Store() != StoreKind.GooglePlay || _prepareFailed)
        {
            // No review service to wait for (or it failed while the player was rating): the store page it is.
            _prepareFailed = false;
            OpenRateLinkURL();
            return;
        }

        // Each way out of the wait has to hide this lock: the launch callback, a failed request,
        // or a missing service in LaunchReview.
        ClickLockManager.Instance?.ShowClickLock("HOLD ON!", true, true, false, false, false);
        if (isAndroidReviewPromptReadyToShow)
        {
            LaunchReview();
            return;
        }

        // Set before PrepareReview runs, so a callback that answers at once already knows the
        // player is waiting.
        isWaitingToShowAndroidRatePrompt = true;

        // "HOLD ON!" must always end: if nothing is being prepared, prepare now.
        if (!_preparing)
        {
            PrepareReview();
        }
    }

    public void OpenRateLinkURL()
    {
        StoreKind store = Store();
        // The stored Apple address matters only for the two Apple stores.
        string url = StoreLinks.RateUrl(store, UdpStore(), Links, PlayerPrefs.GetString(IosRateUrlKey));
        // No link, or none that this machine can open: tell the player where to look instead.
        if (url.Length == 0 || !Open(url))
        {
            MessagePopupManager.Instance?.ShowMessage("RATE OUR GAME!",
                "SEARCH " + Scene.Platform.ProductName + " ON THE " + StoreName(true) + " TO LEAVE A RATING!\nYOUR RATINGS HELP US OUT A LOT!");
        }
    }

    public void OpenAppStorePage()
    {
        // Shares OpenRateLinkURL's fallback, but the Apple address leads to the app's page rather
        // than the review form.
        string url = StoreLinks.StorePageUrl(Store(), UdpStore(), Links);
        if (url.Length == 0 || !Open(url))
        {
            MessagePopupManager.Instance?.ShowMessage("VISIT OUR GAME PAGE!",
                "SEARCH " + Scene.Platform.ProductName.ToUpperInvariant() + " ON THE " + StoreName(true).ToUpperInvariant() + " TO VISIT OUR GAME PAGE!");
        }
    }

    public string GetMoreGamesURL() => StoreLinks.MoreGamesUrl(Store(), UdpStore(), Links);

    public void OpenMoreGamesLink()
    {
        string url = GetMoreGamesURL();
        if (url.Length == 0 || !Open(url))
        {
            MessagePopupManager.Instance?.ShowMessage("TRY MORE OF OUR GAMES!",
                "SEARCH " + Scene.Platform.CompanyName.ToUpperInvariant() + " ON THE " + StoreName(true).ToUpperInvariant() + " TO FIND MORE OF OUR GAMES!");
        }
    }

    private void PrepareReview()
    {
        if (_preparing || isAndroidReviewPromptReadyToShow || ReviewService == null)
        {
            return;
        }

        // Set before the request: a service that answered within the call would otherwise have its
        // reset overwritten, leaving this stuck at true.
        _preparing = true;
        ReviewService.RequestReviewFlow(error =>
        {
            _preparing = false;
            if (error.Length > 0)
            {
                // The player has not rated yet: the store opens only after a high rating, not now.
                Debug.LogError("Review request failed: " + error);
                _prepareFailed = true;
                // The player is already behind the lock, so the failure is dealt with here and the
                // failed flag is cleared again; left set, it would make the next rating skip the
                // review.
                if (isWaitingToShowAndroidRatePrompt)
                {
                    isWaitingToShowAndroidRatePrompt = false;
                    _prepareFailed = false;
                    ClickLockManager.Instance?.HideClickLock();
                    OpenRateLinkURL();
                }

                return;
            }

            isAndroidReviewPromptReadyToShow = true;
            // If the player is still choosing stars, only the ready flag is kept and
            // StartReviewFlow launches later.
            if (isWaitingToShowAndroidRatePrompt)
            {
                LaunchReview();
            }
        });
    }

    private void LaunchReview()
    {
        isWaitingToShowAndroidRatePrompt = false;
        if (ReviewService == null)
        {
            ClickLockManager.Instance?.HideClickLock();
            OpenRateLinkURL();
            return;
        }

        ReviewService.LaunchReviewFlow(error =>
        {
            // A prepared request serves one launch; clearing the flag, on success or failure, lets
            // the next star screen request a new one.
            isAndroidReviewPromptReadyToShow = false;
            ClickLockManager.Instance?.HideClickLock();
            if (error.Length > 0)
            {
                Debug.LogError("Review flow failed: " + error);
                OpenRateLinkURL();
                return;
            }

            // CONTINUE has no action of its own; the second button opens the store page for
            // players who saw no review prompt.
            MessagePopupManager.Instance?.ShowMessage(ThanksTitle,
                "TAP CONTINUE TO CLOSE!\n\n<color=#FFFFFFAA>IF THE PROMPT DIDN'T APPEAR VISIT THE PLAY STORE TO RATE!</color>",
                null, OpenRateLinkURL, "CONTINUE", "OPEN PLAY STORE");
        });
    }

    // What the desktop's review stand-in opens: the store's page for rating, without the explaining popup.
    private bool OpenStoreRatingPage()
    {
        // A false result comes back through the desktop service as an error, and LaunchReview's
        // callback then calls OpenRateLinkURL, which explains. A popup here would show twice.
        string url = StoreLinks.RateUrl(Store(), UdpStore(), Links, PlayerPrefs.GetString(IosRateUrlKey));
        return url.Length > 0 && Open(url);
    }

    private bool Open(string url)
    {
        bool opened = Scene.Platform.OpenUrl(url);
        if (!opened)
        {
            Debug.LogWarning("The link could not be opened: " + url);
        }

        return opened;
    }

    private void LogFun(string value, string contentId, string description, string selection)
    {
        AnalyticsManager? analytics = Analytics();
        analytics?.SetUserProperty("having_fun", value);
        analytics?.LogEvent("rating_popup", "is_fun", value);
        SocialEventsManager? social = SocialEventsManager.Instance;
        // The social manager is used only when it belongs to this scene, the same rule Analytics
        // and Platform apply.
        if (social != null && social.Scene == Scene)
        {
            social.LogEvent("rating_popup", contentId, description, new Dictionary<string, string> { ["selection"] = selection });
        }
    }

    /// <summary>
    /// Five stars on the repeat screen give "repeat_5_stars" on submit, then
    /// "repeat_5_stars_accept"; on the first screen the prefix is absent.
    /// </summary>
    private string StarValue(int stars, string suffix) => (activeRatingIsRepeat ? "repeat_" : string.Empty) + stars + suffix;

    private AnalyticsManager? Analytics()
    {
        AnalyticsManager? a = AnalyticsManager.Instance;
        return a != null && a.Scene == Scene ? a : null;
    }

    /// <summary>
    /// Without a platform manager in this scene the store counts as Google Play, so the in-app
    /// review path is taken.
    /// </summary>
    private StoreKind Store() => Platform()?.GetActiveStore() ?? StoreKind.GooglePlay;

    private UDPStore UdpStore() => Platform()?.GetActiveUDPStore() ?? UDPStore.UNKNOWN;

    private string StoreName(bool generic) => CrossPlatformManager.CleanStoreName(Store(), UdpStore(), generic);

    private CrossPlatformManager? Platform()
    {
        CrossPlatformManager? p = CrossPlatformManager.instance;
        return p != null && p.Scene == Scene ? p : null;
    }
}
