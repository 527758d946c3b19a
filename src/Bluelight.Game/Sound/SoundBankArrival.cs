using Bluelight.Engine.Audio;
using Bluelight.Engine.Scene;
using Bluelight.Game.World.Audio;

namespace Bluelight.Game.Sound;

/// <summary>
/// The sound bank of a scene whose sounds are made once its first frame is out (so they do not slow the window's
/// opening): whatever is built before the bank is in asks for its clips here and gets them on the main thread in
/// the frame the bank arrives, at once if it is in already. A scene without one takes the process's shared bank on
/// the spot, making it there and then if need be (headless tests and tools: simple and the same every run).
/// <para>Create it while the scene is built, before anything asks: <c>SoundBankArrival.AddTo(go, pending, start)</c>.</para>
/// </summary>
public sealed class SoundBankArrival : Behaviour
{
    private readonly List<Action<SoundBank>> _waiting = new();

    /// <summary>The bank being made (for the shared one, <see cref="SoundBank.WhenShared"/>).</summary>
    public Task<SoundBank>? Pending;

    /// <summary>Starts the making of <see cref="Pending"/>; called once, <see cref="StartAfterSeconds"/> after the first frame is out.</summary>
    public Action? StartBank;

    /// <summary>
    /// The making waits this long (unscaled) past the first frame: the window, the first menu frames and a quick first
    /// click have the cores to themselves (half of them would go to the sounds), and the music still starts within a
    /// second or so of launch.
    /// </summary>
    public float StartAfterSeconds = 0.25f;

    /// <summary>
    /// The frame in which the clips are handed out, waiting for the bank then if need be (a fixed frame keeps a replay
    /// exact); <see cref="int.MaxValue"/> hands them out in the first frame that finds the bank in.
    /// </summary>
    public int DeadlineFrame = int.MaxValue;

    /// <summary>The bank once it has been handed out; null before.</summary>
    public SoundBank? Bank { get; private set; }

    /// <summary>Adds the arrival to <paramref name="host"/> and makes it the scene's.</summary>
    public static SoundBankArrival AddTo(GameObject host, Task<SoundBank> pending, Action? startBank, int deadlineFrame = int.MaxValue)
    {
        SoundBankArrival arrival = host.AddComponent<SoundBankArrival>();
        arrival.Pending = pending;
        arrival.StartBank = startBank;
        arrival.DeadlineFrame = deadlineFrame;
        host.Scene.Services.Set(arrival);
        return arrival;
    }

    /// <summary>Gives <paramref name="take"/> the scene's bank: now if it is in (or the scene makes its sounds on the spot), else when it arrives.</summary>
    public static void Take(Scene scene, Action<SoundBank> take)
    {
        SoundBankArrival? arrival = scene.Services.Get<SoundBankArrival>();
        if (arrival == null || arrival.IsDestroyed)
        {
            take(SoundBank.Shared);
            return;
        }

        arrival.Take(take);
    }

    /// <summary>Gives a source its clip unless it has one already (a copied vehicle's sources come with theirs).</summary>
    public static void GiveClip(AudioSource? source, AudioClip clip)
    {
        if (source != null && !source.IsDestroyed && source.Clip == null)
        {
            source.Clip = clip;
        }
    }

    public void Take(Action<SoundBank> take)
    {
        if (Bank != null)
        {
            take(Bank);
            return;
        }

        _waiting.Add(take);
    }

    protected override void Update()
    {
        if (Bank != null || Pending == null)
        {
            return;
        }

        // Frame 2 begins once the first frame is shown. A deadline that has come starts the making at once.
        bool due = DeadlineFrame == int.MaxValue ? Pending.IsCompleted : Time.FrameCount >= DeadlineFrame;
        if (StartBank != null && (due || (Time.FrameCount >= 2 && Time.UnscaledTime >= StartAfterSeconds)))
        {
            Action start = StartBank;
            StartBank = null;
            start();
        }

        if (!due)
        {
            return;
        }

        try
        {
            Bank = Pending.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Pending = null;
            Debug.LogError("The sounds could not be made: " + e.Message);
            return;
        }

        // Taken in the order asked; whatever asks from now on gets the bank at once.
        for (int i = 0; i < _waiting.Count; i++)
        {
            _waiting[i](Bank);
        }

        _waiting.Clear();
    }
}
