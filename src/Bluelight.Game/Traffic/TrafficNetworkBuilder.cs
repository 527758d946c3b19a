using System.Numerics;
using System.Runtime.CompilerServices;
using Bluelight.Engine.Maths;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Traffic;

/// <summary>
/// Makes a map's waypoint paths from its road network: one path per lane and direction between junctions,
/// a curve through each junction from every arriving lane to every road leaving it (the same lane, or the
/// outermost the new road has), a turn-back loop at dead ends, the chase loops stitched from those paths,
/// and the tow spawn points on the lanes the map names.
/// </summary>
public static class TrafficNetworkBuilder
{
    /// <summary>Aimed-for distance between lane nodes; real gaps fall between 15 and 30 m.</summary>
    public const float NodeSpacing = 22f;

    /// <summary>Turns are sampled this finely so a car steering node to node follows the curve.</summary>
    public const float TurnNodeSpacing = 5f;

    /// <summary>Lanes stop this far before a dead end, leaving room for the turn back.</summary>
    public const float DeadEndSetback = 12f;

    public const float UTurnRadius = 5.5f;

    /// <summary>Distance between the entry points of a chase route.</summary>
    public const float ChaseEntrySpacing = 150f;

    /// <summary>Towed cars come back at least this far from the player.</summary>
    public const float DefaultSafeDistanceForSpawn = 250f;

    private static readonly ConditionalWeakTable<MapLayout, TrafficNetwork> Cache = new();
    private static readonly Lock CacheLock = new();

