namespace Bluelight.Engine.Maths;

/// <summary>
/// The scene's one seeded random source. A value in 0..1 may take either end, an integer range excludes its top,
/// a float range includes both ends.
/// </summary>
public sealed class SceneRandom
{
    private const int Resolution = 1 << 24;
    private Random _rng;

    public SceneRandom(int seed)
    {
        Seed = seed;
        _rng = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _rng = new Random(seed);
    }

    /// <summary>0..1, both ends possible.</summary>
    public float Value => _rng.Next(0, Resolution + 1) / (float)Resolution;

    /// <summary>min..max-1; returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>min..max, both ends possible.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    public System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new System.Numerics.Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
