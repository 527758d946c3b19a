using Bluelight.Engine.Audio;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// What the vehicle manager needs of a motorbike's controller: its speed (already in miles per hour),
/// the three siren sources of its sound record and the rider's respawn. The motorbike physics implements it.
/// </summary>
public interface IVehicleBike
{
    /// <summary>Signed speed in miles per hour.</summary>
    float Speed { get; }

    AudioSource? StingerSiren { get; }

    AudioSource? WailSiren { get; }

    AudioSource? YelpSiren { get; }

    /// <summary>Seconds in use since the dashboard last took them; the dashboard sets it back to 0.</summary>
    float Data_usage { get; set; }

    /// <summary>Puts the rider back on the bike (level clean-up).</summary>
    void RespawnRider();
}
