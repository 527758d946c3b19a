using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;
using Bluelight.Game.Traffic.Lanes;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World;

namespace Bluelight.Game.Diagnostics;

/// <summary>
/// The test aid <c>place_near lane DX DZ DH</c>: the lane vehicle nearest the player that drives a straight
/// stretch of an ordinary road with room ahead, so a ram can be staged in front of it.
/// </summary>
public static class LaneTargets
{
    public const string Name = "lane";

    /// <summary>Room the vehicle has left on its lane, metres.</summary>
    public const float RoomAhead = 60f;

    public static CarData? Resolve(GameSession session)
    {
        TrafficLaneManager? m = TrafficLaneManager.Instance;
        Vector3? player = VehicleManager.Instance?.ActiveContainer?.Position;
        if (m == null || m.Scene != session.Scene || m.ActiveMapTrafficData == null || player == null)
        {
            return null;
        }

        WorldWrap wrap = WorldWrap.Of(session.Scene);
        CarData? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < m.CarObjects.Count; i++)
        {
            CarData car = m.CarObjects[i];
            Lane? lane = car.CurrentLane;
            if (!car.IsOnRoad || lane == null || car.LaneRecord == null || lane.Bezier.ControlPointCount != 0
                || m.ActiveMapTrafficData.RoadData[lane.RoadID].IntersectionID >= 0
                || (1f - car.LaneRecord.VehicleProgress) * lane.Bezier.GetLength(10) < RoomAhead)
            {
                continue;
            }

            float d = wrap.Distance(player.Value, lane.Bezier.GetPosition(car.LaneRecord.VehicleProgress, true));
            if (d < bestD)
            {
                bestD = d;
                best = car;
            }
        }

        return best;
    }

    /// <summary>Puts the player's vehicle at rest in the lane vehicle's frame: x right, z forward, heading relative to its.</summary>
    public static bool PlaceNear(GameSession session, CarData car, float dx, float dz, float dh)
    {
        TrafficLaneManager? m = TrafficLaneManager.Instance;
        if (m == null || car.CurrentLane == null || car.LaneRecord == null)
        {
            return false;
        }

        LaneBezierHandler curve = car.CurrentLane.Bezier;
        float p = car.LaneRecord.VehicleProgress;
        Vector3 at = m.NearPlayer(curve.GetPosition(p, true));
        Vector3 forward = curve.GetVelocity(p);
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        Vector3 point = at + (right * dx) + (forward * dz);
        float heading = Mathf.Repeat((MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI)) + dh, 360f);
        if (!VehiclePlacer.Place(session.Scene, point.X, point.Z, heading))
        {
            return false;
        }

        Cameras.CameraManager.Instance?.SnapBehindTarget();
        return true;
    }
}
