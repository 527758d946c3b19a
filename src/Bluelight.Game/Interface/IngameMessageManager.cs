/*
 * Drives one on-screen message through fade-in, hold and fade-out. ShowMessage either starts a
 * message at once or puts it in MessageQueue. Update passes frame time to Step, but only during
 * play, and Step advances the clock, moves the three alphas and, when the time is up, pulls the
 * next message from the queue. Apply then copies the alphas and the text to whichever widgets are
 * assigned.
 */
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Sound;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow;

namespace Bluelight.Game.Interface;

/// <summary>
/// The banner of the in-game overlay: fades a short message in and out and queues the ones that
/// arrive while it is busy. Its clock is play time, so a message waits while the game is paused.
/// </summary>
public class IngameMessageManager : Behaviour
{
    /// <summary>
    /// Fade-in stops adding once the backing is at or past this value. The test comes before the
    /// addition, so the result can overshoot: with steps of 0.1 it goes from 0.8 to 0.9.
    /// </summary>
    private const float BackingMaxAlpha = 0.85f;

    [ThreadStatic]
    private static IngameMessageManager? s_instance;

    public Image? IMG_MesageContainer;

    public Image? IMG_icon;

    public Text? TXT_Message;

    /// <summary>
    /// Seconds since the current message started. At or beyond ActiveMessageFadeTime +
    /// FadeInOutTime the banner is idle, which also holds at the start, when the three are zero.
    /// </summary>
    public float ActiveMessageDisplayTime;

    public float ActiveMessageFadeTime;

    public float FadeInOutTime;

    public bool IsMessageVisible;

    public List<QueuedIngameMessageStorage> MessageQueue = new();

    public static IngameMessageManager? Instance => s_instance;

    /// <summary>Alpha of the banner backing.</summary>
    public float BackingAlpha { get; private set; }

    public float TextAlpha { get; private set; }

    /// <summary>Alpha of the icon; it alone decides whether another fade step is taken.</summary>
    public float IconAlpha { get; private set; }

    public string MessageText { get; private set; } = string.Empty;

    protected override void Awake()
    {
        // The first live instance in a scene keeps the slot; one that is destroyed or belongs to
        // another scene is replaced.
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }

        BackingAlpha = 0f;
        TextAlpha = 0f;
        IconAlpha = 0f;
        MessageText = string.Empty;
        Apply();
    }

    protected override void OnDestroy()
    {
        // A newer instance may already hold the slot, so only the holder clears it.
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    /// <summary>
    /// A forced message replaces the current one and leaves the queue alone. The alphas are not
    /// reset, so it carries on from the present opacity instead of starting again from zero.
    /// </summary>
    public void ShowMessage(string Message, float TimeUntilFade, float TimeOfFadeInOut, bool ForceShow)
    {
        if (!IsMessageVisible || ForceShow)
        {
            SoundManager.Instance?.PlaySound(SoundManager.SoundList.NotificationBeep, 1f, 1f, false);
            MessageText = Message;
            ActiveMessageDisplayTime = 0f;
            ActiveMessageFadeTime = TimeUntilFade;
            FadeInOutTime = TimeOfFadeInOut;
            IsMessageVisible = true;
            Apply();
            return;
        }

        // A text already waiting is not queued twice, even if its timings differ.
        for (int i = 0; i < MessageQueue.Count; i++)
        {
            if (MessageQueue[i].Message == Message)
            {
                return;
            }
        }

        MessageQueue.Add(new QueuedIngameMessageStorage(Message, TimeUntilFade, TimeOfFadeInOut));
    }

    public void ShowNextQueuedMessage()
    {
        if (MessageQueue.Count == 0)
        {
            return;
        }

        QueuedIngameMessageStorage next = MessageQueue[0];
        // IsMessageVisible must be false by now, as Step ensures. Otherwise ShowMessage would find
        // this same entry still in the queue and return without showing it.
        ShowMessage(next.Message, next.TimeUntilFade, next.TimeOfFadeInOut, false);
        MessageQueue.RemoveAt(0);
    }

    protected override void Update()
    {
        ScreenManager? screens = ScreenManager.Instance;
        if (screens == null || !screens.IsIngame())
        {
            return;
        }

        Step(Time.DeltaTime);
    }

    /// <summary>One frame of the banner's timing.</summary>
    internal void Step(float dt)
    {
        if (ActiveMessageDisplayTime >= ActiveMessageFadeTime + FadeInOutTime)
        {
            return;
        }

        ActiveMessageDisplayTime += dt;
        float t = ActiveMessageDisplayTime;
        // The share of a full fade covered by this frame: 0.02 s of a 0.5 s fade gives 0.04. A
        // fade time of zero gives 1, a jump in one step, and avoids the division.
        float step = FadeInOutTime > 0f ? dt / FadeInOutTime : 1f;
        // With a fade time of 3 and a fade length of 0.5, alphas rise until 0.5, hold until 3 and
        // fall until 3.5. Fade-out is tested first, so it wins if the two spans overlap.
        if (t >= ActiveMessageFadeTime && IconAlpha > 0f)
        {
            BackingAlpha -= step;
            TextAlpha -= step;
            IconAlpha -= step;
        }
        else if (t <= FadeInOutTime && IconAlpha < 1f)
        {
            if (BackingAlpha < BackingMaxAlpha)
            {
                BackingAlpha += step;
            }

            TextAlpha += step;
            IconAlpha += step;
        }

        Apply();
        if (t >= ActiveMessageFadeTime + FadeInOutTime)
        {
            // Cleared before the queue is read, so that the next message is shown and not queued
            // again.
            IsMessageVisible = false;
            ShowNextQueuedMessage();
        }
    }

    // The colours are kept; only their alphas carry the fade.
    private void Apply()
    {
        SetAlpha(IMG_MesageContainer, BackingAlpha);
        SetAlpha(IMG_icon, IconAlpha);
        SetAlpha(TXT_Message, TextAlpha);
        if (TXT_Message != null)
        {
            TXT_Message.Value = MessageText;
        }
    }

    private static void SetAlpha(Graphic? g, float alpha)
    {
        if (g != null)
        {
            Color c = g.Color;
            g.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }
}
