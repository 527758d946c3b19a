namespace Bluelight.Game.World.Models;

/// <summary>How a civilian body is put together above its lofted lower half.</summary>
public enum CivilianBodyForm
{
    /// <summary>Glass cabin between a bonnet and a boot (saloon, hatchback, estate, coupé).</summary>
    Car,

    /// <summary>Short bonnet, glass up to the front doors, a tall painted load box behind.</summary>
    Van,

    /// <summary>A car-like cab with an open load bed behind it.</summary>
    Pickup,

    /// <summary>A flat-fronted cab ahead of a separate box on a chassis.</summary>
    Truck,

    /// <summary>A long box with a window band all round.</summary>
    Bus,
}
