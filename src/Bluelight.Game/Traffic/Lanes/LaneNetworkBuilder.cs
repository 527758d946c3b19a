using System.Numerics;
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Rendering;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Traffic.Lanes;

/// <summary>
/// Generates a map's lane network from its road network, once, when the map is first used. Every road segment
/// becomes one road whose lanes run each way, trimmed back at the junction mouths; every junction becomes one road
/// holding the lanes through it (straight on, left and right for each lane coming in; a U-turn at a dead end).
/// <para>
/// The offset of a curved centreline is not a Bezier curve, and neither is a bridge's rise and fall, so such
/// lanes are split into pieces, each a cubic fitted to the exact end points and end tangents, until the fit is
/// within <see cref="FitTolerance"/>. Pieces of one lane follow one another as joint lanes. A seam segment's
/// lanes keep the segment's unwrapped coordinates; junction lanes are built at the junction's own copy.
/// </para>
/// </summary>
public static class LaneNetworkBuilder
{
    public const float MinLaneLength = 0.5f;

    public const float FitTolerance = 0.08f;

    private const float MaxCurvedPiece = 60f;

    private const float StraightTurnDegrees = 35f;

    /// <summary>How far a crowded junction's mouths are drawn back at a time, and how many times at most.</summary>
    public const float MouthStep = 1.5f;

    private const int MouthSteps = 4;

    public static MapTrafficData Build(RoadNetwork net, DebugLog? log = null)
    {
        var wrap = new WorldWrap { Enabled = net.Wraps, Size = net.WrapSize };
        var radii = new float[net.IntersectionCount];
        for (int node = 0; node < radii.Length; node++)
        {
            radii[node] = net.JunctionRadius(node);
        }

        // A junction's lanes start where its widest road's edge is, which leaves room for a waiting car's nose where
        // roads meet square; where they meet at a sharp angle the mouths are drawn back until it clears.
        var crowded = new List<int>();
        MapTrafficData data = Build(net, wrap, radii, crowded, log);
        for (int step = 0; step < MouthSteps && crowded.Count > 0; step++)
        {
            foreach (int node in crowded)
            {
                radii[node] += MouthStep;
            }

            data = Build(net, wrap, radii, crowded, null);
        }

        return data;
    }

