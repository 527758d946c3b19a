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
                if (v.Length() > 2 && Vector3.Dot(Vector3.Normalize(v), f) < 0.8f) spun++;
                avg += c.speed; if (c.speed > 5) moving++;
            }
            _out.WriteLine($"t={5*(t+1)} avg {avg / s.Cars.Count:F1} kmh moving {moving} maxYaw {maxYaw:F2} sliding {spun} moved {s.MovedAhead}");
        }
        for (int i = 0; i < s.Cars.Count; i++) { var c = s.Cars[i]; _out.WriteLine($"{c.Name} d={Vector3.Distance(start[i], c.Transform.Position):F0} v={c.speed:F0} path={c.atualWay?.Name} node={c.currentNode} up={c.Transform.Up.Y:F2} pos={c.Transform.Position}"); }
    }
}
