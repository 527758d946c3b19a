namespace Bluelight.Game.World.Maps;

/// <summary>
/// SplitMix64 generator owned by one map build. Maps never touch a shared random source, so the
/// same seed always gives the same city, whatever else the game has drawn before.
/// </summary>
public sealed class MapRandom
{
    private ulong _state;

    public MapRandom(ulong seed)
    {
        _state = seed;
    }

    /// <summary>A generator for one sub-area (a block, a street), independent of the order areas are built in.</summary>
    public static MapRandom For(ulong seed, int a, int b = 0, int c = 0)
    {
        var h = seed ^ 0x5851F42D4C957F2DUL;
        h = Mix(h + (ulong)(uint)a * 0x9E3779B97F4A7C15UL);
        h = Mix(h + (ulong)(uint)b * 0xC2B2AE3D27D4EB4FUL);
        h = Mix(h + (ulong)(uint)c * 0x165667B19E3779F9UL);
        return new MapRandom(h);
    }

    public ulong NextULong()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return Mix(_state);
    }

    /// <summary>A value in [0, 1).</summary>
    public float Value() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }
        return min + (int)(NextULong() % (ulong)(maxExclusive - min));
    }

    public bool Chance(float probability) => Value() < probability;

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
