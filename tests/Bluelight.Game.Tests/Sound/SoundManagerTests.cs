/*
 * Drives SoundManager with fixed frames of a sixtieth of a second, so fades and delays can be
 * checked as plain arithmetic. The first class starts with its clips ready and covers playing,
 * muting, fading, delayed starts and replacement of the instance. The second holds the sound bank
 * back behind a task it completes itself, and checks frame by frame when the making starts and
 * when the clips arrive.
 */
using Bluelight.Engine.Audio;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow.Save;
using Bluelight.Game.Sound;
using static Bluelight.Game.Sound.SoundManager;

namespace Bluelight.Game.Tests.Sound;

public class SoundManagerTests
{
    private const float Dt = 1f / 60f;

    private readonly Scene _scene = new(3);
    private readonly SaveDataManager _save;
    private readonly SoundManager _sound;

    /// <summary>
    /// Runs before each test. The flush and one frame let both managers start, so tests begin with
    /// their clips in place and sound enabled.
    /// </summary>
    public SoundManagerTests()
    {
        GameObject go = _scene.CreateObject("Managers");
        _save = go.AddComponent<SaveDataManager>();
        _sound = go.AddComponent<SoundManager>();
        _scene.FlushPending();
        Frames(1);
    }

    [Fact]
    public void EveryEntryPlaysItsOwnClipOnItsOwnSource()
    {
        Assert.Equal(14, _sound.SourceList.Count);
        for (int i = 0; i < 14; i++)
        {
            // Ties the order of SourceList to the enum: the source at index i must hold the clip
            // named after entry i.
            Assert.Equal(((SoundList)i).ToString(), _sound.SourceList[i]!.Clip!.Name);
        }

        _sound.PlaySound(SoundList.NotificationBeep, 1f, 1f, false);
        Frames(1);
        Assert.True(_sound.IsPlaying(SoundList.NotificationBeep));
        Assert.False(_sound.IsPlaying(SoundList.WaterSplash));
        // The scene's audio device makes no sound but records what it was asked to play, which
        // gives evidence beyond the manager's own state.
        var device = (SilentAudioDevice)_scene.Services.Get<IAudioDevice>()!;
        Assert.Contains(device.Played, p => p.ClipName == "NotificationBeep");
    }

    [Fact]
    public void MasterVolumeFollowsTheSoundSettingAndAMuteNeverOverridesIt()
    {
        Assert.Equal(0f, _sound.MasterVolumeDb);

        _sound.TempMuteSound();
        Assert.Equal(-80f, _sound.MasterVolumeDb);
        _sound.TempUnmuteSound();
        Assert.Equal(0f, _sound.MasterVolumeDb);

        _save.PlayerSettings.SoundEnabled = false;
        // A changed setting reaches the volume through this call.
        _sound.UpdateSettings();
        Assert.Equal(-80f, _sound.MasterVolumeDb);
        // With sound switched off, ending a temporary mute must go back to -80 dB and not to 0, or
        // the mute pair would turn the sound on again.
        _sound.TempMuteSound();
        _sound.TempUnmuteSound();
        Assert.Equal(-80f, _sound.MasterVolumeDb);

        _save.PlayerSettings.SoundEnabled = true;
        _sound.UpdateSettings();
        // Reads the mixer itself, so the property cannot agree with the setting while the mixer
        // does not.
        Assert.True(AudioMixer.Of(_scene).GetFloat("MasterVolume", out float db));
        Assert.Equal(0f, db);
    }

    [Fact]
    public void AFadeRunsOnRealTimeWhilePausedAndEndsAtFullVolume()
    {
        _sound.PlaySound(SoundList.MenuMusic, 1f, 0.5f, true);
        _scene.Time.TimeScale = 0f;

        // The music is already playing at 0.5 and the fade goes on from there; the 0.2 passed here
        // does not set the volume. A restart from 0.2 would give 0.65 at the first check instead
        // of 0.95.
        _sound.FadeInAudio(SoundList.MenuMusic, 1f, 0.2f, true);
        Assert.Equal(Directions.In, _sound.GetWantedFadeDirection(SoundList.MenuMusic));

        // 0.5 → 1 at 0.3 per second: about 1.7 s.
        Frames(90);
        Assert.Equal(0.5f + (0.3f * 1.5f), _sound.GetVolume(SoundList.MenuMusic), 2);
        // 105 frames make 1.75 s, and 0.5 + 0.525 would pass 1, so the exact 1 also shows that the
        // volume is capped.
        Frames(15);
        Assert.Equal(1f, _sound.GetVolume(SoundList.MenuMusic));
        Assert.Equal(Directions.None, _sound.GetWantedFadeDirection(SoundList.MenuMusic));
        Assert.True(_sound.IsPlaying(SoundList.MenuMusic));
    }

