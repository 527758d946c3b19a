using System.Numerics;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// A proving ground for the patrol cars: a flat static road, a 1.5 m ramp and a wall, and the manoeuvres
/// that measure the handling figures (0–60, top speed, 60–0, full lock at 30 mph, a handbrake turn, a
/// jump, a full-speed wall hit and settling at rest). Each manoeuvre runs in its own headless scene.
/// </summary>
public sealed class HandlingBench : IDisposable
{
    public const float Mph = 0.44704f;

    private const float RampStartZ = 200f;

    private readonly float _dt;

    public HandlingBench(int vehicleId, float fixedStep = 0.02f, bool withRamp = false, float wallZ = 0f)
    {
        _dt = fixedStep;
        Scene = new Scene(1);
        Scene.Services.Set<IAudioDevice>(new SilentAudioDevice());
        Scene.Time.FixedDeltaTime = fixedStep;

        ProvingGround.Build(Scene, 600f, withRamp ? RampStartZ : 0f, wallZ);

        PoliceVehicleParts parts = PoliceVehicleFactory.Build(Scene, vehicleId)
            ?? throw new ArgumentOutOfRangeException(nameof(vehicleId), "No police vehicle with this id.");
        Handler = PatrolCarRig.Fit(parts) ?? throw new ArgumentException("Not a patrol car.", nameof(vehicleId));
        Car = parts.Container.GetComponent<PatrolCarController>()!;
        Body = parts.Container.GetComponent<Rigidbody>()!;

        // The bench drives the car itself.
        parts.Container.GetComponent<PatrolCarInput>()!.Enabled = false;
        Scene.FlushPending();
        Profile = parts.Profile;
    }

    public Scene Scene { get; }

    public PatrolCarController Car { get; }

    public Rigidbody Body { get; }

    public VehicleHandler Handler { get; }

    public PoliceVehicleProfile Profile { get; }

    public float Elapsed { get; private set; }

