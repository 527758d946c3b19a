namespace Bluelight.Game.World.Maps;

/// <summary>The landmark kinds every map offers at least once.</summary>
public static class LandmarkKinds
{
    public const string Water = "water";
    public const string Sand = "sand";
    public const string Ramp = "ramp";
    public const string Bridge = "bridge";
    public const string Prop = "prop";
    public const string Park = "park";
    public const string Downtown = "downtown";

    /// <summary>Added by the scene (a burning barrel at the road works); not required of every layout.</summary>
    public const string Construction = "construction";

    public static IReadOnlyList<string> All { get; } = new[] { Water, Sand, Ramp, Bridge, Prop, Park, Downtown };
}
