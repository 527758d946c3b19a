/*
 * Renders looping car and wind sounds by filtering a fixed block of noise. Each builder fixes the
 * loop length, fills a noise table of that length, and passes ClipShaping.Circular a callback that
 * turns index i into one filtered sample; FinishLoop then shapes the result for the AudioClip. The
 * callbacks capture their Svf filters as mutable locals, so filter state carries from one sample
 * to the next and the samples must be computed in order. Modulation comes from Lfo, which depends
 * on the index alone.
 */
using Bluelight.Engine.Audio;

namespace Bluelight.Game.World.Audio;

/// <summary>
/// Loops made mostly of filtered noise. The noise is a table as long as the loop and every
/// modulation runs a whole number of times per loop, so the filtered result repeats exactly.
/// </summary>
internal static class NoiseLoopSynth
{
    /// <summary>Tyre squeal: stick-slip tones over a band of tyre hiss.</summary>
    public static AudioClip TyreSkid(int sampleRate)
    {
        var length = ClipShaping.Samples(2.0, sampleRate);
        var noise = NoiseTable(length, 0x51D0001);
        // The two wobbles add up to at most 0.037, so the requested pitch stays between about 944
        // and 1016 Hz.
        var squealA = ClipShaping.LoopSteps(length, sampleRate, i => 980 * (1 + 0.025 * Lfo(i, length, 11, 0) + 0.012 * Lfo(i, length, 2, 0.7)));
        var squealB = ClipShaping.LoopSteps(length, sampleRate, i => 1510 * (1 + 0.02 * Lfo(i, length, 13, 1.9)));
        var phaseA = 0.0;
        var phaseB = 0.0;
        var tone = new float[length];
        for (var i = 0; i < length; i++)
        {
            // Overtones read whole multiples of the wrapped phase, so dropping a full cycle from
            // phaseA leaves them continuous.
            var a = Wave.Sine(phaseA) + 0.35 * Wave.Sine(2 * phaseA) + 0.15 * Wave.Sine(3 * phaseA);
            var b = Wave.Sine(phaseB) + 0.25 * Wave.Sine(2 * phaseB);
            // 68 cycles in 2 s is a 34 Hz tremble, moving the level between 0.7 and 1.0.
            var chatter = 0.85 + 0.15 * Lfo(i, length, 68, 0);
            tone[i] = (float)(chatter * ((0.75 + 0.25 * Lfo(i, length, 3, 0)) * a + (0.45 + 0.3 * Lfo(i, length, 5, 1)) * b));
            phaseA = Wave.Wrap(phaseA + squealA[i]);
            phaseB = Wave.Wrap(phaseB + squealB[i]);
        }

        var hiss = new Svf(2200, 0.9, sampleRate);
        var fizz = new Svf(3800, 1.5, sampleRate);
        var lowCut = new Svf(300, 0.7071, sampleRate);
        var topCut = new Svf(5000, 0.7071, sampleRate);
        var samples = ClipShaping.Circular(length, i =>
        {
            // Each filter advances its state on every call, so call it once per sample; a second
            // call would step it twice.
            var y = 0.42f * tone[i] + 0.9f * hiss.BandPass(noise[i]) + 0.15f * fizz.BandPass(noise[i]);
            return topCut.LowPass(lowCut.HighPass(y));
        });
        return new AudioClip("TyreSkid", ClipShaping.FinishLoop(samples, 0.6f), sampleRate);
    }

    /// <summary>Tyres rolling on tarmac: low rumble with a little grit.</summary>
    public static AudioClip RoadRoll(int sampleRate)
    {
        var length = ClipShaping.Samples(2.0, sampleRate);
        var noise = NoiseTable(length, 0x0AD0001);
        var rumble = new Svf(180, 0.7071, sampleRate);
        var rumble2 = new Svf(220, 0.7071, sampleRate);
        var grit = new Svf(900, 0.8, sampleRate);
        var lowCut = new Svf(35, 0.7071, sampleRate);
        var samples = ClipShaping.Circular(length, i =>
        {
            // Two second-order low-passes in series fall off twice as steeply as one, leaving
            // mainly the deep part of the noise.
            var body = rumble2.LowPass(rumble.LowPass(noise[i])) * 2.5f;
            // Only the rumble swells, between 0.7 and 1.0; the grit keeps a steady level.
            var y = (float)((0.85 + 0.15 * Lfo(i, length, 3, 0)) * body) + 0.25f * grit.BandPass(noise[i]);
            return lowCut.HighPass(y);
        });
        return new AudioClip("RoadRoll", ClipShaping.FinishLoop(samples, 0.5f), sampleRate);
    }

