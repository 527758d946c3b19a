namespace Bluelight.Game.World.Audio;

/// <summary>Band-limited oscillator shapes on a phase in [0, 1), so high notes do not alias into hiss.</summary>
internal static class Wave
{
    public const double TwoPi = Math.PI * 2;

    /// <summary>Polynomial step correction around a waveform edge at phase 0.</summary>
    public static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }

        return 0.0;
    }

    public static double Saw(double phase, double dt) => 2.0 * phase - 1.0 - Blep(phase, dt);

    public static double Square(double phase, double dt)
    {
        var half = phase + 0.5;
        if (half >= 1.0)
        {
            half -= 1.0;
        }

        return (phase < 0.5 ? 1.0 : -1.0) + Blep(phase, dt) - Blep(half, dt);
    }

    public static double Sine(double phase) => Math.Sin(TwoPi * phase);

    /// <summary>Triangle: soft enough that it needs no edge correction at the pitches used here.</summary>
    public static double Triangle(double phase) => phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase;

    public static double Wrap(double phase) => phase - Math.Floor(phase);

    public static double MidiToHz(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);
}
