/*
 * Measures the siren clips in SoundBank by ear, so to speak: pitch is found by counting how often
 * the waveform rises through zero. PitchAt gives one average frequency for a short window and
 * serves the tests that follow a sweep up and down. UpwardCrossings gives the time of every
 * crossing and serves the seam test, where the length of single cycles matters. Both scale their
 * noise threshold to the signal's own level, so a clip's loudness does not affect the result.
 */
using Bluelight.Engine.Audio;
using Bluelight.Game.World.Audio;

namespace Bluelight.Game.Tests.World.Audio;

public class SirenPitchTests
{
    private static SoundBank Bank => SoundBank.Shared;

    [Theory]
    [InlineData("SirenWail", 4.6, 0.2)]
    [InlineData("SirenYelp", 0.3, 0.02)]
    public void Rise_and_fall_sirens_climb_to_the_top_and_come_back(string name, double cycleSeconds, double window)
    {
        var clip = Bank.Get(name)!;
        // The points are fractions of one cycle. For the 4.6 s wail they fall at about 0.14 s,
        // 2.07 s and 4.46 s: just after the start, near the top and just before the end.
        var start = PitchAt(clip, cycleSeconds * 0.03, window);
        var top = PitchAt(clip, cycleSeconds * 0.45, window);
        var end = PitchAt(clip, cycleSeconds * 0.97, window);

        Assert.InRange(start, 550, 800);
        Assert.InRange(top, 1250, 1550);
        Assert.InRange(end, 550, 800);

        // Halfway up and halfway down sit between the ends and the top.
        var rising = PitchAt(clip, cycleSeconds * 0.22, window);
        var falling = PitchAt(clip, cycleSeconds * 0.72, window);
        // The margin of 100 Hz on both sides rules out a siren that jumps between two notes
        // instead of gliding.
        Assert.InRange(rising, start + 100, top - 100);
        Assert.InRange(falling, end + 100, top - 100);
    }

    [Fact]
    public void Stinger_rises_through_every_sweep()
    {
        const double cycle = 0.3;
        var clip = Bank.SirenStinger;
        // Only whole sweeps are measured. A clip of 1 s would give three, starting at 0, 0.3 and
        // 0.6 s.
        for (var sweep = 0; sweep * cycle + cycle <= clip.Length; sweep++)
        {
            var at = sweep * cycle;
            // The windows stay clear of the drop between sweeps: the first runs from 0.0025 s to
            // 0.0275 s, and the last ends near 0.2525 s of 0.3 s.
            var low = PitchAt(clip, at + cycle * 0.05, 0.025);
            var middle = PitchAt(clip, at + cycle * 0.4, 0.025);
            var high = PitchAt(clip, at + cycle * 0.8, 0.025);
            Assert.InRange(low, 650, 900);
            Assert.InRange(middle, low + 150, high - 50);
            Assert.InRange(high, 1400, 1700);
        }
    }

    [Theory]
    [InlineData("SirenStinger")]
    [InlineData("SirenWail")]
    [InlineData("SirenYelp")]
    public void The_tone_runs_on_through_the_loop_seam(string name)
    {
        // Filters smooth over any step, so look at the waveform's timing instead: played end to
        // start, each cycle across the seam must last as long as its neighbours. An oscillator
        // that does not finish a whole cycle at the end shows up as one short or long cycle.
        var s = Bank.Get(name)!.Samples;
        // 20 ms from each side of the seam. The clip's end is copied first and its start second,
        // so the seam lies at index span.
        var span = SoundBank.SampleRate / 50;
        var joined = new float[2 * span];
        Array.Copy(s, s.Length - span, joined, 0, span);
        Array.Copy(s, 0, joined, span, span);

        var crossings = UpwardCrossings(joined);
        // Over 40 ms even a 550 Hz tone gives about 22 cycles; far fewer would mean the loop below
        // compares almost nothing.
        Assert.True(crossings.Count > 20, $"{name}: only {crossings.Count} cycles around the seam");
        for (var k = 1; k + 1 < crossings.Count; k++)
        {
            var before = crossings[k] - crossings[k - 1];
            var after = crossings[k + 1] - crossings[k];
            // Neighbouring cycles may differ by 5 percent, which leaves room for the sweep itself
            // to change the pitch.
            Assert.True(Math.Abs(after - before) < 0.05 * before, $"{name}: cycle of {after:F1} samples after one of {before:F1} at {crossings[k] - span:F0} from the seam");
        }
    }

    /// <summary>Sub-sample times of upward zero crossings, with hysteresis against ripple.</summary>
    private static List<double> UpwardCrossings(float[] s)
    {
        var energy = 0.0;
        foreach (var x in s)
        {
            energy += x * x;
        }

        // A tenth of the RMS level. A crossing counts only after the wave has dipped below minus
        // this, so ripple around zero is not taken for extra cycles.
        var threshold = 0.1 * Math.Sqrt(energy / s.Length);
        var crossings = new List<double>();
        var armed = false;
        for (var i = 1; i < s.Length; i++)
        {
            if (s[i] < -threshold)
            {
                armed = true;
            }

            if (armed && s[i - 1] < 0 && s[i] >= 0)
            {
                armed = false;
                // Places the crossing between the two samples by a straight line: from -0.1 to 0.3
                // it lies 0.25 of a sample after i - 1. The divisor cannot be zero, as one value
                // is negative and the other is not.
                crossings.Add(i - 1 + s[i - 1] / (s[i - 1] - s[i]));
            }
        }

        return crossings;
    }

    /// <summary>Pitch from upward zero crossings (with a little hysteresis) in a window centred at a time.</summary>
    private static double PitchAt(AudioClip clip, double seconds, double window)
    {
        var s = clip.Samples;
        var length = (int)(window * clip.SampleRate);
        // Centres the window, then shifts it to stay inside the clip. The yelp's first point,
        // 0.009 s with a window of 0.02 s, would begin at -0.001 s and is moved to 0. The clip
        // must be at least as long as the window, or Clamp throws.
        var from = Math.Clamp((int)(seconds * clip.SampleRate) - length / 2, 0, s.Length - length);

        var energy = 0.0;
        for (var i = from; i < from + length; i++)
        {
            energy += s[i] * s[i];
        }

        var threshold = 0.1 * Math.Sqrt(energy / length);
        var armed = false;
        int first = -1, last = -1, cycles = 0;
        for (var i = from; i < from + length; i++)
        {
            if (s[i] < -threshold)
            {
                armed = true;
            }
            else if (armed && s[i] > threshold)
            {
                armed = false;
                if (first < 0)
                {
                    first = i;
                }
                else
                {
                    cycles++;
                    last = i;
                }
            }
        }

        // The first crossing only starts the count, so cycles and last - first span the same
        // stretch: 28 cycles over 882 samples at 44100 Hz is 1400 Hz. With fewer than two
        // crossings the result is 0, which fails the range checks.
        return cycles == 0 ? 0 : cycles * (double)clip.SampleRate / (last - first);
    }
}
