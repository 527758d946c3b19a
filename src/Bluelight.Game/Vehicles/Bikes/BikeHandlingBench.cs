/*
 * Measures how a police motorbike accelerates, brakes, corners and jumps by simulating it without
 * a player. The constructor builds the scene, the ground and a fitted bike; each static manoeuvre
 * makes its own bench, steers it through Run or RunUpTo and reads the results from Bike and Body.
 * Run is the only place where time advances, so Elapsed and Fell are kept there. Measure runs the
 * four manoeuvres and gathers their results in one record.
 */
using System.Numerics;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// A proving ground for the motorbikes, like the patrol cars' one: a flat road, a 1.5 m ramp and a wall.
/// Each manoeuvre runs in its own headless scene, one frame per physics step, with the controls given
/// straight to the bike.
/// </summary>
public sealed class BikeHandlingBench : IDisposable
{
    /// <summary>
    /// Equal to BikeControl.ReferenceStep, so the bike's smoothing factors apply here exactly as
    /// written.
    /// </summary>
    public const float Step = 0.0125f;

    private const float RampStartZ = 250f;

    /// <summary>
    /// Throws ArgumentOutOfRangeException for an unknown vehicle id and ArgumentException when the
    /// vehicle is not a motorbike.
    /// </summary>
    public BikeHandlingBench(int vehicleId, bool withRamp = false, float wallZ = 0f)
    {
        Scene = new Scene(1);
        Scene.Services.Set<IAudioDevice>(new SilentAudioDevice());
        Scene.Time.FixedDeltaTime = Step;
        ProvingGround.Build(Scene, 1200f, withRamp ? RampStartZ : 0f, wallZ);

        PoliceVehicleParts parts = PoliceVehicleFactory.Build(Scene, vehicleId)
            ?? throw new ArgumentOutOfRangeException(nameof(vehicleId), "No police vehicle with this id.");
        Bike = BikeRig.Fit(parts) ?? throw new ArgumentException("Not a motorbike.", nameof(vehicleId));
        Body = parts.Container.GetComponent<Rigidbody>()!;
        // Set before the first frame, so the bike starts with neutral controls and does not read
        // the input layer.
        Bike.InputOverride = default(BikeInput);
        Scene.FlushPending();
    }

    public Scene Scene { get; }

    public BikeControl Bike { get; }

    public Rigidbody Body { get; }

    public float Elapsed { get; private set; }

    /// <summary>The bike ever tipped past 60° or threw its rider.</summary>
    public bool Fell { get; private set; }

    /// <summary>Every figure for one bike.</summary>
    public static BikeHandlingFigures Measure(int vehicleId)
    {
        (float zeroSixty, float top) = Acceleration(vehicleId);
        float braking = Braking(vehicleId);
        (float roll, float target, float turnG, bool turnFell) = Turn(vehicleId);
        (float distance, bool jumpFell) = Jump(vehicleId);
        return new BikeHandlingFigures
        {
            VehicleId = vehicleId,
            ZeroToSixtySeconds = zeroSixty,
            TopSpeedMph = top,
            SixtyToZeroMetres = braking,
            TurnRollDegrees = roll,
            TurnLeanTargetDegrees = target,
            TurnLateralG = turnG,
            TurnFell = turnFell,
            JumpDistance = distance,
            JumpFell = jumpFell,
        };
    }

    /// <summary>
    /// Full throttle until 90 seconds have passed or 5 go by without a gain. ZeroToSixty stays −1
    /// if the bike never reaches 60.
    /// </summary>
    public static (float ZeroToSixty, float TopMph) Acceleration(int vehicleId)
    {
        using var bench = new BikeHandlingBench(vehicleId);
        // One second without input lets the bike settle on its suspension before the clock starts.
        bench.Run(1f, default);
        float start = bench.Elapsed, zeroSixty = -1f, top = 0f, lastGain = start;
        while (bench.Elapsed - start < 90f && bench.Elapsed - lastGain < 5f)
        {
            bench.Run(Step, new BikeInput(1f, 0f, 0f, 0f, 0f));
            float v = bench.Bike.Speed;
            if (zeroSixty < 0f && v >= 60f)
            {
                zeroSixty = bench.Elapsed - start;
            }

            // Gains of 0.05 mph or less don't count, otherwise a slow creep towards top speed
            // would keep resetting the 5 second wait.
            if (v > top + 0.05f)
            {
                top = v;
                lastGain = bench.Elapsed;
            }
        }

        return (zeroSixty, top);
    }

