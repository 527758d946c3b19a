/*
 * Renders drum sounds into sample buffers in its constructor and afterwards only hands those
 * buffers out. Kick and snare are built by adding several layers into one buffer, while the hats
 * and the crash share the Cymbal helper and differ only in its numbers.
 */
namespace Bluelight.Game.World.Audio;

/// <summary>Soft drum-machine hits for the menu tune, each rendered once and mixed in wherever it plays.</summary>
internal sealed class DrumKit
{
    /// <summary>
    /// The noise source is passed by ref from hit to hit, so reordering the calls can change how
    /// later hits sound.
    /// </summary>
    public DrumKit(int sampleRate, ref SynthNoise noise)
    {
        Kick = OneShotParts.Buffer(0.6, sampleRate);
        OneShotParts.AddGlide(Kick, sampleRate, 0, 150, 48, 0.03, 0.14, 0.45, 0.001);
        var click = new Svf(3000, 0.7071, sampleRate);
        OneShotParts.AddNoise(Kick, sampleRate, 0, 0.0002, 0.002, 0.05, ref noise, (_, x) => click.HighPass(x));

        Snare = OneShotParts.Buffer(0.4, sampleRate);
        // Each noise layer gets its own filter, so nothing left in one carries over into the next.
        var body = new Svf(1800, 0.7, sampleRate);
        OneShotParts.AddNoise(Snare, sampleRate, 0, 0.0005, 0.09, 0.17, ref noise, (_, x) => body.BandPass(x));
        var snap = new Svf(5000, 0.7071, sampleRate);
        OneShotParts.AddNoise(Snare, sampleRate, 0, 0.0003, 0.05, 0.07, ref noise, (_, x) => snap.HighPass(x));
        OneShotParts.AddGlide(Snare, sampleRate, 0, 230, 190, 0.01, 0.05, 0.12, 0.0005);

        Hat = Cymbal(sampleRate, ref noise, 7000, 0.025, 0.05, 0.2);
        // Same cut and level as the closed hat, but the decay is 0.12 instead of 0.025, hence the
        // longer buffer.
        OpenHat = Cymbal(sampleRate, ref noise, 7000, 0.12, 0.05, 0.6);
        Crash = Cymbal(sampleRate, ref noise, 5000, 0.5, 0.04, 2.0);
    }

    public float[] Kick { get; }

    public float[] Snare { get; }

    public float[] Hat { get; }

    public float[] OpenHat { get; }

    /// <summary>A soft wash that marks the start of each four-bar phrase.</summary>
    public float[] Crash { get; }

    private static float[] Cymbal(int sampleRate, ref SynthNoise noise, double lowCutHz, double decay, double level, double seconds)
    {
        var hit = OneShotParts.Buffer(seconds, sampleRate);
        var filter = new Svf(lowCutHz, 0.7071, sampleRate);
        OneShotParts.AddNoise(hit, sampleRate, 0, 0.0003, decay, level, ref noise, (_, x) => filter.HighPass(x));
        return hit;
    }
}
