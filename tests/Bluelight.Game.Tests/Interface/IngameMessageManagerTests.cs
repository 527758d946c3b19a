/*
 * Checks the in-game message banner: its queue, the timing of each message and its fades. The
 * scene only hosts the component; time moves when Play calls Step, so a test decides exactly how
 * many steps have passed. A message lives for its hold time, which includes the fade-in, plus one
 * fade time for the fade-out, and then the next in the queue takes over.
 */
using Bluelight.Engine.Scene;
using Bluelight.Game.Interface;

namespace Bluelight.Game.Tests.Interface;

public class IngameMessageManagerTests
{
    private readonly IngameMessageManager _banner;

    public IngameMessageManagerTests()
    {
        var scene = new Scene();
        _banner = scene.CreateObject("Banner").AddComponent<IngameMessageManager>();
        scene.FlushPending();
    }

    // Steps of 1/64 s add up exactly, so the phase boundaries fall on whole steps.
    private const float Dt = 1f / 64f;

    /// <summary>
    /// Turns seconds into whole steps, so 1.25 s becomes 80 steps and 1.25f - Dt becomes 79.
    /// </summary>
    private void Play(float seconds)
    {
        int steps = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < steps; i++)
        {
            _banner.Step(Dt);
        }
    }

    /// <summary>
    /// The shown message is not in the queue, so three messages leave two waiting. The first lasts
    /// 1 + 0.25 s, the second 2 + 0.5 s and the third 0.5 + 0.125 s.
    /// </summary>
    [Fact]
    public void Messages_sent_together_show_one_after_another_with_their_own_times()
    {
        _banner.ShowMessage("one", 1f, 0.25f, false);
        _banner.ShowMessage("two", 2f, 0.5f, false);
        _banner.ShowMessage("three", 0.5f, 0.125f, false);
        Assert.Equal("one", _banner.MessageText);
        Assert.Equal(2, _banner.MessageQueue.Count);

        Play(1.25f - Dt);
        Assert.Equal("one", _banner.MessageText);
        Play(Dt);
        Assert.Equal("two", _banner.MessageText);
        Assert.Equal(2f, _banner.ActiveMessageFadeTime);
        Assert.Equal(0.5f, _banner.FadeInOutTime);

        Play(2.5f);
        Assert.Equal("three", _banner.MessageText);
        Play(0.625f);
        Assert.False(_banner.IsMessageVisible);
        Assert.Empty(_banner.MessageQueue);
    }

    /// <summary>
    /// A new text is compared with the waiting ones and not with the one on screen, so "wait" is
    /// queued once while "shown" may queue behind it.
    /// </summary>
    [Fact]
    public void The_same_waiting_text_is_queued_once_and_the_shown_text_can_queue_again()
    {
        _banner.ShowMessage("shown", 1f, 0.2f, false);
        _banner.ShowMessage("wait", 1f, 0.2f, false);
        _banner.ShowMessage("wait", 1f, 0.2f, false);
        _banner.ShowMessage("shown", 1f, 0.2f, false);

        Assert.Equal(new[] { "wait", "shown" }, _banner.MessageQueue.ConvertAll(m => m.Message));
    }

    /// <summary>
    /// The display time goes back to zero but the alpha is kept, so the banner does not blink when
    /// its text changes. Waiting messages stay in the queue.
    /// </summary>
    [Fact]
    public void A_forced_message_replaces_the_shown_one_and_restarts_its_timing()
    {
        _banner.ShowMessage("first", 3f, 0.5f, false);
        _banner.ShowMessage("queued", 1f, 0.2f, false);
        Play(1f);
        float alpha = _banner.IconAlpha;

        _banner.ShowMessage("Camera: Far", 1f, 0.2f, true);
        Assert.Equal("Camera: Far", _banner.MessageText);
        Assert.Equal(0f, _banner.ActiveMessageDisplayTime);
        Assert.Equal(alpha, _banner.IconAlpha);
        Assert.Single(_banner.MessageQueue);
    }

    [Fact]
    public void Fades_in_to_full_with_the_backing_stopping_near_085_then_fades_out()
    {
        _banner.ShowMessage("hello", 1f, 0.25f, false);
        Play(0.25f);
        Assert.Equal(1f, _banner.IconAlpha, 3);
        Assert.Equal(1f, _banner.TextAlpha, 3);
        // A fade of 0.25 s takes 16 steps of 0.0625 each. The backing stops at the first step at
        // or past 0.85, so it may overshoot by up to one step.
        Assert.InRange(_banner.BackingAlpha, 0.85f, 0.85f + 0.0625f);

        Play(0.75f);
        Assert.True(_banner.IsMessageVisible);
        Play(0.25f);
        Assert.True(_banner.IconAlpha <= 0.01f);
        Assert.False(_banner.IsMessageVisible);
    }

    /// <summary>
    /// At a fade time of 0.5 s each step adds 1/32. Seven steps reach about 0.219, and the eighth,
    /// at 0.125 s, already lowers the alpha, so full strength is not reached.
    /// </summary>
    [Fact]
    public void A_short_hold_starts_the_fade_out_before_the_fade_in_is_complete()
    {
        _banner.ShowMessage("quick", 0.125f, 0.5f, false);
        Play(0.125f - Dt);
        float peak = _banner.IconAlpha;
        Assert.InRange(peak, 0.2f, 0.25f);
        Play(Dt);
        Assert.True(_banner.IconAlpha < peak);
    }
}