    /// <summary>The network of a layout, built on first use and kept with it.</summary>
    public static TrafficNetwork For(MapLayout layout)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(layout, out var network))
            {
                network = Build(layout);
                Cache.Add(layout, network);
            }

            return network;
        }
    }

    public static TrafficNetwork Build(MapLayout layout, float safeDistanceForSpawn = DefaultSafeDistanceForSpawn)
    {
        var net = layout.Roads;
        var paths = new List<WaypointPath>();
        var follow = new List<List<WaypointPath>>();
        var wrap = new Engine.Rendering.WorldWrap { Enabled = layout.Wraps, Size = layout.Size };

        // Lane paths, indexed by the junction they leave and the junction they reach.
        var leaving = new List<WaypointPath>[net.IntersectionCount];
        var arriving = new List<WaypointPath>[net.IntersectionCount];
        for (var i = 0; i < net.IntersectionCount; i++)
        {
            leaving[i] = new List<WaypointPath>();
            arriving[i] = new List<WaypointPath>();
        }

        var lanes = new Dictionary<(int, bool, int), WaypointPath>();
        foreach (var s in net.Segments)
        {
            for (var dir = 0; dir < 2; dir++)
            {
                var forward = dir == 0;
                for (var lane = 0; lane < s.LanesPerDirection; lane++)
                {
                    var p = LanePath(net, s, forward, lane, paths.Count);
                    Add(paths, follow, p);
                    lanes[(s.Id, forward, lane)] = p;
                    leaving[forward ? s.From : s.To].Add(p);
                    arriving[forward ? s.To : s.From].Add(p);
                }
            }
        }

        // Turns through each junction, and the turn back at dead ends.
        var turns = new List<(WaypointPath Turn, WaypointPath From)>();
        for (var j = 0; j < net.IntersectionCount; j++)
        {
            var centre = net.Intersections[j].Position;
            var deadEnd = net.SegmentsAt(j).Length == 1;
            foreach (var a in arriving[j])
            {
                if (deadEnd)
                {
                    if (lanes.TryGetValue((a.SegmentId, !a.Forward, a.Lane), out var back))
                    {
                        var u = UTurn(a, back, centre, wrap, paths.Count);
                        Add(paths, follow, u);
                        follow[a.Id].Add(u);
                        follow[u.Id].Add(back);
                    }

                    continue;
                }

                foreach (var b in leaving[j])
                {
                    var bLanes = net.Segments[b.SegmentId].LanesPerDirection;
                    if (b.SegmentId == a.SegmentId || b.Lane != Math.Min(a.Lane, bLanes - 1))
                    {
                        continue;
                    }

                    var t = Turn(a, b, centre, wrap, paths.Count, j);
                    Add(paths, follow, t);
                    follow[a.Id].Add(t);
                    follow[t.Id].Add(b);
                    turns.Add((t, a));
                }
            }

            LinkCrossingTurns(turns);
            turns.Clear();
        }

        var chaseRoutes = new List<WaypointPath>();
        var chasePoints = new List<WaypointPoint>();
        foreach (var route in layout.ChaseRoutes)
        {
            var r = ChaseRoute(route, lanes, follow, paths.Count);
            if (r == null)
            {
                continue;
            }

            Add(paths, follow, r);
            follow[r.Id].Add(r);
            chaseRoutes.Add(r);
            var entries = Math.Max(1, (int)(route.Length / ChaseEntrySpacing));
            for (var k = 0; k < entries; k++)
            {
                chasePoints.Add(new WaypointPoint(r, (int)((long)k * r.Count / entries)));
            }
        }

        for (var i = 0; i < paths.Count; i++)
        {
            paths[i].SetFollowOns(follow[i].ToArray());
        }

        var spawnPoints = new List<WaypointPoint>();
        foreach (var loc in layout.TowSpawnPoints)
        {
            if (lanes.TryGetValue((loc.SegmentId, loc.Forward, loc.Lane), out var p) && p.Count >= 3)
            {
                // Node 1, just past the junction: a towed car starts driving its path from there.
                spawnPoints.Add(new WaypointPoint(p, 1));
            }
        }

        return new TrafficNetwork(layout, paths.ToArray(), chaseRoutes.ToArray(), chasePoints.ToArray(), spawnPoints.ToArray(), safeDistanceForSpawn);
    }

    private static void Add(List<WaypointPath> paths, List<List<WaypointPath>> follow, WaypointPath p)
    {
        paths.Add(p);
        follow.Add(new List<WaypointPath>());
    }

    // Lanes stop at the edge of the paved junction square, so the turn has the square to curve through.
    private static float Setback(RoadNetwork net, int junction)
        => net.SegmentsAt(junction).Length == 1 ? DeadEndSetback : net.JunctionRadius(junction);

    private static WaypointPath LanePath(RoadNetwork net, RoadSegment s, bool forward, int lane, int id)
    {
        var start = Setback(net, forward ? s.From : s.To);
        var end = Setback(net, forward ? s.To : s.From);
        var room = s.Length - start - end;
        if (room < 2f)
        {
            // A very short road: share what there is.
            var scale = Math.Max(s.Length - 2f, 0f) / Math.Max(start + end, 1e-3f);
            start *= scale;
            end *= scale;
            room = s.Length - start - end;
        }

        var n = Math.Max(1, (int)MathF.Round(room / NodeSpacing));
        var nodes = new Vector3[n + 1];
        var rotations = new Quaternion[n + 1];
        for (var k = 0; k <= n; k++)
        {
            var travelled = start + (room * k / n);
            var t = s.TAtDistance(forward ? travelled : s.Length - travelled);
            var progress = forward ? t : 1f - t;
            nodes[k] = s.LanePoint(lane, forward, progress);
            rotations[k] = Rotation.Euler(0f, s.LaneHeading(forward, progress), 0f);
        }

        return new WaypointPath(id, "Lane " + s.Id + (forward ? "F" : "B") + lane, nodes, rotations, WaypointPathKind.Lane)
        {
            SegmentId = s.Id,
            Forward = forward,
            Lane = lane,
            RoadSpeedLimit = s.SpeedLimit,
        };
    }

    /// <summary>
    /// From the end of one lane to the start of the next: a circular arc (as a cubic) where the lanes' lines
    /// meet, with a straight run first or after when one lane ends farther from the corner than the other.
    /// </summary>
    private static WaypointPath Turn(WaypointPath a, WaypointPath b, Vector3 centre, Engine.Rendering.WorldWrap wrap, int id, int junction)
    {
        var p0 = wrap.NearestCopy(centre, a.Position(a.Count - 1));
        var p1 = wrap.NearestCopy(centre, b.Position(0));
        var d0 = a.Forwards(a.Count - 1);
        var d1 = b.Forwards(0);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(d0, d1), -1f, 1f));
        Vector3 q0 = p0, q1 = p1, c1, c2;
        if (angle > 0.05f && angle < 3.1f && TangentMeet(p0, d0, p1, d1, out var l0, out var l1))
        {
            var reach = MathF.Min(l0, l1);
            q0 = p0 + (d0 * (l0 - reach));
            q1 = p1 - (d1 * (l1 - reach));
            var arm = reach * (4f / 3f) * MathF.Tan(angle * 0.25f) / MathF.Tan(angle * 0.5f);
            c1 = q0 + (d0 * arm);
            c2 = q1 - (d1 * arm);
        }
        else
        {
            var third = Vector3.Distance(p0, p1) / 3f;
            c1 = p0 + (d0 * third);
            c2 = p1 - (d1 * third);
        }

        var points = new List<Vector3>();
        var headings = new List<Vector3>();
        Straight(p0, q0, d0, points, headings);
        var arcLength = Vector3.Distance(q0, c1) + Vector3.Distance(c1, c2) + Vector3.Distance(c2, q1);
        var n = Math.Max(Math.Max(2, (int)MathF.Ceiling(arcLength / TurnNodeSpacing)), (int)MathF.Ceiling(angle / (MathF.PI / 8f)));
        for (var i = 0; i <= n; i++)
        {
            var t = (float)i / n;
            var u = 1f - t;
            points.Add((u * u * u * q0) + (3f * u * u * t * c1) + (3f * u * t * t * c2) + (t * t * t * q1));
            var d = (3f * u * u * (c1 - q0)) + (6f * u * t * (c2 - c1)) + (3f * t * t * (q1 - c2));
            headings.Add(d.LengthSquared() > 1e-8f ? d : (i == 0 ? d0 : d1));
        }

        Straight(q1, p1, d1, points, headings, skipFirst: true);
        var rotations = new Quaternion[points.Count];
        for (var i = 0; i < rotations.Length; i++)
        {
            rotations[i] = Yaw(headings[i], d1);
        }

        return new WaypointPath(id, "Turn " + a.Name + " > " + b.Name, points.ToArray(), rotations, WaypointPathKind.Turn) { JunctionId = junction };
    }

    /// <summary>Turn lines nearer than this cross: two cars on them would touch.</summary>
    public const float CrossingGap = 6.5f;

    // Turns of one junction from different lanes cross when their lines meet or come within a car's width
    // (joining the same lane counts); turns from the same lane are cars in a queue, which the probe handles.
    private static void LinkCrossingTurns(List<(WaypointPath Turn, WaypointPath From)> turns)
    {
        var crossing = new List<WaypointPath>();
        for (var i = 0; i < turns.Count; i++)
        {
            crossing.Clear();
            for (var k = 0; k < turns.Count; k++)
            {
                if (k != i && turns[k].From != turns[i].From && LinesMeet(turns[i].Turn, turns[k].Turn, CrossingGap))
                {
                    crossing.Add(turns[k].Turn);
                }
            }

            turns[i].Turn.SetCrossing(crossing.ToArray());
        }
    }

    private static bool LinesMeet(WaypointPath a, WaypointPath b, float gap)
    {
        for (var i = 1; i < a.Count; i++)
        {
            var a0 = Flat(a.Position(i - 1));
            var a1 = Flat(a.Position(i));
            for (var k = 1; k < b.Count; k++)
            {
                if (SegmentGap(a0, a1, Flat(b.Position(k - 1)), Flat(b.Position(k))) < gap)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // Ground distance between two segments: zero where they cross, else the nearest end to the other segment.
    private static float SegmentGap(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
        Vector2 r = a1 - a0, q = b1 - b0;
        var den = Cross(r, q);
        if (MathF.Abs(den) > 1e-6f)
        {
            var t = Cross(b0 - a0, q) / den;
            var u = Cross(b0 - a0, r) / den;
            if (t >= 0f && t <= 1f && u >= 0f && u <= 1f)
            {
                return 0f;
            }
        }

        return MathF.Min(
            MathF.Min(MapGeometry.DistanceToSegment(a0, b0, b1), MapGeometry.DistanceToSegment(a1, b0, b1)),
            MathF.Min(MapGeometry.DistanceToSegment(b0, a0, a1), MapGeometry.DistanceToSegment(b1, a0, a1)));
    }

    // Points from a to b (a included, b left for what follows unless it is the end) about a turn step apart.
    private static void Straight(Vector3 a, Vector3 b, Vector3 direction, List<Vector3> points, List<Vector3> headings, bool skipFirst = false)
    {
        var length = Vector3.Distance(a, b);
        if (length < 0.5f)
        {
            return;
        }

        var n = Math.Max(1, (int)MathF.Ceiling(length / TurnNodeSpacing));
        for (var i = skipFirst ? 1 : 0; i < n + (skipFirst ? 1 : 0); i++)
        {
            points.Add(Vector3.Lerp(a, b, (float)i / n));
            headings.Add(direction);
        }
    }

    /// <summary>
    /// The turn back at a dead end: out to the right, round a circle on the road's end, and back into the
    /// other lane, which no car could do on the lane's width alone.
    /// </summary>
    private static WaypointPath UTurn(WaypointPath a, WaypointPath back, Vector3 centre, Engine.Rendering.WorldWrap wrap, int id)
    {
        var p0 = wrap.NearestCopy(centre, a.Position(a.Count - 1));
        var p1 = wrap.NearestCopy(centre, back.Position(0));
        var fwd = a.Forwards(a.Count - 1);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var mid = (p0 + p1) * 0.5f;
        var circle = mid + (fwd * (DeadEndSetback - UTurnRadius));
        var points = new List<Vector3> { p0, Vector3.Lerp(p0, circle + (right * UTurnRadius), 0.5f) };
        const int arcSteps = 10;

        // From the right side of the circle, anticlockwise seen from above, to its left side.
        for (var i = 0; i <= arcSteps; i++)
        {
            var ang = MathF.PI * i / arcSteps;
            points.Add(circle + (right * (UTurnRadius * MathF.Cos(ang))) + (fwd * (UTurnRadius * MathF.Sin(ang))));
        }

        points.Add(Vector3.Lerp(circle - (right * UTurnRadius), p1, 0.5f));
        points.Add(p1);
        var nodes = points.ToArray();
        var rotations = new Quaternion[nodes.Length];
        for (var i = 0; i < nodes.Length; i++)
        {
            var d = i == 0 ? fwd : i + 1 < nodes.Length ? nodes[i + 1] - nodes[i - 1] : back.Forwards(0);
            rotations[i] = Yaw(d, fwd);
        }

        return new WaypointPath(id, "U-turn " + a.Name, nodes, rotations, WaypointPathKind.UTurn);
    }

    /// <summary>The lanes and turns of a loop joined into one path that follows itself.</summary>
    private static WaypointPath? ChaseRoute(RoadRoute route, Dictionary<(int, bool, int), WaypointPath> lanes, List<List<WaypointPath>> follow, int id)
    {
        var steps = route.Steps;
        if (steps.Count < 2)
        {
            return null;
        }

        var nodes = new List<Vector3>();
        var rotations = new List<Quaternion>();
        for (var i = 0; i < steps.Count; i++)
        {
            if (!lanes.TryGetValue((steps[i].SegmentId, steps[i].Forward, 0), out var lane)
                || !lanes.TryGetValue((steps[(i + 1) % steps.Count].SegmentId, steps[(i + 1) % steps.Count].Forward, 0), out var next))
            {
                return null;
            }

            AppendNodes(lane, 0, lane.Count, nodes, rotations);
            WaypointPath? turn = null;
            foreach (var t in follow[lane.Id])
            {
                if (follow[t.Id].Count == 1 && follow[t.Id][0] == next)
                {
                    turn = t;
                    break;
                }
            }

            if (turn == null)
            {
                return null;
            }

            // The turn's ends are the lanes' own end nodes.
            AppendNodes(turn, 1, turn.Count - 1, nodes, rotations);
        }

        return new WaypointPath(id, "Chase " + route.Name, nodes.ToArray(), rotations.ToArray(), WaypointPathKind.ChaseRoute);
    }

    private static void AppendNodes(WaypointPath p, int from, int to, List<Vector3> nodes, List<Quaternion> rotations)
    {
        for (var i = from; i < to; i++)
        {
            nodes.Add(p.Position(i));
            rotations.Add(p.Rotation(i));
        }
    }

    // Where the line ahead of p0 meets the line behind p1, as distances along each; false when behind or parallel.
    private static bool TangentMeet(Vector3 p0, Vector3 d0, Vector3 p1, Vector3 d1, out float l0, out float l1)
    {
        l0 = l1 = 0f;
        var cross = (d0.X * d1.Z) - (d0.Z * d1.X);
        if (MathF.Abs(cross) < 1e-4f)
        {
            return false;
        }

        var dx = p1.X - p0.X;
        var dz = p1.Z - p0.Z;
        l0 = ((dx * d1.Z) - (dz * d1.X)) / cross;
        l1 = -((dx * d0.Z) - (dz * d0.X)) / cross;
        return l0 > 0.1f && l1 > 0.1f;
    }

    private static Quaternion Yaw(Vector3 direction, Vector3 fallback)
    {
        var d = new Vector2(direction.X, direction.Z);
        if (d.LengthSquared() < 1e-8f)
        {
            d = new Vector2(fallback.X, fallback.Z);
        }

        return Rotation.Euler(0f, MapGeometry.Heading(d.X, d.Y), 0f);
    }
}
