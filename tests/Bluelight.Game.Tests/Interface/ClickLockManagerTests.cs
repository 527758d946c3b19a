/*
 * Checks the overlay that blocks input during a wait: when it offers a skip, what skipping does,
 * and how overlapping requests stack. The constructor builds a scene with the lock and the popup
 * manager on one object, both with hidden containers, and Seconds drives its clock. Skipping may
 * end in a message, which the tests read from the popup manager.
 */
using Bluelight.Engine.Scene;
using Bluelight.Game.Interface;

namespace Bluelight.Game.Tests.Interface;

public class ClickLockManagerTests
{
    private readonly Scene _scene = new();
    private readonly ClickLockManager _lock;
    private readonly MessagePopupManager _popup;

    public ClickLockManagerTests()
    {
        GameObject managers = _scene.CreateObject("Managers");
        _lock = managers.AddComponent<ClickLockManager>();
        _lock.container = _scene.CreateObject("Overlay");
        _lock.skipOverlay = _lock.container.CreateChild("Skip");
        // Hidden before the flush, so the components start with nothing on show and a visible
        // container can only come from a request.
        _lock.container.SetActive(false);
        _popup = managers.AddComponent<MessagePopupManager>();
        _popup.Container = _scene.CreateObject("Popup");
        _popup.Container.SetActive(false);
        _scene.FlushPending();
    }

    /// <summary>
    /// Runs ten frames of 0.1 s per second asked for, so 5.5 gives 55 frames. Rounding keeps a
    /// float product just under a whole number from losing a frame.
    /// </summary>
    private void Seconds(float s)
    {
        for (int i = 0; i < (int)MathF.Round(s * 10f); i++)
        {
            _scene.Frame(0.1f);
        }
    }

    /// <summary>
    /// The two stretches of 15 s add up to 30 s, past the limit of 20, yet no skip appears because
    /// the focus change restarts the wait. The last 5.5 s bring the time since then to 20.5 s, half
    /// a second clear of the limit.
    /// </summary>
    [Fact]
    public void Skip_is_offered_after_twenty_seconds_and_leaving_the_app_restarts_the_wait()
    {
        _lock.ShowClickLock("HOLD ON!", true, false, false, false, false);
        Assert.True(_lock.container!.ActiveSelf);
        Assert.False(_lock.skipOverlay!.ActiveSelf);

        Seconds(15f);
        _scene.BroadcastApplicationFocus(false);
        _scene.BroadcastApplicationFocus(true);
        Seconds(15f);
        Assert.False(_lock.skipOverlay.ActiveSelf);

        Seconds(5.5f);
        Assert.True(_lock.skipOverlay.ActiveSelf);
    }

    /// <summary>
    /// A time scale of zero stops scaled time, so the wait has to run on unscaled time for the skip
    /// to appear.
    /// </summary>
    [Fact]
    public void The_clock_counts_while_the_game_is_paused()
    {
        _scene.Time.TimeScale = 0f;
        _lock.ShowClickLock("HOLD ON!", true, false, false, false, false);
        Seconds(20.5f);
        Assert.True(_lock.skipOverlay!.ActiveSelf);
    }

    [Fact]
    public void Skipping_a_loud_request_shows_the_apology_and_closes_it()
    {
        _lock.ShowClickLock("HOLD ON!", true, false, true, false, false);
        _lock.SkipClickLock();

        Assert.Equal(0, _lock.activeClickLockCount);
        Assert.False(_lock.isVisible);
        Assert.True(_popup.IsShown);
        Assert.Equal("Something went wrong!", _popup.Title);
    }

    [Fact]
    public void Silent_skip_and_nested_requests()
    {
        _lock.ShowClickLock("outer", true, false, false, false, false);
        _lock.ShowClickLock("inner", false, false, true, true, false);
        Assert.Equal(2, _lock.activeClickLockCount);
        Assert.True(_lock.skipOverlay!.ActiveSelf);

        // The skip follows the silent outer request, so no apology is shown even though a loud one
        // is nested in it. The lock stays up with the inner text, and the skip offer goes away.
        _lock.SkipClickLock();
        Assert.False(_popup.IsShown);
        Assert.True(_lock.isVisible);
        Assert.False(_lock.skipOverlay.ActiveSelf);
        Assert.Equal("inner", _lock.CenterText);

        // This request clears what was there before, so the count is 1 and not 2. The second hide
        // then finds nothing left and must leave the lock hidden.
        _lock.ShowClickLock("fresh", false, true, false, false, false);
        Assert.Equal(1, _lock.activeClickLockCount);
        _lock.HideClickLock();
        _lock.HideClickLock();
        Assert.False(_lock.isVisible);
        Assert.False(_lock.container!.ActiveSelf);
    }
}
