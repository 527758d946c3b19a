using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Traffic.Lanes;

// Blockage sensing from the lane records alone: vehicles by their progress, the player by a corridor test.
public sealed partial class TrafficLaneManager
{
    /// <summary>
    /// Is the lane occupied just ahead of <paramref name="MinProgress"/>? <paramref name="self"/> is the asking
    /// vehicle's own record, left out by identity (a fixed offset would also hide a vehicle at progress 0, and two
    /// vehicles could then enter one lane together). Of two vehicles at the same progress, the one that entered
    /// first counts as ahead.
    /// </summary>
    public BlockageType IsVehicleInProgress(Lane SelectedLane, float MinProgress, int CalculationMode, float DistanceMultiplier, AIVehicleLaneData? self = null)
    {
        float length = SelectedLane.Bezier.GetLength(10);
        float lo = MinProgress;
        float gap = DistanceBetweenVehicles / length * DistanceMultiplier;
        float hi = lo + gap;
        List<AIVehicleLaneData> list = SelectedLane.ActiveAIVehicles;
        int selfIndex = -1;
        for (int i = 0; self != null && i < list.Count; i++)
        {
            if (list[i] == self)
            {
                selfIndex = i;
                break;
            }
        }
        for (int i = 0; i < list.Count; i++)
        {
            AIVehicleLaneData w = list[i];
            if (w == self || !CarObjects[w.VehicleID].IsOnRoad)
            {
                continue;
            }

            float wp = w.VehicleProgress;
            bool ahead = wp > lo || (wp == lo && (selfIndex < 0 || i < selfIndex));
            if (ahead && wp <= hi)
            {
                return w.LastBlockageReason == BlockageType.Player ? BlockageType.Player : BlockageType.AI;
            }
        }

        // City cars are seen out to the middle distance: a vehicle in view must not drive through one.
        if (CalculationMode <= 2 && IsCityCarInWindow(SelectedLane.Bezier, lo, hi))
        {
            return BlockageType.AI;
        }

        // So is a car knocked off its lane and lying in the road: it is waited for, and honked at, like the player.
        if (CalculationMode <= 2 && _knockedOff.Count > 0 && IsKnockedCarInWindow(SelectedLane.Bezier, lo, hi, self))
        {
            return BlockageType.Player;
        }

        // Past the lane's end the window goes on into the lanes that follow, at every level: a vehicle that saw only
        // its own lane would drive into one waiting just round the corner at the start of the next, and at a
        // junction the next lane is often shorter than the gap.
        if (lo >= 1f - gap)
        {
            float beyond = MathF.Max(DistanceBetweenVehicles * 0.5f, (hi - 1f) * length);
            for (int j = 0; j < SelectedLane.JointLaneCount; j++)
            {
                Lane next = GetLane(SelectedLane.JointLanes[j]);
                float limit = beyond / next.Bezier.GetLength(10);
                List<AIVehicleLaneData> others = next.ActiveAIVehicles;
                for (int i = 0; i < others.Count; i++)
                {
                    AIVehicleLaneData w = others[i];
                    if (w != self && w.VehicleProgress <= limit)
                    {
                        return w.LastBlockageReason == BlockageType.Player ? BlockageType.Player : BlockageType.AI;
                    }
                }
            }
        }

        if (CalculationMode >= 1)
        {
            return BlockageType.None;
        }

        LaneBezierHandler curve = SelectedLane.Bezier;
        Vector3 start = curve.GetPosition(lo, true);
        Vector3 end = curve.GetPosition(hi, true);
        Vector2 s = Flat(start), e = Flat(end);
        Vector2 player = Flat(_wrap.NearestCopy(start, CachedPlayerPosition));
        bool hasAI = CachedActiveAIVehicle != null;
        Vector2 ai = hasAI ? Flat(_wrap.NearestCopy(start, CachedActiveAIPosition)) : Vector2.Zero;
        Quaternion dS = curve.GetDirection(lo), dE = curve.GetDirection(hi);
        Vector2 fS = curve.CachedForward[LaneBezierHandler.DirectionIndex(lo)];
        Vector2 fE = curve.CachedForward[LaneBezierHandler.DirectionIndex(hi)];
        if (!(Vector2.Dot(fS, SafeNormalize(player - s)) >= 0f) && !(hasAI && Vector2.Dot(fS, SafeNormalize(ai - s)) >= 0f))
        {
            return BlockageType.None;
        }

        if (!(Vector2.Dot(-fE, SafeNormalize(player - e)) >= 0f) && !(hasAI && Vector2.Dot(-fE, SafeNormalize(ai - e)) >= 0f))
        {
            return BlockageType.None;
        }

        if (IsWithinLeftRight(dS, dE, LaneWidth, player, s, e) || (hasAI && IsWithinLeftRight(dS, dE, LaneWidth, ai, s, e)))
        {
            return BlockageType.Player;
        }

        return BlockageType.None;
    }

