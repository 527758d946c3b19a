/*
 * Builds a repeatable scene, steps it and condenses the timings into one result. Run creates the
 * objects, times the flush of pending work, then moves traffic, advances a frame and casts rays in
 * each pass. Warm-up passes do the same work but aren't recorded. The step and solver costs come
 * from the physics world's own counters, while the rays are timed here.
 */
using System.Diagnostics;
using System.Numerics;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Physics;

/// <summary>
/// A headless city for measuring the physics step: static boxes on a large ground, kinematic traffic
/// gliding along with MovePosition, and dynamic cars on four wheel colliders driving in circles.
/// Optional static trigger volumes measure the trigger scan. The bench project and the desktop host's benchmark mode run it; tests never time it.
/// </summary>
public static class PhysicsBenchmark
{
    /// <summary>Builds the city and steps it; returns step costs in milliseconds.</summary>
    public static PhysicsBenchmarkResult Run(int staticBoxes = 5000, int kinematicCars = 300, int wheeledCars = 40, float dt = 0.0125f, int warmupSteps = 600, int measuredSteps = 800, int raysPerStep = 160, int staticTriggers = 0)
    {
        var scene = new Scene.Scene(seed: 1);
        scene.Time.FixedDeltaTime = dt;
        PhysicsWorld world = PhysicsWorld.Of(scene);
        // A fixed seed repeats the layout for equal arguments. The loops share one sequence, so
        // changing staticBoxes or staticTriggers also moves the traffic created after them.
        var random = new Random(1);

        GameObject ground = scene.CreateObject("Ground");
        ground.IsStatic = true;
        // With a height of 1, this centre puts the ground's top face at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
        for (int i = 0; i < staticBoxes; i++)
        {
            GameObject b = scene.CreateObject("Building");
            b.IsStatic = true;
            // Heights run from 4 to 24; placing the centre at h / 2 stands the building on the
            // ground.
            float h = 4f + ((float)random.NextDouble() * 20f);
            b.Transform.Position = new Vector3(((float)random.NextDouble() * 1800f) - 900f, h * 0.5f, ((float)random.NextDouble() * 1800f) - 900f);
            b.AddComponent<BoxCollider>().Size = new Vector3(8f, h, 8f);
        }

        // Water-like volumes: static triggers lying over many buildings, as on the city map.
        for (int i = 0; i < staticTriggers; i++)
        {
            GameObject w = scene.CreateObject("Water");
            w.IsStatic = true;
            w.Transform.Position = new Vector3(((float)random.NextDouble() * 1600f) - 800f, 1f, ((float)random.NextDouble() * 1600f) - 800f);
            BoxCollider wc = w.AddComponent<BoxCollider>();
            wc.Size = new Vector3(120f, 4f, 120f);
            wc.IsTrigger = true;
        }

        var traffic = new Rigidbody[kinematicCars];
        for (int i = 0; i < kinematicCars; i++)
        {
            GameObject c = scene.CreateObject("Traffic");
            // At y = 0.8 a box 1.4 high has its underside at 0.1, just clear of the ground.
            c.Transform.Position = new Vector3(((float)random.NextDouble() * 1600f) - 800f, 0.8f, ((float)random.NextDouble() * 1600f) - 800f);
            c.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
            Rigidbody rb = c.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.Mass = 1200f;
            traffic[i] = rb;
        }

        var cars = new List<WheelCollider>();
        for (int i = 0; i < wheeledCars; i++)
        {
            GameObject c = scene.CreateObject("Car");
            // Rows of eight, 20 apart, using integer division: car 13 stands at x = 100, z = 20.
            c.Transform.Position = new Vector3((i % 8) * 20f, 0.9f, (i / 8) * 20f);
            c.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.8f, 4.2f);
            Rigidbody rb = c.AddComponent<Rigidbody>();
            rb.Mass = 1200f;
            for (int w = 0; w < 4; w++)
            {
                // Even wheels sit at negative x, and the first two at positive z. Those two steer,
                // while the other two carry the motor torque.
                GameObject wo = c.CreateChild("Wheel", new Vector3(w % 2 == 0 ? -0.8f : 0.8f, -0.2f, w < 2 ? 1.3f : -1.3f));
                WheelCollider wc = wo.AddComponent<WheelCollider>();
                wc.Radius = 0.35f;
                wc.SuspensionDistance = 0.3f;
                wc.MotorTorque = w < 2 ? 0f : 150f;
                wc.SteerAngle = w < 2 ? 10f : 0f;
                cars.Add(wc);
            }
        }

        // Covers only FlushPending, not the creation loops above.
        long buildStart = Stopwatch.GetTimestamp();
        scene.FlushPending();
        double buildMs = Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds;

        var steps = new double[measuredSteps];
        var solver = new double[measuredSteps];
        var rays = new double[measuredSteps];
        // Six stages are read below, so LastStageMilliseconds must have at least six entries.
        var stages = new double[6];
        // Distance per step, not a velocity: 10 × 0.0125 = 0.125 with the default dt.
        float speed = 10f * dt;
        for (int s = 0; s < warmupSteps + measuredSteps; s++)
        {
            for (int i = 0; i < traffic.Length; i++)
            {
                Vector3 p = traffic[i].Position;
                // Targets are set before the frame so that its step can use them. Cars past z =
                // 900 start again at -900, which keeps them over the ground.
                traffic[i].MovePosition(new Vector3(p.X, 0.8f, p.Z > 900f ? -900f : p.Z + speed));
            }

            scene.Frame(dt);
            long rayStart = Stopwatch.GetTimestamp();
            for (int r = 0; r < raysPerStep; r++)
            {
                // Spreads the rays over the city, the same ones each pass: r = 50 gives x = 250 -
                // 800 = -550 and z = 1350 - 800 = 550. From y = 10, a length of 30 reaches the
                // ground.
                Vector3 o = new Vector3((r * 37 % 1600) - 800f, 10f, (r * 91 % 1600) - 800f);
                world.Raycast(o, -Vector3.UnitY, out _, 30f);
            }

            if (s >= warmupSteps)
            {
                steps[s - warmupSteps] = world.LastStepMilliseconds;
                solver[s - warmupSteps] = world.LastSolverMilliseconds;
                for (int k = 0; k < stages.Length; k++)
                {
                    // Dividing each share by the step count adds up to a mean, unlike the medians
                    // used for the other figures.
                    stages[k] += world.LastStageMilliseconds[k] / measuredSteps;
                }
                rays[s - warmupSteps] = Stopwatch.GetElapsedTime(rayStart).TotalMilliseconds;
            }
        }

        // Sorting allows percentiles to be read by index: of 800 samples, 400 is the median and
        // 720 the 90th percentile. measuredSteps must be at least 1, since an empty array has no
        // element to read.
        Array.Sort(steps);
        Array.Sort(solver);
        Array.Sort(rays);
        var result = new PhysicsBenchmarkResult(
            buildMs,
            steps[steps.Length / 2],
            steps[(int)(steps.Length * 0.9)],
            solver[solver.Length / 2],
            rays[rays.Length / 2],
            world.RigidbodyCount,
            world.StaticColliderCount,
            stages);
        // Comes after the result is built, because that reads the world's body and collider
        // counts.
        world.Dispose();
        return result;
    }
}
