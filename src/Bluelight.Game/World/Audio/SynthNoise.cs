namespace Bluelight.Game.World.Audio;

/// <summary>Xorshift noise: same seed, same samples on every machine and run.</summary>
internal struct SynthNoise
{
    private uint _state;

    public SynthNoise(uint seed)
    {
        // Xorshift never leaves zero, so a zero seed gets a fixed stand-in.
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>White noise in [-1, 1).</summary>
    public float Next() => (int)NextUInt() * (1f / 2147483648f);

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * Next01();
}