    /// <summary>
    /// Is a car of the city traffic standing or driving in the stretch [<paramref name="lo"/>, <paramref name="hi"/>]
    /// of the lane? That traffic drives the same lanes on a layer of its own, so nothing physical keeps the two
    /// apart: near the player a lane vehicle finds its cars by the player's corridor test and waits behind them
    /// without a horn. A car pulled over at the roadside lies outside the corridor and is passed.
    /// </summary>
    private bool IsCityCarInWindow(LaneBezierHandler curve, float lo, float hi)
    {
        TrafficSpawner? spawner = TrafficSpawner.Instance;
        if (spawner == null || spawner.Scene != Scene)
        {
            return false;
        }

        IReadOnlyList<TrafficCar> cars = spawner.Cars;
        if (cars.Count == 0)
        {
            return false;
        }

        Vector3 start = curve.GetPosition(lo, true);
        Vector3 end = curve.GetPosition(hi, true);
        Vector3 middle = (start + end) * 0.5f;
        float reach = (Vector3.Distance(start, end) * 0.5f) + (2f * LaneWidth);
        Vector2 s = Flat(start), e = Flat(end);
        Vector2 fS = curve.CachedForward[LaneBezierHandler.DirectionIndex(lo)];
        Vector2 fE = curve.CachedForward[LaneBezierHandler.DirectionIndex(hi)];
        Quaternion dS = default, dE = default;
        bool directions = false;
        for (int i = 0; i < cars.Count; i++)
        {
            TrafficCar car = cars[i];
            if (!car.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            Vector3 at = _wrap.NearestCopy(middle, car.Transform.Position);
            Vector3 d = at - middle;

            // A car on a bridge above or the road below is not in the way.
            if (MathF.Abs(d.Y) > 4f || (d.X * d.X) + (d.Z * d.Z) > reach * reach)
            {
                continue;
            }

            Vector2 t = Flat(at);
            if (Vector2.Dot(fS, SafeNormalize(t - s)) < 0f || Vector2.Dot(-fE, SafeNormalize(t - e)) < 0f)
            {
                continue;
            }

            if (!directions)
            {
                dS = curve.GetDirection(lo);
                dE = curve.GetDirection(hi);
                directions = true;
            }

            if (IsWithinLeftRight(dS, dE, LaneWidth, t, s, e))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How far a knocked-off car reaches from its middle along its length, for the lane corridor test.</summary>
    public const float KnockedCarReach = 2.2f;

    /// <summary>
    /// Is a car that was knocked off its lane lying in the stretch [<paramref name="lo"/>, <paramref name="hi"/>] of
    /// the lane? Its middle and both its ends are tested, so one lying across the lane is found too.
    /// </summary>
    private bool IsKnockedCarInWindow(LaneBezierHandler curve, float lo, float hi, AIVehicleLaneData? self)
    {
        Vector3 start = curve.GetPosition(lo, true);
        Vector3 end = curve.GetPosition(hi, true);
        Vector3 middle = (start + end) * 0.5f;
        float reach = (Vector3.Distance(start, end) * 0.5f) + (2f * LaneWidth) + KnockedCarReach;
        Vector2 s = Flat(start), e = Flat(end);
        Vector2 fS = curve.CachedForward[LaneBezierHandler.DirectionIndex(lo)];
        Vector2 fE = curve.CachedForward[LaneBezierHandler.DirectionIndex(hi)];
        Quaternion dS = curve.GetDirection(lo), dE = curve.GetDirection(hi);
        for (int i = 0; i < _knockedOff.Count; i++)
        {
            CarData car = _knockedOff[i];
            if (car.LaneRecord == self || car.IsOnRoad)
            {
                continue;
            }

            Transform t = car.VehicleObj.Transform;
            Vector3 at = _wrap.NearestCopy(middle, t.Position);
            Vector3 d = at - middle;
            if (MathF.Abs(d.Y) > 4f || (d.X * d.X) + (d.Z * d.Z) > reach * reach)
            {
                continue;
            }

            Vector3 along = t.Forward * KnockedCarReach;
            if (InCorridor(at, s, e, fS, fE, dS, dE) || InCorridor(at + along, s, e, fS, fE, dS, dE) || InCorridor(at - along, s, e, fS, fE, dS, dE))
            {
                return true;
            }
        }

        return false;
    }

    private bool InCorridor(Vector3 point, Vector2 s, Vector2 e, Vector2 fS, Vector2 fE, Quaternion dS, Quaternion dE)
    {
        Vector2 t = Flat(point);
        return Vector2.Dot(fS, SafeNormalize(t - s)) >= 0f && Vector2.Dot(-fE, SafeNormalize(t - e)) >= 0f
            && IsWithinLeftRight(dS, dE, LaneWidth, t, s, e);
    }

    // The cars knocked off their lanes, gathered once a frame (there are seldom more than a few).
    private void CollectKnockedOff()
    {
        _knockedOff.Clear();
        for (int i = 0; i < CarObjects.Count; i++)
        {
            if (!CarObjects[i].IsOnRoad)
            {
                _knockedOff.Add(CarObjects[i]);
            }
        }
    }

    /// <summary>A city car this near a junction lane's middle is in the junction or about to enter it.</summary>
    public const float JunctionReach = 16f;

    /// <summary>
    /// Is a car of the city traffic in the junction, or driving into it, near the connector lane
    /// <paramref name="connector"/>? The city traffic keeps its own right of way and does not see lane vehicles, so
    /// a lane vehicle gives way to it at every junction rather than cross its path.
    /// </summary>
    private bool IsCityCarAtJunction(Lane connector)
    {
        TrafficSpawner? spawner = TrafficSpawner.Instance;
        if (spawner == null || spawner.Scene != Scene)
        {
            return false;
        }

        IReadOnlyList<TrafficCar> cars = spawner.Cars;
        Vector3 middle = connector.Bezier.GetPosition(0.5f, true);
        for (int i = 0; i < cars.Count; i++)
        {
            TrafficCar car = cars[i];
            if (!car.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            Vector3 d = _wrap.NearestCopy(middle, car.Transform.Position) - middle;
            float flat = (d.X * d.X) + (d.Z * d.Z);
            if (MathF.Abs(d.Y) > 4f || flat > JunctionReach * JunctionReach)
            {
                continue;
            }

            // Inside the junction, or moving towards its middle.
            Vector3 f = car.Transform.Forward;
            if (flat < 64f || (car.speed > 3f && (f.X * d.X) + (f.Z * d.Z) < 0f))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A pulled-over car this near a patrol car at rest with its lights on makes it a stop, not a blockage.</summary>
    public const float StopReach = 20f;

    /// <summary>
    /// Is the player at work on a stop: at rest, lights on, beside or behind a pulled-over car? Traffic held up by
    /// it waits without the horn (a lane vehicle cannot leave its lane to pass); a player who merely stands in the
    /// road is still honked at.
    /// </summary>
    private bool IsPlayerAtAStop()
    {
        GameManager? gm = GameManager.Instance;
        VehicleManager? vm = VehicleManager.Instance;
        TrafficSpawner? spawner = TrafficSpawner.Instance;
        if (gm == null || !gm.isSirenOn || vm == null || MathF.Abs(vm.GetSpeed()) > 3f || spawner == null || spawner.Scene != Scene)
        {
            return false;
        }

        IReadOnlyList<TrafficCar> cars = spawner.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            TrafficCar car = cars[i];
            if (car.isPulledOver && car.GameObject.ActiveInHierarchy && _wrap.Distance(CachedPlayerPosition, car.Transform.Position) <= StopReach)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Does <paramref name="T"/> lie between the lane's side lines at its start or at its end cross-section?</summary>
    public static bool IsWithinLeftRight(Quaternion StartDirection, Quaternion EndDirection, float LaneWidth, Vector2 T, Vector2 S, Vector2 E)
    {
        Vector3 rs3 = Vector3.Transform(Vector3.UnitX, StartDirection);
        Vector3 re3 = Vector3.Transform(Vector3.UnitX, EndDirection);
        var rS = new Vector2(rs3.X, rs3.Z);
        var rE = new Vector2(re3.X, re3.Z);
        Vector2 sl = S - (rS * LaneWidth), sr = S + (rS * LaneWidth);
        Vector2 el = E - (rE * LaneWidth), er = E + (rE * LaneWidth);
        float d1 = Vector2.Dot(rS, SafeNormalize(T - sl));
        float d2 = Vector2.Dot(-rS, SafeNormalize(T - sr));
        float d3 = Vector2.Dot(rE, SafeNormalize(T - el));
        float d4 = Vector2.Dot(-rE, SafeNormalize(T - er));
        return (d1 >= 0f && d2 >= 0f) || (d3 >= 0f && d4 >= 0f);
    }

    public bool CanJoinLane(Lane NewLane, AIVehicleLaneData CurVehicleLaneData, float CarDistance, bool IsRoadChange)
    {
        if (!IsRoadChange)
        {
            return IsVehicleInProgress(NewLane, CurVehicleLaneData.VehicleProgress - (2f * CarDistance), CurVehicleLaneData.CalculationMode, 1f, CurVehicleLaneData) == BlockageType.None;
        }

        Road road = ActiveMapTrafficData!.RoadData[NewLane.RoadID];
        if (road.RoadClosed)
        {
            return false;
        }

        if (road.IntersectionID < 0)
        {
            return IsVehicleInProgress(NewLane, 0f, 0, 1f) == BlockageType.None;
        }

        if (CachedActiveAIVehicle != null && _wrap.Distance(NewLane.StartLane, CachedActiveAIPosition) <= 100f)
        {
            return false;
        }

        if (IsCityCarAtJunction(NewLane))
        {
            return false;
        }

        // Right of way or not, a junction lane is entered only with room on it: the one ahead may be waiting in
        // the junction for its exit to clear, and one entering behind it at full speed would drive into it.
        if (IsVehicleInProgress(NewLane, 0f, 1, 1f) != BlockageType.None)
        {
            return false;
        }

        List<Lane> lanes = road.Lanes;

        // Whatever the right of way, two turns that end in the same lane cannot both be taken at once: the later
        // one (a right turn too) waits for the exit to clear.
        for (int i = 0; i < road.LaneCount; i++)
        {
            Lane other = lanes[i];
            if (other != NewLane && other.TotalActiveAIVehicles > 0 && SharesExit(other, NewLane))
            {
                return false;
            }
        }

        if (NewLane.WaitForClearIntersection)
        {
            for (int i = 0; i < road.LaneCount; i++)
            {
                Lane other = lanes[i];
                // A right turn goes first, but not through a path it crosses on this junction's shape.
                if (other != NewLane && other.TotalActiveAIVehicles > 0 && (!other.DontWaitForThisLane || PathsCross(other, NewLane)))
                {
                    return false;
                }
            }

            return true;
        }

        if (NewLane.DontWaitForThisLane)
        {
            return true;
        }

        for (int i = 0; i < road.LaneCount; i++)
        {
            if (lanes[i].WaitForClearIntersection && lanes[i].TotalActiveAIVehicles > 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Two vehicles closer than this on crossing junction lanes would touch.</summary>
    public const float CrossingClearance = 3f;

    // Do two junction lanes come near each other past their starts (lanes out of one incoming lane share a start)?
    private static bool PathsCross(Lane a, Lane b)
    {
        const int samples = 8;
        for (int i = 0; i <= samples; i++)
        {
            Vector3 pa = a.Bezier.GetPosition(0.15f + (0.85f * i / samples), true);
            for (int j = 0; j <= samples; j++)
            {
                Vector3 pb = b.Bezier.GetPosition(0.15f + (0.85f * j / samples), true);
                float dx = pa.X - pb.X, dz = pa.Z - pb.Z;
                if ((dx * dx) + (dz * dz) < CrossingClearance * CrossingClearance)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool SharesExit(Lane a, Lane b)
    {
        for (int i = 0; i < a.JointLaneCount; i++)
        {
            for (int j = 0; j < b.JointLaneCount; j++)
            {
                if (a.JointLanes[i].RoadID == b.JointLanes[j].RoadID && a.JointLanes[i].LaneID == b.JointLanes[j].LaneID)
                {
                    return true;
                }
            }
        }

        return false;
    }

    public Lane GetLane(JointLaneData LaneData) => ActiveMapTrafficData!.RoadData[LaneData.RoadID].Lanes[LaneData.LaneID];

    public void CloseRoad(int RoadID)
    {
        if (ActiveMapTrafficData != null && (uint)RoadID < (uint)ActiveMapTrafficData.RoadCount)
        {
            ActiveMapTrafficData.RoadData[RoadID].RoadClosed = true;
        }
    }

    public void CloseIntersection(int IntersectionID)
    {
        MapTrafficData? data = ActiveMapTrafficData;
        if (data == null)
        {
            return;
        }

        for (int i = 0; i < data.RoadCount; i++)
        {
            if (data.RoadData[i].IntersectionID == IntersectionID)
            {
                data.RoadData[i].RoadClosed = true;
            }
        }
    }

    public void ResetAllClosedRoads()
    {
        MapTrafficData? data = ActiveMapTrafficData;
        if (data == null)
        {
            return;
        }

        for (int i = 0; i < data.RoadCount; i++)
        {
            data.RoadData[i].RoadClosed = false;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // A zero vector has no direction; it counts as lying on the line.
    private static Vector2 SafeNormalize(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector2.Zero;
    }
}