    /// <summary>Full braking from 60 mph: metres to a stop.</summary>
    public static float Braking(int vehicleId)
    {
        using var bench = new BikeHandlingBench(vehicleId);
        bench.RunUpTo(60f);
        Vector3 from = bench.Body.Position;
        float start = bench.Elapsed;
        // A bike still moving after 20 seconds ends the run too, and the distance covered so far
        // is returned.
        while (bench.Bike.Speed > 0.5f && bench.Elapsed - start < 20f)
        {
            bench.Run(Step, new BikeInput(-1f, 0f, 0f, 0f, 0f));
        }

        return Vector3.Distance(from, bench.Body.Position);
    }

    /// <summary>A steady turn at 60 mph on a quarter of the steering: the settled lean, its target and the cornering g.</summary>
    public static (float Roll, float Target, float LateralG, bool Fell) Turn(int vehicleId)
    {
        using var bench = new BikeHandlingBench(vehicleId);
        bench.RunUpTo(60f);
        float end = bench.Elapsed + 4f;
        float g = 0f;
        while (bench.Elapsed < end)
        {
            float v = bench.Bike.Speed;
            // The throttle eases off near 60: full at 55 mph or less, 0.6 at 57, closed from 60
            // up.
            bench.Run(Step, new BikeInput(Math.Clamp((60f - v) * 0.2f, 0f, 1f), 0f, 0.25f, 0f, 0f));
            Vector3 vel = bench.Body.Velocity;
            Vector3 w = bench.Body.AngularVelocity;
            // Speed times yaw rate is the sideways acceleration: 20 m/s at 0.4 rad/s is 8 m/s²,
            // about 0.82 g. Each step overwrites it, so the last one is returned.
            g = MathF.Abs(vel.Length() * w.Y) / 9.81f;
        }

        return (bench.Bike.GetRollDegrees(), bench.Bike.MotorRotation, g, bench.Fell);
    }

    /// <summary>Off the 1.5 m ramp at 45 mph: metres flown from the lip, and whether he stayed on.</summary>
    public static (float Distance, bool Fell) Jump(int vehicleId)
    {
        using var bench = new BikeHandlingBench(vehicleId, withRamp: true);
        float lipZ = RampStartZ + ProvingGround.RampLength;
        float landed = -1f;
        bool flying = false;
        while (bench.Elapsed < 40f && bench.Body.Position.Z < lipZ + 150f)
        {
            float v = bench.Bike.Speed;
            bench.Run(Step, new BikeInput(Math.Clamp((45f - v) * 0.3f, 0f, 1f), 0f, 0f, 0f, 0f));
            bool air = !bench.Bike.Wheels[0].Collider!.IsGrounded && !bench.Bike.Wheels[1].Collider!.IsGrounded;
            // Only counts as flight beyond the lip, so a hop on the way up the ramp is ignored.
            if (bench.Body.Position.Z > lipZ && air)
            {
                flying = true;
            }
            else if (flying && !air && landed < 0f)
            {
                // Kept from the first touch of either wheel; later bounces don't change it, and it
                // stays −1 if the bike never lands.
                landed = bench.Body.Position.Z - lipZ;
            }
        }

        return (landed, bench.Fell);
    }

    /// <summary>Holds full throttle until <paramref name="mph"/>.</summary>
    public void RunUpTo(float mph)
    {
        Run(1f, default);
        // Gives up after 60 seconds, so a slower bike returns below the requested speed and the
        // caller measures from there.
        float end = Elapsed + 60f;
        while (Bike.Speed < mph && Elapsed < end)
        {
            Run(Step, new BikeInput(1f, 0f, 0f, 0f, 0f));
        }
    }

    /// <summary>
    /// Holds one set of controls for the given time, in whole steps, and checks for a fall after
    /// each, so a brief one is caught as well.
    /// </summary>
    public void Run(float seconds, BikeInput input)
    {
        Bike.InputOverride = input;
        // The half step absorbs rounding in the summed time: one second gives 80 steps, and a
        // request for one Step runs exactly one.
        float end = Elapsed + seconds - (Step * 0.5f);
        while (Elapsed < end)
        {
            Scene.Frame(Step);
            Elapsed += Step;
            float roll = MathF.Abs(Bike.GetRollDegrees());
            Fell |= roll > 60f || Bike.Crashed;
        }
    }

    public void Dispose() => Scene.Services.Get<PhysicsWorld>()?.Dispose();

}
