namespace Bluelight.Game.World.Models;

/// <summary>The civilian bodies of the city traffic.</summary>
public enum CivilianCarKind
{
    Saloon,
    Hatchback,
    Estate,
    Coupe,
    Van,
    Pickup,
    BoxTruck,
    Bus,
}