    private static MapTrafficData Build(RoadNetwork net, WorldWrap wrap, float[] radii, List<int> crowded, DebugLog? log)
    {
        crowded.Clear();
        var data = new MapTrafficData { WrapSize = net.WrapSize };
        int segCount = net.SegmentCount;
        var first = new int[segCount][];
        var last = new int[segCount][];
        var splits = new List<float>(64);
        for (int s = 0; s < segCount; s++)
        {
            RoadSegment seg = net.Segments[s];
            var road = new Road();
            data.AddRoad(road);
            int n = seg.LanesPerDirection;
            first[s] = new int[2 * n];
            last[s] = new int[2 * n];
            Array.Fill(first[s], -1);
            Array.Fill(last[s], -1);
            if (seg.Length < MinLaneLength || n <= 0)
            {
                log?.LogWarning("Road segment " + s + " is too short for traffic lanes.");
                continue;
            }

            float d0 = radii[seg.From];
            float d1 = seg.Length - radii[seg.To];
            if (d1 - d0 < 2f)
            {
                // A stub shorter than its two junction mouths keeps a short lane in its middle.
                float mid = seg.Length * 0.5f;
                d0 = MathF.Max(0f, mid - 1f);
                d1 = MathF.Min(seg.Length, mid + 1f);
            }

            SplitPoints(seg, seg.TAtDistance(d0), seg.TAtDistance(d1), splits);
            for (int dir = 0; dir < 2; dir++)
            {
                bool forward = dir == 0;
                for (int k = 0; k < n; k++)
                {
                    int count = splits.Count - 1;
                    int previous = -1;
                    for (int p = 0; p < count; p++)
                    {
                        // Backward lanes visit the pieces from the To end.
                        int i = forward ? p : count - 1 - p;
                        LaneBezierHandler curve = Piece(seg, k, forward, splits[i], splits[i + 1]);
                        if (curve.GetLength(10) < MinLaneLength * 0.2f)
                        {
                            continue;
                        }

                        var lane = new Lane(curve, s, Capacity(curve)) { SegmentId = s, Forward = forward, LaneIndex = k };
                        int id = road.LaneCount;
                        road.AddLane(lane);
                        if (previous >= 0)
                        {
                            road.Lanes[previous].AddJoint(s, id);
                        }
                        else
                        {
                            first[s][(dir * n) + k] = id;
                        }

                        previous = id;
                    }

                    last[s][(dir * n) + k] = previous;
                }
            }
        }

        var approaches = new List<Approach>(8);
        for (int node = 0; node < net.IntersectionCount; node++)
        {
            CollectApproaches(net, data, node, first, last, approaches);
            if (approaches.Count == 0)
            {
                continue;
            }

            var junction = new Road { IntersectionID = node };
            int junctionRoad = data.RoadCount;
            PickMajorPair(approaches, out int majorA, out int majorB);
            Vector3 at = net.Intersections[node].Position;
            float radius = MathF.Max(radii[node], 3f);
            for (int a = 0; a < approaches.Count; a++)
            {
                Approach inbound = approaches[a];
                RoadSegment inSeg = net.Segments[inbound.Segment];
                int inLanes = inSeg.LanesPerDirection;
                for (int k = 0; k < inLanes; k++)
                {
                    int inLaneId = last[inbound.Segment][(inbound.InDir * inLanes) + k];
                    if (inLaneId < 0)
                    {
                        continue;
                    }

                    Lane inLane = data.RoadData[inbound.Segment].Lanes[inLaneId];
                    bool any = false;
                    for (int pass = 0; pass < 2 && !any; pass++)
                    {
                        // The second pass lets a lane that the lane rules left without a way out take any turn.
                        for (int b = 0; b < approaches.Count; b++)
                        {
                            if (b == a && approaches.Count > 1)
                            {
                                continue;
                            }

                            Approach outbound = approaches[b];
                            int outLanes = net.Segments[outbound.Segment].LanesPerDirection;
                            Turn turn = b == a ? Turn.UTurn : Classify(inbound.InHeading, outbound.OutHeading);
                            if (pass == 0 && !LaneMayTurn(turn, k, inLanes))
                            {
                                continue;
                            }

                            int m = turn switch
                            {
                                Turn.Left => 0,
                                Turn.Right => outLanes - 1,
                                _ => Math.Min(k, outLanes - 1),
                            };
                            int outLaneId = first[outbound.Segment][(outbound.OutDir * outLanes) + m];
                            if (outLaneId < 0)
                            {
                                continue;
                            }

                            Lane outLane = data.RoadData[outbound.Segment].Lanes[outLaneId];
                            any = true;
                            Vector3 p0 = wrap.NearestCopy(at, inLane.Bezier.CachedPoints[3]);
                            Vector3 p3 = wrap.NearestCopy(p0, outLane.Bezier.CachedPoints[0]);
                            float chord = Vector3.Distance(p0, p3);
                            if (chord < MinLaneLength)
                            {
                                // The two lanes already meet: no junction lane between them.
                                inLane.AddJoint(outbound.Segment, outLaneId);
                                continue;
                            }

                            Vector3 t0 = Vector3.Normalize(inLane.Bezier.GetVelocity(1f));
                            Vector3 t3 = Vector3.Normalize(outLane.Bezier.GetVelocity(0f));
                            float reach = turn switch
                            {
                                Turn.UTurn => radius,
                                Turn.Straight => chord / 3f,
                                _ => chord * 0.39f,
                            };
                            var curve = new LaneBezierHandler(p0, p0 + (t0 * reach), p3 - (t3 * reach), p3);
                            var connector = new Lane(curve, junctionRoad, 16);
                            if (approaches.Count > 2 && turn != Turn.UTurn)
                            {
                                bool major = a == majorA || a == majorB;
                                connector.DontWaitForThisLane = turn == Turn.Right;
                                connector.WaitForClearIntersection = turn == Turn.Left || (turn == Turn.Straight && !major);
                            }

                            connector.AddJoint(outbound.Segment, outLaneId);
                            int connectorId = junction.LaneCount;
                            junction.AddLane(connector);
                            inLane.AddJoint(junctionRoad, connectorId);
                        }
                    }
                }
            }

            if (junction.LaneCount > 0)
            {
                data.AddRoad(junction);
                if (JunctionMouthClearance.IsCrowded(junction, wrap))
                {
                    crowded.Add(node);
                }
            }
        }

        return data;
    }

