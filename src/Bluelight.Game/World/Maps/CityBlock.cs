using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// The land between streets: a quad with corners A, B, C, D (counter-clockwise seen from above, x right, z up)
/// through the centres of its corner intersections, and the run of <see cref="MapLayout.Buildings"/> placed on
/// it. On the wrapping map a block next to the seam is stored unwrapped (it may reach past the edge) so it stays
/// one piece; its buildings are stored wrapped into the map square and never straddle the edge.
/// </summary>
public readonly record struct CityBlock(int Id, Vector2 A, Vector2 B, Vector2 C, Vector2 D, DistrictKind District, int FirstBuilding, int BuildingCount)
{
    public Vector2 Center => (A + B + C + D) * 0.25f;
}
