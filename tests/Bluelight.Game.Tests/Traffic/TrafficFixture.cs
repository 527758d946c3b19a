using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Traffic;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.Traffic;

/// <summary>The real scene with a map entered through the level selection, and what the traffic tests look at.</summary>
internal static class TrafficFixture
{
    public static (GameHarness H, TrafficSpawner Spawner) Enter(int map, int seed = 7)
    {
        var h = new GameHarness(seed: seed, cityTraffic: true);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.RunFrames(1);
        EnterMapFromLevelSelect(h, map == 0 ? "StartGameMap1" : "StartGameMap2");
        TrafficSpawner s = TrafficSpawner.Instance!;
        Assert.Equal(map, s.MapId);
        return (h, s);
    }

    /// <summary>
    /// How far the rear axle's velocity points off the car's nose, degrees: zero for a car rolling round a bend on
    /// its tyres whatever its length, large when the tail slides out.
    /// </summary>
    public static float SlipAngle(TrafficCar car)
    {
        Vector3 rear = (car.wCollider[2]!.Transform.Position + car.wCollider[3]!.Transform.Position) * 0.5f;
        Vector3 v = car.myRigidbody!.GetPointVelocity(rear);
        v.Y = 0f;
        Vector3 f = car.Transform.Forward;
        f.Y = 0f;
        if (v.Length() < 1.5f || f.LengthSquared() < 1e-6f)
        {
            return 0f;
        }

        float cos = Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(f));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>Ground distance from the car to the nearest leg of the path it is driving.</summary>
    public static float OffPath(TrafficCar car, WorldWrap wrap) => OffPath(car, car.atualWay!, wrap);

    public static float OffPath(TrafficCar car, WaypointPath p, WorldWrap wrap)
    {
        Vector3 pos = car.Transform.Position;
        var q = new Vector2(pos.X, pos.Z);
        float best = float.MaxValue;
        for (int i = 0; i < p.Count; i++)
        {
            Vector3 b = wrap.NearestCopy(pos, p.Position(i));
            Vector3 a = i > 0 ? wrap.NearestCopy(pos, p.Position(i - 1)) : b;
            best = MathF.Min(best, Bluelight.Game.World.Maps.MapGeometry.DistanceToSegment(q, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)));
        }

        return best;
    }
}
