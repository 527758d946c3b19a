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

    public const float MeetHalfAngle = 35f;

    /// <summary>A car met again within this time is the same encounter.</summary>
    public const float SameCarSeconds = 20f;

    public static int Run(string[] args)
    {
        int frames = 60 * 180;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int f))
            {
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

        const float dt = 1f / 60f;
        BenchDriver? bench = session.Scene.Services.Get<BenchDriver>();
        var samples = new List<double>(frames);
        var lastMet = new Dictionary<TrafficCar, float>();
        int encounters = 0;
        float driven = 0f, measuredSeconds = 0f;
        Vector3 lastPos = Vector3.Zero;
        bool started = false;
        WorldWrap wrap = WorldWrap.Of(session.Scene);
        TrafficSpawner? spawner = session.Scene.FindObjectOfType<TrafficSpawner>(true);
        for (int i = 0; i < frames * 2 && bench != null && !bench.Finished; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            session.Frame(dt);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (!bench.Measuring)
            {
                continue;
            }

            // The first seconds settle the car and the traffic round it.
            measuredSeconds += dt;
            if (measuredSeconds > 5f)
            {
                samples.Add(ms);
            }

            Bluelight.Engine.Scene.Transform? car = VehicleManager.Instance?.GetActiveVehicle()?.Container?.Transform;
            if (car == null)
            {
                continue;
            }

            Vector3 pos = car.Position;
            if (started)
            {
                driven += wrap.Distance(lastPos, pos);
            }

            started = true;
            lastPos = pos;
            if (spawner == null)
            {
                continue;
            }

            Vector3 forward = car.Forward;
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
                if (len > MeetDistance || len < 1f || Vector3.Dot(d, forward) < cos * len)
                {
                    continue;
                }

                if (!lastMet.TryGetValue(other, out float when) || measuredSeconds - when > SameCarSeconds)
                {
                    encounters++;
                }

                lastMet[other] = measuredSeconds;
            }
        }

        samples.Sort();
        double Pct(double p) => samples.Count == 0 ? 0 : samples[Math.Min(samples.Count - 1, (int)(p * samples.Count))];
        int cars = spawner?.Cars.Count ?? 0;
        int moved = spawner?.MovedAhead ?? 0;
        string every = encounters > 0 ? (measuredSeconds / encounters).ToString("F1", CultureInfo.InvariantCulture) : "never";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench-traffic: map={map} traffic={(traffic ? "on" : "off")} cars={cars} seconds={measuredSeconds:F0} driven_m={driven:F0} encounters={encounters} one_every_s={every} moved_ahead={moved} median_ms={Pct(0.5):F3} p95_ms={Pct(0.95):F3} p99_ms={Pct(0.99):F3}"));
    }
}
