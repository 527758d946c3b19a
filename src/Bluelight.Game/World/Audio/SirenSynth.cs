using Bluelight.Engine.Audio;

namespace Bluelight.Game.World.Audio;

/// <summary>
/// The three police sirens: a square/saw tone through a horn-speaker voicing, its pitch
/// following a periodic sweep. Each clip holds whole sweeps and whole oscillator cycles,
/// so it loops without a seam.
/// </summary>
internal static class SirenSynth
{
    private const float Peak = 0.7f;

    /// <summary>Rapid rising chirps, one every 0.3 s.</summary>
    public static AudioClip Stinger(int sampleRate)
    {
        return Render("SirenStinger", sampleRate, 0.3, 8, 700, 1600, u =>
        {
            // Most of the cycle climbs (fast at first, easing into the top), the rest drops back.
            const double rise = 0.86;
            if (u < rise)
            {
                var v = u / rise;
                return 1.0 - Math.Pow(1.0 - v, 1.7);
            }

            var w = (u - rise) / (1.0 - rise);
            return 0.5 + 0.5 * Math.Cos(Math.PI * w);
        });
    }

    /// <summary>Slow rise and fall over 4.6 s, climbing a little faster than it sinks.</summary>
    public static AudioClip Wail(int sampleRate) => Render("SirenWail", sampleRate, 4.6, 1, 600, 1400, u => RiseFall(u, 0.42));

    /// <summary>The wail's sweep squeezed into 0.3 s.</summary>
    public static AudioClip Yelp(int sampleRate) => Render("SirenYelp", sampleRate, 0.3, 8, 650, 1450, u => RiseFall(u, 0.5));

    private static double RiseFall(double u, double top)
    {
        var warped = u < top ? 0.5 * u / top : 0.5 + 0.5 * (u - top) / (1.0 - top);
        return 0.5 - 0.5 * Math.Cos(Wave.TwoPi * warped);
    }

    private static AudioClip Render(string name, int sampleRate, double cycleSeconds, int cycles, double lowHz, double highHz, Func<double, double> sweep)
    {
        var cycleLength = ClipShaping.Samples(cycleSeconds, sampleRate);
        var length = cycleLength * cycles;

        // Sweeping in log frequency makes equal steps sound equal, as on a real siren.
        var ratio = highHz / lowHz;
        var steps = ClipShaping.LoopSteps(length, sampleRate, i => lowHz * Math.Pow(ratio, sweep((i % cycleLength) / (double)cycleLength)));

        var raw = new float[length];
        var phase = 0.0;
        for (var i = 0; i < length; i++)
        {
            var dt = steps[i];
            raw[i] = (float)(0.6 * Wave.Square(phase, dt) + 0.4 * Wave.Saw(phase, dt));
            phase = Wave.Wrap(phase + dt);
        }

        // Horn speaker: no lows, a rolled-off top and a honky resonance in the middle.
        var lowCut = new Svf(380, 0.7071, sampleRate);
        var topCutA = new Svf(4200, 0.7071, sampleRate);
        var topCutB = new Svf(6500, 0.6, sampleRate);
        var horn = new Svf(1900, 1.1, sampleRate);
        var throat = new Svf(900, 1.6, sampleRate);
        var dcBlock = new Svf(40, 0.7071, sampleRate);
        var samples = ClipShaping.Circular(raw, (_, x) =>
        {
            var y = lowCut.HighPass(x);
            y = topCutA.LowPass(y);
            y = topCutB.LowPass(y);
            y = horn.Peak(y, 1.7f);
            y = throat.Peak(y, 1.3f);

            // A little driver saturation thickens the tone; the lopsided wave it bends leaves a
            // slow offset that follows the sweep, so that is taken out again.
            return dcBlock.HighPass((float)Math.Tanh(1.4 * y));
        });

        return new AudioClip(name, ClipShaping.FinishLoop(samples, Peak), sampleRate);
    }
}
