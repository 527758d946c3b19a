/*
 * Runs the lane vehicles and the policed city cars together in a headless game and checks how they
 * treat each other and the player. Each test starts from BothTraffics; the staged ones then pick a
 * city car with CityCarOnLongLane, take a distant lane vehicle with FarVehicle and drop it behind
 * the obstacle with MoveVehicleTo. The game is then stepped while the test gathers what it saw,
 * and the assertions follow. Positions on a lane are fractions from 0 to 1, so distances in metres
 * are divided by the lane's length. The lane manager is a static instance, read only after the
 * harness has entered the map.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Rendering;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Policing;
using Bluelight.Game.Tests.Scenarios;
using Bluelight.Game.Traffic;
using Bluelight.Game.Traffic.Lanes;
using Xunit.Abstractions;
using static Bluelight.Game.Tests.Scenarios.PolicingFixture;

namespace Bluelight.Game.Tests.Traffic.Lanes;

/// <summary>Both traffics on the city at once: the lane vehicles and the policed cars on the same roads.</summary>
public class LaneAndCityTrafficTests
{
    private readonly ITestOutputHelper _out;

    public LaneAndCityTrafficTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void A_lane_vehicle_waits_behind_a_slower_city_car_in_its_lane_without_a_horn_and_never_drives_into_it()
    {
        using GameHarness h = BothTraffics(seed: 71);
        TrafficLaneManager m = TrafficLaneManager.Instance!;
        (TrafficCar city, Lane lane, float at) = CityCarOnLongLane(h, m, 40f, 30f);
        CarData lv = FarVehicle(m);

        // The player well behind, out of the way; the lane vehicle 30 m behind the city car, at full speed.
        Assert.True(PolicingTargets.PlaceNear(h.Session, city, 0f, -90f, 0f));
        h.RunFrames(1);
        // Metres become lane progress: on a 120 m lane 30 m is 0.25, so a city car at 0.40 puts
        // the lane vehicle at 0.15.
        float behind = at - (30f / lane.Bezier.GetLength(10));
        Assert.True(behind > 0f, "the city car is too near its lane's start");
        Assert.True(m.MoveVehicleTo(lv, lane, behind));
        // These gather over the whole run, because being held up may last only part of it and the
        // closest approach can fall on any frame.
        float nearest = float.MaxValue;
        bool heldUp = false, honked = false;
        WorldWrap wrap = WorldWrap.Of(h.Scene);
        // 480 frames, checked one at a time so that no short state slips between two looks.
        for (int f = 0; f < 60 * 8; f++)
        {
            h.RunFrames(1);
            nearest = MathF.Min(nearest, wrap.Distance(lv.LastTargetPosition, city.Transform.Position));
            // Reason and low speed must hold in the same frame; slowing for something else does
            // not count as being held up by traffic.
            heldUp |= lv.LaneRecord!.LastBlockageReason == TrafficLaneManager.BlockageType.AI && lv.LaneRecord.VehicleSpeed < 0.6f;

            // The horn sounds only for a way blocked by the player.
            honked |= lv.LaneRecord.LastBlockageReason == TrafficLaneManager.BlockageType.Player;
        }

        _out.WriteLine($"nearest {nearest:F1} m, held up {heldUp}, city car at {city.speed:F0} km/h");
        Assert.True(heldUp, "the lane vehicle was never held up by the city car");
        // Measured from centre to centre, so the 5 m has to cover half the length of both
        // vehicles.
        Assert.True(nearest > 5f, "the lane vehicle came within " + nearest + " m of the city car's centre");
        Assert.True(lv.IsOnRoad);
        Assert.False(honked, "the lane vehicle took the city car for the player");
    }

    [Fact]
    public void Lane_traffic_drives_past_a_car_pulled_over_at_the_roadside_and_the_scanner_never_takes_a_lane_vehicle()
    {
        using GameHarness h = BothTraffics(seed: 71);
        TrafficLaneManager m = TrafficLaneManager.Instance!;
        ANPRManager amg = Amg(h);
        (TrafficCar city, Lane lane, _) = CityCarOnLongLane(h, m, 45f, 40f);
        PolicingTargets.SetDriver(city, "offender");
        ScanFromBehind(h, city);
        PullOver(h, city);

        // The player well behind it, the lane vehicle 35 m behind it on the lane it left.
        Assert.True(PolicingTargets.PlaceNear(h.Session, city, -3.5f, -90f, 0f));
        h.RunFrames(1);
        // Kept once as the fixed point for all later distances, which relies on the car staying
        // parked; the isParked check below confirms that.
        Vector3 parked = city.Transform.Position;
        // The progress found when the car was picked is out of date by now, since it drove on
        // before it stopped, so it is measured again from where it stands.
        float at = Progress(lane, parked);
        float start = at - (35f / lane.Bezier.GetLength(10));
        Assert.True(start > 0f, "the parked car is too near its lane's start");
        CarData lv = FarVehicle(m);
        Assert.True(m.MoveVehicleTo(lv, lane, start));
        WorldWrap wrap = WorldWrap.Of(h.Scene);
        float nearest = float.MaxValue, slowest = float.MaxValue;
        bool passed = false;
        // Stops as soon as the vehicle is past, so nearest and slowest describe the approach and
        // the pass, not the road beyond.
        for (int f = 0; f < 60 * 5 && !passed; f++)
        {
            h.RunFrames(1);
            nearest = MathF.Min(nearest, wrap.Distance(lv.LastTargetPosition, parked));
            slowest = MathF.Min(slowest, lv.LaneRecord!.VehicleSpeed);
            // Either 10 m beyond the parked car or already on another lane: with the car at 0.60
            // of a 100 m lane, passing means progress over 0.70. The lane change covers a car
            // parked close to the lane's end.
            passed = lv.CurrentLane != lane || lv.LaneRecord.VehicleProgress > at + (10f / lane.Bezier.GetLength(10));
        }

        _out.WriteLine($"passed {passed}, nearest {nearest:F1} m, slowest {slowest:F2}");
        Assert.True(passed, "the lane vehicle never got past the parked car");
        Assert.True(nearest > 2.5f, "the lane vehicle drove into the parked car: " + nearest + " m");
        // The parked car stands beside the lane, so a drop in speed here means the blockage check
        // reaches too far sideways.
        Assert.True(slowest > 0.5f, "the lane vehicle braked for a car off its lane");
        Assert.True(city.isParked);

        // Scanner on, siren on, a lane vehicle right ahead of the player and no city car near: nothing is scanned,
        // nothing is asked to pull over, and the lane vehicle drives on.
        (Lane ahead, float p) = EmptyLaneAwayFromCityCars(m, parked);
        Vector3 q = ahead.Bezier.GetPosition(p, true);
        Vector3 d = ahead.Bezier.GetVelocity(p);
        Vector3 near = m.NearPlayer(q);
        // The heading is in degrees with 0 along +Z and 90 along +X, which is why X comes first in
        // Atan2.
        Assert.True(VehiclePlacer.Place(h.Scene, near.X, near.Z, MathF.Atan2(d.X, d.Z) * (180f / MathF.PI)));
        CarData scanned = FarVehicle(m);
        // The lane is at least 80 m long and p is 0.2, so the player stands 16 m or more in and
        // the vehicle still has road ahead of it after the extra 14 m.
        Assert.True(m.MoveVehicleTo(scanned, ahead, p + (14f / ahead.Bezier.GetLength(10))));
        // Pressed only when off, since the keys change the present state and a press too many
        // could undo what the test needs.
        if (!amg.isANPR_On)
        {
            h.Press(KeyCode.E);
        }

        if (!h.Context.Game.isSirenOn)
        {
            h.Press(KeyCode.Q);
        }

        h.RunSeconds(2f);
        Assert.True(amg.isANPR_On && h.Context.Game.isSirenOn);
        // Without a detector the empty list below would prove nothing about the scanner.
        Assert.NotNull(amg.activeDetector);
        Assert.Empty(amg.activeDetector!.AffectedTrafficCarANPR);
        Assert.True(scanned.IsOnRoad);
        Assert.False(scanned.VehicleObj.GetComponentInChildren<TrafficCarPrefs>() != null, "a lane vehicle carries a driver's card");
    }

    [Fact]
    public void Traffic_held_up_by_the_player_at_a_stop_waits_without_a_horn_and_honks_once_the_lights_go_off()
    {
        using GameHarness h = BothTraffics(seed: 71);
        TrafficLaneManager m = TrafficLaneManager.Instance!;
        (TrafficCar city, Lane lane, _) = CityCarOnLongLane(h, m, 45f, 40f);
        PolicingTargets.SetDriver(city, "offender");
        ScanFromBehind(h, city);
        PullOver(h, city);

        // The patrol car at rest in the lane just behind the parked car, lights on; a lane vehicle comes up behind.
        float at = Progress(lane, city.Transform.Position) - (12f / lane.Bezier.GetLength(10));
        Vector3 q = m.NearPlayer(lane.Bezier.GetPosition(at, true));
        Vector3 d = lane.Bezier.GetVelocity(at);
        Assert.True(VehiclePlacer.Place(h.Scene, q.X, q.Z, MathF.Atan2(d.X, d.Z) * (180f / MathF.PI)));
        h.RunFrames(1);
        Assert.True(h.Context.Game.isSirenOn);
        // The vehicle starts 40 m behind the patrol car, which is 12 m behind the parked car: on a
        // 200 m lane with the car at 0.50, the patrol car is at 0.44 and the vehicle at 0.24.
        float start = at - (40f / lane.Bezier.GetLength(10));
        Assert.True(start > 0f, "the patrol car is too near its lane's start");
        CarData lv = FarVehicle(m);
        Assert.True(m.MoveVehicleTo(lv, lane, start));
        // The count belongs to the manager, not to one vehicle, so it is compared with its value
        // before the wait instead of with zero.
        int horns = m.HornCount;
        bool waited = false;
        for (int f = 0; f < 60 * 8; f++)
        {
            h.RunFrames(1);
            // Unlike the wait behind a moving city car, this one must come nearly to a standstill,
            // and with the player as the reason.
            waited |= lv.LaneRecord!.LastBlockageReason == TrafficLaneManager.BlockageType.Player && lv.LaneRecord.VehicleSpeed <= 0.05f;
        }

        Assert.True(waited, "the lane vehicle was never held up by the patrol car");
        // The stop itself must survive the queue, or the silence checked next would no longer be
        // about a car pulled over.
        Assert.True(city.isParked && city.isPulledOver);
        Assert.Equal(horns, m.HornCount);
        Assert.True(WrapDistance(h, lv) > 3f, "the lane vehicle drove into the patrol car");

        // Lights off: the patrol car is now just in the way.
        // Q steps through the siren tones to off.
        for (int i = 0; i < 4 && h.Context.Game.isSirenOn; i++)
        {
            h.Press(KeyCode.Q);
        }

        Assert.False(h.Context.Game.isSirenOn);
        // Compared with the count taken before the wait, which the check above has shown to be
        // unchanged, so any rise comes after the lights went off.
        Assert.True(h.RunUntil(() => m.HornCount > horns, 6f), "no horn for a patrol car blocking the road with its lights off");
    }

    /// <summary>
    /// Distance between the lane vehicle's last target position and the player's vehicle, measured
    /// through the wrap so that a pair on either side of the map's seam still counts as close.
    /// </summary>
    private static float WrapDistance(GameHarness h, CarData lv)
        => WorldWrap.Of(h.Scene).Distance(lv.LastTargetPosition, Bluelight.Game.Vehicles.VehicleManager.Instance!.ActiveContainer!.Position);

    [Fact]
    public void With_both_traffics_on_the_city_no_lane_vehicle_and_city_car_drive_into_each_other()
    {
        using GameHarness h = BothTraffics(seed: 71);
        TrafficLaneManager m = TrafficLaneManager.Instance!;
        WorldWrap wrap = WorldWrap.Of(h.Scene);
        var boxes = new List<Footprint>();
        string? overlap = null;
        // 240 steps of 15 frames make 3600 frames; the first overlap ends the run so that the
        // message describes the moment of contact.
        for (int step = 0; step < 60 * 4 && overlap == null; step++)
        {
            h.RunFrames(15);
            boxes.Clear();
            // All footprints of a step are brought to the copy nearest this one point, which lets
            // Overlaps compare them with plain subtraction.
            Vector3 player = Bluelight.Game.Vehicles.VehicleManager.Instance!.ActiveContainer!.Position;
            foreach (CarData c in m.CarObjects)
            {
                // Mode 3 is the one FarVehicle picks its distant vehicles from; those are left out
                // here.
                if (c.VehicleObj.ActiveInHierarchy && c.LaneRecord!.CalculationMode < 3)
                {
                    // The name carries the vehicle's state for the failure message, and its
                    // leading word also tells the two traffics apart below, so it must go on
                    // starting with "lane". Reading JointLanes[0] relies on each lane having an
                    // exit.
                    boxes.Add(Footprint.Of("lane " + c.LaneRecord.VehicleID + (c.IsOnRoad ? "" : " (knocked)") + $" mode {c.LaneRecord.CalculationMode} v {c.LaneRecord.VehicleSpeed:F2} b {c.LaneRecord.LastBlockageReason} road {c.CurrentLane!.RoadID} x {m.ActiveMapTrafficData!.RoadData[c.CurrentLane.RoadID].IntersectionID} p {c.LaneRecord.VehicleProgress:F2} lane {c.CurrentLane.LaneIndex} wait {c.CurrentLane.WaitForClearIntersection} go {c.CurrentLane.DontWaitForThisLane} exit {c.CurrentLane.JointLanes[0].RoadID}/{c.CurrentLane.JointLanes[0].LaneID} fwd {c.VehicleObj.Transform.Forward}", c.VehicleObj.Transform, wrap, player));
                }
            }

            foreach (TrafficCar car in Cars)
            {
                if (car.GameObject.ActiveInHierarchy)
                {
                    boxes.Add(Footprint.Of("city " + car.GameObject.Name + $" v {car.speed:F0} fwd {car.Transform.Forward} node {car.currentNode} way {car.atualWay?.Kind}", car.Transform, wrap, player));
                }
            }

            // Pairs of one of each: the two traffics know of each other only through the lane vehicles' checks.
            for (int i = 0; i < boxes.Count && overlap == null; i++)
            {
                for (int j = i + 1; j < boxes.Count && overlap == null; j++)
                {
                    // The two prefix tests differ only when one footprint is a lane vehicle and
                    // the other a city car; pairs from the same traffic are passed over.
                    if (boxes[i].Name.StartsWith("lane", StringComparison.Ordinal) != boxes[j].Name.StartsWith("lane", StringComparison.Ordinal) && boxes[i].Overlaps(boxes[j]))
                    {
                        // Steps count from zero, so an overlap at step 3 is reported after 60
                        // frames.
                        overlap = boxes[i].Name + " and " + boxes[j].Name + " at " + boxes[i].Centre + " / " + boxes[j].Centre + " after " + ((step + 1) * 15) + " frames";
                    }
                }
            }
        }

        _out.WriteLine(overlap + " player " + Bluelight.Game.Vehicles.VehicleManager.Instance!.ActiveContainer!.Position);
        Assert.True(overlap == null, overlap);
    }

    /// <summary>
    /// Starts a game with both traffics and takes it into the map. The preferences are stored
    /// before the first frame, so whatever reads them from then on finds them set. The caller owns
    /// the harness and must dispose it.
    /// </summary>
    private static GameHarness BothTraffics(int seed)
    {
        var h = new GameHarness(seed: seed, cityTraffic: true, laneTraffic: true);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.Scene.Prefs.SetInt(ANPRManager.IntroKey, 1);
        h.RunFrames(1);
        DrivingFixture.EnterMapFromLevelSelect(h);
        return h;
    }

    // A city car driving free at least this far into an ordinary lane, with room left before the lane's end.
    private static (TrafficCar Car, Lane Lane, float Progress) CityCarOnLongLane(GameHarness h, TrafficLaneManager m, float metresIn, float metresLeft)
    {
        // Up to 60 looks half a second apart, since a suitable car may only turn up once the
        // traffic has moved on. The progress returned is a snapshot, and the car drives on from
        // it.
        for (int tries = 0; tries < 60; tries++)
        {
            foreach (TrafficCar car in Cars)
            {
                if (!IsDriving(car))
                {
                    continue;
                }

                (Lane? lane, float at) = LaneUnder(m, car.Transform.Position, car.Transform.Forward);
                float length = lane?.Bezier.GetLength(10) ?? 0f;
                // With 40 m in and 30 m left, a 100 m lane accepts a car from 0.40 to 0.70, and a
                // lane under 70 m can never qualify.
                if (lane != null && at * length >= metresIn && (1f - at) * length >= metresLeft)
                {
                    return (car, lane, at);
                }
            }

            h.RunSeconds(0.5f);
        }

        throw new InvalidOperationException("no city car on a long lane");
    }

    // A lane vehicle parked far away, free to be moved.
    private static CarData FarVehicle(TrafficLaneManager m)
    {
        foreach (CarData c in m.CarObjects)
        {
            if (c.IsOnRoad && c.LaneRecord!.CalculationMode == 3)
            {
                return c;
            }
        }

        throw new InvalidOperationException("no far lane vehicle");
    }

    // The ordinary lane a car drives on: the nearest lane centre heading the car's way.
    private static (Lane? Lane, float Progress) LaneUnder(TrafficLaneManager m, Vector3 position, Vector3 forward)
    {
        Vector3 at = position;
        Lane? best = null;
        float bestD = float.MaxValue, bestP = 0f;
        foreach (Road road in m.ActiveMapTrafficData!.RoadData)
        {
            // Roads with an intersection number are junctions, whose lanes are not ordinary ones.
            if (road.IntersectionID >= 0)
            {
                continue;
            }

            foreach (Lane lane in road.Lanes)
            {
                float length = lane.Bezier.GetLength(10);
                // A cheap way to skip lanes out of reach: a 100 m lane is sampled only if its
                // middle is within 55 m. The 5 m margin is wider than the 3 m accepted at the end.
                if (WorldWrap.Of(m.Scene).Distance(lane.Bezier.GetPosition(0.5f, true), at) > (length * 0.5f) + 5f)
                {
                    continue;
                }

                for (int i = 0; i <= 64; i++)
                {
                    float p = i / 64f;
                    Vector3 q = m.NearPlayer(lane.Bezier.GetPosition(p, true));
                    Vector3 v = lane.Bezier.GetVelocity(p);
                    float d = Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(at.X, at.Z));
                    // A dot product over 0.8 means headings within about 37 degrees, which keeps
                    // out the oncoming lane even when it is nearer.
                    if (d < bestD && Vector3.Dot(Vector3.Normalize(v), forward) > 0.8f)
                    {
                        (best, bestD, bestP) = (lane, d, p);
                    }
                }
            }
        }

        // The 65 samples only choose the lane; Progress then finds the place on it more finely.
        // Over 3 m from every sample that heads the right way, the car counts as on no lane.
        return best != null && bestD < 3f ? (best, Progress(best, position)) : (null, 0f);
    }

    /// <summary>
    /// Finds the nearest of 401 evenly spaced samples, about 0.5 m apart on a 200 m lane. Height is
    /// ignored, and the lane points go through NearPlayer first so they can be compared with a
    /// scene position.
    /// </summary>
    private static float Progress(Lane lane, Vector3 position)
    {
        float best = float.MaxValue, bestP = 0f;
        for (int i = 0; i <= 400; i++)
        {
            float p = i / 400f;
            Vector3 q = TrafficLaneManager.Instance!.NearPlayer(lane.Bezier.GetPosition(p, true));
            float d = Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(position.X, position.Z));
            if (d < best)
            {
                (best, bestP) = (d, p);
            }
        }

        return bestP;
    }

    // A long straight ordinary lane with no city car within 80 m of it and no lane vehicle on it, near a point.
    private static (Lane Lane, float Progress) EmptyLaneAwayFromCityCars(TrafficLaneManager m, Vector3 near)
    {
        WorldWrap wrap = WorldWrap.Of(m.Scene);
        IReadOnlyList<TrafficCar> cars = Cars;
        Lane? best = null;
        float bestD = float.MaxValue;
        foreach (Road road in m.ActiveMapTrafficData!.RoadData)
        {
            if (road.IntersectionID >= 0)
            {
                continue;
            }

            foreach (Lane lane in road.Lanes)
            {
                // No control points means a straight lane; the length leaves room for the player,
                // the vehicle ahead and its drive.
                if (lane.Bezier.ControlPointCount != 0 || lane.Bezier.GetLength(10) < 80f || lane.TotalActiveAIVehicles > 0)
                {
                    continue;
                }

                Vector3 mid = lane.Bezier.GetPosition(0.5f, true);
                bool clear = true;
                foreach (TrafficCar c in cars)
                {
                    // Distance is taken from the lane's middle, and inactive cars do not count.
                    // One car too near rules the lane out for good.
                    clear &= !c.GameObject.ActiveInHierarchy || wrap.Distance(mid, c.Transform.Position) > 80f;
                }

                float d = wrap.Distance(mid, near);
                if (clear && d < bestD)
                {
                    (best, bestD) = (lane, d);
                }
            }
        }

        Assert.NotNull(best);
        return (best!, 0.2f);
    }
}
