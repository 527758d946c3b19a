/*
 * Checks the lanes that LaneNetworkBuilder makes from a road network, using the catalogue's maps
 * and one small road built by hand. The tests walk the result through its indices: a joint names a
 * road and a lane in that road's list, and following joints gives the way a vehicle would drive.
 * Road segments come first in the road list and junction roads after them, told apart by
 * IntersectionID. Most checks gather counts or worst values over the whole map, then assert that
 * enough was examined for the result to mean something.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;
using Bluelight.Game.Traffic.Lanes;
using Bluelight.Game.World.Maps;
using Xunit.Abstractions;

namespace Bluelight.Game.Tests.Traffic.Lanes;

public class LaneNetworkBuilderTests
{
    private readonly ITestOutputHelper _out;

    public LaneNetworkBuilderTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_lane_joins_the_next_without_a_gap_or_a_kink_and_none_is_empty(int mapId)
    {
        RoadNetwork roads = MapCatalog.Get(mapId).Roads;
        MapTrafficData data = LaneNetworkBuilder.Build(roads);
        var wrap = new WorldWrap { Enabled = roads.Wraps, Size = roads.WrapSize };
        int lanes = 0, connectors = 0, deadEnds = 0;
        float worstGap = 0f, worstKink = 0f;
        for (int r = 0; r < data.RoadCount; r++)
        {
            Road road = data.RoadData[r];
            Assert.Equal(road.Lanes.Count, road.LaneCount);
            for (int l = 0; l < road.LaneCount; l++)
            {
                Lane lane = road.Lanes[l];
                // Joints are followed by index, so a lane whose road number differed from its
                // place in the list would send traffic to the wrong road.
                Assert.Equal(r, lane.RoadID);
                // The floor is a fifth of the builder's minimum, so short lanes pass and only
                // nearly collapsed ones fail.
                Assert.True(lane.Bezier.GetLength(10) >= LaneNetworkBuilder.MinLaneLength * 0.2f, $"road {r} lane {l} is empty");
                Assert.Equal(lane.JointLanes.Count, lane.JointLaneCount);
                if (road.IntersectionID >= 0)
                {
                    connectors++;
                }
                else
                {
                    lanes++;
                }

                if (lane.JointLaneCount == 0)
                {
                    deadEnds++;
                }

                Vector3 end = lane.Bezier.GetPosition(1f, true);
                Vector3 leaving = Vector3.Normalize(lane.Bezier.GetVelocity(1f));
                foreach (JointLaneData j in lane.JointLanes)
                {
                    Lane next = data.RoadData[j.RoadID].Lanes[j.LaneID];
                    // Measured through the wrap, because a lane can end on one edge of the map and
                    // go on at the opposite one.
                    worstGap = MathF.Max(worstGap, wrap.Distance(end, next.Bezier.GetPosition(0f, true)));
                    Vector3 entering = Vector3.Normalize(next.Bezier.GetVelocity(0f));
                    // Both directions are normalised first, so a difference in speed along the two
                    // curves does not count; only the angle between them does.
                    worstKink = MathF.Max(worstKink, VectorMath.Angle(leaving, entering));
                }
            }
        }

        _out.WriteLine($"map {mapId}: {lanes} road lanes, {connectors} junction lanes, worst gap {worstGap:F4} m, worst kink {worstKink:F2} deg");
        // An empty or nearly empty network would pass the gap and kink checks, so a fair number of
        // both kinds is required.
        Assert.True(lanes > 100 && connectors > 100);
        Assert.Equal(0, deadEnds);
        Assert.True(worstGap < 0.02f, $"gap {worstGap} m");
        Assert.True(worstKink < 1f, $"kink {worstKink} deg");
    }

    [Fact]
    public void Lanes_over_a_bridge_rise_to_its_deck_and_come_down_again()
    {
        MapLayout map = MapCatalog.Get(0);
        Assert.NotEmpty(map.Bridges);
        MapTrafficData data = LaneNetworkBuilder.Build(map.Roads);
        foreach (BridgeSpan bridge in map.Bridges)
        {
            // A bridge's segment number is used directly as the index of its road, which holds
            // because segments come before junctions in the list.
            Road road = data.RoadData[bridge.SegmentId];
            float highest = 0f, lowest = float.MaxValue;
            foreach (Lane lane in road.Lanes)
            {
                // Nine samples from end to end, with both ends and the middle among them, so the
                // lowest point can come from the approaches and the highest from the deck.
                for (int i = 0; i <= 8; i++)
                {
                    float y = lane.Bezier.GetPosition(i / 8f, true).Y;
                    highest = MathF.Max(highest, y);
                    lowest = MathF.Min(lowest, y);
                }
            }

            // The highest point over all the road's lanes must match the deck: for a deck at 6 m,
            // between 5.95 and 6.05. The lowest must be back at ground level.
            Assert.InRange(highest, bridge.DeckHeight - 0.05f, bridge.DeckHeight + 0.05f);
            Assert.InRange(lowest, -0.05f, 0.05f);
        }
    }

    [Fact]
    public void Junction_lanes_belong_to_their_junction_and_right_turns_never_wait()
    {
        MapTrafficData data = LaneNetworkBuilder.Build(MapCatalog.Get(0).Roads);
        int yielding = 0, free = 0;
        var seen = new HashSet<int>();
        bool junctions = false;
        for (int r = 0; r < data.RoadCount; r++)
        {
            Road road = data.RoadData[r];
            if (road.IntersectionID < 0)
            {
                // Once a junction road has been seen, no segment may follow; code that indexes
                // roads by segment number depends on this.
                Assert.False(junctions, "junction roads come after the road segments");
                continue;
            }

            junctions = true;
            // Add returns false for a number already in the set, which catches a junction split
            // over two roads.
            Assert.True(seen.Add(road.IntersectionID), "one road per junction");
            foreach (Lane lane in road.Lanes)
            {
                // One flag makes a lane yield and the other lets it go freely, so a lane with both
                // would contradict itself.
                Assert.False(lane.WaitForClearIntersection && lane.DontWaitForThisLane);
                Assert.Equal(1, lane.JointLaneCount);
                // DeltaAngle takes the short way round: entering at 350 degrees and leaving at 80
                // is a turn of +90, not -270. Yaw grows clockwise seen from above, so right turns
                // are positive.
                float turn = Mathf.DeltaAngle(Yaw(lane.Bezier.GetVelocity(0f)), Yaw(lane.Bezier.GetVelocity(1f)));
                if (lane.DontWaitForThisLane)
                {
                    Assert.True(turn > 35f, "only right turns go freely");
                    free++;
                }

                if (lane.WaitForClearIntersection)
                {
                    yielding++;
                }
            }
        }

        // Without at least one lane of each kind the checks in the loop could pass without testing
        // anything.
        Assert.True(yielding > 0 && free > 0);
    }

    // A car waits at a junction's mouth with its middle on the lane's end. Where roads meet at a sharp angle the
    // lanes through the junction from the other mouths would pass through its nose unless that mouth is drawn back.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_car_waiting_at_a_junction_mouth_is_clear_of_every_lane_through_the_junction_from_another_mouth(int mapId)
    {
        RoadNetwork roads = MapCatalog.Get(mapId).Roads;
        MapTrafficData data = LaneNetworkBuilder.Build(roads);
        var wrap = new WorldWrap { Enabled = roads.Wraps, Size = roads.WrapSize };

        // The largest lane vehicle, 5.2 m by 1.96 m, less the tolerance the traffic's own overlap checks allow.
        var half = new Vector2(0.98f - Footprint.Tolerance, 2.6f - Footprint.Tolerance);
        int mouths = 0;
        var crowded = new List<string>();
        for (int r = 0; r < data.RoadCount; r++)
        {
            Road junction = data.RoadData[r];
            if (junction.IntersectionID < 0)
            {
                continue;
            }

            foreach (Lane from in junction.Lanes)
            {
                Vector3 mouth = from.Bezier.CachedPoints[0];
                // The waiting car is centred on the start of the junction lane, which is the end
                // of the lane leading up to it, so its front half already reaches into the
                // junction.
                Footprint waiting = Box(mouth, from.Bezier.GetVelocity(0f), half);
                mouths++;
                foreach (Lane through in junction.Lanes)
                {
                    // Lanes from the same mouth, the waiting car's own included, begin under the
                    // car and would always overlap it.
                    if (Vector3.Distance(wrap.NearestCopy(mouth, through.Bezier.CachedPoints[0]), mouth) < 0.5f)
                    {
                        continue;
                    }

                    // 51 places along the lane, about 0.4 m apart on a 20 m one, far less than a
                    // car's length.
                    for (int i = 0; i <= 50; i++)
                    {
                        float t = i / 50f;
                        if (waiting.Overlaps(Box(wrap.NearestCopy(mouth, through.Bezier.GetPosition(t, true)), through.Bezier.GetVelocity(t), half)))
                        {
                            crowded.Add($"junction {junction.IntersectionID} mouth at {mouth} crossed at t {t:F2} of a lane from {through.Bezier.CachedPoints[0]}");
                            // One crossing is enough for a pair, so each is listed once, at the
                            // first place it happens.
                            break;
                        }
                    }
                }
            }
        }

        _out.WriteLine($"{mouths} junction lanes' mouths, {crowded.Count} crossed");
        crowded.Take(10).ToList().ForEach(_out.WriteLine);
        Assert.True(mouths > 100);
        Assert.Empty(crowded);
    }

    /// <summary>
    /// Builds a footprint from a point and a heading instead of a scene object. The right-hand side
    /// is the heading turned clockwise: north (0, 1) gives east (1, 0). The heading needs a
    /// horizontal part, since a zero vector cannot be normalised.
    /// </summary>
    private static Footprint Box(Vector3 p, Vector3 heading, Vector2 half)
    {
        Vector2 f = Vector2.Normalize(new Vector2(heading.X, heading.Z));
        return new Footprint(string.Empty, new Vector2(p.X, p.Z), new Vector2(f.Y, -f.X), f, half);
    }

    /// <summary>
    /// One street 200 m long has a junction at each end with no other road to leave by. Following
    /// the joints from the northbound lane must lead through a turn and back to the same segment in
    /// the other direction.
    /// </summary>
    [Fact]
    public void A_dead_end_turns_its_lanes_round()
    {
        var b = new RoadNetworkBuilder(0f);
        int a = b.AddIntersection(new Vector3(0f, 0f, 0f));
        int c = b.AddIntersection(new Vector3(0f, 0f, 200f));
        b.AddStraight(a, c, RoadProfile.Street);
        MapTrafficData data = LaneNetworkBuilder.Build(b.Build());

        Lane north = data.RoadData[0].Lanes.Single(l => l.Forward);
        Lane uTurn = data.RoadData[north.JointLanes[0].RoadID].Lanes[north.JointLanes[0].LaneID];
        Lane back = data.RoadData[uTurn.JointLanes[0].RoadID].Lanes[uTurn.JointLanes[0].LaneID];
        Assert.False(back.Forward);
        Assert.Equal(0, back.SegmentId);
        // North is +Z here, so a larger Z halfway round means the turn bulges past the end of the
        // lane instead of doubling back on the spot.
        Assert.True(uTurn.Bezier.GetPosition(0.5f, true).Z > north.Bezier.GetPosition(1f, true).Z, "the turn swings out into the square");
    }

    /// <summary>
    /// Compass heading in degrees: +Z gives 0, +X gives 90 and -X gives -90.
    /// </summary>
    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * (180f / MathF.PI);
}
