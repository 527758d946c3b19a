/*
 * Checks how a voice mixer renders clips into interleaved stereo samples and how it hands out and
 * reclaims voices. Each test plays clips, keeps the id that Play returns, pulls frames through
 * Mix, then inspects the buffer or asks IsPlaying about the id. Time passes in these tests by the
 * number of frames requested, not by a clock.
 */
using Bluelight.Engine.Audio;

namespace Bluelight.Engine.Tests.Audio;

public class VoiceMixerTests
{
    private static AudioClip Ramp(int n, int rate) => new("ramp", Enumerable.Range(0, n).Select(i => i / (float)n).ToArray(), rate);

    [Theory]
    [InlineData(1f, 1000)]
    [InlineData(2f, 500)]
    [InlineData(0.5f, 2000)]
    public void PitchChangesHowLongAClipLasts(float pitch, int framesToEnd)
    {
        var mixer = new VoiceMixer();
        int v = mixer.Play(Ramp(1000, 1000), new VoiceParams(1f, pitch, 0f, false));
        // Each frame takes two floats. At pitch 2 the 1000 source samples last 500 frames, so 490
        // leave the voice playing and the next 20 carry it past the end.
        var buf = new float[2 * (framesToEnd - 10)];
        mixer.Mix(buf, 1000);
        Assert.True(mixer.IsPlaying(v));
        mixer.Mix(new float[2 * 20], 1000);
        Assert.False(mixer.IsPlaying(v));
    }

    [Fact]
    public void LoopsRunOnWithoutAGap()
    {
        var clip = new AudioClip("tone", Enumerable.Repeat(0.5f, 100).ToArray(), 1000);
        var mixer = new VoiceMixer();
        int v = mixer.Play(clip, new VoiceParams(1f, 1f, 0f, true));
        // 1000 frames pass through the 100-sample clip ten times, so a gap at any wrap would show
        // up as a sample other than 0.5.
        var buf = new float[2 * 1000];
        mixer.Mix(buf, 1000);
        Assert.True(mixer.IsPlaying(v));
        Assert.All(buf, s => Assert.Equal(0.5f, s, 4));
    }

    [Fact]
    public void PanAndMasterVolumeShapeTheChannels()
    {
        var clip = new AudioClip("tone", Enumerable.Repeat(0.5f, 1000).ToArray(), 1000);
        var mixer = new VoiceMixer { MasterVolume = 0.5f };
        mixer.Play(clip, new VoiceParams(1f, 1f, -1f, false));
        var buf = new float[2 * 10];
        mixer.Mix(buf, 1000);
        // Left is 0.5 sample times 0.5 master volume, and pan -1 leaves nothing on the right.
        Assert.Equal(0.25f, buf[0], 4);
        Assert.Equal(0f, buf[1], 4);
    }

    [Fact]
    public void AFullMixerMakesRoomByCuttingTheOldestOneShotButNeverALoop()
    {
        var clip = new AudioClip("x", new float[1000], 1000);
        var mixer = new VoiceMixer(3);
        int loop = mixer.Play(clip, new VoiceParams(1, 1, 0, true));
        int first = mixer.Play(clip, new VoiceParams(1, 1, 0, false));
        int second = mixer.Play(clip, new VoiceParams(1, 1, 0, false));
        // All three voices are taken here. The loop is the oldest, yet first is the one that gives
        // way.
        int third = mixer.Play(clip, new VoiceParams(1, 1, 0, false));
        Assert.True(mixer.IsPlaying(loop));
        Assert.False(mixer.IsPlaying(first));
        Assert.True(mixer.IsPlaying(second));
        Assert.True(mixer.IsPlaying(third));

        // A stale id from the reused slot must not touch the new voice.
        mixer.Stop(first);
        Assert.True(mixer.IsPlaying(third));
    }
}
