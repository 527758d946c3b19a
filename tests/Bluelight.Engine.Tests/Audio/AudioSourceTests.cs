/*
 * Exercises AudioSource, AudioSystem and AudioMixer without sound hardware. Make builds a scene
 * around a SilentAudioDevice, which records the sounds started and counts the active voices, and
 * Run moves that scene on in steps of Dt. Time passes only as frames are run, so play positions
 * can be predicted. The playback tests act on a source and look at its state or the device's,
 * while the tests of distance and mixer parameters ask the system's ComputeParams for the
 * resulting volume and pan.
 */
using System.Numerics;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Scene;
using EngineScene = Bluelight.Engine.Scene.Scene;

namespace Bluelight.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Dt = 0.1f;

    /// <summary>
    /// At 1000 samples a second, 0.5 s becomes 500 zero samples; only the length matters to these
    /// tests.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    private static (EngineScene Scene, SilentAudioDevice Device, AudioSource Source) Make()
    {
        var scene = new EngineScene();
        var device = new SilentAudioDevice();
        // Registering the silent device as the scene's IAudioDevice lets a test see what its
        // source asked for.
        scene.Services.Set<IAudioDevice>(device);
        var src = scene.CreateObject("speaker").AddComponent<AudioSource>();
        scene.FlushPending();
        return (scene, device, src);
    }

    private static void Run(EngineScene scene, float seconds)
    {
        // Rounded, because a float quotient can land just below a whole number and a plain cast
        // would then drop a frame.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            scene.Frame(Dt);
        }
    }

    [Fact]
    public void ANonLoopingClipStopsPlayingOnceItsLengthHasPassed()
    {
        (EngineScene scene, SilentAudioDevice device, AudioSource src) = Make();
        src.Clip = Clip("beep", 1f);
        src.Play();
        Assert.True(src.IsPlaying);
        Run(scene, 0.5f);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.5f, src.Time, 2);
        // 0.5 s and 0.6 s make 1.1 s, one frame past the end, so float error in the summed steps
        // cannot leave the clip short of it.
        Run(scene, 0.6f);
        Assert.False(src.IsPlaying);
        Assert.Equal("beep", Assert.Single(device.Played).ClipName);
    }

    [Fact]
    public void LoopsKeepPlayingAndWrapTheirTime()
    {
        (EngineScene scene, _, AudioSource src) = Make();
        src.Clip = Clip("engine", 1f);
        src.Loop = true;
        src.Play();
        Run(scene, 2.3f);
        Assert.True(src.IsPlaying);
        // 2.3 s in a 1 s loop is two full passes and 0.3 s of the third.
        Assert.Equal(0.3f, src.Time, 2);

        // Switching the loop off lets it finish the current pass.
        src.Loop = false;
        // From 0.3 s, another 0.8 s passes the end of the clip, which now stops instead of
        // wrapping.
        Run(scene, 0.8f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void PauseHoldsTheTimeAndUnPauseCarriesOn()
    {
        (EngineScene scene, _, AudioSource src) = Make();
        src.Clip = Clip("music", 1f);
        src.Play();
        Run(scene, 0.3f);
        src.Pause();
        Assert.False(src.IsPlaying);
        // Five times the clip's length: if paused time counted, the clip would be over.
        Run(scene, 5f);
        Assert.Equal(0.3f, src.Time, 2);
        src.UnPause();
        Assert.True(src.IsPlaying);
        Run(scene, 0.8f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void PlayRestartsAndStopEndsEverythingIncludingOneShots()
    {
        (EngineScene scene, SilentAudioDevice device, AudioSource src) = Make();
        src.Clip = Clip("wail", 2f);
        src.Play();
        Run(scene, 0.5f);
        // Play on a source that is already playing starts the clip again from zero, with no Stop
        // needed.
        src.Play();
        Assert.Equal(0f, src.Time, 3);
        src.PlayOneShot(Clip("horn", 3f), 0.5f);
        Assert.Equal(0.5f, device.Played[^1].Volume, 3);
        src.Stop();
        Assert.False(src.IsPlaying);
        // Neither the 2 s clip nor the 3 s one-shot could have run out by now, so a count of zero
        // shows that Stop ended both.
        Assert.Equal(0, device.Voices.ActiveCount);
    }

    [Fact]
    public void OneShotsPlayAlongsideAndEndOnTheirOwn()
    {
        (EngineScene scene, SilentAudioDevice device, AudioSource src) = Make();
        src.Volume = 0.8f;
        src.PlayOneShot(Clip("crash", 0.5f));
        src.PlayOneShot(Clip("crash", 0.5f), 0.5f);
        // No Clip is assigned here, so IsPlaying is true because of the one-shots alone.
        Assert.True(src.IsPlaying);
        Assert.Equal(2, device.Voices.ActiveCount);
        // The one-shot's scale multiplies the source's volume: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, device.Played[^1].Volume, 3);
        Run(scene, 0.6f);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, device.Voices.ActiveCount);
    }

    [Fact]
    public void DisablingTheSourceStopsItAndAnInactiveSourceDoesNotStart()
    {
        (EngineScene scene, SilentAudioDevice device, AudioSource src) = Make();
        src.Clip = Clip("siren", 5f);
        src.Play();
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        // Play on a disabled source is ignored without an exception, and the voice count stays at
        // zero.
        src.Play();
        Assert.Equal(0, device.Voices.ActiveCount);
    }

    [Fact]
    public void MuteAndTheMasterVolumeSilenceWithoutStopping()
    {
        (EngineScene scene, SilentAudioDevice device, AudioSource src) = Make();
        src.Clip = Clip("music", 10f);
        src.Play();
        AudioMixer mixer = AudioMixer.Of(scene);
        Assert.True(mixer.SetFloat("MasterVolume", -80f));
        // A frame is run after each change so that the mixer's value reaches the device before it
        // is read.
        scene.Frame(Dt);
        Assert.Equal(0f, device.MasterVolume);
        Assert.True(src.IsPlaying);
        mixer.SetFloat("MasterVolume", -6f);
        scene.Frame(Dt);
        // 10^(-6 / 20) is about 0.501.
        Assert.Equal(0.501f, device.MasterVolume, 2);
    }

    [Fact]
    public void ThreeDSoundsFadeWithDistanceAndPanToTheirSide()
    {
        (EngineScene scene, _, AudioSource src) = Make();
        GameObject ears = scene.CreateObject("ears");
        ears.AddComponent<AudioListener>();
        scene.FlushPending();
        AudioSystem sys = AudioSystem.Of(scene);
        // A blend of 1 makes the sound fully positional. Between the two distances the volume
        // falls as MinDistance / distance.
        src.SpatialBlend = 1f;
        src.MinDistance = 5f;
        src.MaxDistance = 100f;

        // Three units away is inside MinDistance, so the volume stays full; positive X is to the
        // listener's right, which gives a positive pan.
        src.Transform.Position = new Vector3(3, 0, 0);
        VoiceParams close = sys.ComputeParams(src, 1f);
        // At 20 units the volume is 5 / 20 = 0.25, and a sound straight behind is centred.
        src.Transform.Position = new Vector3(0, 0, -20);
        VoiceParams behind = sys.ComputeParams(src, 1f);
        // Beyond MaxDistance the volume is exactly 0, where the falloff alone would still give 5 /
        // 150, about 0.03.
        src.Transform.Position = new Vector3(-150, 0, 0);
        VoiceParams beyond = sys.ComputeParams(src, 1f);

        Assert.Equal(1f, close.Volume, 3);
        Assert.True(close.Pan > 0.5f);
        Assert.Equal(0.25f, behind.Volume, 3);
        Assert.Equal(0f, behind.Pan, 3);
        Assert.Equal(0f, beyond.Volume);
    }

    [Fact]
    public void AFrameOfAudioAllocatesNothing()
    {
        (EngineScene scene, _, AudioSource src) = Make();
        scene.CreateObject("ears").AddComponent<AudioListener>();
        src.Clip = Clip("engine", 1f);
        src.Loop = true;
        src.SpatialBlend = 1f;
        src.Play();
        AudioSystem sys = AudioSystem.Of(scene);
        // These updates come before the measurement, so that one-time allocations such as starting
        // the voice are not counted.
        for (int i = 0; i < 5; i++)
        {
            sys.Update(Dt);
        }

        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Position and pitch change on each pass, so the update meets new values each time;
            // the setters fall under the zero-allocation rule too.
            src.Transform.Position = new Vector3(i, 0, 3);
            src.Pitch = 1f + (i * 0.01f);
            sys.Update(Dt);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AMixerVolumeParameterScalesOnlyTheSourcesThatFollowIt()
    {
        (EngineScene scene, _, AudioSource music) = Make();
        AudioSource beep = scene.CreateObject("beep").AddComponent<AudioSource>();
        scene.FlushPending();
        AudioSystem sys = AudioSystem.Of(scene);
        // A parameter has to be exposed before SetFloat accepts it; this one starts at 0 dB, which
        // leaves the volume unchanged.
        sys.Mixer.ExposeParameter("MusicVolume", 0f);
        music.MixerVolumeParameter = "MusicVolume";
        music.Volume = 0.8f;
        beep.Volume = 0.8f;

        sys.Mixer.SetFloat("MusicVolume", AudioMixer.LinearToDb(0.5f));
        // Half gain on the fader gives 0.8 * 0.5 = 0.4, while the source that names no parameter
        // keeps its 0.8.
        Assert.Equal(0.4f, sys.ComputeParams(music, 1f).Volume, 3);
        Assert.Equal(0.8f, sys.ComputeParams(beep, 1f).Volume, 3);

        sys.Mixer.SetFloat("MusicVolume", AudioMixer.SilentDb);
        // Compared without a tolerance: SilentDb has to give true silence, not just a very small
        // gain.
        Assert.Equal(0f, sys.ComputeParams(music, 1f).Volume);

        // A name the mixer does not expose leaves the source alone.
        music.MixerVolumeParameter = "NoSuchFader";
        // An unknown name counts as full gain, so the volume returns to 0.8 although the
        // MusicVolume fader is still silent.
        Assert.Equal(0.8f, sys.ComputeParams(music, 1f).Volume, 3);
    }
}
