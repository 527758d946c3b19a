/*
 * Checks the city cars of TrafficSpawner as they drive along the waypoint paths of a
 * TrafficNetwork: ordinary lanes, junction turns and chase loops. The tests get a running game and
 * its spawner from Enter, place or mark cars where needed, step frames, and compare the cars'
 * positions and paths with the network. The spawner may move a car that is far from the player, so
 * tests that need one to stay put mark it as chasing. Distances mostly go through the network's
 * wrap, because a car leaving one edge of the city appears at the opposite one.
 */
using System.Numerics;
using System.Text.Json;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Traffic;
using static Bluelight.Game.Tests.Traffic.TrafficFixture;

namespace Bluelight.Game.Tests.Traffic;

public class TrafficDrivingTests
{
    [Theory]
    [InlineData(0, 40)]
    [InlineData(1, 25)]
    public void Cars_keep_to_their_lanes_at_town_speed_and_carry_on_along_follow_on_paths(int map, int count)
    {
        (GameHarness h, TrafficSpawner s) = Enter(map);
        using GameHarness _ = h;
        Assert.Equal(count, s.Cars.Count);
        WorldWrap wrap = s.Network!.Wrap;
        // The path each car was on in the previous frame; the array after it holds the path before
        // its latest switch, or null when there is none to compare with.
        var ways = new WaypointPath?[count];
        var before = new WaypointPath?[count];
        var last = new Vector3[count];
        int switches = 0;
        float worstOff = 0f, worstSlip = 0f;
        string slipNote = string.Empty, offNote = string.Empty;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            h.RunFrames(1);
            for (int i = 0; i < count; i++)
            {
                TrafficCar c = s.Cars[i];
                Vector3 pos = c.Transform.Position;
                // Ten metres in one frame would be 600 m/s, so this is a car put back elsewhere
                // and not one driving. The wrapped distance keeps a seam crossing from looking
                // like a jump.
                bool jumped = wrap.Distance(last[i], pos) > 10f;
                last[i] = pos;
                if (ways[i] != null && c.atualWay != ways[i] && !jumped)
                {
                    // A car that drove to its new path must have taken one of the old path's
                    // follow-ons. Cars put elsewhere are exempt.
                    Assert.Contains(c.atualWay!, ways[i]!.FollowOns);
                    switches++;
                    before[i] = ways[i];
                }
                else if (jumped)
                {
                    // After a jump the earlier path says nothing about where the car should be.
                    before[i] = null;
                }

                ways[i] = c.atualWay;
                // The first five seconds are not judged; after that a sample is taken four times a
                // second.
                if (frame > 60 * 5 && !jumped && frame % 15 == 0)
                {
                    // Just after a switch the car is still finishing the path it came from.
                    float off = OffPath(c, wrap);
                    if (before[i] != null)
                    {
                        // The nearer of the two paths counts, so a car still leaving the old path
                        // is not reported as astray.
                        off = MathF.Min(off, OffPath(c, before[i]!, wrap));
                    }

                    if (off > worstOff)
                    {
                        worstOff = off;
                        offNote = c.Name + " on " + c.atualWay!.Name + " node " + c.currentNode + " at " + c.speed + " km/h";
                    }
                    // A nudge at walking pace is not a spin.
                    if (c.speed > 10f && SlipAngle(c) > worstSlip)
                    {
                        worstSlip = SlipAngle(c);
                        slipNote = c.Name + " at " + c.speed + " km/h on " + c.atualWay!.Kind + " steer " + c.steer + " brake " + c.brake;
                    }
                }
            }
        }

        // On average one path change per car in 30 seconds.
        Assert.True(switches >= count, switches + " path changes");

        // Steering straight at a node a few metres ahead runs a little wide in the tightest turns; a lane is 3.5 m.
        Assert.True(worstOff < 4.5f, "a car strayed " + worstOff + " m from its path: " + offNote);
        Assert.True(worstSlip < 30f, "a car slid at " + worstSlip + " degrees: " + slipNote);
        float mean = 0f;
        foreach (TrafficCar c in s.Cars)
        {
            // Adds each car's share, so the sum ends as the mean speed in km/h.
            mean += c.speed / count;
            Assert.True(c.speed <= c.carSetting.limitSpeed + 3f, c.Name + " at " + c.speed + " km/h");
        }

