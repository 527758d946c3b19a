namespace Bluelight.Game.World.Audio;

/// <summary>
/// Exponential attack into an exponential decay, stepped by multiplication so a long
/// render does not pay for two exponentials per sample.
/// </summary>
internal struct Envelope
{
    private readonly double _attackStep;
    private readonly double _decayStep;
    private double _attack;
    private double _decay;

    public Envelope(double attackSeconds, double decaySeconds, int sampleRate)
    {
        _attackStep = OneShotParts.Decay(attackSeconds, sampleRate);
        _decayStep = double.IsPositiveInfinity(decaySeconds) ? 1.0 : OneShotParts.Decay(decaySeconds, sampleRate);
        _attack = 1.0;
        _decay = 1.0;
    }

    public double Next()
    {
        var value = (1.0 - _attack) * _decay;
        _attack *= _attackStep;
        _decay *= _decayStep;
        return value;
    }
}
