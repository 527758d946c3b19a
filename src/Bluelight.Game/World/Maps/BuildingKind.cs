namespace Bluelight.Game.World.Maps;

/// <summary>Look of a box building; the scene builder picks materials, windows and roof shape from it.</summary>
public enum BuildingKind
{
    DowntownTower = 0,
    Office = 1,
    Shop = 2,
    House = 3,
    Warehouse = 4,
    Apartment = 5,
}
