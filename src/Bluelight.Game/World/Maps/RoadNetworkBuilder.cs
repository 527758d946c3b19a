using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>Collects intersections and segments, then freezes them into a <see cref="RoadNetwork"/>.</summary>
public sealed class RoadNetworkBuilder
{
    private readonly List<Intersection> _intersections = new();
    private readonly List<RoadSegment> _segments = new();
    private readonly float _wrapSize;

    /// <param name="wrapSize">Edge of the wrapping square, or 0 for a map that does not wrap.</param>
    public RoadNetworkBuilder(float wrapSize = 0f)
    {
        _wrapSize = wrapSize;
    }

    public int IntersectionCount => _intersections.Count;
    public int SegmentCount => _segments.Count;

    public Vector3 PositionOf(int intersectionId) => _intersections[intersectionId].Position;

    public int AddIntersection(Vector3 position)
    {
        var id = _intersections.Count;
        _intersections.Add(new Intersection(id, position));
        return id;
    }

    /// <summary>A straight segment. <paramref name="wrapOffset"/> is added to To's position for a seam segment.</summary>
    public int AddStraight(int from, int to, RoadProfile profile, Vector3 wrapOffset = default) =>
        Add(from, to, profile, RoadCurve.Straight, Vector3.Zero, Vector3.Zero, wrapOffset);

    /// <summary>A quadratic Bezier segment; the control point is given in the same (unwrapped) frame as From.</summary>
    public int AddQuadratic(int from, int to, RoadProfile profile, Vector3 control, Vector3 wrapOffset = default) =>
        Add(from, to, profile, RoadCurve.Quadratic, control, Vector3.Zero, wrapOffset);

    /// <summary>A cubic Bezier segment; control points are given in the same (unwrapped) frame as From.</summary>
    public int AddCubic(int from, int to, RoadProfile profile, Vector3 control1, Vector3 control2, Vector3 wrapOffset = default) =>
        Add(from, to, profile, RoadCurve.Cubic, control1, control2, wrapOffset);

    public RoadNetwork Build() => new(_intersections.ToArray(), _segments.ToArray(), _wrapSize);

    private int Add(int from, int to, RoadProfile profile, RoadCurve curve, Vector3 c1, Vector3 c2, Vector3 wrapOffset)
    {
        var id = _segments.Count;
        var start = _intersections[from].Position;
        var end = _intersections[to].Position + wrapOffset;
        _segments.Add(new RoadSegment(id, from, to, start, end, wrapOffset, profile, curve, c1, c2));
        return id;
    }
}
