using System.Numerics;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Traffic.Lanes;

// Keeps the traffic where it can be met: a city has hundreds of kilometres of lanes, so vehicles spread over all of
// them would almost never be seen. Vehicles parked far away are moved onto free lanes in a ring round the player,
// beyond the distance at which vehicles are drawn, where they are switched on as the player comes near.
public sealed partial class TrafficLaneManager
{
    private const int RelocationChecksPerFrame = 8;
    private const int RelocationsPerFrame = 2;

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

            Vector3 at = from.Bezier.GetPosition(r.VehicleProgress, false);
            if (_wrap.Distance(at, CachedPlayerPosition) >= far && TryRelocate(car, r, from))
            {
                moved++;
            }
        }
    }

    private bool TryRelocate(CarData car, AIVehicleLaneData r, Lane from)
    {
        float angle = Random.Range(0f, MathF.Tau);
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
        from.TotalActiveAIVehicles--;
        lane.ActiveAIVehicles.Add(r);
        lane.TotalActiveAIVehicles++;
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
