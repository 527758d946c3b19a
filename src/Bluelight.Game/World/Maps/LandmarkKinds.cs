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

    public static IReadOnlyList<string> All { get; } = new[] { Water, Sand, Ramp, Bridge, Prop, Park, Downtown };
}
