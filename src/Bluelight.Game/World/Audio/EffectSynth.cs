using Bluelight.Engine.Audio;

namespace Bluelight.Game.World.Audio;

/// <summary>Horn, rocket, nitro, wing servos and the water splash.</summary>
internal static class EffectSynth
{
    /// <summary>A dual-tone car horn: two buzzy diaphragm notes a third apart through a horn bell.</summary>
    public static AudioClip Horn(int sampleRate)
    {
        var buffer = OneShotParts.Buffer(0.8, sampleRate);
        double[] notes = [415, 520];
        foreach (var hz in notes)
        {
            var phase = 0.0;
            for (var i = 0; i < buffer.Length; i++)
            {
                var t = i / (double)sampleRate;

                // The diaphragm comes up to pitch as it starts to swing.
                var dt = hz * (0.97 + 0.03 * (1 - Math.Exp(-t / 0.02))) / sampleRate;
                buffer[i] += (float)(0.5 * Wave.Square(phase, dt) + 0.5 * Wave.Saw(phase, dt));
                phase = Wave.Wrap(phase + dt);
            }
        }

        var lowCut = new Svf(300, 0.7071, sampleRate);
        var bell = new Svf(1300, 1.5, sampleRate);
        var topA = new Svf(3500, 0.7071, sampleRate);
        var topB = new Svf(3500, 0.7071, sampleRate);
        for (var i = 0; i < buffer.Length; i++)
        {
            var y = bell.Peak(lowCut.HighPass(buffer[i]), 2f);
            y = topB.LowPass(topA.LowPass(y));
            buffer[i] = (float)Math.Tanh(0.9 * y);
        }

        return new AudioClip("Horn", ClipShaping.FinishOneShot(buffer, 0.7f, 0.012, 0.06, sampleRate), sampleRate);
    }

    /// <summary>Ignition pop, a roar that climbs, then falls away as the rocket leaves.</summary>
    public static AudioClip MissileLaunch(int sampleRate)
    {
        var buffer = OneShotParts.Buffer(1.8, sampleRate);
        var noise = new SynthNoise(0x3155001);
        OneShotParts.AddGlide(buffer, sampleRate, 0, 150, 60, 0.02, 0.04, 0.7);
        var pop = new Svf(2500, 0.7071, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, 0, 0.0003, 0.01, 0.5, ref noise, (_, x) => pop.HighPass(x));

        var roar = new Svf(500, 0.8, sampleRate);
        var rumble = new Svf(300, 0.7071, sampleRate);
        var whistle = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (double)sampleRate;
            var climb = t < 0.6 ? t / 0.6 : 1 - 0.55 * Math.Min(1, (t - 0.6) / 1.0);
            var centre = 500 + 1300 * climb;
            roar.Tune(centre, 0.8, sampleRate);
            var envelope = (1 - Math.Exp(-t / 0.03)) * (t < 0.5 ? 1 : Math.Exp(-(t - 0.5) / 0.45));
            var n = noise.Next();
            var y = roar.BandPass(n) + 0.8 * rumble.LowPass(n) + 0.05 * Wave.Sine(whistle);
            buffer[i] += (float)(envelope * y);
            whistle = Wave.Wrap(whistle + centre * 1.6 / sampleRate);
        }

