using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// One road between two intersections, with lanes in both directions. The centreline is a straight line or a
/// quadratic/cubic Bezier curve from <see cref="Start"/> to <see cref="End"/> (the same forms as the traffic lanes),
/// plus an optional <see cref="Elevation"/> profile for bridges.
/// <para>
/// On a wrapping map a segment may cross the seam: then <see cref="End"/> is the To intersection's position plus
/// <see cref="WrapOffset"/> (±map size on x or z), so the geometry stays continuous past the edge. Whoever follows
/// the segment shifts by −<see cref="WrapOffset"/> when arriving at To; whoever builds its mesh or collider builds
/// it at its place and again shifted by −<see cref="WrapOffset"/> (or clips it at the edge).
/// </para>
/// "Progress" of a lane runs 0..1 in the direction of travel; t is the segment's own curve parameter (0 at From).
/// </summary>
public sealed class RoadSegment
{
    private const int CurveSamples = 32;

    private readonly Vector2[] _polyline;
    private readonly float[] _arc;

    internal RoadSegment(int id, int from, int to, Vector3 start, Vector3 end, Vector3 wrapOffset, RoadProfile profile,
        RoadCurve curve, Vector3 control1, Vector3 control2)
    {
        Id = id;
        From = from;
        To = to;
        Start = start;
        End = end;
        WrapOffset = wrapOffset;
        Profile = profile;
        Curve = curve;
        Control1 = curve == RoadCurve.Straight ? Vector3.Zero : control1;
        Control2 = curve == RoadCurve.Cubic ? control2 : Vector3.Zero;

        var samples = curve == RoadCurve.Straight ? 1 : CurveSamples;
        _polyline = new Vector2[samples + 1];
        _arc = new float[samples + 1];
        for (var i = 0; i <= samples; i++)
        {
            _polyline[i] = MapGeometry.Flat(CurvePoint((float)i / samples));
            if (i > 0)
            {
                _arc[i] = _arc[i - 1] + Vector2.Distance(_polyline[i - 1], _polyline[i]);
            }
        }
        Length = _arc[samples];
        var min = _polyline[0];
        var max = _polyline[0];
        foreach (var p in _polyline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public int Id { get; }
    public int From { get; }
    public int To { get; }
    public RoadProfile Profile { get; }
    public RoadKind Kind => Profile.Kind;
    public int LanesPerDirection => Profile.LanesPerDirection;
    public float LaneWidth => Profile.LaneWidth;
    public float MedianWidth => Profile.MedianWidth;
    public float SidewalkWidth => Profile.SidewalkWidth;
    public float SpeedLimit => Profile.SpeedLimit;
    public float HalfWidth => Profile.HalfWidth;
    public float OuterHalfWidth => Profile.OuterHalfWidth;

    public RoadCurve Curve { get; }
    /// <summary>Position of From.</summary>
    public Vector3 Start { get; }
    /// <summary>Position of To, plus <see cref="WrapOffset"/> for a seam segment.</summary>
    public Vector3 End { get; }
    /// <summary>First control point (zero for a straight segment).</summary>
    public Vector3 Control1 { get; }
    /// <summary>Second control point (zero unless cubic).</summary>
    public Vector3 Control2 { get; }
    public Vector3 WrapOffset { get; }
    public bool CrossesSeam => WrapOffset != Vector3.Zero;

    /// <summary>Bridge profile; flat for most roads. Fixed when the network is built.</summary>
    public RoadElevation Elevation { get; internal set; }

    /// <summary>Plan length of the centreline in metres.</summary>
    public float Length { get; }

    /// <summary>Plan bounds of the centreline (unwrapped), without the road's width.</summary>
    public Vector2 BoundsMin { get; }
    public Vector2 BoundsMax { get; }

    /// <summary>The centreline as a polyline on the ground (2 points when straight, 33 when curved).</summary>
    public ReadOnlySpan<Vector2> Polyline => _polyline;

    /// <summary>Centreline point at t, elevation included.</summary>
    public Vector3 PointAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var p = CurvePoint(t);
        p.Y += Elevation.HeightAt(t);
        return p;
    }

    /// <summary>First derivative of the centreline at t, elevation slope included.</summary>
    public Vector3 DerivativeAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var d = CurveDerivative(t);
        d.Y += Elevation.SlopeAt(t);
        return d;
    }

    /// <summary>Unit tangent at t, pointing from From towards To.</summary>
    public Vector3 TangentAt(float t)
    {
        var d = DerivativeAt(t);
        var len = d.Length();
        return len > 1e-6f ? d / len : Vector3.UnitZ;
    }

    /// <summary>Unit ground direction at t, pointing from From towards To.</summary>
    public Vector2 FlatDirectionAt(float t)
    {
        var d = CurveDerivative(Math.Clamp(t, 0f, 1f));
        var f = new Vector2(d.X, d.Z);
        var len = f.Length();
        return len > 1e-6f ? f / len : Vector2.UnitY;
    }

    /// <summary>Horizontal unit vector to the right of the From→To direction.</summary>
    public Vector3 RightAt(float t)
    {
        var r = MapGeometry.Right(FlatDirectionAt(t));
        return new Vector3(r.X, 0f, r.Y);
    }