    // Room for every vehicle the lane can hold at the spacing, plus the ones knocked off on it.
    private static int Capacity(LaneBezierHandler curve) => Math.Max(12, (int)MathF.Ceiling(curve.GetLength(10) / 15f) + 8);

    // Breaks of a segment's lanes between t0 and t1: the bridge profile's corners, and more where a curve needs them.
    private static void SplitPoints(RoadSegment seg, float t0, float t1, List<float> splits)
    {
        splits.Clear();
        splits.Add(t0);
        RoadElevation e = seg.Elevation;
        if (!e.IsFlat)
        {
            AddInside(splits, e.RiseStart, t0, t1);
            AddInside(splits, e.RiseEnd, t0, t1);
            AddInside(splits, e.FallStart, t0, t1);
            AddInside(splits, e.FallEnd, t0, t1);
        }

        splits.Add(t1);
        splits.Sort();
        if (seg.Curve != RoadCurve.Straight)
        {
            for (int i = 0; i + 1 < splits.Count; i++)
            {
                float a = splits[i], b = splits[i + 1];
                float planLength = seg.DistanceAt(b) - seg.DistanceAt(a);
                if (planLength > MaxCurvedPiece || (FitError(seg, a, b) > FitTolerance && planLength > 2f))
                {
                    splits.Insert(i + 1, (a + b) * 0.5f);
                    i--;
                }
            }
        }
        else if (!e.IsFlat)
        {
            for (int i = 0; i + 1 < splits.Count; i++)
            {
                float a = splits[i], b = splits[i + 1];
                if (FitError(seg, a, b) > FitTolerance && seg.DistanceAt(b) - seg.DistanceAt(a) > 2f)
                {
                    splits.Insert(i + 1, (a + b) * 0.5f);
                    i--;
                }
            }
        }
    }

    private static void AddInside(List<float> splits, float t, float t0, float t1)
    {
        if (t > t0 + 1e-4f && t < t1 - 1e-4f)
        {
            splits.Add(t);
        }
    }

    // Largest distance between the exact lanes (both sides, every lane) and their fitted cubics over [a, b].
    private static float FitError(RoadSegment seg, float a, float b)
    {
        float worst = 0f;
        for (int k = 0; k < seg.LanesPerDirection; k++)
        {
            for (int dir = 0; dir < 2; dir++)
            {
                bool forward = dir == 0;
                Hermite(seg, k, forward, a, b, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3);
                for (int i = 1; i < 4; i++)
                {
                    float u = i / 4f;
                    Vector3 fit = Bezier.GetPoint(p0, p1, p2, p3, u);
                    Vector3 exact = LanePoint(seg, k, forward, a + ((b - a) * u));
                    worst = MathF.Max(worst, Vector3.Distance(fit, exact));
                }
            }
        }

        return worst;
    }

    // One piece of a lane between the segment parameters a < b, in the lane's direction of travel.
    private static LaneBezierHandler Piece(RoadSegment seg, int k, bool forward, float a, float b)
    {
        if (seg.Curve == RoadCurve.Straight && seg.Elevation.HeightAt(a) == 0f && seg.Elevation.HeightAt(b) == 0f
            && (seg.Elevation.IsFlat || b <= seg.Elevation.RiseStart || a >= seg.Elevation.FallEnd))
        {
            Vector3 s = LanePoint(seg, k, forward, a), e = LanePoint(seg, k, forward, b);
            return forward ? new LaneBezierHandler(s, e) : new LaneBezierHandler(e, s);
        }

        Hermite(seg, k, forward, a, b, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3);
        return forward ? new LaneBezierHandler(p0, p1, p2, p3) : new LaneBezierHandler(p3, p2, p1, p0);
    }

