using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// The road graph of a map: intersections joined by two-way <see cref="RoadSegment"/>s. Built once per map (see
/// <see cref="RoadNetworkBuilder"/>) and read-only afterwards; queries allocate nothing unless they fill a list the
/// caller passes in.
/// <para>
/// On a wrapping map (<see cref="WrapSize"/> &gt; 0) the plane is a torus of that size centred on the origin.
/// Intersections lie inside the square; seam segments carry a wrap offset (see <see cref="RoadSegment"/>), and
/// position queries treat positions that differ by a multiple of the size as the same place.
/// </para>
/// </summary>
public sealed class RoadNetwork
{
    private readonly Intersection[] _intersections;
    private readonly RoadSegment[] _segments;
    private readonly int[] _incidentStart;
    private readonly int[] _incident;

    // Uniform grid of segment ids by plan bounds (widened by the road's width), for the position queries.
    private readonly float _cellSize;
    private readonly int _cellsX;
    private readonly int _cellsZ;
    private readonly Vector2 _gridOrigin;
    private readonly int[] _cellStart;
    private readonly int[] _cellItems;
    private readonly float _maxOuterHalfWidth;

    internal RoadNetwork(Intersection[] intersections, RoadSegment[] segments, float wrapSize)
    {
        _intersections = intersections;
        _segments = segments;
        WrapSize = wrapSize;

        var counts = new int[intersections.Length + 1];
        foreach (var s in segments)
        {
            counts[s.From]++;
            counts[s.To]++;
        }
        _incidentStart = new int[intersections.Length + 1];
        for (var i = 0; i < intersections.Length; i++)
        {
            _incidentStart[i + 1] = _incidentStart[i] + counts[i];
        }
        _incident = new int[_incidentStart[intersections.Length]];
        var fill = new int[intersections.Length];
        foreach (var s in segments)
        {
            _incident[_incidentStart[s.From] + fill[s.From]++] = s.Id;
            _incident[_incidentStart[s.To] + fill[s.To]++] = s.Id;
        }

        foreach (var s in segments)
        {
            _maxOuterHalfWidth = MathF.Max(_maxOuterHalfWidth, s.OuterHalfWidth);
        }

        if (wrapSize > 0f)
        {
            _cellsX = _cellsZ = Math.Max(1, (int)MathF.Ceiling(wrapSize / 64f));
            _cellSize = wrapSize / _cellsX;
            _gridOrigin = new Vector2(-wrapSize * 0.5f);
        }
        else
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var s in segments)
            {
                min = Vector2.Min(min, s.BoundsMin);
                max = Vector2.Max(max, s.BoundsMax);
            }
            foreach (var n in intersections)
            {
                min = Vector2.Min(min, MapGeometry.Flat(n.Position));
                max = Vector2.Max(max, MapGeometry.Flat(n.Position));
            }
            if (min.X > max.X)
            {
                min = max = Vector2.Zero;
            }
            _cellSize = 64f;
            _gridOrigin = min - new Vector2(_maxOuterHalfWidth + 1f);
            _cellsX = Math.Max(1, (int)MathF.Ceiling((max.X - _gridOrigin.X + _maxOuterHalfWidth + 1f) / _cellSize));
            _cellsZ = Math.Max(1, (int)MathF.Ceiling((max.Y - _gridOrigin.Y + _maxOuterHalfWidth + 1f) / _cellSize));
        }

        // Two passes over the same cells: count, then fill.
        var cellTotal = _cellsX * _cellsZ;
        _cellStart = new int[cellTotal + 1];
        foreach (var s in segments)
        {
            SegmentCells(s, out var x0, out var z0, out var x1, out var z1);
            for (var cz = z0; cz <= z1; cz++)
            {
                for (var cx = x0; cx <= x1; cx++)
                {
                    _cellStart[CellIndex(cx, cz) + 1]++;
                }
            }
        }
        for (var i = 0; i < cellTotal; i++)
        {
            _cellStart[i + 1] += _cellStart[i];
        }
        _cellItems = new int[_cellStart[cellTotal]];
        var cursor = new int[cellTotal];
        Array.Copy(_cellStart, cursor, cellTotal);
        foreach (var s in segments)
        {
            SegmentCells(s, out var x0, out var z0, out var x1, out var z1);
            for (var cz = z0; cz <= z1; cz++)
            {
                for (var cx = x0; cx <= x1; cx++)
                {
                    _cellItems[cursor[CellIndex(cx, cz)]++] = s.Id;
                }
            }
        }
    }

    /// <summary>Edge length of the wrapping square, or 0 when the map does not wrap.</summary>
    public float WrapSize { get; }

    public bool Wraps => WrapSize > 0f;

    public IReadOnlyList<Intersection> Intersections => _intersections;
    public IReadOnlyList<RoadSegment> Segments => _segments;
    public int IntersectionCount => _intersections.Length;
    public int SegmentCount => _segments.Length;

    /// <summary>Widest cross-section half (sidewalks included) of any segment.</summary>
    public float MaxOuterHalfWidth => _maxOuterHalfWidth;

    /// <summary>Ids of the segments that meet at an intersection.</summary>
    public ReadOnlySpan<int> SegmentsAt(int intersectionId) =>
        _incident.AsSpan(_incidentStart[intersectionId], _incidentStart[intersectionId + 1] - _incidentStart[intersectionId]);

    /// <summary>The intersection at the other end of a segment.</summary>
    public int OtherEnd(int segmentId, int intersectionId)
    {
        var s = _segments[segmentId];
        return s.From == intersectionId ? s.To : s.From;
    }

    /// <summary>Fills <paramref name="result"/> (cleared first) with the intersections one segment away.</summary>
    public void GetNeighbours(int intersectionId, List<int> result)
    {
        result.Clear();
        foreach (var s in SegmentsAt(intersectionId))
        {
            var other = OtherEnd(s, intersectionId);
            if (!result.Contains(other))
            {
                result.Add(other);
            }
        }
    }

    /// <summary>
    /// Radius of the paved square at an intersection: the widest cross-section half (sidewalks included) of the
    /// roads that meet there. Lanes and lamps are trimmed back by it.
    /// </summary>
    public float JunctionRadius(int intersectionId)
    {
        var r = 0f;
        foreach (var s in SegmentsAt(intersectionId))
        {
            r = MathF.Max(r, _segments[s].OuterHalfWidth);
        }
        return r;
    }

    /// <summary>Id of a segment joining two intersections, or -1.</summary>
    public int FindSegment(int a, int b)
    {
        foreach (var s in SegmentsAt(a))
        {
            if (OtherEnd(s, a) == b)
            {
                return s;
            }
        }
        return -1;
    }

    /// <summary>The route step that leaves <paramref name="intersectionId"/> along a segment.</summary>
    public RouteStep StepFrom(int intersectionId, int segmentId) => new(segmentId, _segments[segmentId].From == intersectionId);

    /// <summary>Wraps a position into the map square (unchanged when the map does not wrap).</summary>
    public Vector3 Wrap(Vector3 position)
    {
        if (!Wraps)
        {
            return position;
        }
        return new Vector3(MapGeometry.WrapCoordinate(position.X, WrapSize), position.Y, MapGeometry.WrapCoordinate(position.Z, WrapSize));
    }

    /// <summary>True when every intersection can be reached from every other.</summary>
    public bool IsConnected()
    {
        if (_intersections.Length == 0)
        {
            return true;
        }
        var seen = new bool[_intersections.Length];
        var stack = new Stack<int>();
        stack.Push(0);
        seen[0] = true;
        var count = 1;
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            foreach (var s in SegmentsAt(n))
            {
                var o = OtherEnd(s, n);
                if (!seen[o])
                {
                    seen[o] = true;
                    count++;
                    stack.Push(o);
                }
            }
        }
        return count == _intersections.Length;
    }

    /// <summary>
    /// Nearest centreline point to a position (plan view). <paramref name="maxDistance"/> bounds the search;
    /// false when no road is that close.
    /// </summary>
    public bool TryGetNearest(Vector3 position, out RoadHit hit, float maxDistance = float.MaxValue)
    {
        hit = default;
        if (_segments.Length == 0)
        {
            return false;
        }
        var q = MapGeometry.Flat(Wraps ? Wrap(position) : position);
        var frameShift = MapGeometry.Flat(position) - q;
        var bestD = float.MaxValue;
        var bestSeg = -1;
        var bestT = 0f;
        var bestShift = Vector2.Zero;
        var cx = (int)MathF.Floor((q.X - _gridOrigin.X) / _cellSize);
        var cz = (int)MathF.Floor((q.Y - _gridOrigin.Y) / _cellSize);
        var outside = Wraps ? 0 : Math.Max(Math.Max(-cx, cx - _cellsX + 1), Math.Max(-cz, cz - _cellsZ + 1));
        var maxRing = Math.Max(_cellsX, _cellsZ) + Math.Max(outside, 0);
        for (var ring = 0; ring <= maxRing; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            {
                var edgeRow = dz == -ring || dz == ring;
                for (var dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    var x = cx + dx;
                    var z = cz + dz;
                    if (!Wraps && (x < 0 || z < 0 || x >= _cellsX || z >= _cellsZ))
                    {
                        continue;
                    }
                    var cell = CellIndex(x, z);
                    for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                    {
                        var seg = _segments[_cellItems[k]];
                        var shift = ImageShift(q, seg);
                        var t = seg.ClosestT(q - shift, out var d);
                        if (d < bestD || (d == bestD && seg.Id < bestSeg))
                        {
                            bestD = d;
                            bestSeg = seg.Id;
                            bestT = t;
                            bestShift = shift;
                        }
                    }
                }
            }
            // Anything not seen yet lies at least ring cells away.
            if (bestSeg >= 0 && bestD <= ring * _cellSize)
            {
                break;
            }
            if (ring * _cellSize > maxDistance + _cellSize + _maxOuterHalfWidth)
            {
                break;
            }
        }
        if (bestSeg < 0 || bestD > maxDistance)
        {
            return false;
        }
        var s = _segments[bestSeg];
        var p = s.PointAt(bestT);
        var shift3 = new Vector3(bestShift.X + frameShift.X, 0f, bestShift.Y + frameShift.Y);
        var right = s.RightAt(bestT);
        var offset = (position.X - (p.X + shift3.X)) * right.X + (position.Z - (p.Z + shift3.Z)) * right.Z;
        hit = new RoadHit(bestSeg, bestT, p + shift3, bestD, offset, s.HalfWidth, s.OuterHalfWidth);
        return true;
    }

    /// <summary>Nearest centreline point to a position; default when the network is empty.</summary>
    public RoadHit Nearest(Vector3 position)
    {
        TryGetNearest(position, out var hit);
        return hit;
    }

    /// <summary>
    /// Plan distance from a point to the nearest road edge: negative on a road, and <paramref name="searchRadius"/>
    /// when no road is within it. With <paramref name="includeSidewalks"/> off it measures to the carriageway only,
    /// so a point on a sidewalk has a positive clearance.
    /// </summary>
    public float EdgeClearance(Vector2 point, float searchRadius, bool includeSidewalks = true)
    {
        var q = Wraps ? new Vector2(MapGeometry.WrapCoordinate(point.X, WrapSize), MapGeometry.WrapCoordinate(point.Y, WrapSize)) : point;
        var pad = new Vector2(searchRadius);
        CellRange(q - pad, q + pad, out var x0, out var z0, out var x1, out var z1);
        var best = searchRadius;
        for (var cz = z0; cz <= z1; cz++)
        {
            for (var cx = x0; cx <= x1; cx++)
            {
                var cell = CellIndex(cx, cz);
                for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    var seg = _segments[_cellItems[k]];
                    seg.ClosestT(q - ImageShift(q, seg), out var d);
                    best = MathF.Min(best, d - (includeSidewalks ? seg.OuterHalfWidth : seg.HalfWidth));
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Plan distance from a rect to the nearest road edge (sidewalks included): 0 or less when they overlap, and
    /// <paramref name="searchRadius"/> when no road is within it. Used to keep buildings and props off the roads.
    /// </summary>
    public float RectClearance(in MapRect rect, float searchRadius)
    {
        var c = Wraps ? new Vector2(MapGeometry.WrapCoordinate(rect.Center.X, WrapSize), MapGeometry.WrapCoordinate(rect.Center.Y, WrapSize)) : rect.Center;
        var local = rect with { Center = c };
        local.GetBounds(out var min, out var max);
        var pad = new Vector2(searchRadius);
        CellRange(min - pad, max + pad, out var x0, out var z0, out var x1, out var z1);
        var best = searchRadius;
        for (var cz = z0; cz <= z1; cz++)
        {
            for (var cx = x0; cx <= x1; cx++)
            {
                var cell = CellIndex(cx, cz);
                for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    var seg = _segments[_cellItems[k]];
                    var shifted = local with { Center = c - ImageShift(c, seg) };
                    best = MathF.Min(best, seg.DistanceToRect(shifted) - seg.OuterHalfWidth);
                    if (best <= 0f)
                    {
                        return best;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>Position and yaw (degrees) of a lane location; positions of seam segments may lie past the edge.</summary>
    public void GetPose(in RoadLocation location, out Vector3 position, out float heading)
    {
        var s = _segments[location.SegmentId];
        position = s.LanePoint(location.Lane, location.Forward, location.Progress);
        heading = s.LaneHeading(location.Forward, location.Progress);
    }

    /// <summary>
    /// Appends the nodes of one lane of a segment, about <paramref name="spacing"/> metres apart, start and end
    /// included, in the direction of travel (for waypoint paths and Bezier lanes). Does not clear the list.
    /// </summary>
    public void AppendLanePath(int segmentId, bool forward, int lane, float spacing, List<Vector3> nodes, Vector3 offset = default, bool skipFirst = false)
    {
        var s = _segments[segmentId];
        var n = Math.Max(1, (int)MathF.Ceiling(s.Length / MathF.Max(spacing, 0.5f)));
        for (var k = skipFirst ? 1 : 0; k <= n; k++)
        {
            var travelled = s.Length * k / n;
            var t = s.TAtDistance(forward ? travelled : s.Length - travelled);
            nodes.Add(s.LanePoint(lane, forward, forward ? t : 1f - t) + offset);
        }
    }

    /// <summary>
    /// Appends the lane nodes of a whole route as one unbroken path: shared junction nodes appear once, and seam
    /// crossings are unfolded so the path never jumps. Does not clear the list.
    /// </summary>
    public void AppendRoutePath(RoadRoute route, int lane, float spacing, List<Vector3> nodes)
    {
        var acc = Vector3.Zero;
        for (var i = 0; i < route.Steps.Count; i++)
        {
            var step = route.Steps[i];
            var s = _segments[step.SegmentId];
            if (!step.Forward)
            {
                acc -= s.WrapOffset;
            }
            AppendLanePath(step.SegmentId, step.Forward, lane, spacing, nodes, acc, i > 0);
            if (step.Forward)
            {
                acc += s.WrapOffset;
            }
        }
    }

    /// <summary>
    /// Shortest route (by length) between two intersections, written into <paramref name="steps"/> (cleared first).
    /// Segments for which <paramref name="exclude"/> answers true are not used. Allocates its working arrays: meant
    /// for building routes at load time. False when there is no route.
    /// </summary>
    public bool FindRoute(int from, int to, List<RouteStep> steps, Func<RoadSegment, bool>? exclude = null)
    {
        steps.Clear();
        if (from == to)
        {
            return true;
        }
        var dist = new float[_intersections.Length];
        var via = new int[_intersections.Length];
        Array.Fill(dist, float.MaxValue);
        Array.Fill(via, -1);
        var queue = new PriorityQueue<int, float>();
        dist[from] = 0f;
        queue.Enqueue(from, 0f);
        while (queue.TryDequeue(out var n, out var d))
        {
            if (d > dist[n])
            {
                continue;
            }
            if (n == to)
            {
                break;
            }
            foreach (var sid in SegmentsAt(n))
            {
                var seg = _segments[sid];
                if (exclude != null && exclude(seg))
                {
                    continue;
                }
                var o = OtherEnd(sid, n);
                var nd = d + seg.Length;
                if (nd < dist[o])
                {
                    dist[o] = nd;
                    via[o] = sid;
                    queue.Enqueue(o, nd);
                }
            }
        }
        if (via[to] < 0)
        {
            return false;
        }
        var at = to;
        while (at != from)
        {
            var sid = via[at];
            var prev = OtherEnd(sid, at);
            steps.Add(new RouteStep(sid, _segments[sid].From == prev));
            at = prev;
        }
        steps.Reverse();
        return true;
    }

    /// <summary>Sum of the segment lengths of a list of steps.</summary>
    public float RouteLength(IReadOnlyList<RouteStep> steps)
    {
        var total = 0f;
        for (var i = 0; i < steps.Count; i++)
        {
            total += _segments[steps[i].SegmentId].Length;
        }
        return total;
    }

    // Shift that moves a query point q onto the copy nearest the segment's stored geometry: q - shift is compared.
    private Vector2 ImageShift(Vector2 q, RoadSegment seg)
    {
        if (!Wraps)
        {
            return Vector2.Zero;
        }
        var c = (seg.BoundsMin + seg.BoundsMax) * 0.5f;
        var target = new Vector2(c.X - MapGeometry.WrapCoordinate(c.X - q.X, WrapSize), c.Y - MapGeometry.WrapCoordinate(c.Y - q.Y, WrapSize));
        return q - target;
    }

    private void SegmentCells(RoadSegment s, out int x0, out int z0, out int x1, out int z1)
    {
        var pad = new Vector2(s.OuterHalfWidth);
        CellRange(s.BoundsMin - pad, s.BoundsMax + pad, out x0, out z0, out x1, out z1);
    }

    private void CellRange(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor((min.X - _gridOrigin.X) / _cellSize);
        z0 = (int)MathF.Floor((min.Y - _gridOrigin.Y) / _cellSize);
        x1 = (int)MathF.Floor((max.X - _gridOrigin.X) / _cellSize);
        z1 = (int)MathF.Floor((max.Y - _gridOrigin.Y) / _cellSize);
        if (Wraps)
        {
            // A range wider than the map would visit cells twice; once round is enough.
            if (x1 - x0 >= _cellsX)
            {
                x1 = x0 + _cellsX - 1;
            }
            if (z1 - z0 >= _cellsZ)
            {
                z1 = z0 + _cellsZ - 1;
            }
        }
        else
        {
            x0 = Math.Clamp(x0, 0, _cellsX - 1);
            z0 = Math.Clamp(z0, 0, _cellsZ - 1);
            x1 = Math.Clamp(x1, 0, _cellsX - 1);
            z1 = Math.Clamp(z1, 0, _cellsZ - 1);
        }
    }

    private int CellIndex(int x, int z)
    {
        if (Wraps)
        {
            x = ((x % _cellsX) + _cellsX) % _cellsX;
            z = ((z % _cellsZ) + _cellsZ) % _cellsZ;
        }
        return z * _cellsX + x;
    }
}
