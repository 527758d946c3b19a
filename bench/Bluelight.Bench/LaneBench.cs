/*
 * Compares frame cost with lane traffic off and on, over the same seeded bench route with city
 * traffic present both times. Run repeats the pair for each chosen map, picks one representative
 * run of each kind and prints two lines. RunOne builds a fresh session and lets BenchDrive step
 * and time it; between frames it looks at where the lane vehicles are, so that survey stays
 * outside the timed part. Only frames BenchDrive reports as settled count towards the figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Storage;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Traffic.Lanes;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World;


namespace Bluelight.Bench;

/// <summary>
/// What the lane traffic costs and how much of it the player meets: drives the bench route on each map with the
/// city traffic on, once without lane traffic and once with it, and reports the headless frame cost of both, the
/// cost per lane vehicle, and how many lane vehicles were within 100, 150 and 200 m of the player on average.
/// </summary>
public static class LaneBench
{
    /// <summary>
    /// Result.Within uses the same order, and Print reads its first three entries by index, so the
    /// order and count here must match the printed labels.
    /// </summary>
    private static readonly float[] Radii = { 100f, 150f, 200f };

    public static int Run(string[] args)
    {
        int frames = 60 * 60;
        // -1 means both maps; --map narrows the run to one.
        int onlyMap = -1;
        int repeats = 3;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int f))
            {
                // 600 frames are ten seconds of game time, which leaves some to measure once
                // BenchDrive has dropped its first five.
                frames = Math.Max(600, f);
            }
            else if (args[i] == "--repeat" && int.TryParse(args[i + 1], out int n))
            {
                repeats = Math.Max(1, n);
            }
            else if (args[i] == "--map" && int.TryParse(args[i + 1], out int m))
            {
                onlyMap = Math.Clamp(m, 0, 1);
            }
        }

        for (int map = 0; map < 2; map++)
        {
            if (onlyMap >= 0 && map != onlyMap)
            {
                continue;
            }

            // Off and on alternate, so a change in the machine's load falls on both; the run with the middle
            // median of each stands for it.
            var offs = new List<Result>();
            var ons = new List<Result>();
            for (int k = 0; k < repeats; k++)
            {
                offs.Add(RunOne(map, frames, lanes: false));
                ons.Add(RunOne(map, frames, lanes: true));
            }

            // Sorted by median so the middle entry can be taken: three repeats give index 1, and
            // two also give index 1, the slower of the pair.
            offs.Sort((a, b) => a.Median.CompareTo(b.Median));
            ons.Sort((a, b) => a.Median.CompareTo(b.Median));
            Result off = offs[offs.Count / 2];
            Result on = ons[ons.Count / 2];
            Print(map, "off", off, 0, 0);
            // The extra median time shared among the lane vehicles, in microseconds: 2.4 ms on
            // against 2.0 ms off with 80 vehicles gives 0.4 * 1000 / 80 = 5. Noise can make it
            // negative, and a run without vehicles gives 0.
            double perVehicleUs = on.Vehicles > 0 ? (on.Median - off.Median) * 1000.0 / on.Vehicles : 0;
            Print(map, "on", on, on.Vehicles, perVehicleUs);
        }

        return 0;
    }

    private static void Print(int map, string lanes, Result r, int vehicles, double perVehicleUs)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench-lanes: map={map} lanes={lanes} vehicles={vehicles} seconds={r.Seconds:F0} driven_m={r.Driven:F0} median_ms={r.Median:F3} p95_ms={r.P95:F3} p99_ms={r.P99:F3} per_vehicle_us={perVehicleUs:F2} within100={r.Within[0]:F1} within150={r.Within[1]:F1} within200={r.Within[2]:F1} min_within200={r.MinWithin200} seen_any_200_pct={r.SeenPct:F0} knocked_off={r.KnockedOff} horns={r.Horns} alloc_bytes_per_frame={r.Alloc:F0}"));
    }

    /// <summary>
    /// Drives one session to the end of its route and gathers its figures. Each call builds its own
    /// scene from the same seed, so the two kinds of run differ in their settings only by the lane
    /// traffic switch.
    /// </summary>
    private static Result RunOne(int map, int frames, bool lanes)
    {
        GameSession session = GameSceneBuilder.Build(new GameSceneOptions
        {
            Seed = 1,
            PreferenceStore = new MemoryPreferenceStore(),
            InputDevice = new ScriptableInputDevice(),
            BenchSeconds = frames / 60f,
            BenchMap = map,
            CityTraffic = true,
            LaneTraffic = lanes,
            MapBuild = MapBuildMode.Immediate,
        });

        TrafficLaneManager? manager = session.Scene.FindObjectOfType<TrafficLaneManager>(true);
        WorldWrap wrap = WorldWrap.Of(session.Scene);
        var drive = new BenchDrive(session, frames);
        var within = new double[Radii.Length];
        // One flag per index in CarObjects, so a car seen off the road in many frames counts once
        // per run. Indices from 512 up are left out of the count.
        var knocked = new bool[512];
        int knockedCount = 0;
        int counted = 0, minWithin200 = int.MaxValue, framesWithAny = 0;
        long allocBefore = 0;
        while (drive.Step(out bool settled))
        {
            if (!settled)
            {
                // Moved forward on each frame that does not count, so the baseline ends up just
                // after the last settling frame.
                allocBefore = GC.GetAllocatedBytesForCurrentThread();
                continue;
            }

            Bluelight.Engine.Scene.Transform? car = drive.Car;
            if (car == null)
            {
                continue;
            }

            Vector3 pos = car.Position;
            // Without a manager no frame is counted, and the averages below fall back to 0.
            if (manager == null)
            {
                continue;
            }

            int n200 = 0;
            for (int k = 0; k < manager.CarObjects.Count; k++)
            {
                CarData c = manager.CarObjects[k];
                if (!c.IsOnRoad && k < knocked.Length && !knocked[k])
                {
                    knocked[k] = true;
                    knockedCount++;
                }

                Lane? lane = c.CurrentLane;
                AIVehicleLaneData? r = c.LaneRecord;
                if (lane == null || r == null)
                {
                    continue;
                }

                // A car on the road is located from its progress along the lane's curve, one
                // knocked off it from its own object.
                Vector3 at = c.IsOnRoad ? lane.Bezier.GetPosition(r.VehicleProgress, false) : c.VehicleObj.Transform.Position;
                Vector3 d = wrap.Delta(pos, at);
                // Height is dropped, so the radii are measured along the ground.
                d.Y = 0f;
                float len = d.Length();
                for (int j = 0; j < Radii.Length; j++)
                {
                    // The rings are cumulative: a car at 120 m adds to the 150 and 200 m totals
                    // but not to the 100 m one.
                    if (len <= Radii[j])
                    {
                        within[j]++;
                    }
                }

                // Counts this frame alone, for the minimum and the share of frames with any car
                // near; the limit has to agree with the last of the radii.
                if (len <= 200f)
                {
                    n200++;
                }
            }

            counted++;
            minWithin200 = Math.Min(minWithin200, n200);
            if (n200 > 0)
            {
                framesWithAny++;
            }
        }

        // Taken before the result is built, so its arrays stay out of the per-frame figure.
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var result = new Result
        {
            Seconds = drive.SettledSeconds,
            Driven = drive.Driven,
            Median = drive.Percentile(0.5),
            P95 = drive.Percentile(0.95),
            P99 = drive.Percentile(0.99),
            Vehicles = manager?.TotalAIVehicles ?? 0,
            Within = new double[Radii.Length],
            MinWithin200 = counted == 0 || manager == null ? 0 : minWithin200,
            SeenPct = counted == 0 ? 0 : 100.0 * framesWithAny / counted,
            KnockedOff = knockedCount,
            Horns = manager?.HornCount ?? 0,
            Alloc = drive.Samples.Count == 0 ? 0 : alloc / (double)drive.Samples.Count,
        };
        for (int j = 0; j < Radii.Length; j++)
        {
            // Turns the sum over all counted frames into vehicles per frame: 6600 sightings in
            // 3300 frames give 2.0.
            result.Within[j] = counted == 0 ? 0 : within[j] / counted;
        }

        return result;
    }

    /// <summary>
    /// Figures of one run, filled in by RunOne and only read afterwards. Median, P95 and P99 are in
    /// milliseconds, Alloc is in bytes per settled frame, and SeenPct runs from 0 to 100.
    /// </summary>
    private sealed class Result
    {
        public float Seconds;
        public float Driven;
        public double Median;
        public double P95;
        public double P99;
        public int Vehicles;
        public double[] Within = Array.Empty<double>();
        public int MinWithin200;
        public double SeenPct;
        public int KnockedOff;
        public int Horns;
        public double Alloc;
    }
}