    /// <summary>Yaw in degrees of the From→To direction at t.</summary>
    public float HeadingAt(float t)
    {
        var d = FlatDirectionAt(t);
        return MapGeometry.Heading(d.X, d.Y);
    }

    /// <summary>Distance of a lane's centre from the road's centreline (lane 0 is next to the centre).</summary>
    public float LaneOffset(int lane) => Profile.MedianWidth * 0.5f + (Math.Clamp(lane, 0, Math.Max(LanesPerDirection - 1, 0)) + 0.5f) * LaneWidth;

    /// <summary>
    /// Centre of a lane at a progress along the direction of travel. Forward lanes run From→To on the right of the
    /// centreline; backward lanes run To→From on the other side.
    /// </summary>
    public Vector3 LanePoint(int lane, bool forward, float progress)
    {
        var t = forward ? progress : 1f - progress;
        var right = RightAt(t) * LaneOffset(lane);
        return forward ? PointAt(t) + right : PointAt(t) - right;
    }

    /// <summary>Yaw in degrees of the direction of travel of a lane at a progress.</summary>
    public float LaneHeading(bool forward, float progress)
    {
        var t = forward ? progress : 1f - progress;
        var h = HeadingAt(t);
        return forward ? h : (h >= 0f ? h - 180f : h + 180f);
    }

    /// <summary>Plan distance along the centreline from From to t.</summary>
    public float DistanceAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var n = _arc.Length - 1;
        var x = t * n;
        var i = Math.Min((int)x, n - 1);
        return _arc[i] + (_arc[i + 1] - _arc[i]) * (x - i);
    }

    /// <summary>Curve parameter at a plan distance from From (clamped to the segment).</summary>
    public float TAtDistance(float distance)
    {
        if (distance <= 0f)
        {
            return 0f;
        }
        if (distance >= Length)
        {
            return 1f;
        }
        var n = _arc.Length - 1;
        var lo = 0;
        var hi = n;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_arc[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        var span = _arc[hi] - _arc[lo];
        var f = span > 1e-6f ? (distance - _arc[lo]) / span : 0f;
        return (lo + f) / n;
    }

    /// <summary>Curve parameter of the centreline point nearest to <paramref name="point"/> (plan view, unwrapped).</summary>
    public float ClosestT(Vector2 point, out float distance)
    {
        var n = _polyline.Length - 1;
        var bestI = 0;
        var bestF = 0f;
        var bestD = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var a = _polyline[i];
            var ab = _polyline[i + 1] - a;
            var len2 = ab.LengthSquared();
            var f = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(point - a, ab) / len2, 0f, 1f) : 0f;
            var d = Vector2.DistanceSquared(point, a + ab * f);
            if (d < bestD)
            {
                bestD = d;
                bestI = i;
                bestF = f;
            }
        }
        var t = (bestI + bestF) / n;
        if (Curve != RoadCurve.Straight)
        {
            t = Refine(point, Math.Max(t - 1f / n, 0f), Math.Min(t + 1f / n, 1f));
        }
        distance = Vector2.Distance(point, MapGeometry.Flat(CurvePoint(t)));
        return t;
    }

    /// <summary>Shortest plan distance between a rect and the centreline (0 when it touches).</summary>
    public float DistanceToRect(in MapRect rect)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < _polyline.Length; i++)
        {
            best = MathF.Min(best, rect.DistanceToSegment(_polyline[i], _polyline[i + 1]));
            if (best <= 0f)
            {
                return 0f;
            }
        }
        return best;
    }

    private float Refine(Vector2 point, float lo, float hi)
    {
        // Golden-section search; the distance is unimodal this close to the coarse answer.
        const float g = 0.618034f;
        var a = lo;
        var b = hi;
        var c = b - g * (b - a);
        var d = a + g * (b - a);
        var fc = Vector2.DistanceSquared(point, MapGeometry.Flat(CurvePoint(c)));
        var fd = Vector2.DistanceSquared(point, MapGeometry.Flat(CurvePoint(d)));
        for (var i = 0; i < 24; i++)
        {
            if (fc < fd)
            {
                b = d;
                d = c;
                fd = fc;
                c = b - g * (b - a);
                fc = Vector2.DistanceSquared(point, MapGeometry.Flat(CurvePoint(c)));
            }
            else
            {
                a = c;
                c = d;
                fc = fd;
                d = a + g * (b - a);
                fd = Vector2.DistanceSquared(point, MapGeometry.Flat(CurvePoint(d)));
            }
        }
        return (a + b) * 0.5f;
    }

    private Vector3 CurvePoint(float t)
    {
        var u = 1f - t;
        return Curve switch
        {
            RoadCurve.Quadratic => u * u * Start + 2f * u * t * Control1 + t * t * End,
            RoadCurve.Cubic => u * u * u * Start + 3f * u * u * t * Control1 + 3f * u * t * t * Control2 + t * t * t * End,
            _ => Start + (End - Start) * t,
        };
    }

    private Vector3 CurveDerivative(float t)
    {
        var u = 1f - t;
        return Curve switch
        {
            RoadCurve.Quadratic => 2f * u * (Control1 - Start) + 2f * t * (End - Control1),
            RoadCurve.Cubic => 3f * u * u * (Control1 - Start) + 6f * u * t * (Control2 - Control1) + 3f * t * t * (End - Control2),
            _ => End - Start,
        };
    }
}
