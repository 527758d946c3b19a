namespace Bluelight.Game.World.Maps;

/// <summary>
/// A rectangular patch of ground with a kind: water (a trigger volume from <see cref="BottomY"/> up to
/// <see cref="SurfaceY"/>, tagged "Water"), sand (tagged "Sand"), park lawn or plaza. A river is a chain of
/// overlapping pieces along its course.
/// </summary>
public readonly record struct MapArea(MapRect Rect, AreaKind Kind, float SurfaceY, float BottomY)
{
    public const string WaterTag = "Water";
    public const string SandTag = "Sand";

    public bool IsWater => Kind is AreaKind.River or AreaKind.Lake or AreaKind.Sea or AreaKind.Harbour;

    /// <summary>Trigger tag for the area's volume, or an empty string for areas without one.</summary>
    public string Tag => IsWater ? WaterTag : Kind == AreaKind.Beach ? SandTag : string.Empty;
}
