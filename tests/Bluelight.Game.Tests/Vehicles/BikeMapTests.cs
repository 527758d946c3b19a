/*
 * Rides bikes to the limits of both maps and into water. Each test enters a level from the garage,
 * uses VehiclePlacer to set the bike close to the place of interest, then holds the throttle and
 * watches the position frame by frame or until a condition is met. The city test expects a jump
 * across the map, the second-map test expects none, and the water test expects a restart on the
 * spawn.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Maps;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.Vehicles;

/// <summary>The bikes on both maps: the city wraps at its edges, the second map does not.</summary>
public class BikeMapTests
{
    /// <summary>
    /// The city is centred on the origin, so its edges lie at plus and minus 2248.
    /// </summary>
    private const float MapSize = 4496f;

    [Fact]
    public void A_bike_riding_out_over_the_citys_east_edge_comes_in_at_the_west_edge()
    {
        using GameHarness h = Start(seed: 51);
        EnterCityFromGarage(h, 6);
        RoadSegment? road = null;
        foreach (RoadSegment s in MapCatalog.Get(0).Roads.Segments)
        {
            // Picks the straight road across the X seam with the most lanes; the strict comparison
            // keeps the first one found on a tie.
            if (s.CrossesSeam && s.WrapOffset.X != 0f && s.Curve == RoadCurve.Straight && (road == null || s.LanesPerDirection > road.LanesPerDirection))
            {
                road = s;
            }
        }

        Assert.NotNull(road);
        Vector3 lane = road.LanePoint(0, true, 0.05f);
        Assert.True(VehiclePlacer.Place(h.Scene, lane.X, lane.Z, road.LaneHeading(true, 0.05f)));
        h.RunFrames(5);
        h.Hold(KeyCode.W);
        Vector3 last = CarTransform.Position;
        bool jumped = false;
        // Gives up after 1500 frames, and stops at the first jump so that the later checks see the
        // bike just after it.
        for (int frame = 0; frame < 60 * 25 && !jumped; frame++)
        {
            h.RunFrames(1);
            Vector3 step = CarTransform.Position - last;
            last = CarTransform.Position;
            // A wrap shifts X by about the map's width, far above the 4046 m limit, while a frame
            // of riding covers less than a metre.
            jumped = MathF.Abs(step.X) > MapSize * 0.9f;
        }

        Assert.True(jumped, "no wrap; at " + CarTransform.Position);
        Assert.True(MathF.Abs(CarTransform.Position.X) < MapSize / 2f);
        h.RunSeconds(1f);
        // The wrap must carry the speed over and must not count as a crash.
        Assert.True(((BikeControl)Car.BikeScript!).Speed > 20f);
        Assert.False(((BikeControl)Car.BikeScript!).Crashed);
    }

    [Fact]
    public void The_bike_chosen_in_the_garage_rides_on_the_second_map_which_never_wraps()
    {
        using GameHarness h = Start(seed: 21);
        EnterSecondMapFromGarage(h, 5);
        Assert.Equal(1, h.Context.Game.ActiveMapID);
        var bike = (BikeControl)Car.BikeScript!;

        h.Hold(KeyCode.W);
        h.RunSeconds(5f);
        Assert.True(bike.Speed > 30f, "mph " + bike.Speed);

        // Past the first map's edge the bike stays where it is.
        Vector3 beyond = new(MapSize * 0.5f + 10f, 0f, 0f);
        // The bike stands at X = 2258, 10 m past the city's edge. A wrap would put it near -2238
        // and fail the check below; the throttle is still held from before.
        Assert.True(VehiclePlacer.Place(h.Scene, beyond.X, beyond.Z, 90f));
        h.RunFrames(30);
        Assert.True(CarTransform.Position.X > MapSize * 0.5f, "wrapped to " + CarTransform.Position);
    }

    [Fact]
    public void A_bike_ridden_into_water_splashes_and_the_level_restarts_with_it_on_the_spawn()
    {
        using GameHarness h = Start(seed: 61);
        EnterCityFromGarage(h, 5);
        (Vector3 shore, float heading) = WaterApproach(h);
        Assert.True(VehiclePlacer.Place(h.Scene, shore.X, shore.Z, heading));
        WaterCollisionHandler water = Car.Container!.GetComponent<WaterCollisionHandler>()!;

        h.Hold(KeyCode.W);
        Assert.True(h.RunUntil(() => water.IsTouchingWater, 20f), "never reached the water; bike at " + CarTransform.Position);
        // Loading has to be seen first, otherwise the wait for the in-game screen could be met by
        // the level that has not restarted yet.
        Assert.True(h.RunUntil(() => h.Context.Screens.isOnLoading, 2f), "no restart after the bike went into the water");
        // Released during loading so that the restarted bike does not ride off the spawn before
        // its position is checked.
        h.Release(KeyCode.W);
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 5f));
        h.RunFrames(2);
        Assert.True(Vector3.Distance(h.Context.Game.SpawnPositions[0].Position, CarTransform.Position) < 1f, "bike at " + CarTransform.Position);
        Assert.True(((BikeControl)Car.BikeScript!).SelfBikeAnimation!.IsRiderAttached);
    }
}
