/*
 * Synthesises percussive one-shot clips by adding layers into a single buffer: a gliding low tone,
 * filtered noise bursts and, in some clips, decaying partials and scattered ticks. Each public
 * method allocates its buffer, seeds its own noise, adds its layers and ends with FinishOneShot,
 * so nothing is kept between calls. The private helpers add into the caller's buffer and draw from
 * the caller's noise through ref. One sequence thus runs through the whole clip, and adding or
 * reordering a layer that draws noise changes the sound of those after it.
 */
using Bluelight.Engine.Audio;

namespace Bluelight.Game.World.Audio;

/// <summary>Hits, blasts, shots and clunks: a low thump, a noise crunch, ringing metal and scattered debris.</summary>
internal static class ImpactSynth
{
    /// <summary>A hard collision between vehicles.</summary>
    public static AudioClip CrashHeavy(int sampleRate)
    {
        var buffer = OneShotParts.Buffer(1.4, sampleRate);
        var noise = new SynthNoise(0xC4A5001);
        OneShotParts.AddGlide(buffer, sampleRate, 0, 130, 45, 0.05, 0.12, 1.0);
        // Every noise layer gets its own Svf because the filter carries state from sample to
        // sample; sharing one would let the end of this layer ring into the start of the next.
        var crunch = new Svf(1400, 0.6, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, 0, 0.0005, 0.14, 0.9, ref noise, (_, x) => crunch.BandPass(x));
        var body = new Svf(600, 0.7071, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, 0, 0.001, 0.3, 0.7, ref noise, (_, x) => body.LowPass(x));
        AddMetal(buffer, sampleRate, ref noise, [387, 913, 1541, 2207, 3119, 4471], 0.25, 0.7, 0.3);
        // Ticks start between 0.08 s and 0.98 s, which leaves the last of them at least 0.4 s of
        // the 1.4 s buffer to die away.
        AddDebris(buffer, sampleRate, ref noise, 14, 0.08, 0.9, 0.3);
        return new AudioClip("CrashHeavy", ClipShaping.FinishOneShot(buffer, 0.9f, 0.0004, 0.15, sampleRate), sampleRate);
    }

    /// <summary>A light knock or scrape.</summary>
    public static AudioClip CrashLight(int sampleRate)
    {
        var buffer = OneShotParts.Buffer(0.5, sampleRate);
        var noise = new SynthNoise(0xC4A5002);
        OneShotParts.AddGlide(buffer, sampleRate, 0, 190, 80, 0.03, 0.05, 0.8);
        var crunch = new Svf(1800, 0.7, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, 0, 0.0005, 0.05, 0.6, ref noise, (_, x) => crunch.BandPass(x));
        AddMetal(buffer, sampleRate, ref noise, [620, 1730, 2950], 0.08, 0.15, 0.15);
        AddDebris(buffer, sampleRate, ref noise, 4, 0.05, 0.3, 0.2);
        return new AudioClip("CrashLight", ClipShaping.FinishOneShot(buffer, 0.8f, 0.0004, 0.08, sampleRate), sampleRate);
    }

    /// <summary>A big, rolling blast.</summary>
    public static AudioClip Explosion1(int sampleRate)
    {
        var buffer = OneShotParts.Buffer(2.6, sampleRate);
        var noise = new SynthNoise(0xE1F0001);
        AddBlast(buffer, sampleRate, ref noise, 0, 1.0, 3800, 0.25, 0.7, 70, 28);
        // The fire inside AddBlast decays with 0.7 s; this layer below 120 Hz swells in more
        // slowly and decays with 1.0 s, so it outlasts the fire and supplies the roll.
        var tail = new Svf(120, 0.7071, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, 0, 0.02, 1.0, 1.2, ref noise, (_, x) => tail.LowPass(x));
        AddDebris(buffer, sampleRate, ref noise, 40, 0.05, 1.6, 0.18);
        return new AudioClip("Explosion1", ClipShaping.FinishOneShot(buffer, 0.9f, 0.0005, 0.4, sampleRate), sampleRate);
    }

    /// <summary>A sharper double blast with more crackle.</summary>
    public static AudioClip Explosion2(int sampleRate)
    {
        var buffer = OneShotParts.Buffer(2.0, sampleRate);
        var noise = new SynthNoise(0xE1F0002);
        AddBlast(buffer, sampleRate, ref noise, 0, 1.0, 3000, 0.18, 0.45, 85, 32);
        // Starts 0.18 s in, on top of the first blast's decay. The noise sequence has moved on by
        // then, so this is not a quieter copy of the same waveform.
        AddBlast(buffer, sampleRate, ref noise, 0.18, 0.7, 2600, 0.15, 0.5, 75, 30);
        AddDebris(buffer, sampleRate, ref noise, 60, 0.04, 1.3, 0.22);
        return new AudioClip("Explosion2", ClipShaping.FinishOneShot(buffer, 0.9f, 0.0005, 0.35, sampleRate), sampleRate);
    }

