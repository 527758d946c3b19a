namespace Bluelight.Game.World.Maps;

/// <summary>The two maps, each built once on first use from a fixed seed and then shared.</summary>
public static class MapCatalog
{
    public const int MapCount = 2;
    public const ulong CitySeed = 0xB1E1_16A7_0000_0001UL;
    public const ulong CoastSeed = 0xB1E1_16A7_0000_0002UL;

    private static readonly Lazy<MapLayout> City = new(() => CityMapGenerator.Build(CitySeed), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<MapLayout> Coast = new(() => CoastMapGenerator.Build(CoastSeed), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Layout of map 0 (the wrapping city) or 1 (the coast); any other id gives map 0.</summary>
    public static MapLayout Get(int id) => id == 1 ? Coast.Value : City.Value;

    /// <summary>The map's name, known without building the layout.</summary>
    public static string Name(int id) => id == 1 ? "Coast" : "City";

    /// <summary>True once the layout of <paramref name="id"/> exists (reading it then never waits).</summary>
    public static bool IsBuilt(int id) => id == 1 ? Coast.IsValueCreated : City.IsValueCreated;

    /// <summary>A fresh, uncached layout from any seed (tests, previews).</summary>
    public static MapLayout Build(int id, ulong seed) => id == 1 ? CoastMapGenerator.Build(seed) : CityMapGenerator.Build(seed);
}
