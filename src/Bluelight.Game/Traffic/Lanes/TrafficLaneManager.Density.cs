using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Traffic.Lanes;

// Keeps the traffic where it can be met: a city has hundreds of kilometres of lanes, so vehicles spread over all of
// them would almost never be seen. Vehicles parked far away are moved onto free lanes in a ring round the player,
// beyond the distance at which vehicles are drawn, where they are switched on as the player comes near.
public sealed partial class TrafficLaneManager
{
    private const int RelocationChecksPerFrame = 8;
    private const int RelocationsPerFrame = 2;

    private Vector3 _lastObserved;
    private Vector3 _travel = Vector3.UnitZ;
    private float _travelSpeed;

    /// <summary>Inner and outer radius of the ring that far vehicles are moved into.</summary>
    public float RingInner => (200f * MathF.Sqrt(_scale)) + 10f;

    public float RingOuter => RingInner + 150f;

    private void RelocateFarVehicles()
    {
        int count = CarObjects.Count;
        if (count == 0 || _gridCells == 0)
        {
            return;
        }

        float far = RingOuter + 100f;
        bool travelling = UpdateTravel();
        int moved = 0;
        for (int n = 0; n < RelocationChecksPerFrame && n < count && moved < RelocationsPerFrame; n++)
        {
            _relocateCursor = (_relocateCursor + 1) % count;
            CarData car = CarObjects[_relocateCursor];
            AIVehicleLaneData? r = car.LaneRecord;
            Lane? from = car.CurrentLane;
            if (r == null || from == null || !car.IsOnRoad || r.CalculationMode != 3)
            {
                continue;
            }

            // Far away, or out of sight behind a player who drives away from it: either way it will not be met.
            Vector3 at = from.Bezier.GetPosition(r.VehicleProgress, false);
            Vector3 d = _wrap.Delta(CachedPlayerPosition, at);
            d.Y = 0f;
            float distance = d.Length();
            bool behind = travelling && distance >= RingInner && Vector3.Dot(d, _travel) < -0.3f * distance;
            if ((distance >= far || behind) && TryRelocate(car, r, from, travelling))
            {
                moved++;
            }
        }
    }

    // The player's heading over the ground, from the last frames' movement; false while standing or crawling.
    private bool UpdateTravel()
    {
        Vector3 step = _wrap.Delta(_lastObserved, CachedPlayerPosition);
        step.Y = 0f;
        _lastObserved = CachedPlayerPosition;
        float dt = Time.DeltaTime;
        float len = step.Length();
        if (dt <= 0f || len > 50f)
        {
            return false; // a pause or a teleport
        }

        float speed = len / dt;
        _travelSpeed = Mathf.Lerp(_travelSpeed, speed, 0.1f);
        if (len > 1e-4f)
        {
            Vector3 blended = Vector3.Lerp(_travel, step / len, 0.1f);
            _travel = blended.LengthSquared() > 1e-6f ? Vector3.Normalize(blended) : _travel;
        }

        return _travelSpeed > 3f;
    }

    private bool TryRelocate(CarData car, AIVehicleLaneData r, Lane from, bool travelling)
    {
        // Mostly ahead of a moving player, where the vehicle will be met; anywhere round a standing one.
        float angle = Random.Range(0f, MathF.Tau);
        if (travelling && Random.Value < 0.75f)
        {
            angle = MathF.Atan2(_travel.Z, _travel.X) + Random.Range(-0.9f, 0.9f);
        }

        float radius = Random.Range(RingInner, RingOuter);
        Vector3 q = CachedPlayerPosition + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
        List<Lane>? cell = CellAt(q);
        if (cell == null || cell.Count == 0)
        {
            return false;
        }

        Lane lane = cell[Random.Range(0, cell.Count)];
        float p = Random.Value;
        float length = lane.Bezier.GetLength(10);
        Vector3 position = lane.Bezier.GetPosition(p, true);
        float d = _wrap.Distance(position, CachedPlayerPosition);
        if (d < RingInner || ActiveMapTrafficData!.RoadData[lane.RoadID].RoadClosed
            || IsVehicleInProgress(lane, p - (DistanceBetweenVehicles / length), 0, 2f, r) != BlockageType.None)
        {
            return false;
        }

        MoveRecord(car, r, from, lane, p, position);
        return true;
    }