    /// <summary>Wind past the car: a band of noise that swells and shifts in slow gusts.</summary>
    public static AudioClip Wind(int sampleRate)
    {
        var length = ClipShaping.Samples(4.0, sampleRate);
        var noise = NoiseTable(length, 0x3140001);
        var band = new Svf(500, 0.9, sampleRate);
        var whistle = new Svf(1000, 3, sampleRate);
        var rumble = new Svf(140, 0.7071, sampleRate);
        var lowCut = new Svf(40, 0.7071, sampleRate);
        var topCut = new Svf(1500, 0.7071, sampleRate);
        var samples = ClipShaping.Circular(length, i =>
        {
            // The three swing weights sum to 0.5, so gust stays within 0 to 1 and centre within
            // 350 to 850 Hz.
            var gust = 0.5 + 0.25 * Lfo(i, length, 1, 0) + 0.15 * Lfo(i, length, 2, 1.3) + 0.1 * Lfo(i, length, 3, 2.1);
            var centre = 350 + 500 * gust;
            // Tune replaces the coefficients but keeps the filter's running state, so the band can
            // move each sample without restarting. It also overrides the constructor's cutoff
            // before the first sample is filtered.
            band.Tune(centre, 0.9, sampleRate);
            whistle.Tune(centre * 2.1, 3, sampleRate);
            var y = band.BandPass(noise[i]) + 0.12f * whistle.BandPass(noise[i]) + 0.7f * rumble.LowPass(noise[i]);
            return topCut.LowPass(lowCut.HighPass((float)((0.55 + 0.45 * gust) * y)));
        });
        return new AudioClip("Wind", ClipShaping.FinishLoop(samples, 0.5f), sampleRate);
    }

    /// <summary>Nitro burning: a pressurised hiss over a fluttering roar.</summary>
    public static AudioClip Nitro(int sampleRate)
    {
        var length = ClipShaping.Samples(2.0, sampleRate);
        var noise = NoiseTable(length, 0x7170001);
        var hiss = new Svf(2600, 0.7071, sampleRate);
        var hissTop = new Svf(6000, 0.7071, sampleRate);
        var roar = new Svf(700, 0.7, sampleRate);
        var rumble = new Svf(120, 0.7071, sampleRate);
        var lowCut = new Svf(40, 0.7071, sampleRate);
        var samples = ClipShaping.Circular(length, i =>
        {
            var flutter = 0.9 + 0.1 * Lfo(i, length, 44, 0);
            // High-pass then low-pass leaves the hiss between roughly 2600 and 6000 Hz. Svf caps
            // cutoffs at 0.49 of the sample rate, so at 11025 Hz the upper one becomes about 5402
            // Hz.
            var y = 0.35f * hissTop.LowPass(hiss.HighPass(noise[i])) + 0.6f * roar.BandPass(noise[i]) + 0.5f * rumble.LowPass(noise[i]);
            return lowCut.HighPass((float)(flutter * y));
        });
        return new AudioClip("Nitro", ClipShaping.FinishLoop(samples, 0.55f), sampleRate);
    }

    /// <summary>A sine that runs a whole number of times per loop.</summary>
    private static double Lfo(int i, int length, int cyclesPerLoop, double phase) => Math.Sin(Wave.TwoPi * cyclesPerLoop * i / length + phase);

    /// <summary>
    /// Drawing the noise up front ties each value to its index, so a callback that revisits an
    /// index gets the same input. The same seed and length give the same table.
    /// </summary>
    private static float[] NoiseTable(int length, uint seed)
    {
        var noise = new SynthNoise(seed);
        var table = new float[length];
        for (var i = 0; i < length; i++)
        {
            table[i] = noise.Next();
        }

        return table;
    }
}