    public float LowestHeight { get; private set; } = float.MaxValue;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Body.Rotation);

    /// <summary>Angle between the heading and the direction of travel, degrees (0 when slow).</summary>
    public float SideslipDegrees
    {
        get
        {
            Vector3 v = Body.Velocity;
            v.Y = 0f;
            if (v.Length() < 2f)
            {
                return 0f;
            }

            Vector3 f = Forward;
            f.Y = 0f;
            float c = Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(f));
            return MathF.Acos(Math.Clamp(c, -1f, 1f)) * (180f / MathF.PI);
        }
    }

    /// <summary>Every figure for one car.</summary>
    public static HandlingFigures Measure(int vehicleId = 0, float fixedStep = 0.02f)
    {
        (float sleep, float jitter, float restLow) = Settle(vehicleId, fixedStep);
        (float zeroSixty, float top, float topTime, float lowRun) = Acceleration(vehicleId, fixedStep);
        float braking = Braking(vehicleId, fixedStep);
        (float slip, float g, bool spun) = FullLock(vehicleId, fixedStep);
        float handbrake = HandbrakeTurn(vehicleId, fixedStep);
        (int bounces, float tilt, float distance, float lowJump) = Jump(vehicleId, fixedStep);
        (bool held, float impact, float lowWall, float dent) = Wall(vehicleId, fixedStep);
        return new HandlingFigures
        {
            VehicleId = vehicleId,
            FixedStep = fixedStep,
            ZeroToSixtySeconds = zeroSixty,
            TopSpeedMph = top / Mph,
            TopSpeedSeconds = topTime,
            SixtyToZeroMetres = braking,
            FullLockSideslipDegrees = slip,
            FullLockLateralG = g,
            FullLockSpun = spun,
            HandbrakeSideslipDegrees = handbrake,
            JumpBounces = bounces,
            JumpLandingTiltDegrees = tilt,
            JumpDistance = distance,
            WallHeld = held,
            WallImpactMph = impact / Mph,
            WallDent = dent,
            LowestBodyHeight = Math.Min(Math.Min(restLow, lowRun), Math.Min(lowJump, lowWall)),
            SleepSeconds = sleep,
            RestJitter = jitter,
        };
    }

    /// <summary>Set down with the brakes on: seconds until asleep, the largest speed in the last half second awake, the lowest height.</summary>
    public static (float SleepSeconds, float Jitter, float Lowest) Settle(int vehicleId, float fixedStep)
    {
        using var bench = new HandlingBench(vehicleId, fixedStep);
        int window = Math.Max(1, (int)MathF.Round(0.5f / fixedStep));
        var speeds = new float[window];
        int n = 0;
        while (bench.Elapsed < 10f)
        {
            bench.Drive(0f, 0f, 1f, 1f);
            if (bench.Body.IsSleeping)
            {
                float jitter = 0f;
                for (int i = 0; i < Math.Min(n, window); i++)
                {
                    jitter = Math.Max(jitter, speeds[i]);
                }

                return (bench.Elapsed, jitter, bench.LowestHeight);
            }

            // Skip the drop onto the springs; the jitter is what remains after it.
            speeds[n % window] = bench.Elapsed > 1f ? bench.Body.Velocity.Length() + (bench.Body.AngularVelocity.Length() * 2f) : 0f;
            n++;
        }

        return (-1f, 0f, bench.LowestHeight);
    }

    /// <summary>Full throttle from rest: 0–60 mph time, top speed (m/s), seconds to 99% of it, lowest height.</summary>
    public static (float ZeroToSixty, float TopSpeed, float TopTime, float Lowest) Acceleration(int vehicleId, float fixedStep)
    {
        using var bench = new HandlingBench(vehicleId, fixedStep);
        bench.Rest();
        float start = bench.Elapsed;
        float zeroSixty = -1f;
        float top = 0f;
        var history = new List<(float T, float V)>();
        float lastSample = -1f;
        while (bench.Elapsed - start < 120f)
        {
            bench.Drive(0f, 1f, 0f, 0f);
            float v = bench.Car.CurrentSpeed;
            if (zeroSixty < 0f && v >= 60f * Mph)
            {
                zeroSixty = bench.Elapsed - start;
            }

            top = Math.Max(top, v);
            if (bench.Elapsed - lastSample >= 1f)
            {
                lastSample = bench.Elapsed;
                history.Add((bench.Elapsed - start, v));
            }

            // Settled: less than 0.05 mph gained in five seconds.
            int c = history.Count;
            if (c > 6 && history[c - 1].V - history[c - 6].V < 0.05f * Mph)
            {
                break;
            }
        }

        float topTime = -1f;
        foreach ((float t, float v) in history)
        {
            if (v >= 0.99f * top)
            {
                topTime = t;
                break;
            }
        }

        return (zeroSixty, top, topTime, bench.LowestHeight);
    }

    /// <summary>Full braking from 60 mph: metres to a stop.</summary>
    public static float Braking(int vehicleId, float fixedStep)
    {
        using var bench = new HandlingBench(vehicleId, fixedStep);
        bench.Rest();
        while (bench.Car.CurrentSpeed < 60f * Mph && bench.Elapsed < 60f)
        {
            bench.Drive(0f, 1f, 0f, 0f);
        }

        // Start the stop where the speed crosses 60 mph exactly (the last step overshoots a little).
        Vector3 from = bench.Body.Position;
        float v0 = bench.Car.CurrentSpeed;
        float extra = ((v0 * v0) - (60f * Mph * 60f * Mph)) / (2f * 9f);
        while (bench.Car.CurrentSpeed > 0.05f && bench.Elapsed < 120f)
        {
            bench.Drive(0f, 0f, 1f, 0f);
        }

        Vector3 d = bench.Body.Position - from;
        d.Y = 0f;
        return d.Length() - extra;
    }

    /// <summary>Full lock at a steady 30 mph for four seconds: largest slip angle, cornering g, spun.</summary>
    public static (float Sideslip, float LateralG, bool Spun) FullLock(int vehicleId, float fixedStep)
    {
        using var bench = new HandlingBench(vehicleId, fixedStep);
        bench.Rest();
        float target = 30f * Mph;
        bench.Cruise(target, 0f, 30f);
        float start = bench.Elapsed;
        float slip = 0f;
        float gSum = 0f;
        int gCount = 0;
        bool spun = false;
        while (bench.Elapsed - start < 4f)
        {
            float v = bench.Car.CurrentSpeed;
            float throttle = Math.Clamp((target - v) * 0.6f, 0f, 1f);
            bench.Drive(1f, throttle, 0f, 0f);
            float s = bench.SideslipDegrees;
            slip = Math.Max(slip, s);
            spun |= s > 90f || v < -1f;
            if (bench.Elapsed - start > 2f)
            {
                Vector3 w = bench.Body.AngularVelocity;
                Vector3 vel = bench.Body.Velocity;
                vel.Y = 0f;
                gSum += MathF.Abs(w.Y) * vel.Length() / 9.81f;
                gCount++;
            }
        }

        return (slip, gCount > 0 ? gSum / gCount : 0f, spun);
    }

    /// <summary>Handbrake with half lock at 20 m/s for one second: largest slip angle.</summary>
    public static float HandbrakeTurn(int vehicleId, float fixedStep)
    {
        using var bench = new HandlingBench(vehicleId, fixedStep);
        bench.Rest();
        bench.Cruise(20f, 0f, 40f);
        float start = bench.Elapsed;
        float slip = 0f;
        while (bench.Elapsed - start < 1f)
        {
            bench.Drive(0.5f, 0f, 0f, 1f);
            slip = Math.Max(slip, bench.SideslipDegrees);
        }

        return slip;
    }

    /// <summary>Off a 1.5 m ramp at 25 m/s: bounces after touchdown, largest tilt after it, distance flown, lowest height.</summary>
    public static (int Bounces, float Tilt, float Distance, float Lowest) Jump(int vehicleId, float fixedStep)
    {
        using var bench = new HandlingBench(vehicleId, fixedStep, withRamp: true);
        bench.Rest();
        float lip = RampStartZ + ProvingGround.RampLength;
        while (bench.Body.Position.Z < RampStartZ - 2f && bench.Elapsed < 60f)
        {
            float v = bench.Car.CurrentSpeed;
            bench.Drive(0f, v < 25f ? 1f : 0f, 0f, 0f);
        }

        // Hold 25 m/s up the ramp and off it, then roll on without pedals.
        bool flying = false;
        bool landed = false;
        float touchZ = lip;
        int bounces = 0;
        bool wasAllAir = false;
        float tilt = 0f;
        float landedAt = 0f;
        while (bench.Elapsed < 90f)
        {
            float v = bench.Car.CurrentSpeed;
            bench.Drive(0f, !flying && v < 25f ? 1f : 0f, 0f, 0f);
            bool anyGround = bench.Car.IsGrounded;
            if (!flying && bench.Body.Position.Z > lip && !anyGround)
            {
                flying = true;
            }

            if (flying && !landed && anyGround)
            {
                landed = true;
                touchZ = bench.Body.Position.Z;
                landedAt = bench.Elapsed;
            }

            if (landed)
            {
                if (!anyGround && !wasAllAir)
                {
                    bounces++;
                }

                wasAllAir = !anyGround;
                Vector3 e = Rotation.ToEuler(bench.Body.Rotation);
                tilt = Math.Max(tilt, Math.Max(MathF.Abs(VehicleHandler.GetFixedDegrees(e.X)), MathF.Abs(VehicleHandler.GetFixedDegrees(e.Z))));
                if (bench.Elapsed - landedAt > 3f)
                {
                    break;
                }
            }
        }

        return (bounces, tilt, landed ? touchZ - lip : -1f, bench.LowestHeight);
    }

    /// <summary>Full throttle into a 0.3 m wall 1.6 km away: held, impact speed (m/s), lowest height, deepest dent (m).</summary>
    public static (bool Held, float ImpactSpeed, float Lowest, float Dent) Wall(int vehicleId, float fixedStep)
    {
        const float wallZ = 1600f;
        using var bench = new HandlingBench(vehicleId, fixedStep, wallZ: wallZ);
        bench.Rest();
        float impact = 0f;
        float front = bench.Profile.Length * 0.5f;
        while (bench.Elapsed < 120f)
        {
            bench.Drive(0f, 1f, 0f, 0f);
            if (bench.Body.Position.Z + front > wallZ - 3f && impact == 0f)
            {
                impact = bench.Car.CurrentSpeed;
            }

            if (impact > 0f && (bench.Car.CurrentSpeed < 0.5f || bench.Body.Position.Z > wallZ + 5f))
            {
                break;
            }
        }

        // A few more seconds to see it does not creep through.
        for (int i = 0; i < (int)(2f / bench._dt); i++)
        {
            bench.Drive(0f, 1f, 0f, 0f);
        }

        float dent = bench.Handler.SelfVehicleDamage?.MaxDisplacement ?? 0f;
        return (bench.Body.Position.Z < wallZ, impact, bench.LowestHeight, dent);
    }

    /// <summary>One physics step with these driver inputs.</summary>
    public void Drive(float steer, float throttle, float brake, float handbrake)
    {
        Car.Steer = steer;
        Car.Throttle = throttle;
        Car.Brake = brake;
        Car.Handbrake = handbrake;
        Scene.Frame(_dt);
        Elapsed += _dt;
        LowestHeight = Math.Min(LowestHeight, Body.Position.Y);
    }

    /// <summary>Lets the car settle on its springs with the brakes on.</summary>
    public void Rest(float seconds = 1.5f)
    {
        float end = Elapsed + seconds;
        while (Elapsed < end)
        {
            Drive(0f, 0f, 1f, 1f);
        }
    }

    /// <summary>Drives straight up to <paramref name="speed"/> and holds it for a moment.</summary>
    public void Cruise(float speed, float steer, float timeout)
    {
        float end = Elapsed + timeout;
        float steady = 0f;
        while (Elapsed < end && steady < 1f)
        {
            float v = Car.CurrentSpeed;
            Drive(steer, Math.Clamp((speed - v) * 0.6f, 0f, 1f), v > speed + 0.5f ? 0.3f : 0f, 0f);
            steady = MathF.Abs(v - speed) < 0.3f ? steady + _dt : 0f;
        }
    }

    public void Dispose() => Scene.Services.Get<PhysicsWorld>()?.Dispose();

}
