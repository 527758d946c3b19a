namespace Bluelight.Game.World.Maps;

/// <summary>What a city block holds; also a hint for its ground material.</summary>
public enum DistrictKind
{
    Downtown = 0,
    Commercial = 1,
    Residential = 2,
    Industrial = 3,
    Park = 4,
    Riverside = 5,
    Waterfront = 6,
    Harbour = 7,
}