    /// <summary>A gunshot: a bright crack over a short boom and a little room.</summary>
    public static AudioClip BulletFire(int sampleRate)
    {
        var buffer = OneShotParts.Buffer(0.4, sampleRate);
        var noise = new SynthNoise(0xB011001);
        var crack = new Svf(2000, 0.7071, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, 0, 0.0002, 0.006, 1.0, ref noise, (_, x) => crack.HighPass(x));
        var body = new Svf(900, 0.8, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, 0, 0.0003, 0.035, 0.8, ref noise, (_, x) => body.BandPass(x));
        OneShotParts.AddGlide(buffer, sampleRate, 0, 180, 70, 0.02, 0.04, 0.6);
        // Starts 4 ms after the crack and decays with 0.12 s against the crack's 0.006 s, so the
        // dull reflection is what remains once the shot itself is over.
        var room = new Svf(1500, 0.7071, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, 0.004, 0.004, 0.12, 0.25, ref noise, (_, x) => room.LowPass(x));
        return new AudioClip("BulletFire", ClipShaping.FinishOneShot(buffer, 0.85f, 0.0002, 0.06, sampleRate), sampleRate);
    }

    /// <summary>The gearbox clunk of a motorbike shift.</summary>
    public static AudioClip GearShift(int sampleRate)
    {
        var buffer = OneShotParts.Buffer(0.2, sampleRate);
        var noise = new SynthNoise(0x6EA5001);
        OneShotParts.AddGlide(buffer, sampleRate, 0, 110, 70, 0.02, 0.03, 0.7);
        var click = new Svf(3000, 1.5, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, 0, 0.0002, 0.004, 0.5, ref noise, (_, x) => click.BandPass(x));
        OneShotParts.AddPartial(buffer, sampleRate, 0.002, 740, 0.02, 0.15);
        return new AudioClip("GearShift", ClipShaping.FinishOneShot(buffer, 0.5f, 0.0003, 0.04, sampleRate), sampleRate);
    }

    /// <summary>A fireball: noise whose brightness falls as it rolls out, over a sub-bass thump and a crack.</summary>
    private static void AddBlast(float[] buffer, int sampleRate, ref SynthNoise noise, double at, double level, double brightHz, double brightTau, double decayTau, double thumpHz, double thumpEndHz)
    {
        // The level argument scales crack, fire and thump alike, so a weaker blast keeps its
        // balance: at 0.7 the three layers get 0.42, 0.91 and 0.84.
        var crack = new Svf(2500, 0.7071, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, at, 0.0003, 0.03, 0.6 * level, ref noise, (_, x) => crack.HighPass(x));
        var fire = new Svf(brightHz, 0.7071, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, at, 0.002, decayTau, 1.3 * level, ref noise, (t, x) =>
        {
            // Cutoff falls exponentially towards a 200 Hz floor. With brightHz 3800 and brightTau
            // 0.25 it starts at 4000 Hz and is near 1600 Hz after 0.25 s. The retuned filter is
            // captured by the lambda, so samples must arrive in time order.
            fire.Tune(200 + brightHz * Math.Exp(-t / brightTau), 0.7071, sampleRate);
            return fire.LowPass(x);
        });
        // The thump decays in 0.7 of the fire's time, so the noise outlives the bass: 0.49 s
        // against 0.7 s for a decayTau of 0.7.
        OneShotParts.AddGlide(buffer, sampleRate, at, thumpHz, thumpEndHz, 0.2, decayTau * 0.7, 1.2 * level, 0.002);
    }

    /// <summary>Inharmonic decaying partials: the ring of struck sheet metal.</summary>
    private static void AddMetal(float[] buffer, int sampleRate, ref SynthNoise noise, double[] partials, double shortestDecay, double longestDecay, double level)
    {
        foreach (var hz in partials)
        {
            // Each partial starts up to 20 ms late and gets its own decay, so the modes neither
            // strike nor die together as a chord would.
            var onset = noise.Range(0, 0.02f);
            var decay = noise.Range((float)shortestDecay, (float)longestDecay);
            OneShotParts.AddPartial(buffer, sampleRate, onset, hz * (1 + 0.02 * noise.Next()), decay, level * noise.Range(0.5f, 1f));
        }
    }

    /// <summary>Small bright ticks scattered over time, thinning out: bits landing, glass, crackle.</summary>
    private static void AddDebris(float[] buffer, int sampleRate, ref SynthNoise noise, int count, double from, double span, double level)
    {
        for (var k = 0; k < count; k++)
        {
            // The power above 1 crowds the ticks towards the start: a draw of 0.5 gives 0.35, so
            // about half of them fall in the first 35 % of the span. The same u lowers the level
            // below, down to a fifth for the latest tick.
            var u = Math.Pow(noise.Next01(), 1.5);
            var at = from + u * span;
            var tick = new Svf(noise.Range(2000, 6000), 2, sampleRate);
            // Arguments are evaluated left to right, so decay and level are drawn from the noise
            // before AddNoise draws its samples; swapping them changes every later tick.
            OneShotParts.AddNoise(buffer, sampleRate, at, 0.0003, noise.Range(0.003f, 0.008f), level * (1 - 0.8 * u) * noise.Range(0.4f, 1f), ref noise, (_, x) => tick.BandPass(x));
        }
    }
}
