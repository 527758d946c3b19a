using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Models;

/// <summary>Marks the root of a built police vehicle and keeps what it was built from.</summary>
public sealed class PoliceVehicleModel : Component
{
    public PoliceVehicleProfile? Profile { get; set; }

    public PoliceVehicleParts? Parts { get; set; }

    /// <summary>A showroom copy: no physics, no siren, no scanner.</summary>
    public bool IsDisplayModel { get; set; }
}
