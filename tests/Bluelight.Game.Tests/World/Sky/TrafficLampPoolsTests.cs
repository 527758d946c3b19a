/*
 * Checks the single mesh that paints headlamp pools on the road for nearby traffic. The test
 * drives the game to a spot behind a patrol car, then behind a lane vehicle, and finally to noon.
 * At both night stops LitAndChecked works out for itself which cars are in reach, compares that
 * with what the pools report, and returns the lit cars so the test can see that both kinds of
 * traffic are served.
 */
using System.Globalization;
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Policing;
using Bluelight.Game.Tests.Scenarios;
using Bluelight.Game.Traffic;
using Bluelight.Game.Traffic.Lanes;
using Bluelight.Game.World.Models;
using Bluelight.Game.World.Sky;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.World.Sky;

public class TrafficLampPoolsTests
{
    [Fact]
    public void At_night_one_mesh_lights_the_road_ahead_of_each_nearby_car_and_at_noon_it_holds_none()
    {
        using var h = new GameHarness(seed: 21, cityTraffic: true, laneTraffic: true);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        // Marks the ANPR introduction as already seen.
        h.Scene.Prefs.SetInt(ANPRManager.IntroKey, 1);
        h.RunFrames(1);
        EnterMapFromLevelSelect(h);
        // Behind the nearest traffic car, so at least one is in reach.
        h.Play("0 hour 23\n0.1 place_near nearest 0 -30 0\n");
        Assert.True(h.RunScript(1f));
        h.RunSeconds(2f);
        TrafficLampPools pools = TrafficLampPools.Of(h.Scene)!;
        Assert.Contains(LitAndChecked(h, pools), g => g.GetComponent<TrafficCar>() != null);
        // Passes if either of two runs allocates nothing. The second is measured only when the
        // first was not zero, so a one-off allocation elsewhere does not fail the test, but a
        // steady one does.
        Assert.True(AllocationMeter.Over(h, 120, out _) == 0 || AllocationMeter.Over(h, 120, out _) == 0, "rewriting the pools allocates");

        // Behind a lane vehicle on its road: the lane traffic there is lit too.
        // (A parked one lies below the map, so its place is read off its lane.)
        CarData lane = TrafficLaneManager.Instance!.CarObjects.First(c => c.LaneRecord != null && c.CurrentLane != null && c.IsOnRoad);
        float progress = lane.LaneRecord!.VehicleProgress;
        Vector3 at = lane.CurrentLane!.Bezier.GetPosition(progress, true);
        // Takes the road's direction from two points 0.05 either side of the vehicle. Clamping to
        // 0..1 keeps both on the curve: at progress 0.98 they are 0.93 and 1.
        Vector3 along = Vector3.Normalize(lane.CurrentLane.Bezier.GetPosition(Math.Min(1f, progress + 0.05f), true)
            - lane.CurrentLane.Bezier.GetPosition(Math.Max(0f, progress - 0.05f), true));
        Vector3 behind = at - (along * 25f);
        // Atan2 with X first gives a heading measured from +Z: 0 degrees along +Z and 90 along +X.
        float heading = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
        // The invariant culture keeps a point as the decimal mark, whatever the machine's locale,
        // so the script can be parsed.
        h.Play(string.Create(CultureInfo.InvariantCulture, $"0 place {behind.X} {behind.Z} {heading}\n"));
        Assert.True(h.RunScript(1f));
        h.RunSeconds(1.5f);
        Assert.Contains(LitAndChecked(h, pools), g => g.GetComponent<AICarHandler>() != null);

        h.Play("0 hour 12\n");
        Assert.True(h.RunScript(1f));
        h.RunFrames(2);
        Assert.Equal(0, pools.LitCars);
        Assert.False(pools.Renderer!.Enabled);
    }

    // Checks the mesh against the cars in reach and returns the lit ones.
    private static GameObject[] LitAndChecked(GameHarness h, TrafficLampPools pools)
    {
        // Reach is measured from the camera, not from the player's car.
        Vector3 eye = RenderRegistry.Of(h.Scene).MainCamera!.Transform.Position;

        // What is in reach: patrol traffic on the road, and lane vehicles not parked by their detail level.
        var near = new Dictionary<GameObject, float>();
        foreach (TrafficCar car in TrafficSpawner.Instance!.Cars)
        {
            if (car.GameObject.ActiveInHierarchy && !car.isCarWrecked)
            {
                near[car.GameObject] = Vector3.Distance(car.Transform.Position, eye);
            }
        }

        foreach (CarData c in TrafficLaneManager.Instance!.CarObjects)
        {
            // The pattern also rejects a car whose LaneRecord is null, so such a car never counts
            // as near.
            if (c.LaneRecord is { CalculationMode: < 3 } && c.VehicleObj.ActiveInHierarchy)
            {
                near[c.VehicleObj] = Vector3.Distance(c.VehicleObj.Transform.Position, eye);
            }
        }

        // Sorted nearest first, so the entry at LitCars - 1 is the farthest distance a lit car may
        // have.
        float[] inReach = near.Values.Where(d => d < TrafficLampPools.Reach).Order().ToArray();
        Assert.NotEmpty(inReach);
        Assert.Equal(Math.Min(inReach.Length, TrafficLampPools.MaxCars), pools.LitCars);
        Assert.Contains($"\"trafficPools\": {pools.LitCars}", h.Dump());

        Mesh mesh = pools.Mesh!;
        // The mesh is cut into equal blocks, one per slot: slot 2 starts at vertex 2 * per.
        const int per = LampPoolShape.VertexCount;
        for (int slot = 0; slot < pools.LitCars; slot++)
        {
            GameObject car = pools.LitCar(slot)!;
            Assert.True(near.TryGetValue(car, out float d), "a lit car that is parked or off the road: " + car.Name);
            // Slots need not be in order of distance; each only has to be within the cut-off. The
            // small margin absorbs float rounding.
            Assert.True(d <= inReach[pools.LitCars - 1] + 0.01f, "the nearest cars are the lit ones");

            // The middle of the pool's second row lies on the road five metres past the bumper, lit; the glow is behind.
            Transform t = car.Transform;
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
            float front = car.GetComponent<CivilianCarModel>()!.Profile.Length * 0.5f;
            // The dot product gives the distance ahead of the car's centre. For a car 4 long,
            // front is 2, so vertex 7 should lie about 7 ahead and vertex 22 about 2.1 behind.
            Assert.Equal(front + 5f, Vector3.Dot(mesh.Vertices[(slot * per) + 7] - t.Position, forward), 0.3f);
            Assert.Equal(-front - 0.1f, Vector3.Dot(mesh.Vertices[(slot * per) + 22] - t.Position, forward), 0.3f);
            Assert.True(mesh.Colors[(slot * per) + 7].A > 0);
        }

        // The vertices of unused slots stay in the mesh, so they must be fully transparent or a
        // car that is no longer lit would leave its pool on the road.
        for (int i = pools.LitCars * per; i < mesh.VertexCount; i++)
        {
            Assert.Equal(0, mesh.Colors[i].A);
        }

        Assert.True(pools.Renderer!.Enabled);
        return Enumerable.Range(0, pools.LitCars).Select(s => pools.LitCar(s)!).ToArray();
    }
}
