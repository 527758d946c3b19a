/*
 * Plays the rating prompt through a headless game, clicking buttons by object name and then
 * reading the popup, the star panel, the preferences and the list of opened addresses. Launch
 * prepares each run with a stop count, and a store passed to several launches carries what earlier
 * runs saved. A yes on the popup leads to the star panel, and submitting stars leads to a thanks
 * popup, with a web address opened only for the high ratings. The last test swaps in a review
 * service that fails, to show that the flow still finishes.
 */
using Bluelight.Engine.Platform;
using Bluelight.Engine.Storage;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Interface;
using Bluelight.Game.Services.Rating;

namespace Bluelight.Game.Tests.Scenarios;

/// <summary>The rating prompt as a player meets it: at the main menu, after enough stops, once per run at most.</summary>
public class RatingPromptTests
{
    /// <summary>
    /// Sets the consent flag and the stop count before the first frame, so the menu already sees
    /// both when it decides whether to prompt. The count overwrites whatever the store held, while
    /// other saved keys stay. The caller owns the harness and must dispose it.
    /// </summary>
    private static GameHarness Launch(MemoryPreferenceStore store, int stops)
    {
        var h = new GameHarness(seed: 3, store: store);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.Scene.Prefs.SetInt(RatingPopupManager.StopCountKey, stops);
        h.RunFrames(3);
        return h;
    }

    /// <summary>
    /// Looked up on each use, so after a second launch it gives the manager of that moment and not
    /// one kept from an earlier harness.
    /// </summary>
    private static MessagePopupManager Popup => MessagePopupManager.Instance!;

    private static List<string> Opened(GameHarness h) => ((HeadlessPlatform)h.Scene.Platform).OpenedUrls;

    [Fact]
    public void The_first_prompt_waits_for_the_third_stop_and_the_repeat_for_ten_in_a_later_run_once()
    {
        var store = new MemoryPreferenceStore();
        using (GameHarness h = Launch(store, 2))
        {
            Assert.False(Popup.IsShown);
        }

        using (GameHarness h = Launch(store, 3))
        {
            Assert.True(Popup.IsShown);
            Assert.Equal(RatingPopupManager.FirstTitle, Popup.Title);
            Assert.Contains("HAVE YOU ENJOYED PLAYING", Popup.Body, StringComparison.Ordinal);
            Assert.Equal(["YES!", "NO.."], new[] { Popup.YesCaption, Popup.NoCaption });
            Assert.True(h.Click("PopupMessageNoButton"));
            Assert.False(Popup.IsShown);

            // Ten stops in the same run are not enough: the repeat needs a fresh start.
            h.Scene.Prefs.SetInt(RatingPopupManager.StopCountKey, 10);
            // Going to the garage and back with Escape gives the main menu a second chance to
            // prompt within this run, now with the count at ten.
            Assert.True(h.Click("GARAGE"));
            h.Press(Engine.Input.KeyCode.Escape);
            h.RunFrames(3);
            Assert.False(Popup.IsShown);
            // The next harness shares only the store with this one, so the record that the first
            // prompt was shown is written out here.
            h.Scene.Prefs.Save();
        }

        using (GameHarness h = Launch(store, 10))
        {
            Assert.True(Popup.IsShown);
            Assert.Equal(RatingPopupManager.RepeatTitle, Popup.Title);
            Assert.Contains("YOU'VE BEEN PLAYING FOR A WHILE!", Popup.Body, StringComparison.Ordinal);
            Assert.True(h.Click("PopupMessageNoButton"));
            h.Scene.Prefs.Save();
        }

        // Thirty stops are well past the ten that brought the repeat, so silence here shows that
        // the repeat itself comes only once.
        using (GameHarness h = Launch(store, 30))
        {
            Assert.False(Popup.IsShown);
        }
    }

