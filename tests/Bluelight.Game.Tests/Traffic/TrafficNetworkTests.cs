/*
 * Checks the geometry and links of the traffic network built for map 0 and map 1, without running
 * a scene. Each test gets a network through Network, walks its paths and asserts on nodes,
 * rotations and follow-ons. Gaps are measured with the network's own FlatDistance, which bridges
 * the city's wrap, while bends are judged from headings (DeltaYaw) and from ground-plane points
 * (Flat). Counters such as rightAngles and deadEnds keep a test from passing because its loop
 * found nothing to check.
 */
using System.Numerics;
using Bluelight.Game.Traffic;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Tests.Traffic;

public class TrafficNetworkTests
{
    private static TrafficNetwork Network(int map) => TrafficNetworkBuilder.For(MapCatalog.Get(map));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Paths_have_no_gaps_and_every_path_joins_each_of_its_follow_ons(int map)
    {
        TrafficNetwork net = Network(map);
        Assert.NotEmpty(net.LanePaths);
        int seamJoins = 0;
        foreach (WaypointPath p in net.Paths)
        {
            Assert.True(p.Count >= 2, p.Name);
            // Turns and U-turns are held to their build spacing plus half a metre of slack; other
            // kinds may leave up to 30 m between nodes.
            float maxGap = p.Kind == WaypointPathKind.Turn || p.Kind == WaypointPathKind.UTurn ? TrafficNetworkBuilder.TurnNodeSpacing + 0.5f : 30f;
            float length = 0f;
            for (int i = 1; i < p.Count; i++)
            {
                float gap = net.FlatDistance(p.Nodes[i - 1], p.Nodes[i]);
                Assert.True(gap <= maxGap, p.Name + " gap " + gap + " at node " + i);
                length += gap;
            }

            // The average gap must reach 15 m, so a 60 m lane may have five nodes at most (60 / 4
            // = 15). Short lanes are exempt: a 10 m lane with the minimum two nodes could not
            // pass.
            if (p.Kind == WaypointPathKind.Lane && length >= 30f)
            {
                Assert.True(length / (p.Count - 1) >= 15f, p.Name + " nodes too close");
            }

            Assert.NotEmpty(p.FollowOns);
            Vector3 last = p.Nodes[p.Count - 1];
            foreach (WaypointPath next in p.FollowOns)
            {
                float join = net.FlatDistance(last, next.Nodes[0]);
                Assert.True(join <= TrafficNetworkBuilder.TurnNodeSpacing + 0.5f, p.Name + " -> " + next.Name + " is " + join + " m apart");
                // The join has already passed as short through FlatDistance, so a plain distance
                // above 1000 m means the two ends meet only across the wrap.
                if (Vector3.Distance(last, next.Nodes[0]) > 1000f)
                {
                    seamJoins++;
                }
            }
        }

        // The city's seam roads join their junctions on the far side only through the wrap.
        Assert.Equal(map == 0, seamJoins > 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Junction_turns_curve_through_the_junction_instead_of_cutting_across(int map)
    {
        TrafficNetwork net = Network(map);
        int rightAngles = 0;
        foreach (WaypointPath p in net.Paths)
        {
            if (p.Kind != WaypointPathKind.Turn)
            {
                continue;
            }

            for (int i = 1; i < p.Count; i++)
            {
                // A corner drawn with a single kink would carry its 90 degrees in one step and
                // fail here.
                float step = Math.Abs(DeltaYaw(p.Rotation(i - 1), p.Rotation(i)));
                Assert.True(step <= 40f, p.Name + " turns " + step + " degrees between two nodes");
            }

            float turn = Math.Abs(DeltaYaw(p.Rotation(0), p.Rotation(p.Count - 1)));
            if (turn < 70f || turn > 110f)
            {
                continue;
            }

            rightAngles++;
            Vector2 a = Flat(p.Nodes[0]);
            Vector2 b = Flat(p.Nodes[p.Count - 1]);
            Vector2 mid = Flat(p.Nodes[p.Count / 2]);
            float chord = Vector2.Distance(a, b);
            // A quarter circle of radius r has a chord of 1.41 r and bulges 0.29 r, a ratio of
            // about 0.21, which clears 0.15. A straight cut across the junction gives 0.
            float bulge = MapGeometry.DistanceToSegment(mid, a, b);
            Assert.True(bulge >= 0.15f * chord, p.Name + " bulges " + bulge + " m over a chord of " + chord + " m");
        }

        Assert.True(rightAngles > 20);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Spawn_points_and_chase_entries_stand_on_their_paths(int map)
    {
        TrafficNetwork net = Network(map);
        Assert.True(net.TrafficCarSpawnPoints.Count >= 10);
        foreach (WaypointPoint s in net.TrafficCarSpawnPoints)
        {
            Assert.Equal(WaypointPathKind.Lane, s.Path.Kind);
            // The first and last nodes are excluded, so a spawned car has path both behind and
            // ahead of it.
            Assert.InRange(s.Node, 1, s.Path.Count - 2);
            Assert.Equal(s.Path.Position(s.Node), s.Position);
        }

        Assert.NotEmpty(net.ChaseRoutes);
        foreach (WaypointPoint c in net.ChaseRoutePoints)
        {
            Assert.Equal(WaypointPathKind.ChaseRoute, c.Path.Kind);
            // A chase route must list itself as a follow-on, which makes it a loop.
            Assert.Contains(c.Path, c.Path.FollowOns);
            Assert.Equal(c.Path.Position(c.Node), c.Position);
        }

        foreach (WaypointPath r in net.ChaseRoutes)
        {
            Assert.Contains(net.ChaseRoutePoints, c => c.Path == r);
        }
    }

    [Fact]
    public void Dead_ends_turn_back_into_the_other_lane()
    {
        MapLayout coast = MapCatalog.Get(1);
        TrafficNetwork net = Network(1);
        int uTurns = 0;
        foreach (WaypointPath p in net.Paths)
        {
            if (p.Kind != WaypointPathKind.UTurn)
            {
                continue;
            }

            uTurns++;
            WaypointPath back = Assert.Single(p.FollowOns);
            Assert.Equal(WaypointPathKind.Lane, back.Kind);
            // DeltaAngle never exceeds 180 degrees in size, so this asks for a heading within 10
            // degrees of fully reversed.
            Assert.InRange(Math.Abs(DeltaYaw(p.Rotation(0), back.Rotation(0))), 170f, 180f);
        }

        int deadEnds = 0;
        for (int j = 0; j < coast.Roads.IntersectionCount; j++)
        {
            // A junction with a single road segment is a dead end.
            if (coast.Roads.SegmentsAt(j).Length == 1)
            {
                deadEnds++;
            }
        }

        Assert.True(deadEnds > 0);
        Assert.True(uTurns >= deadEnds);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Signed heading change in degrees. Each rotation turns +Z, and Atan2(X, Z) reads 0 along +Z
    /// and 90 along +X; DeltaAngle then takes the short way round, so 170 to -170 gives 20, not
    /// -340.
    /// </summary>
    private static float DeltaYaw(Quaternion a, Quaternion b)
    {
        Vector3 fa = Vector3.Transform(Vector3.UnitZ, a);
        Vector3 fb = Vector3.Transform(Vector3.UnitZ, b);
        float ya = MathF.Atan2(fa.X, fa.Z) * (180f / MathF.PI);
        float yb = MathF.Atan2(fb.X, fb.Z) * (180f / MathF.PI);
        return Engine.Maths.Mathf.DeltaAngle(ya, yb);
    }
}
