/*
 * Drops the active vehicle at a map point by casting a ray down for the ground height, then moving
 * its rigidbody and container to the same pose and passing the shift to the camera. With no active
 * vehicle or container, Place returns false and moves nothing.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Cameras;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World;

namespace Bluelight.Game.Diagnostics;

/// <summary>Test aid: puts the active vehicle on the ground at a point, facing a heading, at rest.</summary>
public static class VehiclePlacer
{
    /// <summary>
    /// The ray starts at this height and runs twice as far, covering y from 400 down to -400.
    /// </summary>
    private const float ProbeHeight = 400f;

    public static bool Place(Scene scene, float x, float z, float headingDegrees)
    {
        VehicleData? v = VehicleManager.Instance?.GetActiveVehicle();
        Transform? container = v?.Container?.Transform;
        if (v == null || container == null)
        {
            return false;
        }

        // Stays 0 when the ray hits nothing, which puts the vehicle at y 0.05.
        float ground = 0f;
        // Inverted, so these layers are skipped and the ray can't take a vehicle's roof for
        // ground.
        int mask = ~((1 << GameLayers.Player) | (1 << GameLayers.Bike) | (1 << GameLayers.ScannerCards) | (1 << GameLayers.TrafficCars) | (1 << GameLayers.LaneTraffic));
        if (PhysicsWorld.Of(scene).Raycast(new Vector3(x, ProbeHeight, z), -Vector3.UnitY, out RaycastHit hit, ProbeHeight * 2f, mask, QueryTriggerInteraction.Ignore))
        {
            ground = hit.Point.Y;
        }

        // Read before the move, because the camera shift is target minus this position.
        Vector3 before = container.Position;
        var target = new Vector3(x, ground + 0.05f, z);
        Quaternion rotation = Rotation.Euler(0f, headingDegrees, 0f);
        Rigidbody? rb = v.SelfRigidbody;
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.Position = target;
            rb.Rotation = rotation;
        }

        container.SetPositionAndRotation(target, rotation);

        // The follow camera must not read the jump as travel.
        CameraManager.Instance?.SeamlessTeleport(target - before);
        return true;
    }
}