    /// <summary>
    /// Puts a vehicle on its lane onto another lane at <paramref name="progress"/>, driving at full speed, and judges
    /// its detail level at once (a test aid and the ring's move). False for a vehicle knocked off or without a lane.
    /// </summary>
    public bool MoveVehicleTo(CarData car, Lane lane, float progress)
    {
        AIVehicleLaneData? r = car.LaneRecord;
        Lane? from = car.CurrentLane;
        if (r == null || from == null || !car.IsOnRoad)
        {
            return false;
        }

        progress = Math.Clamp(progress, 0f, 1f);
        Vector3 position = lane.Bezier.GetPosition(progress, true);
        MoveRecord(car, r, from, lane, progress, position);
        car.LastTargetPosition = NearPlayer(position);
        r.TimeUntilNextDistanceCheck = UpdateAICalculationMode(r, lane, position);
        return true;
    }

    private void MoveRecord(CarData car, AIVehicleLaneData r, Lane from, Lane lane, float p, Vector3 position)
    {
        RemoveRecord(from, r);
        from.CountOut();
        lane.ActiveAIVehicles.Add(r);
        lane.CountIn();
        car.CurrentLane = lane;
        r.VehicleProgress = p;
        r.VehicleSpeed = 1f;
        r.TimeUntilNextProgressCheck = 0f;
        r.TimeUntilNextDistanceCheck = 0f;
        r.LastBlockageReason = BlockageType.None;
        car.RaycastYPoint = car.LastYPoint = position.Y;
    }

    // By identity, with no equality comparer: the first comparer made for a type is an allocation in play.
    private static void RemoveRecord(Lane lane, AIVehicleLaneData r)
    {
        List<AIVehicleLaneData> list = lane.ActiveAIVehicles;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == r)
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    // Ordinary lanes by the cell of their middle, so a place near the player finds its lanes at once.
    private void BuildLaneGrid(MapTrafficData data)
    {
        for (int i = 0; i < _laneGrid.Count; i++)
        {
            _laneGrid[i].Clear();
        }

        MapLayout layout = MapCatalog.Get(Math.Max(0, CachedActiveMap));
        _gridCell = 64f;
        _gridCells = Math.Max(1, (int)MathF.Ceiling(layout.Size / _gridCell));
        _gridOrigin = -layout.HalfSize;
        _gridWraps = layout.Wraps;
        while (_laneGrid.Count < _gridCells * _gridCells)
        {
            _laneGrid.Add(new List<Lane>(8));
        }

        for (int r = 0; r < data.RoadCount; r++)
        {
            Road road = data.RoadData[r];
            if (road.IntersectionID >= 0)
            {
                continue;
            }

            for (int l = 0; l < road.LaneCount; l++)
            {
                Lane lane = road.Lanes[l];
                if (lane.Bezier.GetLength(10) >= DistanceBetweenVehicles)
                {
                    CellAt(lane.Bezier.GetPosition(0.5f, true))?.Add(lane);
                }
            }
        }
    }

    private List<Lane>? CellAt(Vector3 position)
    {
        int x = (int)MathF.Floor((position.X - _gridOrigin) / _gridCell);
        int z = (int)MathF.Floor((position.Z - _gridOrigin) / _gridCell);
        if (_gridWraps)
        {
            x = ((x % _gridCells) + _gridCells) % _gridCells;
            z = ((z % _gridCells) + _gridCells) % _gridCells;
        }
        else if (x < 0 || z < 0 || x >= _gridCells || z >= _gridCells)
        {
            return null;
        }

        return _laneGrid[(z * _gridCells) + x];
    }
}
