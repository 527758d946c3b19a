using System.Numerics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Flow.Hooks;

/// <summary>
/// What the game flow asks of the vehicle manager. The vehicle manager implements it; until one is in
/// the scene the flow simply skips these steps.
/// </summary>
public interface IFlowVehicles
{
    /// <summary>Container of the active vehicle; null when there is none.</summary>
    Transform? ActiveContainer { get; }

    /// <summary>The point the follow camera tracks on the active vehicle.</summary>
    Transform? ActiveCameraTarget { get; }

    int ActiveVehicleId { get; }

    /// <summary>Signed speed of the active vehicle in miles per hour.</summary>
    float GetSpeed();

    /// <summary>Name of the active siren: None, Stinger, Wail or Yelp.</summary>
    string ActiveSirenName { get; }

    bool HasActiveVehicleGotSiren();

    /// <summary>0 none, 1 stinger, 2 wail, 3 yelp.</summary>
    void ChangeSirenType(int sirenType);

    void NextSiren();

    void LoadSavedVehicleSelection();

    void SaveDriveDistance();

    void OnVehicleChanged(int vehicleId);

    void RepairVehicle();

    /// <summary>Respawn: clean-up and a fresh level entry.</summary>
    void FlipVehicle();

    /// <summary>Clean-up of every vehicle record: stop, reset, hide.</summary>
    void ResetAllForCleanup();

    /// <summary>
    /// Moves the active vehicle by <paramref name="offset"/> for the map wrap, re-grounded below the target;
    /// returns the offset actually applied, or null when there is no drivable vehicle.
    /// </summary>
    Vector3? BeginTeleport(Vector3 offset);

    /// <summary>Gives the car back the velocities stored by <see cref="BeginTeleport"/>.</summary>
    void EndTeleport();
}