    [Fact]
    public void Three_stars_thank_the_player_and_open_nothing()
    {
        using GameHarness h = Launch(new MemoryPreferenceStore(), 3);
        Assert.True(h.Click("PopupMessageYesButton"));
        Assert.True(RatingPopupManager.instance!.isVisible);
        Assert.Contains("TAP A STAR", RatingPopupManager.instance.Caption, StringComparison.Ordinal);

        Assert.True(h.Click("RateStar_3"));
        Assert.Equal(3, RatingPopupManager.instance.activeSelectedRateStars);
        Assert.Equal("<color=#FFAA00>MEH.. NOT GOOD.</color>", RatingPopupManager.instance.Caption);
        Assert.True(h.Click("SubmitRate"));
        h.RunFrames(10);

        Assert.Equal(RatingPopupManager.ThanksTitle, Popup.Title);
        Assert.Equal("RATING SUBMITTED SUCCESSFULLY!", Popup.Body);
        Assert.Equal("RETURN TO GAME", Popup.OkCaption);
        Assert.Empty(Opened(h));
        Assert.Equal(0, h.Scene.Prefs.GetInt(RatingPopupManager.HighRatingKey));
        // The thanks popup has a single button captioned through OkCaption, yet it is clicked
        // under the same object name as the yes button.
        Assert.True(h.Click("PopupMessageYesButton"));
        Assert.False(RatingPopupManager.instance.isVisible);
    }

    [Fact]
    public void Five_stars_store_the_flag_hold_on_briefly_and_open_one_web_address()
    {
        using GameHarness h = Launch(new MemoryPreferenceStore(), 4);
        Assert.True(h.Click("PopupMessageYesButton"));
        Assert.True(h.Click("RateStar_5"));
        Assert.True(h.Click("SubmitRate"));
        // Checked before waiting for the address, so the flag must be stored by submitting and not
        // by the later opening.
        Assert.Equal(1, h.Scene.Prefs.GetInt(RatingPopupManager.HighRatingKey));
        Assert.True(h.RunUntil(() => Opened(h).Count > 0, 2f));
        // A few more frames leave room for a second address to open, which the Single check below
        // would then reject.
        h.RunFrames(5);

        string url = Assert.Single(Opened(h));
        Assert.StartsWith("https://", url, StringComparison.Ordinal);
        Assert.Contains("bluelight.patrol", url, StringComparison.Ordinal);
        // A count left above zero would mean that clicks are still locked after the hold.
        Assert.Equal(0, ClickLockManager.Instance!.activeClickLockCount);
        Assert.Equal(RatingPopupManager.ThanksTitle, Popup.Title);
        Assert.Equal(["CONTINUE", "OPEN PLAY STORE"], new[] { Popup.YesCaption, Popup.NoCaption });
        using var dump = System.Text.Json.JsonDocument.Parse(h.Dump());
        Assert.False(dump.RootElement.GetProperty("rating").GetProperty("visible").GetBoolean());
        Assert.Equal(url, dump.RootElement.GetProperty("openedUrls")[0].GetString());
    }

    [Fact]
    public void A_review_that_fails_to_prepare_opens_the_store_only_after_a_high_rating_and_never_hangs()
    {
        using GameHarness h = Launch(new MemoryPreferenceStore(), 3);
        RatingPopupManager rating = RatingPopupManager.instance!;
        var failing = new FailingReview();
        // Replaced before the yes click, because the review is requested then, ahead of any star
        // being chosen.
        rating.ReviewService = failing;
        Assert.True(h.Click("PopupMessageYesButton"));
        h.RunFrames(5);
        Assert.True(failing.Requests > 0);
        Assert.Empty(Opened(h));

        Assert.True(h.Click("RateStar_4"));
        Assert.True(h.Click("SubmitRate"));
        h.RunFrames(5);
        // Four stars already count as high: one address opens despite the failed review, whereas
        // nothing was open before the rating.
        Assert.Single(Opened(h));
        Assert.Equal(0, ClickLockManager.Instance!.activeClickLockCount);
    }

    /// <summary>
    /// Reports its error through the callback before the call returns, so the rating code must cope
    /// with an answer arriving inside its own request. Only requests are counted, not launches.
    /// </summary>
    private sealed class FailingReview : IReviewService
    {
        public int Requests { get; private set; }

        public void RequestReviewFlow(Action<string> done)
        {
            Requests++;
            done("PlayStoreNotFound");
        }

        public void LaunchReviewFlow(Action<string> done) => done("PlayStoreNotFound");
    }
}
