/*
 * Drives each of two maps twice, without and then with city traffic, and prints one line of
 * figures per run. RunOne builds a session, steps a BenchDrive to its end and, once the drive has
 * settled, checks the spawner's cars around the patrol car on every step. The encounter count
 * comes from those checks, while the frame times come from the drive itself. Session, drive and
 * encounter memory are created anew for each run, so nothing counted in one reaches the next.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Storage;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Traffic;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World;

namespace Bluelight.Bench;

/// <summary>
/// The city traffic seen from the benchmark's patrol car: drives the main roads of a map (the bench driver's
/// route) and reports how often a scannable car comes within reach ahead, with the headless frame cost beside
/// the same run without traffic.
/// </summary>
public static class TrafficBench
{
    /// <summary>A car this near ahead, within the cone, counts as met.</summary>
    public const float MeetDistance = 30f;

    /// <summary>
    /// Measured to either side of straight ahead, so the whole cone is twice this wide.
    /// </summary>
    public const float MeetHalfAngle = 35f;

    /// <summary>A car met again within this time is the same encounter.</summary>
    public const float SameCarSeconds = 20f;

    public static int Run(string[] args)
    {
        // 180 seconds at 60 frames a second, the rate at which RunOne turns frames into
        // BenchSeconds.
        int frames = 60 * 180;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int f))
            {
                // Never under 600 frames, which is 10 seconds.
                frames = Math.Max(600, f);
            }
        }

        for (int map = 0; map < 2; map++)
        {
            RunOne(map, frames, traffic: false);
            RunOne(map, frames, traffic: true);
        }

        return 0;
    }

    private static void RunOne(int map, int frames, bool traffic)
    {
        GameSession session = GameSceneBuilder.Build(new GameSceneOptions
        {
            Seed = 1,
            PreferenceStore = new MemoryPreferenceStore(),
            InputDevice = new ScriptableInputDevice(),
            BenchSeconds = frames / 60f,
            BenchMap = map,
            CityTraffic = traffic,
        });

        var drive = new BenchDrive(session, frames);
        var lastMet = new Dictionary<TrafficCar, float>();
        int encounters = 0;
        WorldWrap wrap = WorldWrap.Of(session.Scene);
        TrafficSpawner? spawner = session.Scene.FindObjectOfType<TrafficSpawner>(true);
        while (drive.Step(out bool settled))
        {
            Bluelight.Engine.Scene.Transform? car = drive.Car;
            if (!settled || car == null)
            {
                continue;
            }

            Vector3 pos = car.Position;
            float measuredSeconds = drive.MeasuredSeconds;
            // Without a spawner there is nothing to meet, but the loop must go on stepping the
            // drive to collect the frame times for comparison.
            if (spawner == null)
            {
                continue;
            }

            Vector3 forward = car.Forward;
            // Height is dropped here and from the offset below, so distance and angle are judged
            // on the ground plane and slopes do not matter.
            forward.Y = 0f;
            forward = Vector3.Normalize(forward);
            float cos = MathF.Cos(MeetHalfAngle * MathF.PI / 180f);
            for (int k = 0; k < spawner.Cars.Count; k++)
            {
                TrafficCar other = spawner.Cars[k];
                if (!other.GameObject.ActiveInHierarchy)
                {
                    continue;
                }

                Vector3 d = wrap.Delta(pos, other.Transform.Position);
                d.Y = 0f;
                float len = d.Length();
                // The dot product equals len times the cosine of the angle, so comparing it with
                // cos * len needs no division or arccosine. With cos about 0.819, a car 20 m away
                // must lie at least 16.4 m along the forward direction.
                if (len > MeetDistance || len < 1f || Vector3.Dot(d, forward) < cos * len)
                {
                    continue;
                }

                if (!lastMet.TryGetValue(other, out float when) || measuredSeconds - when > SameCarSeconds)
                {
                    encounters++;
                }

                // Renewed on every sighting, so the 20 seconds run from the last one. A car
                // followed for a minute is one encounter; one lost for 25 seconds and seen again
                // counts twice.
                lastMet[other] = measuredSeconds;
            }
        }

        float measured = drive.SettledSeconds;
        float driven = drive.Driven;
        int cars = spawner?.Cars.Count ?? 0;
        int moved = spawner?.MovedAhead ?? 0;
        // 180 seconds with 9 encounters gives 20.0; the word stands in where the division would be
        // by zero.
        string every = encounters > 0 ? (measured / encounters).ToString("F1", CultureInfo.InvariantCulture) : "never";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench-traffic: map={map} traffic={(traffic ? "on" : "off")} cars={cars} seconds={measured:F0} driven_m={driven:F0} encounters={encounters} one_every_s={every} moved_ahead={moved} median_ms={drive.Percentile(0.5):F3} p95_ms={drive.Percentile(0.95):F3} p99_ms={drive.Percentile(0.99):F3}"));
    }
}