    [Fact]
    public void TheNewestFadePlayOrStopTakesOver()
    {
        _sound.PlaySound(SoundList.MenuMusic, 1f, 1f, true);
        _sound.FadeOutAudio(SoundList.MenuMusic, true);
        Frames(60);
        float afterOut = _sound.GetVolume(SoundList.MenuMusic);
        // One second at 0.3 per second takes the volume from 1 to 0.7.
        Assert.Equal(0.7f, afterOut, 2);

        _sound.FadeInAudio(SoundList.MenuMusic, 1f, 1f, true);
        Frames(30);
        // The new fade starts from the volume the old one had reached: half a second adds 0.15,
        // giving about 0.85 with no jump.
        Assert.Equal(afterOut + 0.15f, _sound.GetVolume(SoundList.MenuMusic), 2);

        _sound.PlaySound(SoundList.MenuMusic, 1f, 0.25f, true);
        Frames(30);
        // Had the fade survived the new play call, half a second would have moved the volume away
        // from 0.25.
        Assert.Equal(0.25f, _sound.GetVolume(SoundList.MenuMusic));
        Assert.Equal(Directions.None, _sound.GetWantedFadeDirection(SoundList.MenuMusic));

        // Fading out to the end with a stop leaves the music stopped.
        _sound.FadeOutAudio(SoundList.MenuMusic, true);
        // From 0.25 at 0.3 per second silence takes about 0.83 s, or 50 frames, so 80 leave a
        // margin.
        Frames(80);
        Assert.False(_sound.IsPlaying(SoundList.MenuMusic));

        // Fading out what is not playing does nothing.
        _sound.FadeOutAudio(SoundList.WaterSplash, false);
        Assert.Equal(Directions.None, _sound.GetWantedFadeDirection(SoundList.WaterSplash));
    }

    [Fact]
    public void ADelayedStartCancelledByStopNeverPlays()
    {
        _sound.PlaySoundDelayed(SoundList.WaterSplash, 1f, 1f, false, 0.5f);
        _sound.PlaySoundDelayed(SoundList.NotificationBeep, 1f, 1f, false, 0.5f);
        // 10 frames are about 0.17 s, well inside the half-second delay, so the stop meets a start
        // that is still pending.
        Frames(10);
        _sound.StopSound(SoundList.WaterSplash);
        Assert.False(_sound.IsPlaying(SoundList.NotificationBeep));

        // 40 frames in all, about 0.67 s, pass the delay. The second sound does start, which shows
        // that the stop cancelled only its own.
        Frames(30);
        Assert.False(_sound.IsPlaying(SoundList.WaterSplash));
        Assert.True(_sound.IsPlaying(SoundList.NotificationBeep));
    }

    [Fact]
    public void TheNewestSoundManagerTakesOver()
    {
        SoundManager second = _scene.CreateObject("Second").AddComponent<SoundManager>();
        _scene.FlushPending();
        // A later manager replaces the earlier one, unlike JarLoader, where the first stays.
        Assert.Same(second, SoundManager.Instance);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _scene.Frame(Dt);
        }
    }
}

public class SoundManagerPendingBankTests
{
    // The music asked for before the bank is in starts once it is; a sound stopped meanwhile stays quiet. The making
    // starts a while after the first frame, or at once when a deadline comes first; with a deadline the clips arrive in
    // exactly that frame, however early the bank was ready.
    [Theory]
    [InlineData(int.MaxValue, 6, 6, 4)]
    [InlineData(4, 1, 4, 4)]
    [InlineData(2, 1, 2, 2)]
    public void Sounds_asked_for_before_the_bank_is_in_play_when_it_arrives(int deadline, int readyAtFrame, int clipsAtFrame, int startAtFrame)
    {
        var scene = new Scene(5);
        GameObject go = scene.CreateObject("Managers");
        go.AddComponent<SaveDataManager>();
        var pending = new TaskCompletionSource<Bluelight.Game.World.Audio.SoundBank>();
        // Counts calls instead of setting a flag, so a second start of the making would fail the
        // check in the loop.
        int started = 0;
        SoundBankArrival arrival = SoundBankArrival.AddTo(go, pending.Task, () => started++, deadline);
        // Half a frame off a whole number, so rounding in the summed frame times cannot shift the
        // result: three frames fall short and the fourth passes it. The deadline of 2 comes
        // sooner, hence a start at frame 2 in that case.
        arrival.StartAfterSeconds = 3.5f / 60f;
        SoundManager sound = go.AddComponent<SoundManager>();
        scene.FlushPending();
        // These requests are made while the sources have no clips, so the manager has to remember
        // the music and forget the splash that is stopped.
        sound.PlaySound(SoundList.MenuMusic, 1f, 1f, true);
        sound.PlaySound(SoundList.WaterSplash, 1f, 1f, false);
        sound.StopSound(SoundList.WaterSplash);

        for (int frame = 1; frame <= 8; frame++)
        {
            if (frame == readyAtFrame)
            {
                // Completed before the frame is stepped, so without a deadline the clips can
                // arrive in this same frame, as the first case expects at frame 6.
                pending.SetResult(Bluelight.Game.World.Audio.SoundBank.Shared);
            }

            scene.Frame(1f / 60f);

            Assert.Equal(frame >= startAtFrame ? 1 : 0, started);
            bool arrived = frame >= clipsAtFrame;
            Assert.Equal(arrived, sound.SourceList[(int)SoundList.MenuMusic]!.Clip != null);
            Assert.Equal(arrived, sound.IsPlaying(SoundList.MenuMusic));
            // Checked after the arrival too, since a stopped request that was still remembered
            // would start then.
            Assert.False(sound.IsPlaying(SoundList.WaterSplash));
        }
    }
}