        return new AudioClip("MissileLaunch", ClipShaping.FinishOneShot(buffer, 0.8f, 0.0003, 0.25, sampleRate), sampleRate);
    }

    /// <summary>The nitro valve opening: a whump and a burst of pressurised hiss.</summary>
    public static AudioClip NitroInitial(int sampleRate)
    {
        var buffer = OneShotParts.Buffer(1.1, sampleRate);
        var noise = new SynthNoise(0x7170002);
        OneShotParts.AddGlide(buffer, sampleRate, 0, 90, 40, 0.06, 0.1, 0.8, 0.003);
        var hiss = new Svf(1500, 0.7071, sampleRate);
        var hissTop = new Svf(9000, 0.7071, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, 0, 0.005, 0.35, 0.8, ref noise, (t, x) =>
        {
            hiss.Tune(1500 + 2500 * (1 - Math.Exp(-t / 0.15)), 0.7071, sampleRate);
            return hissTop.LowPass(hiss.HighPass(x));
        });
        var roar = new Svf(600, 0.7, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, 0, 0.01, 0.5, 0.6, ref noise, (_, x) => roar.BandPass(x));
        return new AudioClip("NitroInitial", ClipShaping.FinishOneShot(buffer, 0.8f, 0.002, 0.2, sampleRate), sampleRate);
    }

    /// <summary>A wing servo extending: a rising whine and whoosh that ends in a latch clunk.</summary>
    public static AudioClip WingOut(int sampleRate) => Servo("WingOut", sampleRate, 170, 260, 400, 2000, 0x3160001);

    /// <summary>The same servo folding back: the whine and whoosh fall.</summary>
    public static AudioClip WingIn(int sampleRate) => Servo("WingIn", sampleRate, 260, 170, 2000, 400, 0x3160002);

    /// <summary>
    /// Something hitting water: a soft low-passed splash, a plunge, then bubbles whose pitch
    /// rises as they ring. Kept dull on top so repeated splashes never sound harsh.
    /// </summary>
    public static AudioClip WaterSplash(int sampleRate)
    {
        var buffer = OneShotParts.Buffer(1.3, sampleRate);
        var noise = new SynthNoise(0x5B1A001);
        var spray = new Svf(4500, 0.7071, sampleRate);
        var sprayLowCut = new Svf(250, 0.7071, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, 0, 0.008, 0.16, 1.0, ref noise, (t, x) =>
        {
            spray.Tune(700 + 3800 * Math.Exp(-t / 0.15), 0.7071, sampleRate);
            return sprayLowCut.HighPass(spray.LowPass(x));
        });
        var wash = new Svf(900, 0.7071, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, 0.02, 0.05, 0.45, 0.3, ref noise, (_, x) => wash.LowPass(x));
        OneShotParts.AddGlide(buffer, sampleRate, 0, 200, 110, 0.05, 0.08, 0.3, 0.004);

        for (var k = 0; k < 26; k++)
        {
            var u = Math.Pow(noise.Next01(), 1.6);
            var at = 0.03 + 0.9 * u;
            var hz = 380 * Math.Pow(1500 / 380.0, noise.Next01());

            // Bigger (lower) bubbles ring longer; every bubble's pitch climbs as it rises and shrinks.
            var decay = 0.008 + 3.0 / hz;
            var rise = hz * 1.4;
            OneShotParts.AddGlide(buffer, sampleRate, at, hz, rise, 2 * decay, decay, 0.25 * (1 - 0.7 * u) * noise.Range(0.5f, 1f), 0.001);
        }

        // No boom below and no fizz above: what is left is wet, not harsh.
        var soften = new Svf(6000, 0.7071, sampleRate);
        var unboom = new Svf(150, 0.7071, sampleRate);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = unboom.HighPass(soften.LowPass(buffer[i]));
        }

        return new AudioClip("WaterSplash", ClipShaping.FinishOneShot(buffer, 0.7f, 0.003, 0.2, sampleRate), sampleRate);
    }

    private static AudioClip Servo(string name, int sampleRate, double whineFrom, double whineTo, double whooshFrom, double whooshTo, uint seed)
    {
        const double travel = 0.5;
        var buffer = OneShotParts.Buffer(0.62, sampleRate);
        var noise = new SynthNoise(seed);
        var whine = new Svf(1200, 0.7071, sampleRate);
        var whoosh = new Svf(whooshFrom, 1.2, sampleRate);
        var phase = 0.0;
        var travelLength = ClipShaping.Samples(travel, sampleRate);
        for (var i = 0; i < travelLength; i++)
        {
            var u = i / (double)travelLength;
            var hz = whineFrom + (whineTo - whineFrom) * u;
            var dt = hz / sampleRate;
            var swell = Math.Sin(Math.PI * u);
            whoosh.Tune(whooshFrom * Math.Pow(whooshTo / whooshFrom, u), 1.2, sampleRate);
            var y = 0.35 * whine.LowPass((float)Wave.Saw(phase, dt)) + 0.6 * whoosh.BandPass(noise.Next());
            buffer[i] += (float)(swell * y);
            phase = Wave.Wrap(phase + dt);
        }

        OneShotParts.AddGlide(buffer, sampleRate, travel, 140, 90, 0.01, 0.02, 0.5);
        var latch = new Svf(3200, 1.5, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, travel, 0.0002, 0.004, 0.4, ref noise, (_, x) => latch.BandPass(x));
        return new AudioClip(name, ClipShaping.FinishOneShot(buffer, 0.6f, 0.01, 0.05, sampleRate), sampleRate);
    }
}
