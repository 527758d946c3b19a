/*
 * Lets BenchDriver drive the player through a map and fails if two drawn lane vehicles overlap in
 * a sampled frame. The test builds its session directly through GameSceneBuilder and steps it
 * itself. In a sample, vehicles that are on their lanes and drawn become Footprint boxes, which
 * are compared pair by pair. The lists boxes and ids share an index, which leads from an
 * overlapping box back to its vehicle; OnJunction and Describe then explain the pair in the test
 * output.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Storage;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Traffic.Lanes;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World;
using Xunit.Abstractions;

namespace Bluelight.Game.Tests.Traffic.Lanes;

/// <summary>Lane vehicles among themselves: nothing physical keeps two of them apart, only their lane checks.</summary>
public class LaneVehicleOverlapTests
{
    private readonly ITestOutputHelper _out;

    public LaneVehicleOverlapTests(ITestOutputHelper output) => _out = output;

    // The bench's fixed drive through each map: the player drives the main roads, so the traffic round it keeps
    // changing detail level, and every few frames no two drawn lane vehicles may stand in one another.
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(0, 0)]
    public void Along_the_bench_drive_no_two_lane_vehicles_stand_in_one_another(int map, int tier)
    {
        // A fixed seed, preferences held in memory and scripted input keep stored settings and
        // real devices out of the run. City traffic is off, which leaves the lane vehicles.
        GameSession session = GameSceneBuilder.Build(new GameSceneOptions
        {
            Seed = 1,
            PreferenceStore = new MemoryPreferenceStore(),
            InputDevice = new ScriptableInputDevice(),
            BenchSeconds = 60f,
            BenchMap = map,
            GraphicsTier = tier,
            CityTraffic = false,
            LaneTraffic = true,
            MapBuild = MapBuildMode.Immediate,
        });
        try
        {
            BenchDriver bench = session.Scene.Services.Get<BenchDriver>()!;
            TrafficLaneManager? m = null;
            WorldWrap wrap = WorldWrap.Of(session.Scene);
            var boxes = new List<Footprint>(128);
            var ids = new List<CarData>(128);
            var pairs = new HashSet<(int, int)>();
            int samples = 0, overlapSamples = 0, atJunctions = 0;
            long drawn = 0;
            // Ends after 5400 frames, 90 seconds of play, even if the bench does not finish its
            // 60-second drive.
            for (int frame = 0; frame < 60 * 90 && !bench.Finished; frame++)
            {
                session.Frame(1f / 60f);
                // Looked up again until the manager exists, then kept for the rest of the drive.
                m ??= TrafficLaneManager.Instance;

                if (!bench.Measuring || m == null || frame % 3 != 0)
                {
                    continue;
                }

                samples++;
                Vector3 player = VehicleManager.Instance!.ActiveContainer!.Position;
                boxes.Clear();
                ids.Clear();
                foreach (CarData c in m.CarObjects)
                {
                    // Leaves out vehicles knocked off their lane and those not drawn, since the
                    // rule covers neither.
                    if (c.IsOnRoad && c.LaneRecord!.CalculationMode <= 2 && c.VehicleObj.ActiveInHierarchy)
                    {
                        // The boxes of a sample are built with the same wrap and player position,
                        // so they can be compared with one another.
                        boxes.Add(Footprint.Of(string.Empty, c.VehicleObj.Transform, wrap, player));
                        ids.Add(c);
                    }
                }

                drawn += boxes.Count;
                bool any = false;
                for (int i = 0; i < boxes.Count; i++)
                {
                    for (int j = i + 1; j < boxes.Count; j++)
                    {
                        if (!boxes[i].Overlaps(boxes[j]))
                        {
                            continue;
                        }

                        any = true;
                        int a = ids[i].LaneRecord!.VehicleID, b = ids[j].LaneRecord!.VehicleID;
                        // The smaller ID goes first, so 7 with 3 and 3 with 7 are one pair. Add is
                        // true the first time only, so a pair overlapping for many samples is
                        // counted and described once.
                        if (pairs.Add((Math.Min(a, b), Math.Max(a, b))))
                        {
                            atJunctions += OnJunction(m, ids[i]) || OnJunction(m, ids[j]) ? 1 : 0;
                            if (pairs.Count <= 12)
                            {
                                _out.WriteLine($"frame {frame}: {Describe(m, ids[i])}\n    and {Describe(m, ids[j])}\n    at {boxes[i].Centre} / {boxes[j].Centre}");
                            }
                        }
                    }
                }

                overlapSamples += any ? 1 : 0;
            }

            _out.WriteLine($"mean drawn {drawn / (float)Math.Max(1, samples):F1}; {pairs.Count} pairs overlapped ({atJunctions} on a junction) in {overlapSamples} of {samples} samples");
            // Sampling every third frame of a 60-second drive gives about 1200 samples. This bound
            // stops a run that hardly measured anything from passing with no overlaps.
            Assert.True(samples > 1000, "the drive was not measured: " + samples);
            Assert.True(pairs.Count == 0, pairs.Count + " pairs of lane vehicles drove into one another");
        }
        finally
        {
            // In a finally block, so the session is told to quit even when an assertion throws.
            session.Scene.BroadcastApplicationQuit();
        }
    }

    private static bool OnJunction(TrafficLaneManager m, CarData c) => m.ActiveMapTrafficData!.RoadData[c.CurrentLane!.RoadID].IntersectionID >= 0;

    /// <summary>
    /// Reads the lane record and current lane without null checks, so the vehicle has to be on a
    /// lane.
    /// </summary>
    private static string Describe(TrafficLaneManager m, CarData c)
    {
        AIVehicleLaneData r = c.LaneRecord!;
        Lane lane = c.CurrentLane!;
        Road road = m.ActiveMapTrafficData!.RoadData[lane.RoadID];
        return $"#{r.VehicleID} mode {r.CalculationMode} v {r.VehicleSpeed:F2} b {r.LastBlockageReason} road {lane.RoadID} x {road.IntersectionID} lane {road.Lanes.IndexOf(lane)} p {r.VehicleProgress:F3} len {lane.Bezier.GetLength(10):F1} wait {lane.WaitForClearIntersection} go {lane.DontWaitForThisLane} lanepos {m.NearPlayer(lane.Bezier.GetPosition(r.VehicleProgress, true))} tgt {c.LastTargetPosition} glide {c.GlidePosition} tr {c.VehicleObj.Transform.Position} yaw {c.Yaw:F0}";
    }
}