    // Cubic through the lane's points at a and b with its exact tangents there (in the segment's own direction).
    private static void Hermite(RoadSegment seg, int k, bool forward, float a, float b, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        p0 = LanePoint(seg, k, forward, a);
        p3 = LanePoint(seg, k, forward, b);
        float span = (b - a) / 3f;
        p1 = p0 + (LaneDerivative(seg, k, forward, a) * span);
        p2 = p3 - (LaneDerivative(seg, k, forward, b) * span);
    }

    // Lane centre at the segment's parameter t (not the lane's progress): forward lanes right of the centreline.
    private static Vector3 LanePoint(RoadSegment seg, int k, bool forward, float t)
    {
        Vector3 side = seg.RightAt(t) * seg.LaneOffset(k);
        return forward ? seg.PointAt(t) + side : seg.PointAt(t) - side;
    }

    private static Vector3 LaneDerivative(RoadSegment seg, int k, bool forward, float t)
    {
        const float h = 1e-4f;
        float lo = MathF.Max(0f, t - h), hi = MathF.Min(1f, t + h);
        Vector3 turn = (seg.RightAt(hi) - seg.RightAt(lo)) / (hi - lo) * seg.LaneOffset(k);
        return forward ? seg.DerivativeAt(t) + turn : seg.DerivativeAt(t) - turn;
    }

    private static void CollectApproaches(RoadNetwork net, MapTrafficData data, int node, int[][] first, int[][] last, List<Approach> result)
    {
        result.Clear();
        foreach (int s in net.SegmentsAt(node))
        {
            RoadSegment seg = net.Segments[s];
            if (seg.From == seg.To || data.RoadData[s].LaneCount == 0)
            {
                continue;
            }

            int n = seg.LanesPerDirection;
            int inDir = seg.To == node ? 0 : 1;
            int outDir = 1 - inDir;
            int inLane = last[s][inDir * n];
            int outLane = first[s][outDir * n];
            if (inLane < 0 || outLane < 0)
            {
                continue;
            }

            Vector3 inHeading = data.RoadData[s].Lanes[inLane].Bezier.GetVelocity(1f);
            Vector3 outHeading = data.RoadData[s].Lanes[outLane].Bezier.GetVelocity(0f);
            result.Add(new Approach(s, inDir, outDir, inHeading, outHeading, Rank(seg.Kind)));
        }
    }

    // The pair of approaches that carry the main road through: the highest-ranked, then the most nearly opposite.
    private static void PickMajorPair(List<Approach> approaches, out int majorA, out int majorB)
    {
        majorA = majorB = -1;
        float best = float.MinValue;
        for (int i = 0; i < approaches.Count; i++)
        {
            for (int j = i + 1; j < approaches.Count; j++)
            {
                Vector2 a = Flat(approaches[i].OutHeading), b = Flat(approaches[j].OutHeading);
                float score = (10f * (approaches[i].Rank + approaches[j].Rank)) - Vector2.Dot(a, b);
                if (score > best)
                {
                    best = score;
                    majorA = i;
                    majorB = j;
                }
            }
        }
    }

    private static int Rank(RoadKind kind) => kind switch
    {
        RoadKind.Highway => 3,
        RoadKind.Avenue => 2,
        RoadKind.Connector => 1,
        _ => 0,
    };

    // Left turns from the lane next to the centre, right turns from the kerb lane, straight on from any.
    private static bool LaneMayTurn(Turn turn, int lane, int lanes) => turn switch
    {
        Turn.Left => lane == 0,
        Turn.Right => lane == lanes - 1,
        _ => true,
    };

    private static Turn Classify(Vector3 arriving, Vector3 leaving)
    {
        float delta = Engine.Maths.Mathf.DeltaAngle(Yaw(arriving), Yaw(leaving));
        if (MathF.Abs(delta) <= StraightTurnDegrees)
        {
            return Turn.Straight;
        }

        return delta > 0f ? Turn.Right : Turn.Left;
    }

    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * (180f / MathF.PI);

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        float len = f.Length();
        return len > 1e-6f ? f / len : Vector2.UnitY;
    }

    private enum Turn
    {
        Straight,
        Left,
        Right,
        UTurn,
    }

    private readonly record struct Approach(int Segment, int InDir, int OutDir, Vector3 InHeading, Vector3 OutHeading, int Rank);
}