        Assert.InRange(mean, 20f, 31f);

        // The dump lists every car with its state.
        using JsonDocument dump = JsonDocument.Parse(h.Dump());
        JsonElement traffic = dump.RootElement.GetProperty("traffic");
        Assert.Equal(count, traffic.GetProperty("count").GetInt32());
        // Index 3 in the dump must be the spawner's car 3, so the order of the list is checked
        // along with the values.
        JsonElement car = traffic.GetProperty("cars")[3];
        Assert.Equal(3, car.GetProperty("index").GetInt32());
        Assert.Equal(s.Cars[3].Name, car.GetProperty("name").GetString());
        Assert.Equal(3, car.GetProperty("position").GetArrayLength());
        Assert.Equal(s.Cars[3].speed, car.GetProperty("speedKmh").GetSingle(), 0.01f);
        foreach (string flag in new[] { "pulledOver", "parked", "chasing", "wrecked" })
        {
            // GetProperty throws when the name is missing, so this also proves that the flag is
            // written.
            Assert.False(car.GetProperty(flag).GetBoolean());
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Runners_take_the_chase_loops_at_chase_speeds_without_spinning_or_leaving_the_road(int map)
    {
        (GameHarness h, TrafficSpawner s) = Enter(map);
        using GameHarness _ = h;
        WorldWrap wrap = s.Network!.Wrap;
        var runners = new List<TrafficCar>();
        // Up to three runners, one to a loop, or fewer if the network has fewer loops.
        for (int i = 0; i < s.Network.ChaseRoutes.Count && i < 3; i++)
        {
            TrafficCar c = s.Cars[i];
            WaypointPath route = s.Network.ChaseRoutes[i];
            s.PlaceCar(c, new WaypointPoint(route, 0));
            // Marks the car as fleeing, which also keeps the spawner from moving it when it gets
            // far from the player.
            c.isChasing = true;
            c.CarEngineTuning(3);
            runners.Add(c);
        }

        var top = new float[runners.Count];
        var driven = new float[runners.Count];
        var last = new Vector3[runners.Count];
        for (int i = 0; i < runners.Count; i++)
        {
            // Without this the first step would be measured from the world's origin and add to the
            // distance driven.
            last[i] = runners[i].Transform.Position;
        }

        for (int frame = 0; frame < 60 * 40; frame++)
        {
            h.RunFrames(1);
            for (int i = 0; i < runners.Count; i++)
            {
                TrafficCar c = runners[i];
                // Checked in each frame: a runner has to stay on chase loops and may not turn off
                // into an ordinary lane.
                Assert.Equal(WaypointPathKind.ChaseRoute, c.atualWay!.Kind);
                top[i] = MathF.Max(top[i], c.speed);
                // Sums the steps, because on a loop the distance from the start says little about
                // how far a car has driven.
                driven[i] += wrap.Distance(last[i], c.Transform.Position);
                last[i] = c.Transform.Position;
                if (frame % 10 == 0)
                {
                    Assert.True(SlipAngle(c) < 25f, c.Name + " slid at " + SlipAngle(c) + " degrees");
                    Assert.True(OffPath(c, wrap) < 12f, c.Name + " left its route by " + OffPath(c, wrap) + " m");
                }
            }
        }

        for (int i = 0; i < runners.Count; i++)
        {
            Assert.True(top[i] > 135f, runners[i].Name + " topped " + top[i]);
            // 800 m in 40 seconds is a mean of 20 m/s, or 72 km/h.
            Assert.True(driven[i] > 800f, runners[i].Name + " drove " + driven[i]);
        }
    }

    [Fact]
    public void An_obstacle_three_metres_ahead_brakes_hard_and_a_car_held_there_a_minute_is_put_back_elsewhere()
    {
        (GameHarness h, TrafficSpawner s) = Enter(0);
        using GameHarness _ = h;
        TrafficCar car = s.Cars[0];
        h.RunSeconds(2f);
        Transform probe = car.mRayC!;
        // Points the probe straight ahead, so that the wall built along its forward axis is
        // squarely in its way.
        probe.LocalRotation = System.Numerics.Quaternion.Identity;
        Vector3 face = probe.Position + (probe.Forward * 3f);
        var wall = h.Scene.CreateObject("Wall");
        // The box is 1 m thick and its centre lies 0.5 m beyond the face, which puts the near side
        // exactly 3 m from the probe.
        wall.Transform.SetPositionAndRotation(face + (probe.Forward * 0.5f), car.Transform.Rotation);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(8f, 4f, 1f);
        h.RunFrames(1);
        car.steer = 0f;
        Assert.Equal(2000f, car.FixedRaycasts(), 2f);

        // The probe step sets the brake; brake torque is the brake power times it.
        car.iRC = 5f;
        car.MoveCar();
        // With a brake of 2000 the torque must be 16000.
        Assert.Equal(8f * car.brake, car.wCollider[0]!.BrakeTorque, 1f);
        // Keeps the check above from passing with both sides at zero.
        Assert.True(car.brake > 1500f);

        Vector3 heldAt = car.Transform.Position;
        float start = h.Scene.Time.Time;
        // Put back elsewhere: the car jumps from where it was held in one frame.
        Assert.True(h.RunUntil(() => s.Network!.Wrap.Distance(heldAt, car.Transform.Position) > 30f, 75f));
        // The put-back must come after about a minute held, neither much sooner nor later.
        Assert.InRange(h.Scene.Time.Time - start, 58f, 65f);
        Assert.True(car.GameObject.ActiveSelf);
        // The standing timer has to start again, or the car would soon be moved once more.
        Assert.True(car.timeStoped < 1f);
        // The same car is reused; it is not replaced by a new one.
        Assert.Contains(car, s.Cars);
    }

    [Fact]
    public void Cars_cross_the_city_seam_onto_the_far_side_and_keep_driving_their_path()
    {
        (GameHarness h, TrafficSpawner s) = Enter(0);
        using GameHarness _ = h;
        TrafficNetwork net = s.Network!;
        float half = net.Layout.HalfSize;
        WaypointPath? lane = null;
        int node = 0;
        foreach (WaypointPath p in net.LanePaths)
        {
            // Looks for a step from a node inside the city square to one outside it. The test on
            // lane ends the search at the first match, in the later paths too.
            for (int i = 1; i < p.Count - 1 && lane == null; i++)
            {
                Vector3 a = p.Position(i), b = p.Position(i + 1);
                bool inside = MathF.Abs(a.X) < half && MathF.Abs(a.Z) < half;
                bool outside = MathF.Abs(b.X) > half || MathF.Abs(b.Z) > half;
                // A path keeps counting past the edge instead of wrapping its coordinates, which
                // is what makes the seam visible here. Flat segments keep slopes out of the test.
                if (inside && outside && net.Layout.Roads.Segments[p.SegmentId].Elevation.IsFlat)
                {
                    lane = p;
                    // Starts two nodes before the crossing to give the car a run-up: a crossing at
                    // node 5 starts at 3, and one at node 1 starts at 0.
                    node = Math.Max(0, i - 2);
                }
            }
        }

        Assert.NotNull(lane);
        TrafficCar car = s.Cars[0];
        s.PlaceCar(car, new WaypointPoint(lane, node));
        Vector3 before = car.Transform.Position;
        bool crossed = false;
        for (int frame = 0; frame < 60 * 20 && !crossed; frame++)
        {
            h.RunFrames(1);
            Vector3 now = car.Transform.Position;
            // Uses the plain distance on purpose. The wrapped one would show a small step, while
            // here the crossing is a leap of more than 1000 m in one frame.
            crossed = Vector3.Distance(before, now) > 1000f;
            before = now;
        }

        Assert.True(crossed);
        Vector3 p2 = car.Transform.Position;
        Assert.True(MathF.Abs(p2.X) <= half && MathF.Abs(p2.Z) <= half);
        h.RunSeconds(3f);
        Assert.True(car.speed > 20f);
        Assert.True(OffPath(car, net.Wrap) < 3f);
        // The node may lie past the edge in the path's own coordinates, so the distance has to be
        // wrapped.
        Assert.True(net.Wrap.Distance(car.Transform.Position, car.atualWay!.Position(car.currentNode)) < 30f);
    }

    [Fact]
    public void Cars_left_far_behind_come_back_ahead_out_of_sight_but_stopped_and_fleeing_cars_stay()
    {
        (GameHarness h, TrafficSpawner s) = Enter(0);
        using GameHarness _ = h;
        TrafficNetwork net = s.Network!;
        Transform player = Bluelight.Game.Flow.GameManager.Instance!.VehMG!.ActiveContainer!;
        Vector3 at = player.Position;
        Vector3 ahead = player.Forward;

        // Three cars half a kilometre behind the player: one stopped, one fleeing, one free.
        var behind = new List<WaypointPoint>();
        foreach (WaypointPath p in net.LanePaths)
        {
            Vector3 d = net.Wrap.Delta(at, p.Position(1));
            // The dot product compares the direction with the player's heading: below -0.7 of the
            // length means within about 45 degrees of straight behind.
            if (d.Length() > 450f && d.Length() < 600f && Vector3.Dot(d, ahead) < -0.7f * d.Length())
            {
                // One point per path, so the three cars do not start on the same one.
                behind.Add(new WaypointPoint(p, 1));
                if (behind.Count == 3)
                {
                    break;
                }
            }
        }

        Assert.Equal(3, behind.Count);
        TrafficCar stopped = s.Cars[0], fleeing = s.Cars[1], free = s.Cars[2];
        for (int i = 0; i < 3; i++)
        {
            s.PlaceCar(s.Cars[i], behind[i]);
        }

        stopped.isPulledOver = true;
        stopped.canPullOver = false;
        fleeing.isChasing = true;
        h.RunSeconds(2f);
        Assert.True(net.Wrap.Distance(behind[0].Position, stopped.Transform.Position) < 60f);
        // The fleeing car may still drive, so it gets more room than the stopped one: 80 m in two
        // seconds allows for 40 m/s.
        Assert.True(net.Wrap.Distance(behind[1].Position, fleeing.Transform.Position) < 80f);
        Vector3 moved = net.Wrap.Delta(at, free.Transform.Position);
        // A positive dot product means the car is in the half of the world in front of the player.
        Assert.True(Vector3.Dot(moved, ahead) > 0f, "the free car came back behind the player");
        // The extra 5 m allows for what the car has driven since it was put down.
        Assert.InRange(moved.Length(), s.SafeDistanceForSpawn, s.AheadDistance + 5f);
    }

    [Fact]
    public void A_car_standing_on_its_node_or_at_the_end_of_a_path_leading_nowhere_holds_without_faults()
    {
        (GameHarness h, TrafficSpawner s) = Enter(1);
        using GameHarness _ = h;
        TrafficCar car = s.Cars[0];

        // Marked as fleeing only so the spawner leaves it where it is.
        car.isChasing = true;
        Vector3 here = car.Transform.Position;
        // The path ends exactly where the car stands and has no follow-ons. With node 1 as its
        // target the distance to steer over is zero, which could turn the steering into NaN.
        var nowhere = new WaypointPath(-1, "Nowhere", new[] { here - (car.Transform.Forward * 20f), here }, new[] { car.Transform.Rotation, car.Transform.Rotation }, WaypointPathKind.Lane);
        car.Init(nowhere, 1);
        for (int i = 0; i < 10; i++)
        {
            // Called directly, so the car is tested while still standing on its node; the second
            // of normal play comes afterwards.
            car.MoveCar();
            Assert.True(float.IsFinite(car.steer));
            Assert.Same(nowhere, car.atualWay);
            Assert.Equal(1, car.currentNode);
        }

        h.RunSeconds(1f);
        Assert.Same(nowhere, car.atualWay);
        Assert.True(float.IsFinite(car.Transform.Position.X));
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_waits_short_of_a_junction_while_a_car_stands_on_a_crossing_turn_and_goes_once_it_has_left(bool crossing)
    {
        (GameHarness h, TrafficSpawner s) = Enter(0);
        using GameHarness _ = h;
        TrafficNetwork net = s.Network!;
        (WaypointPath lane, WaypointPath turn, WaypointPath other) = JunctionPair(net, crossing);
        TrafficCar waiting = s.Cars[0], inside = s.Cars[1];
        for (int i = 2; i < s.Cars.Count; i++)
        {
            // Leaves two cars in play, so no third one can block the junction or be the reason for
            // waiting.
            s.Cars[i].GameObject.SetActive(false);
        }

        // The other car stands with its engine off early in its turn; the player well back along the lane.
        s.PlaceCar(inside, new WaypointPoint(other, 1));
        // Keeps the spawner from taking the standing car away during the wait.
        inside.isChasing = true;
        inside.StopEngine();
        // Starts four nodes from the end, so a lane of 12 nodes starts at node 8. JunctionPair
        // returns lanes of at least 4 nodes, which gives node 1 at the shortest.
        int start = Math.Max(1, lane.Count - 4);
        s.PlaceCar(waiting, new WaypointPoint(lane, start));
        // Fixes the turn in advance; otherwise the car might choose another follow-on and not meet
        // the standing car's path.
        Assert.True(waiting.PlanNext(turn));
        Vector3 back = lane.Position(start) - (lane.Forwards(start) * 30f);
        Assert.True(VehiclePlacer.Place(h.Scene, back.X, back.Z, Yaw(lane.Forwards(start))));
        Vector3 mouth = lane.Position(lane.Count - 1);

        if (!crossing)
        {
            Assert.True(h.RunUntil(() => waiting.atualWay == turn, 20f), "never reached its turn; at " + waiting.speed + " km/h");
            // Read in the frame in which the car enters its turn, so a needless stop or crawl at
            // the junction shows up here.
            Assert.True(waiting.speed > 10f, "slowed to " + waiting.speed + " km/h for a turn it does not cross");
            return;
        }

        Assert.True(h.RunUntil(() => waiting.IsGivingWay && waiting.speed < 1f, 20f), "never stopped; at " + waiting.speed + " km/h on " + waiting.atualWay!.Name + "; the other car on " + inside.atualWay!.Name + " (placed on " + other.Name + ")");
        // Three more seconds show that the car holds its place and does not creep into the
        // junction.
        h.RunSeconds(3f);
        Assert.Same(lane, waiting.atualWay);
        Assert.True(waiting.speed < 1f);
        // Closer than NodeReachedDistance the last node would count as reached, so the car has to
        // stop before that, but still near the mouth.
        Assert.InRange(net.Wrap.Distance(waiting.Transform.Position, mouth), TrafficCar.NodeReachedDistance, 12f);

        // Sets the standing car driving again, so it can clear its turn.
        inside.CarEngineTuning(0);
        Assert.True(h.RunUntil(() => waiting.atualWay == turn, 20f), "still waiting; the other car is on " + inside.atualWay!.Name);
        // The waiting car may go only after the other has left the crossing turn, so that car must
        // be on a different path by now.
        Assert.NotSame(other, inside.atualWay);
    }

    // A flat lane at least 50 m long with the turn it takes at its end, and a turn from another lane of that
    // junction, long enough to stand on, which crosses that turn (or keeps clear of it).
    private static (WaypointPath Lane, WaypointPath Turn, WaypointPath Other) JunctionPair(TrafficNetwork net, bool crossing)
    {
        foreach (WaypointPath lane in net.LanePaths)
        {
            // Four nodes and 50 m leave room for the approach and for stopping before the
            // junction.
            if (!net.Layout.Roads.Segments[lane.SegmentId].Elevation.IsFlat || lane.Count < 4
                || Vector3.Distance(lane.Position(0), lane.Position(lane.Count - 1)) < 50f)
            {
                continue;
            }

            foreach (WaypointPath turn in lane.FollowOns)
            {
                if (turn.Kind != WaypointPathKind.Turn)
                {
                    continue;
                }

                foreach (WaypointPath other in net.Paths)
                {
                    // A turn that the lane itself leads to is ruled out, so the other car comes
                    // from a different lane of the same junction.
                    if (other.Kind == WaypointPathKind.Turn && other.JunctionId == turn.JunctionId && other.Count >= 5 && !lane.FollowOns.Contains(other)
                        && turn.Crosses(other) == crossing)
                    {
                        return (lane, turn, other);
                    }
                }
            }
        }

        // Fails loudly when the network has no such pair, so the test cannot pass without a
        // junction to try.
        throw new InvalidOperationException("no such junction");
    }

    /// <summary>
    /// Degrees from +Z towards +X: a path along +X gives 90 and one along -X gives -90. The
    /// vector's length does not matter.
    /// </summary>
    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
}
