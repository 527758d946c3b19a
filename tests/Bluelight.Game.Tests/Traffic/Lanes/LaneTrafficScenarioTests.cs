/*
 * Runs whole game scenes and checks how lane traffic fills a map, passes junctions, stops behind
 * obstacles and recovers from a ram. The tests start a seeded GameHarness with lane traffic on and
 * enter a map from the level select; after that they read TrafficLaneManager.Instance, whose cars,
 * lanes and counters hold the state they check. The blocking and ramming tests stage their scene
 * the same way: PickCarOnLongLane finds a vehicle with room around it, PlaceOnLane sets the player
 * on the same lane, and frames run until the state changes. Positions along a lane are a progress
 * from 0 to 1, so metres are divided by the lane's length first.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Tests.Scenarios;
using Bluelight.Game.Traffic.Lanes;
using Bluelight.Game.World.Maps;
using Xunit.Abstractions;

namespace Bluelight.Game.Tests.Traffic.Lanes;

public class LaneTrafficScenarioTests
{
    private readonly ITestOutputHelper _out;

    public LaneTrafficScenarioTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData("StartGameMap1", 0, 100)]
    [InlineData("StartGameMap2", 1, 300)]
    public void Level_entry_fills_the_map_away_from_the_spawn_and_a_respawn_fills_it_afresh(string button, int map, int count)
    {
        using GameHarness h = DrivingFixture.Start(7, laneTraffic: true);
        DrivingFixture.EnterMapFromLevelSelect(h, button);
        TrafficLaneManager m = TrafficLaneManager.Instance!;
        Assert.Equal(map, m.CachedActiveMap);
        Assert.Equal(count, m.TotalAIVehicles);
        Assert.Equal(count, m.CarObjects.Count);
        // The integer division runs first, giving four raycasts per hundred vehicles: 4 for 100
        // and 12 for 300.
        Assert.Equal(count / 100 * 4, m.MaxRaycastsPerFrame);
        Assert.Equal(TrafficLaneManager.FixedStep, h.Scene.Time.FixedDeltaTime);
        Assert.Equal(TrafficLaneManager.MaxFrameDelta, h.Scene.Time.MaximumDeltaTime);
        AssertClearOfSpawn(h, m, map, count);

        // Taken before the respawn so that the last assertion can show the refill neither leaves
        // old objects behind nor loses some.
        int objectsBefore = h.Scene.Objects.Count;
        Assert.True(h.Click("PauseGame"));
        Assert.True(h.Click("RESPAWN"));
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame() && !h.Context.Screens.isOnLoading, 5f));
        h.RunFrames(2);
        AssertClearOfSpawn(h, m, map, count);
        Assert.Equal(objectsBefore, h.Scene.Objects.Count);
    }

    [Fact]
    public void Vehicles_go_through_junctions_onto_other_roads_and_keep_moving()
    {
        using GameHarness h = DrivingFixture.Start(11, laneTraffic: true);
        DrivingFixture.EnterMapFromLevelSelect(h, "StartGameMap2");
        TrafficLaneManager m = TrafficLaneManager.Instance!;
        var firstRoad = new int[m.CarObjects.Count];
        var crossed = new bool[m.CarObjects.Count];
        // A vehicle counts here once it has been seen on a junction and later on an ordinary road
        // other than its first. Going from road 12 over junction road 40 to road 15 counts; coming
        // back to road 12 does not.
        var onAnother = new bool[m.CarObjects.Count];
        for (int i = 0; i < firstRoad.Length; i++)
        {
            firstRoad[i] = m.CarObjects[i].CurrentLane!.RoadID;
        }

        // 1500 frames, or 25 seconds at 60 frames a second.
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            h.RunFrames(1);
            for (int i = 0; i < firstRoad.Length; i++)
            {
                Lane lane = m.CarObjects[i].CurrentLane!;
                // A road with an IntersectionID of 0 or more belongs to a junction; ordinary roads
                // have a negative one.
                bool junction = m.ActiveMapTrafficData!.RoadData[lane.RoadID].IntersectionID >= 0;
                // Both flags latch, so a vehicle that has gone through still counts if it later
                // enters another junction or returns to its first road.
                crossed[i] |= junction;
                onAnother[i] |= crossed[i] && !junction && lane.RoadID != firstRoad[i];
            }
        }

        int through = onAnother.Count(x => x);
        int moving = m.CarObjects.Count(c => c.LaneRecord!.VehicleSpeed > 0.5f);
        _out.WriteLine($"{through} of {firstRoad.Length} went through a junction onto another road; {moving} moving");
        // With 300 vehicles this asks for more than 75 through a junction, and the next line for
        // more than 150 moving at the end. Some may rightly be waiting at that moment.
        Assert.True(through > firstRoad.Length / 4, through + " went through a junction");
        Assert.True(moving > firstRoad.Length / 2, moving + " still moving");
        Assert.Equal(300, m.TotalAIVehicles);
    }

    [Fact]
    public void A_vehicle_stops_and_honks_behind_a_parked_player_and_drives_on_when_the_player_leaves()
    {
        using GameHarness h = DrivingFixture.Start(5, laneTraffic: true);
        DrivingFixture.EnterMapFromLevelSelect(h);
        TrafficLaneManager m = TrafficLaneManager.Instance!;
        (CarData car, Lane lane) = PickCarOnLongLane(m);
        AIVehicleLaneData r = car.LaneRecord!;
        // Turns 40 m into progress: on a 200 m lane it adds 0.2. PickCarOnLongLane leaves more
        // than 80 m in front of the vehicle, so the result stays below 1.
        float ahead = r.VehicleProgress + (40f / lane.Bezier.GetLength(10));
        PlaceOnLane(h, lane, ahead, 0f);
        // HornCount belongs to the manager and not to one vehicle, so the test compares it with
        // this starting value.
        int horns = m.HornCount;

        Assert.True(h.RunUntil(() => car.LaneRecord!.VehicleSpeed <= 0f, 8f), "never stopped; speed " + car.LaneRecord!.VehicleSpeed);
        Assert.Same(lane, car.CurrentLane);
        Assert.Equal(TrafficLaneManager.BlockageType.Player, car.LaneRecord.LastBlockageReason);
        // Measured between the two transforms, not from bumper to bumper.
        float gap = Vector3.Distance(car.VehicleObj.Transform.Position, DrivingFixture.CarTransform.Position);
        Assert.InRange(gap, 3f, 20f);
        h.RunSeconds(6f);
        Assert.True(m.HornCount > horns, "no horn");
        // Seven horns at most for the approach and the six-second wait. A horn sounding in each
        // frame would add hundreds.
        Assert.True(m.HornCount - horns <= 6 + 1, "horn without a pause: " + (m.HornCount - horns));

        // The player drives off: the way is clear and the vehicle pulls away.
        Transform spawn = h.Context.Game.SpawnPositions[0];
        Assert.True(VehiclePlacer.Place(h.Scene, spawn.Position.X, spawn.Position.Z, spawn.EulerAngles.Y));
        Assert.True(h.RunUntil(() => car.LaneRecord!.VehicleSpeed > 0.8f, 4f), "did not drive on");
    }

    [Theory]
    [InlineData(-22f, 0f, false)] // from behind, along its lane
    [InlineData(45f, 180f, true)] // head-on: the closing speed makes sparks
    public void A_ram_at_forty_mph_knocks_a_vehicle_off_and_it_is_back_on_its_lane_once_the_player_is_far(float startMetres, float turn, bool sparks)
    {
        using GameHarness h = DrivingFixture.Start(5, laneTraffic: true);
        DrivingFixture.EnterMapFromLevelSelect(h);
        TrafficLaneManager m = TrafficLaneManager.Instance!;
        (CarData car, Lane lane) = PickCarOnLongLane(m);
        // A negative startMetres puts the player behind the vehicle. The vehicle is more than 40 m
        // into its lane, so 22 m back still lies on it, and 45 m ahead fits in the 80 m left in
        // front.
        float progress = car.LaneRecord!.VehicleProgress + (startMetres / lane.Bezier.GetLength(10));

        // At 40 mph (17.9 m/s).
        PlaceOnLane(h, lane, progress, turn);
        Engine.Physics.Rigidbody body = DrivingFixture.Body;
        h.Hold(Engine.Input.KeyCode.W);
        // The push follows the player's own heading, so with a turn of 180 degrees it runs against
        // the lane and the two speeds add up.
        body.Velocity = DrivingFixture.CarTransform.Forward * 17.9f;
        float before = 0f;
        Assert.True(h.RunUntil(() =>
        {
            // Overwritten at each poll, so it ends as the player's speed at the moment the vehicle
            // was first found off its road.
            before = body.Velocity.Length();
            return !car.IsOnRoad;
        }, 5f), "never knocked off");
        // Checked both ways: the head-on ram must make sparks and the one from behind must not.
        Assert.Equal(sparks, m.SparkPool.Exists(s => s.Particle!.IsPlaying));

        // The player drives on through it: not slowed by the ram, nor by the loose car a moment later.
        h.RunFrames(30);
        h.Release(Engine.Input.KeyCode.W);
        Assert.True(car.CarHandler!.IsHazardLightsEnabled);
        // IsKinematic tells the two states apart: false while the vehicle is loose and moved by
        // physics, true again once it is back on its lane.
        Assert.False(car.VehicleRigidbody!.IsKinematic);
        // Half a second after the ram the player must keep 85 percent of its speed, about 15.2 m/s
        // if it was 17.9.
        Assert.True(body.Velocity.Length() > before * 0.85f, "player slowed from " + before + " to " + body.Velocity.Length());
        // The loose vehicle still holds its lane and progress. Both are noted here to check later
        // that it goes back to the same place.
        Lane knockedFrom = car.CurrentLane!;
        float kept = car.LaneRecord!.VehicleProgress;

        // The flashers blink: the lit lenses are on the car and gone again in turn, about twice a second.
        Transform lit = car.CarHandler.HazardLights_Enabled!;
        // The first sample seeds both flags, so two switches in the 90 frames mean the lights went
        // out and came back, or the reverse.
        bool wasShown = IsShown(lit, car), sawOn = wasShown, sawOff = !wasShown;
        int switches = 0;
        for (int f = 0; f < 90; f++)
        {
            h.RunFrames(1);
            bool shown = IsShown(lit, car);
            switches += shown != wasShown ? 1 : 0;
            (wasShown, sawOn, sawOff) = (shown, sawOn || shown, sawOff || !shown);
        }

        Assert.True(sawOn && sawOff && switches >= 2, "the hazard lights did not blink: " + switches + " switches");
        // Progress must stand still while the vehicle is off its lane, or it would return
        // somewhere else.
        Assert.Equal(kept, car.LaneRecord!.VehicleProgress);

        // Far away the vehicle is put back on its lane where it was, lights off (and left there: no ring moves).
        m.KeepTrafficNearPlayer = false;
        Transform spawn = h.Context.Game.SpawnPositions[0];
        Vector3 away = lane.Bezier.GetPosition(0.5f, true);
        // Place returns false when it cannot put the player at the point, and the spawn is then
        // tried instead.
        Assert.True(VehiclePlacer.Place(h.Scene, away.X + 600f, away.Z, 0f) || VehiclePlacer.Place(h.Scene, spawn.Position.X, spawn.Position.Z, 0f));
        // The world wraps, so a point 600 m along X can still be near the lane the other way
        // round. The wrapped distance decides whether the player has to go to the spawn after all.
        if (WorldWrap.Of(h.Scene).Distance(DrivingFixture.CarTransform.Position, away) < 300f)
        {
            Assert.True(VehiclePlacer.Place(h.Scene, spawn.Position.X, spawn.Position.Z, 0f));
        }

        Assert.True(h.RunUntil(() => car.IsOnRoad, 8f), "not back on its lane");
        Assert.False(car.CarHandler.IsHazardLightsEnabled);
        Assert.Same(knockedFrom, car.CurrentLane);
        // Not an exact match, because the vehicle may already have moved on in the frame that put
        // it back.
        Assert.True(car.LaneRecord!.VehicleProgress >= kept);
        Assert.True(car.VehicleRigidbody.IsKinematic);
    }

    [Fact]
    public void A_vehicle_stops_and_honks_behind_a_car_knocked_off_into_its_lane_instead_of_driving_into_it()
    {
        using GameHarness h = DrivingFixture.Start(5, laneTraffic: true);
        DrivingFixture.EnterMapFromLevelSelect(h);
        TrafficLaneManager m = TrafficLaneManager.Instance!;
        // Off, so that the wreck and the follower stay where the test leaves them while the player
        // is moved about.
        m.KeepTrafficNearPlayer = false;
        (CarData wreck, Lane lane) = PickCarOnLongLane(m);

        // It stops for the player standing in its way, and the player nudges into it at a crawl: knocked off, it is
        // shoved a little way and lies in the road.
        PlaceOnLane(h, lane, wreck.LaneRecord!.VehicleProgress + (40f / lane.Bezier.GetLength(10)), 180f);
        Assert.True(h.RunUntil(() => wreck.LaneRecord!.VehicleSpeed <= 0f, 8f), "never stopped for the player");
        // The condition also acts: each poll sets the player's speed back to 4 m/s, so it still
        // moves at a crawl when it touches the vehicle.
        Assert.True(h.RunUntil(() =>
        {
            DrivingFixture.Body.Velocity = DrivingFixture.CarTransform.Forward * 4f;
            return !wreck.IsOnRoad;
        }, 10f), "never knocked off");
        // The wreck has to be at rest before its position is read, since the lane search and the
        // follower's start depend on it.
        Assert.True(h.RunUntil(() => wreck.VehicleRigidbody!.Velocity.Length() < 0.3f, 8f), "the wreck never came to rest");

        // The lane it lies in, and a vehicle coming up that lane at full speed; the player waits on the kerb far
        // behind, clear of the lane.
        Vector3 at = wreck.VehicleObj.Transform.Position;
        (Lane blocked, float p) = LaneThrough(m, at);
        float length = blocked.Bezier.GetLength(10);
        // Leaves room for the follower, which starts 45 m before the wreck. With the wreck 60 m
        // into a 100 m lane, the follower starts at progress 0.15.
        Assert.True(p * length > 50f, "the wreck lies too near its lane's start: " + (p * length) + " m");
        PlaceOnKerb(h, blocked, p - (70f / length));
        CarData follower = m.CarObjects.First(c => c != wreck && c.IsOnRoad && c.LaneRecord!.CalculationMode == 3);
        Assert.True(m.MoveVehicleTo(follower, blocked, p - (45f / length)));
        int horns = m.HornCount;
        WorldWrap wrap = WorldWrap.Of(h.Scene);
        // The smallest distance over the six seconds, not the last one, so a follower that passed
        // through the wreck would still show up.
        float nearest = float.MaxValue;
        for (int f = 0; f < 60 * 6; f++)
        {
            h.RunFrames(1);
            nearest = MathF.Min(nearest, wrap.Distance(follower.VehicleObj.Transform.Position, wreck.VehicleObj.Transform.Position));
        }

        _out.WriteLine($"wreck at {at}, {p * length:F0} m into its lane; the follower came within {nearest:F1} m, {m.HornCount - horns} horns");
        Assert.True(follower.IsOnRoad, "the follower drove into the wreck and was knocked off too");
        Assert.False(wreck.IsOnRoad);
        Assert.True(follower.LaneRecord!.VehicleSpeed <= 0f, "the follower did not stop: " + follower.LaneRecord.VehicleSpeed);
        // A wreck is reported with the same blockage type as the player, who is behind the
        // follower here and cannot be what stopped it.
        Assert.Equal(TrafficLaneManager.BlockageType.Player, follower.LaneRecord.LastBlockageReason);
        // The lower bound rules out driving into the wreck; the upper one shows that the follower
        // came up to it from 45 m away.
        Assert.InRange(nearest, 4f, 20f);
        Assert.True(m.HornCount > horns, "no horn for the wreck");
    }

    // The ordinary lane, heading either way, whose centre line passes nearest a point, and the progress there.
    private static (Lane Lane, float Progress) LaneThrough(TrafficLaneManager m, Vector3 point)
    {
        // Searches the map's ordinary lanes instead of reusing the wreck's own, because the shove
        // may have pushed it into another one.
        Lane? best = null;
        float bestD = float.MaxValue, bestP = 0f;
        foreach (Road road in m.ActiveMapTrafficData!.RoadData)
        {
            if (road.IntersectionID >= 0)
            {
                continue;
            }

            foreach (Lane lane in road.Lanes)
            {
                float length = lane.Bezier.GetLength(10);
                // Tries 201 points from progress 0 to 1 in steps of 0.005.
                for (int i = 0; i <= 200; i++)
                {
                    float p = i / 200f;
                    Vector3 q = m.NearPlayer(lane.Bezier.GetPosition(p, true));
                    float d = Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(point.X, point.Z));
                    // Distance is taken on the ground plane, so the height check is what keeps out
                    // a lane passing above or below. Lanes of 60 m or less are left out.
                    if (d < bestD && MathF.Abs(q.Y - point.Y) < 4f && length > 60f)
                    {
                        (best, bestD, bestP) = (lane, d, p);
                    }
                }
            }
        }

        Assert.True(best != null && bestD < 2.5f, "the wreck lies in no lane: " + bestD + " m from the nearest");
        return (best!, bestP);
    }

    private static void PlaceOnKerb(GameHarness h, Lane lane, float progress)
    {
        Vector3 p = lane.Bezier.GetPosition(progress, true);
        Vector3 d = Vector3.Normalize(lane.Bezier.GetVelocity(progress));
        // Turns the unit direction by 90 degrees and goes 3.6 m that way: a lane heading along +Z
        // gives an offset along +X. Without normalising, the offset would grow with the curve's
        // velocity.
        Vector3 kerb = TrafficLaneManager.Instance!.NearPlayer(p + (new Vector3(d.Z, 0f, -d.X) * 3.6f));
        Assert.True(VehiclePlacer.Place(h.Scene, kerb.X, kerb.Z, MathF.Atan2(d.X, d.Z) * (180f / MathF.PI)));
        h.RunFrames(1);
    }

    // A vehicle alone on a straight ordinary lane, 40 m into it and 80 m from its end, where the player can be put.
    private static (CarData Car, Lane Lane) PickCarOnLongLane(TrafficLaneManager m)
    {
        foreach (CarData car in m.CarObjects)
        {
            Lane lane = car.CurrentLane!;
            float length = lane.Bezier.GetLength(10);
            float metres = car.LaneRecord!.VehicleProgress * length;
            // The single active vehicle is the car itself, so nothing else on the lane can stop it
            // first. The margins of 40 m and 80 m leave room for placing the player behind or
            // ahead.
            if (m.ActiveMapTrafficData!.RoadData[lane.RoadID].IntersectionID < 0 && lane.Bezier.ControlPointCount == 0
                && metres > 40f && length - metres > 80f && lane.TotalActiveAIVehicles == 1)
            {
                return (car, lane);
            }
        }

        throw new InvalidOperationException("no vehicle on a long free lane");
    }

    /// <summary>
    /// Judges the lenses by where they are: within 10 m of the car they count as lit, and farther
    /// off as hidden.
    /// </summary>
    private static bool IsShown(Transform lit, CarData car) => Vector3.Distance(lit.Position, car.VehicleObj.Transform.Position) < 10f;

    private static void PlaceOnLane(GameHarness h, Lane lane, float progress, float turn)
    {
        Vector3 p = lane.Bezier.GetPosition(progress, true);
        Vector3 d = lane.Bezier.GetVelocity(progress);
        // Heading 0 is +Z and 90 is +X, so a lane along +X with a turn of 180 gives 270, facing
        // oncoming vehicles. Atan2 needs no unit vector, so the velocity is used as it is.
        float heading = (MathF.Atan2(d.X, d.Z) * (180f / MathF.PI)) + turn;
        Vector3 near = TrafficLaneManager.Instance!.NearPlayer(p);
        Assert.True(VehiclePlacer.Place(h.Scene, near.X, near.Z, heading));
        h.RunFrames(1);
    }

    /// <summary>
    /// Walks the lanes' own records, not the car objects, so it also proves that the lanes'
    /// bookkeeping agrees with the manager's count.
    /// </summary>
    private static void AssertClearOfSpawn(GameHarness h, TrafficLaneManager m, int map, int count)
    {
        Vector3 spawn = MapCatalog.Get(map).SpawnPosition;
        WorldWrap wrap = WorldWrap.Of(h.Scene);
        int onLanes = 0;
        foreach (Road road in m.ActiveMapTrafficData!.RoadData)
        {
            foreach (Lane lane in road.Lanes)
            {
                // The stored total must match the list it stands for.
                Assert.Equal(lane.ActiveAIVehicles.Count, lane.TotalActiveAIVehicles);
                onLanes += lane.TotalActiveAIVehicles;
                foreach (AIVehicleLaneData r in lane.ActiveAIVehicles)
                {
                    Assert.True(wrap.Distance(spawn, lane.Bezier.GetPosition(r.VehicleProgress, true)) >= 95f);
                }
            }
        }

        // A vehicle missing from its lane, or listed on two, would change this sum.
        Assert.Equal(count, onLanes);
    }
}
