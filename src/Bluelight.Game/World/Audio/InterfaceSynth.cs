using Bluelight.Engine.Audio;

namespace Bluelight.Game.World.Audio;

/// <summary>Interface sounds: they play often, so they are short, soft and free of harsh top end.</summary>
internal static class InterfaceSynth
{
    /// <summary>A soft two-note chime, a fourth upwards, for messages and popups.</summary>
    public static AudioClip NotificationBeep(int sampleRate)
    {
        var buffer = OneShotParts.Buffer(0.75, sampleRate);
        AddChimeNote(buffer, sampleRate, 0, 783.99, 0.22, 1.0);
        AddChimeNote(buffer, sampleRate, 0.14, 1046.5, 0.3, 0.9);
        return new AudioClip("NotificationBeep", ClipShaping.FinishOneShot(buffer, 0.5f, 0.001, 0.08, sampleRate), sampleRate);
    }

    /// <summary>A short, rounded tick for buttons.</summary>
    public static AudioClip ButtonClick(int sampleRate)
    {
        var buffer = OneShotParts.Buffer(0.06, sampleRate);
        var noise = new SynthNoise(0xC11C001);
        OneShotParts.AddPartial(buffer, sampleRate, 0, 1650, 0.005, 1.0, 0.0003);
        OneShotParts.AddPartial(buffer, sampleRate, 0, 3300, 0.002, 0.3, 0.0003);
        var tick = new Svf(3000, 0.7071, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, 0, 0.0002, 0.0015, 0.3, ref noise, (_, x) => tick.HighPass(x));
        var soften = new Svf(8000, 0.7071, sampleRate);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = soften.LowPass(buffer[i]);
        }

        return new AudioClip("ButtonClick", ClipShaping.FinishOneShot(buffer, 0.4f, 0.0003, 0.01, sampleRate), sampleRate);
    }

    /// <summary>A dry double click of an empty trigger.</summary>
    public static AudioClip OutOfAmmoClick(int sampleRate)
    {
        var buffer = OneShotParts.Buffer(0.16, sampleRate);
        var noise = new SynthNoise(0xA770001);
        AddTick(buffer, sampleRate, ref noise, 0, 1.0);
        AddTick(buffer, sampleRate, ref noise, 0.05, 0.8);
        return new AudioClip("OutOfAmmoClick", ClipShaping.FinishOneShot(buffer, 0.6f, 0.0002, 0.03, sampleRate), sampleRate);
    }

    private static void AddChimeNote(float[] buffer, int sampleRate, double at, double hz, double decay, double level)
    {
        // A near-pure tone with a faint octave and a quicker bell partial: soft, but it carries.
        OneShotParts.AddPartial(buffer, sampleRate, at, hz, decay, level, 0.006);
        OneShotParts.AddPartial(buffer, sampleRate, at, hz * 2, decay * 0.5, 0.18 * level, 0.006);
        OneShotParts.AddPartial(buffer, sampleRate, at, hz * 2.76, decay * 0.2, 0.04 * level, 0.006);
    }

    private static void AddTick(float[] buffer, int sampleRate, ref SynthNoise noise, double at, double level)
    {
        var snap = new Svf(3500, 2, sampleRate);
        OneShotParts.AddNoise(buffer, sampleRate, at, 0.0002, 0.0025, 0.8 * level, ref noise, (_, x) => snap.BandPass(x));
        OneShotParts.AddPartial(buffer, sampleRate, at, 2300, 0.006, 0.4 * level, 0.0002);
        OneShotParts.AddPartial(buffer, sampleRate, at, 400, 0.008, 0.2 * level, 0.0005);
    }
}
