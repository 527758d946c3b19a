namespace Bluelight.Game.World.Audio;

/// <summary>Building blocks mixed into one-shot clips: gliding tones and shaped noise bursts.</summary>
internal static class OneShotParts
{
    public static float[] Buffer(double seconds, int sampleRate) => new float[ClipShaping.Samples(seconds, sampleRate)];

    /// <summary>
    /// A sine whose pitch glides from <paramref name="startHz"/> to <paramref name="endHz"/> and whose
    /// level decays exponentially: thumps, knocks, bubbles and metal partials.
    /// </summary>
    public static void AddGlide(float[] buffer, int sampleRate, double at, double startHz, double endHz, double glideTau, double decayTau, double amplitude, double attack = 0.0008)
    {
        var first = ClipShaping.Samples(at, sampleRate);
        var count = Math.Min(buffer.Length - first, (int)(decayTau * 9.2 * sampleRate) + 1);
        var phase = 0.0;
        var glide = 1.0;
        var glideStep = Decay(glideTau, sampleRate);
        var envelope = new Envelope(attack, decayTau, sampleRate);
        for (var j = 0; j < count; j++)
        {
            var hz = endHz + (startHz - endHz) * glide;
            buffer[first + j] += (float)(amplitude * envelope.Next() * Wave.Sine(phase));
            phase = Wave.Wrap(phase + hz / sampleRate);
            glide *= glideStep;
        }
    }

    /// <summary>A steady decaying partial.</summary>
    public static void AddPartial(float[] buffer, int sampleRate, double at, double hz, double decayTau, double amplitude, double attack = 0.0008) =>
        AddGlide(buffer, sampleRate, at, hz, hz, 1, decayTau, amplitude, attack);

    /// <summary>
    /// A noise burst with an exponential attack and decay; <paramref name="filter"/> gets the time
    /// since the burst began, so it can sweep.
    /// </summary>
    public static void AddNoise(float[] buffer, int sampleRate, double at, double attack, double decayTau, double amplitude, ref SynthNoise noise, Func<double, float, float> filter)
    {
        var first = ClipShaping.Samples(at, sampleRate);
        var count = Math.Min(buffer.Length - first, (int)(decayTau * 9.2 * sampleRate) + 1);
        var envelope = new Envelope(attack, decayTau, sampleRate);
        for (var j = 0; j < count; j++)
        {
            buffer[first + j] += (float)(amplitude * envelope.Next() * filter(j / (double)sampleRate, noise.Next()));
        }
    }

    /// <summary>Per-sample factor of an exponential decay with time constant <paramref name="tau"/>.</summary>
    public static double Decay(double tau, int sampleRate) => Math.Exp(-1.0 / (tau * sampleRate));
}
