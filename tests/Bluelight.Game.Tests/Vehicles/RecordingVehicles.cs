/*
 * Takes the vehicle manager's place behind IFlowVehicles, so that flow code can run without real
 * vehicles. It keeps teleport offsets in call order and counts flips; other calls do nothing or
 * give fixed answers.
 */
using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow.Hooks;

namespace Bluelight.Game.Tests.Vehicles;

/// <summary>What the game manager asked of the vehicle manager.</summary>
internal sealed class RecordingVehicles : IFlowVehicles
{
    public List<Vector3> Teleports { get; } = new();

    public int Flips { get; private set; }

    public Transform? ActiveContainer => null;

    public Transform? ActiveCameraTarget => null;

    public int ActiveVehicleId => 0;

    public string ActiveSirenName => "None";

    public float GetSpeed() => 0f;

    public bool HasActiveVehicleGotSiren() => false;

    public void ChangeSirenType(int sirenType)
    {
    }

    public void NextSiren()
    {
    }

    public void LoadSavedVehicleSelection()
    {
    }

    public void SaveDriveDistance()
    {
    }

    public void OnVehicleChanged(int vehicleId)
    {
    }

    public void RepairVehicle()
    {
    }

    public void FlipVehicle() => Flips++;

    public void ResetAllForCleanup()
    {
    }

    public Vector3? BeginTeleport(Vector3 offset)
    {
        // Only the request is stored and no body moves, so a car stays beyond the map edge; a test
        // expecting a single offset runs one frame.
        Teleports.Add(offset);
        return null;
    }

    public void EndTeleport()
    {
    }
}
