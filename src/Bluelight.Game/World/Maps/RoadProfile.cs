namespace Bluelight.Game.World.Maps;

/// <summary>
/// Cross-section and rules of a road. Lanes are counted per direction; traffic drives on the right.
/// Widths are metres, the speed limit km/h (the unit city traffic cars measure in).
/// </summary>
public readonly record struct RoadProfile(
    RoadKind Kind,
    int LanesPerDirection,
    float LaneWidth,
    float MedianWidth,
    float SidewalkWidth,
    float SpeedLimit)
{
    /// <summary>Half the carriageway: median half plus the lanes of one direction.</summary>
    public float HalfWidth => MedianWidth * 0.5f + LanesPerDirection * LaneWidth;

    /// <summary>Half the whole cross-section, sidewalks (or shoulders) included.</summary>
    public float OuterHalfWidth => HalfWidth + SidewalkWidth;

    public static RoadProfile Street => new(RoadKind.Street, 1, 3.5f, 0f, 3f, 40f);
    public static RoadProfile WideStreet => new(RoadKind.Street, 2, 3.25f, 0f, 3.5f, 40f);
    public static RoadProfile Avenue => new(RoadKind.Avenue, 2, 3.5f, 1f, 4f, 60f);
    public static RoadProfile Highway => new(RoadKind.Highway, 2, 3.75f, 2f, 2.5f, 100f);
    public static RoadProfile Connector => new(RoadKind.Connector, 1, 3.75f, 0f, 2f, 60f);
}
