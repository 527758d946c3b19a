/*
 * Prints how traffic behaves on each map, for a person to read; neither probe asserts on its
 * figures. Probe leaves the spawned cars alone and samples them six times at five-second
 * intervals, then lists where each one ended. Chase moves up to four cars onto chase routes,
 * changes their settings and gathers totals over 2400 frames. Both start from seed 7, so that runs
 * can be compared.
 */
using System.Numerics;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Traffic;
using Xunit.Abstractions;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.Traffic;

public class TrafficProbe
{
    private readonly ITestOutputHelper _out;
    public TrafficProbe(ITestOutputHelper o) { _out = o; }

    [Theory]
    [InlineData("StartGameMap1")]
    [InlineData("StartGameMap2")]
    public void Probe(string map)
    {
        using GameHarness h = Start(seed: 7);
        EnterMapFromLevelSelect(h, map);
        TrafficSpawner s = TrafficSpawner.Instance!;
        _out.WriteLine("cars " + s.Cars.Count);
        var start = new Vector3[s.Cars.Count];
        for (int i = 0; i < s.Cars.Count; i++) start[i] = s.Cars[i].Transform.Position;
        for (int t = 0; t < 6; t++)
        {
            h.RunSeconds(5f);
            float maxYaw = 0; int spun = 0; float avg = 0; int moving = 0;
            foreach (var c in s.Cars)
            {
                float yaw = MathF.Abs(c.myRigidbody!.AngularVelocity.Y);
                maxYaw = MathF.Max(maxYaw, yaw);
                Vector3 f = c.Transform.Forward; Vector3 v = c.myRigidbody.Velocity;
                // Counts a car whose velocity points more than about 37 degrees off its nose (cos
                // 37 = 0.8), at this instant only. The speed test comes first because normalising
                // a zero velocity gives NaN. A car rolling backwards counts too.
                if (v.Length() > 2 && Vector3.Dot(Vector3.Normalize(v), f) < 0.8f) spun++;
                avg += c.speed; if (c.speed > 5) moving++;
            }
            _out.WriteLine($"t={5*(t+1)} avg {avg / s.Cars.Count:F1} kmh moving {moving} maxYaw {maxYaw:F2} sliding {spun} moved {s.MovedAhead}");
        }
        // Here d is the straight line from start to finish, so a car that drove a full loop reads
        // near zero.
        for (int i = 0; i < s.Cars.Count; i++) { var c = s.Cars[i]; _out.WriteLine($"{c.Name} d={Vector3.Distance(start[i], c.Transform.Position):F0} v={c.speed:F0} path={c.atualWay?.Name} node={c.currentNode} up={c.Transform.Up.Y:F2} pos={c.Transform.Position}"); }
    }
}
public class TrafficChaseProbe
{
    private readonly ITestOutputHelper _out;
    public TrafficChaseProbe(ITestOutputHelper o) { _out = o; }

    [Theory]
    [InlineData("StartGameMap1", 150f)]
    [InlineData("StartGameMap1", 100f)]
    [InlineData("StartGameMap2", 150f)]
    public void Chase(string map, float limit)
    {
        using GameHarness h = Start(seed: 7);
        EnterMapFromLevelSelect(h, map);
        TrafficSpawner s = TrafficSpawner.Instance!;
        int n = Math.Min(4, s.ChaseRoutePoints.Count);
        var cars = new List<TrafficCar>();
        for (int i = 0; i < n; i++)
        {
            TrafficCar c = s.Cars[i];
            // Multiplying before the integer division spreads the cars over the whole list: with
            // 10 points and 4 cars the indices are 0, 2, 5 and 7.
            var pt = s.ChaseRoutePoints[i * s.ChaseRoutePoints.Count / n];
            s.PlaceCar(c, pt);
            c.isChasing = true;
            c.carSetting.limitSpeed = limit; c.carSetting.brakePower = 15; c.carSetting.maxSteerAngle = 90; c.carSetting.motorTorqueMultipler = 35;
            foreach (var w in c.wCollider) { if (w != null) { w.Spring = 60000; w.Damper = 6000; } }
            cars.Add(c);
        }
        float[] maxV = new float[n]; int[] slides = new int[n]; float[] dist = new float[n]; Vector3[] last = new Vector3[n];
        for (int i = 0; i < n; i++) last[i] = cars[i].Transform.Position;
        for (int f = 0; f < 60 * 40; f++)
        {
            h.RunFrames(1);
            for (int i = 0; i < n; i++)
            {
                var c = cars[i]; var v = c.myRigidbody!.Velocity; maxV[i] = MathF.Max(maxV[i], c.speed);
                // Adds one for each frame spent more than about 45 degrees off the nose, so one
                // long slide scores many.
                if (v.Length() > 5 && Vector3.Dot(Vector3.Normalize(v), c.Transform.Forward) < 0.7f) slides[i]++;
                // A step of 50 m or more in one frame is a jump in position, not driving, and adds
                // nothing. The last position is still updated, so counting resumes from the new
                // place.
                dist[i] += (c.Transform.Position - last[i]).Length() < 50 ? (c.Transform.Position - last[i]).Length() : 0; last[i] = c.Transform.Position;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var c = cars[i];
            var net = s.Network!;
            // Measured to the nearest node, not the nearest leg: a car exactly on its path, midway
            // between nodes 30 m apart, still reads 15 m.
            float off = net.FlatDistance(c.Transform.Position, c.atualWay!.Position(net.NearestNode(c.atualWay, c.Transform.Position)));
            _out.WriteLine($"{c.Name} maxV {maxV[i]:F0} slideFrames {slides[i]} dist {dist[i]:F0} now {c.speed:F0} path {c.atualWay?.Name} node {c.currentNode} offPath {off:F1} up {c.Transform.Up.Y:F2} stopped {c.timeStoped:F1}");
        }
    }
}
