namespace Bluelight.Game.World.Audio;

/// <summary>
/// Trapezoidal state-variable filter: low, band and high pass from one state,
/// and it stays stable when the cutoff moves every sample (wind gusts, sweeps).
/// </summary>
internal struct Svf
{
    private double _a1, _a2, _a3, _k;
    private double _ic1, _ic2;

    public Svf(double cutoffHz, double q, int sampleRate)
    {
        _ic1 = 0;
        _ic2 = 0;
        _a1 = _a2 = _a3 = _k = 0;
        Tune(cutoffHz, q, sampleRate);
    }

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    public void Tune(double cutoffHz, double q, int sampleRate)
    {
        var nyquistSafe = Math.Clamp(cutoffHz, 5.0, sampleRate * 0.49);
        var g = Math.Tan(Math.PI * nyquistSafe / sampleRate);
        _k = 1.0 / Math.Max(q, 0.05);
        _a1 = 1.0 / (1.0 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Runs one sample; read <see cref="Low"/>, <see cref="Band"/> or <see cref="High"/> after.</summary>
    public void Step(double x)
    {
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }

    public float LowPass(float x)
    {
        Step(x);
        return (float)Low;
    }

    public float BandPass(float x)
    {
        Step(x);
        // Scaled by 1/Q so the peak gain is one whatever the resonance.
        return (float)(Band * _k);
    }

    public float HighPass(float x)
    {
        Step(x);
        return (float)High;
    }

    /// <summary>Bell boost or cut of <paramref name="gain"/> (linear) around the cutoff.</summary>
    public float Peak(float x, float gain)
    {
        Step(x);
        return (float)(x + (gain - 1.0) * Band * _k);
    }
}
