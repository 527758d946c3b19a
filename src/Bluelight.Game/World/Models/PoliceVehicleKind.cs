namespace Bluelight.Game.World.Models;

/// <summary>How a police vehicle is driven.</summary>
public enum PoliceVehicleKind
{
    PatrolCar = 0,
    Motorbike = 1,
}
