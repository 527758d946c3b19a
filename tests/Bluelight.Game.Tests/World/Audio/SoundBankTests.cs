/*
 * Checks the clips of the shared SoundBank as raw samples: loops must join end to start, levels
 * must be sensible, and lookups by name, property and list index must agree. The two theories take
 * their cases from the bank itself, so a clip added to Loops or All is tested without a change
 * here. Percentile and Power are the measuring tools, the first for judging a loop's seam and the
 * second for finding the engine's loudest low tone.
 */
using Bluelight.Engine.Audio;
using Bluelight.Game.World.Audio;

namespace Bluelight.Game.Tests.World.Audio;

public class SoundBankTests
{
    private static SoundBank Bank => SoundBank.Shared;

    public static TheoryData<string> LoopNames() => [.. Bank.Loops.Select(c => c.Name)];

    public static TheoryData<string> AllNames() => [.. Bank.All.Select(c => c.Name)];

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_wrap_without_a_click(string name)
    {
        var s = Bank.Get(name)!.Samples;

        // The step from the last sample back to the first, and the bend there, must look like
        // any other point of the clip; a phase or filter mismatch at the seam stands far out.
        var jumps = new float[s.Length - 1];
        var bends = new float[s.Length - 2];
        for (var i = 0; i + 1 < s.Length; i++)
        {
            jumps[i] = Math.Abs(s[i + 1] - s[i]);
        }

        for (var i = 1; i + 1 < s.Length; i++)
        {
            // The second difference is zero on a straight line and grows at a corner: 0, 0.1, 0.2
            // gives 0, while 0, 0.1, 0 gives 0.2. It finds a kink where the levels match but the
            // slope does not.
            bends[i - 1] = Math.Abs(s[i + 1] - 2 * s[i] + s[i - 1]);
        }

        // In a loop the last sample is followed by the first. One bend is centred on the last
        // sample and the other on the first, since each of them has a neighbour across the seam.
        var seamJump = Math.Abs(s[0] - s[^1]);
        var seamBend = Math.Abs(s[0] - 2 * s[^1] + s[^2]);
        var seamBendIn = Math.Abs(s[1] - 2 * s[0] + s[^1]);
        // Held against the 99.9th percentile and not the maximum, so that one sharp spot elsewhere
        // in the clip cannot excuse a bad seam.
        Assert.True(seamJump <= Percentile(jumps, 0.999), $"{name}: seam jump {seamJump} against {Percentile(jumps, 0.999)}");
        Assert.True(seamBend <= Percentile(bends, 0.999), $"{name}: bend before the seam {seamBend}");
        Assert.True(seamBendIn <= Percentile(bends, 0.999), $"{name}: bend after the seam {seamBendIn}");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Clips_are_clean_audible_and_unclipped(string name)
    {
        var clip = Bank.Get(name)!;
        var s = clip.Samples;
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        // More than 20 ms, which an empty or cut-off clip would not reach.
        Assert.True(s.Length > SoundBank.SampleRate / 50, $"{name} is only {s.Length} samples");

        var peak = 0f;
        var sum = 0.0;
        foreach (var x in s)
        {
            Assert.True(float.IsFinite(x), $"{name} has a non-finite sample");
            peak = Math.Max(peak, Math.Abs(x));
            sum += x;
        }

        // The upper bound leaves headroom below full scale, and the lower one catches a clip that
        // came out nearly silent.
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.True(Math.Abs(sum / s.Length) < 0.005, $"{name} carries a DC offset of {sum / s.Length}");

        if (Bank.OneShots.Contains(clip))
        {
            // One-shots fade in and out, so starting or stopping one never clicks.
            Assert.True(Math.Abs(s[0]) < 1e-3 && Math.Abs(s[^1]) < 1e-3, $"{name} starts at {s[0]} and ends at {s[^1]}");
        }
    }

    [Fact]
    public void Every_clip_is_where_its_name_says()
    {
        // Reflection finds every public property of type AudioClip, so a new one is checked at
        // once; its name, the clip's name and the lookup key must all match.
        foreach (var property in typeof(SoundBank).GetProperties().Where(p => p.PropertyType == typeof(AudioClip)))
        {
            var clip = (AudioClip)property.GetValue(Bank)!;
            Assert.Equal(property.Name, clip.Name);
            Assert.Same(clip, Bank.Get(property.Name));
        }

        for (var i = 0; i < SoundBank.SoundListNames.Count; i++)
        {
            Assert.Equal(SoundBank.SoundListNames[i], Bank.ForSoundList(i)?.Name);
        }

        // One step past either end must give null and not throw or wrap round.
        Assert.Null(Bank.ForSoundList(-1));
        Assert.Null(Bank.ForSoundList(SoundBank.SoundListNames.Count));
        Assert.Null(Bank.Get("NoSuchSound"));
    }

    [Fact]
    public void A_new_bank_makes_the_same_samples()
    {
        var fresh = new SoundBank();
        Assert.Equal(Bank.All.Count, fresh.All.Count);
        for (var i = 0; i < fresh.All.Count; i++)
        {
            Assert.Equal(Bank.All[i].Name, fresh.All[i].Name);
            // The comparison is exact, with no tolerance, so any noise used in making a clip has
            // to come out the same each time. Order in All counts too, since clips are matched by
            // index.
            Assert.True(Bank.All[i].Samples.AsSpan().SequenceEqual(fresh.All[i].Samples), $"{fresh.All[i].Name} differs between runs");
        }
    }

    [Fact]
    public void Car_engine_fires_at_sixty_hertz_at_pitch_one()
    {
        // The car maps its revs onto pitch from this base, so the firing note must be the loudest low tone.
        var clip = Bank.CarEngine;
        var firing = Power(clip, 60);
        for (var hz = 30; hz <= 200; hz += 5)
        {
            // 55 and 65 Hz are skipped as too close to the note itself. The other steps, including
            // the octave at 120 Hz, must all be weaker.
            if (Math.Abs(hz - 60) > 5)
            {
                Assert.True(Power(clip, hz) < firing, $"{hz} Hz is louder than the 60 Hz firing note");
            }
        }
    }

    /// <summary>
    /// Sorts a copy, because the caller's array is used again. The rank is rounded down: with 1001
    /// values and q = 0.999 the index is 999, leaving one value above. The array must not be empty.
    /// </summary>
    private static float Percentile(float[] values, double q)
    {
        var sorted = (float[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)(q * (sorted.Length - 1))];
    }

    /// <summary>Goertzel power of one frequency over the whole clip.</summary>
    private static double Power(AudioClip clip, double hz)
    {
        var coefficient = 2 * Math.Cos(2 * Math.PI * hz / clip.SampleRate);
        double previous = 0, beforePrevious = 0;
        foreach (var x in clip.Samples)
        {
            // Each step feeds back the two previous outputs, so energy at the chosen frequency
            // builds up while other frequencies largely cancel.
            var current = x + coefficient * previous - beforePrevious;
            beforePrevious = previous;
            previous = current;
        }

        // Gives the squared magnitude without working out the phase. It is not divided by the
        // clip's length, so only values from the same clip can be compared.
        return previous * previous + beforePrevious * beforePrevious - coefficient * previous * beforePrevious;
    }
}
