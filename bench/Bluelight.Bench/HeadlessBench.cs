/*
 * Times a bench drive frame by frame and prints one line of figures. Run reads the options, builds
 * a session with a fixed seed and in-memory preferences, then steps it on the calling thread by a
 * sixtieth of a second of game time per frame. The first quarter of the frames is only warm-up:
 * the time, allocation and physics figures come from the frames after it, against baselines taken
 * where that quarter ends.
 */
using System.Diagnostics;
using System.Globalization;
using Bluelight.Engine.Input;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Storage;
using Bluelight.Game.World;

namespace Bluelight.Bench;

/// <summary>
/// Headless cost of the simulation: builds the real scene without a window, plays for a while and reports
/// how long a frame of game logic and physics takes (drawing excluded).
/// </summary>
public static class HeadlessBench
{
    public static int Run(string[] args)
    {
        int frames = 1200;
        int map = 0;
        // Stops one short of the end because an option needs a value after it; a trailing option
        // or an unreadable number leaves the default in place.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int f))
            {
                frames = Math.Max(10, f);
            }
            else if (args[i] == "--map" && int.TryParse(args[i + 1], out int m))
            {
                map = Math.Clamp(m, 0, 1);
            }
        }

        var build = Stopwatch.StartNew();
        var device = new ScriptableInputDevice();
        GameSession session = GameSceneBuilder.Build(new GameSceneOptions
        {
            Seed = 1,
            PreferenceStore = new MemoryPreferenceStore(),
            InputDevice = device,
            BenchSeconds = frames / 60f,
            BenchMap = map,
            // Frame cost, not start-up (that is --startup): the map is built before the first frame, as before.
            MapBuild = MapBuildMode.Immediate,
        });
        build.Stop();

        const float dt = 1f / 60f;
        var samples = new double[frames];
        long allocatedBefore = 0;
        PhysicsWorld physics = PhysicsWorld.Of(session.Scene);
        int stepsBefore = 0;
        var stagesBefore = new double[6];
        for (int i = 0; i < frames; i++)
        {
            // The counters are running totals, so their values here are subtracted at the end.
            // With 1200 frames this is frame 300, which leaves 900 measured.
            if (i == frames / 4)
            {
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                stepsBefore = physics.StepCount;
                for (int k = 0; k < stagesBefore.Length; k++)
                {
                    stagesBefore[k] = physics.TotalStageMilliseconds[k];
                }
            }

            long t0 = Stopwatch.GetTimestamp();
            session.Frame(dt);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        // Read before the strings and the array copy below, whose allocations on this thread would
        // otherwise count as the frames' own.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // At least 1, so the division per step holds even if no physics step ran.
        int steps = Math.Max(1, physics.StepCount - stepsBefore);
        var stages = new string[6];
        double stepMs = 0;
        for (int k = 0; k < stages.Length; k++)
        {
            double perStep = (physics.TotalStageMilliseconds[k] - stagesBefore[k]) / steps;
            stepMs += perStep;
            stages[k] = perStep.ToString("F3", CultureInfo.InvariantCulture);
        }

        double[] measured = samples[(frames / 4)..];
        Array.Sort(measured);
        // Needs the sorted array. With 900 samples Pct(0.5) reads index 450; the cap keeps p = 1
        // inside the array.
        double Pct(double p) => measured[Math.Min(measured.Length - 1, (int)(p * measured.Length))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench-headless: map={map} frames={measured.Length} build_ms={build.Elapsed.TotalMilliseconds:F0} median_ms={Pct(0.5):F3} p95_ms={Pct(0.95):F3} p99_ms={Pct(0.99):F3} alloc_bytes_per_frame={allocated / (double)measured.Length:F0} mean_ms={measured.Average():F3} steps_per_frame={steps / (double)measured.Length:F2} step_ms={stepMs:F3} stages_ms={string.Join('/', stages)}"));
        return 0;
    }
}
