/*
 * Checks that the scene objects and colliders built from a layout agree with that layout.
 * MapSceneFixture builds each map in a scene of its own, and xUnit makes it once and hands it to a
 * new test class instance for each test. A test takes its map through Get, sends rays or small
 * spheres into the physics world, and compares what they meet with the layout's own answers. The
 * scenes are shared, so a test that changes one must leave the map switched on for the others.
 */
using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Tests.World.Maps;

/// <summary>Both maps built once, switched on, colliders in the physics world.</summary>
public sealed class MapSceneFixture
{
    /// <summary>
    /// The index is the map id.
    /// </summary>
    private readonly (Scene Scene, MapSceneResult Map)[] _maps = new (Scene, MapSceneResult)[MapCatalog.MapCount];

    public MapSceneFixture()
    {
        for (var id = 0; id < _maps.Length; id++)
        {
            var scene = new Scene(id);
            var map = MapSceneBuilder.Build(scene, MapCatalog.Get(id), null);
            // Switched on first, then pending work is flushed, so tests query a finished world
            // rather than one still being set up.
            map.Root.SetActive(true);
            scene.FlushPending();
            _maps[id] = (scene, map);
        }
    }

    /// <summary>
    /// Physics is looked up by scene, so a ray for one map cannot hit colliders of the other.
    /// </summary>
    public (Scene Scene, MapSceneResult Map, PhysicsWorld Physics) Get(int id) => (_maps[id].Scene, _maps[id].Map, PhysicsWorld.Of(_maps[id].Scene));
}

public class MapSceneBuilderTests : IClassFixture<MapSceneFixture>
{
    /// <summary>
    /// Each layer except water, so rays pass through to the bed.
    /// </summary>
    private const int Solid = ~(1 << MapLayers.Water);
    /// <summary>
    /// The road layer alone. Sand and the bed under water are looked for with this mask too, so
    /// they must be on that layer.
    /// </summary>
    private const int Drivable = 1 << MapLayers.Road;
    private readonly MapSceneFixture _maps;

    public MapSceneBuilderTests(MapSceneFixture maps)
    {
        _maps = maps;
    }

    public static TheoryData<int> Maps => new() { 0, 1 };

    /// <summary>
    /// The ray goes straight down and reports the first solid thing below its start, be it roof,
    /// deck or ground; triggers are ignored. From the default 120 m it reaches down to -280.
    /// </summary>
    private static bool Down(PhysicsWorld physics, float x, float z, out RaycastHit hit, float from = 120f, int mask = Solid) =>
        physics.Raycast(new Vector3(x, from, z), -Vector3.UnitY, out hit, 400f, mask, QueryTriggerInteraction.Ignore);

    [Theory]
    [MemberData(nameof(Maps))]
    public void TheSpawnPointStandsOnTheRoad(int id)
    {
        var (_, map, physics) = _maps.Get(id);
        var spawn = map.Spawn.Position;

        Assert.True(physics.Raycast(spawn + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 20f, Solid, QueryTriggerInteraction.Ignore));
        Assert.InRange(hit.Point.Y, -0.01f, 0.01f);
        Assert.Equal(MapLayers.Road, hit.Collider!.GameObject.Layer);
        Assert.Equal(map.Layout.SpawnHeading, map.Spawn.EulerAngles.Y, 0.1f);
    }

    // A car must never drop out of the world: wherever you probe, there is solid ground at the layout's height,
    // the bed under water, or a building or a bridge above it.
    [Theory]
    [MemberData(nameof(Maps))]
    public void TheGroundHasNoHoles(int id)
    {
        var (_, map, physics) = _maps.Get(id);
        var layout = map.Layout;
        // The fixed seed probes the same 3000 spots in each run, so a failure can be repeated.
        var rng = new MapRandom(77);
        for (var i = 0; i < 3000; i++)
        {
            var x = rng.Range(-layout.HalfSize + 1f, layout.HalfSize - 1f);
            var z = rng.Range(-layout.HalfSize + 1f, layout.HalfSize - 1f);
            Assert.True(Down(physics, x, z, out var hit), $"nothing solid under ({x}, {z})");
            // The hills' mesh runs straight between samples 8 m apart, a little under the smooth bump.
            var expected = layout.GroundHeight(x, z) - (layout.TerrainHeight(x, z) > 0f ? 0.3f : 0.05f);
            if (layout.TryGetWater(x, z, out var surface))
            {
                // Banks slope down to the bed; never is the bed missing or above the water.
                Assert.True(hit.Point.Y >= expected, $"below the bed at ({x}, {z}): {hit.Point.Y}");
                if (hit.Point.Y < surface)
                {
                    continue;
                }
            }
            // Only a lower limit is set, because a roof or a bridge may stop the ray higher up.
            // Where the layout says 0 on flat land, a hit down to -0.05 passes; on a hill the
            // allowance is 0.3.
            Assert.True(hit.Point.Y >= expected, $"ground at ({x}, {z}) is {hit.Point.Y}, the layout says {layout.GroundHeight(x, z)}");
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void WaterAreasHaveTriggerVolumesTaggedWater(int id)
    {
        var (_, map, physics) = _maps.Get(id);
        var waters = map.Layout.Waters;
        // Volumes are paired with the layout's waters by index below, so the counts must match
        // first.
        Assert.Equal(waters.Count, map.WaterVolumes.Count);
        var found = new List<Collider>();
        for (var i = 0; i < waters.Count; i++)
        {
            var w = waters[i];
            var box = map.WaterVolumes[i].GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            Assert.Equal("Water", box.GameObject.Tag);
            // Half way between surface and bottom: a surface at -1 and a bottom at -5 give -3.
            var inside = new Vector3(w.Rect.Center.X, (w.SurfaceY + w.BottomY) * 0.5f, w.Rect.Center.Y);
            // Collide is needed here, as the volumes are triggers and would otherwise be left out.
            physics.OverlapSphere(inside, 0.2f, found, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
            Assert.Contains(box, found);
            // Above the surface is out of the water.
            physics.OverlapSphere(new Vector3(inside.X, w.SurfaceY + 0.5f, inside.Z), 0.2f, found, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
            // The sphere's lowest point is 0.3 m above the surface. The list is reused, so this
            // also relies on OverlapSphere replacing the earlier finds.
            Assert.DoesNotContain(box, found);
        }
    }

    // Along the middle of every water area, ends included (where a river's pieces and the seam join), the ground is
    // the bed under the water, never a ridge of bank standing out of it.
    [Theory]
    [MemberData(nameof(Maps))]
    public void UnderTheWaterIsTheBed(int id)
    {
        var (_, map, physics) = _maps.Get(id);
        var layout = map.Layout;
        foreach (var w in layout.Waters)
        {
            // Nine samples from end to end. A step of 0.25 adds up exactly in floating point, so
            // the ends are exactly -1 and 1 and the equality test below can be trusted to see
            // them.
            for (var f = -1f; f <= 1f; f += 0.25f)
            {
                // Held 5 cm inside the area, so with a half length of 100 the last sample is at
                // 99.95 and the point beyond it at 100.95.
                var along = f * (w.Rect.HalfSize.Y - 0.05f);
                var p = w.Rect.ToWorld(new Vector2(0f, along));
                // The ends count only where the water goes on past them; a closed end has its bank there.
                var beyond = w.Rect.ToWorld(new Vector2(0f, along + MathF.Sign(f) * 1f));
                if (MathF.Abs(f) == 1f && !layout.IsWater(beyond.X, beyond.Y))
                {
                    continue;
                }
                if (layout.GroundHeight(p.X, p.Y) > w.SurfaceY || MathF.Abs(p.X) > layout.HalfSize || MathF.Abs(p.Y) > layout.HalfSize)
                {
                    continue; // a bridge, a pier or a ramp, or off the map
                }
                // The road mask leaves out buildings and props, so the hit is ground.
                Assert.True(Down(physics, p.X, p.Y, out var hit, mask: Drivable), $"no bed under {w.Kind} at {p}");
                Assert.True(hit.Point.Y < w.SurfaceY - 0.5f, $"{w.Kind} at {p}: ground at {hit.Point.Y}, surface at {w.SurfaceY}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void BeachesAreSandToTouchAndToTrigger(int id)
    {
        var (_, map, physics) = _maps.Get(id);
        var layout = map.Layout;
        Assert.Equal(layout.Sands.Count, map.SandVolumes.Count);
        var found = new List<Collider>();
        foreach (var sand in layout.Sands)
        {
            // A spot on the open sand, off the ramps.
            var p = sand.Rect.Center;
            var rng = new MapRandom(5);
            // Draws new spots from the middle half of the area until the layout height is exactly
            // 0; a half size of 40 gives spots within 20 m of the centre. The loop ends only if
            // the beach has such open sand.
            while (layout.GroundHeight(p.X, p.Y) != 0f)
            {
                p = sand.Rect.ToWorld(new Vector2(rng.Range(-0.5f, 0.5f) * sand.Rect.HalfSize.X, rng.Range(-0.5f, 0.5f) * sand.Rect.HalfSize.Y));
            }
            Assert.True(Down(physics, p.X, p.Y, out var hit, mask: Drivable));
            Assert.Equal("Sand", hit.Collider!.GameObject.Tag);
            Assert.InRange(hit.Point.Y, -0.01f, 0.01f);
            physics.OverlapSphere(new Vector3(p.X, 0.1f, p.Y), 0.2f, found, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
            // The sphere also touches the solid sand, which has the same tag, so the trigger flag
            // tells the two apart.
            Assert.Contains(found, c => c.IsTrigger && c.GameObject.CompareTag("Sand"));
        }
        // Ordinary ground is not sand.
        var spawn = map.Spawn.Position;
        Assert.True(Down(physics, spawn.X, spawn.Z, out var road, mask: Drivable));
        Assert.NotEqual("Sand", road.Collider!.GameObject.Tag);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void BridgesCarryTheRoadOverTheWater(int id)
    {
        var (_, map, physics) = _maps.Get(id);
        Assert.NotEmpty(map.Layout.Bridges);
        foreach (var bridge in map.Layout.Bridges)
        {
            // In a lane (the centre may carry a median barrier), about half way across, off the joints of the deck.
            var s = map.Layout.Roads.Segments[bridge.SegmentId];
            // Ends at 0.4 and 0.6 give 0.503, which on a 200 m segment is 0.6 m past the middle.
            var t = (bridge.StartT + bridge.EndT) * 0.5f + 0.003f;
            var lane = s.LanePoint(0, true, t);
            Assert.True(map.Layout.IsWater(lane.X, lane.Z));
            // Starting 10 m above the lane, not at the default height, keeps the ray close to the
            // deck it is meant to find.
            Assert.True(Down(physics, lane.X, lane.Z, out var hit, lane.Y + 10f));
            Assert.InRange(hit.Point.Y, lane.Y - 0.05f, lane.Y + 0.05f);
            Assert.Equal(MapLayers.Road, hit.Collider!.GameObject.Layer);
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void BuildingsAreSolid(int id)
    {
        var (_, map, physics) = _maps.Get(id);
        var buildings = map.Layout.Buildings;
        // A sample of each 37th building keeps the test short: 2000 buildings need 55 rays.
        for (var i = 0; i < buildings.Count; i += 37)
        {
            var b = buildings[i];
            // The ray starts 0.3 m outside the face on the footprint's positive Z side, 1.5 m up,
            // and runs back along that axis. A wall in the right place is therefore hit at about
            // 0.3 m.
            var front = b.Footprint.ToWorld(new Vector2(0f, b.Footprint.HalfSize.Y + 0.3f));
            var inward = -b.Footprint.AxisZ;
            var origin = new Vector3(front.X, 1.5f, front.Y);
            Assert.True(physics.Raycast(origin, new Vector3(inward.X, 0f, inward.Y), out var hit, 2f, Solid, QueryTriggerInteraction.Ignore),
                $"no wall in front of the {b.Kind} at {b.Position}");
            Assert.InRange(hit.Distance, 0.25f, 0.35f);
            Assert.Equal(MapLayers.Buildings, hit.Collider!.GameObject.Layer);
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void LandmarksNameEveryKind(int id)
    {
        var (_, map, _) = _maps.Get(id);
        foreach (var kind in LandmarkKinds.All)
        {
            Assert.Contains(map.Landmarks, l => l.Kind == kind);
        }
        Assert.Contains(map.Landmarks, l => l.Kind == LandmarkKinds.Construction);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void SwitchingTheMapOnSetsItsWrapAndSky(int id)
    {
        var (scene, map, _) = _maps.Get(id);
        map.Root.SetActive(false);
        // Wrap is set to the wrong value and fog to one outside the accepted range, so only
        // switching the map on can make the checks below pass.
        WorldWrap.Of(scene).Enabled = !map.Layout.Wraps;
        RenderSettings.Of(scene).FogDensity = 0.5f;

        // This also puts the shared map back to the state the other tests need.
        map.Root.SetActive(true);

        Assert.Equal(map.Layout.Wraps, WorldWrap.Of(scene).Enabled);
        if (map.Layout.Wraps)
        {
            Assert.Equal(map.Layout.Size, WorldWrap.Of(scene).Size);
        }
        Assert.InRange(RenderSettings.Of(scene).FogDensity, 0.0005f, 0.003f);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void PropsStandFrozenUnderOneManager(int id)
    {
        var (_, map, _) = _maps.Get(id);
        var props = map.Props.UnfreezeRigidbodies;
        Assert.Equal(map.Layout.Props.Count, props.Length);
        foreach (var p in props)
        {
            // Props must neither move nor fall until something releases them, so both the
            // constraints and gravity are checked.
            Assert.Equal(RigidbodyConstraints.FreezeAll, p.SelfRigidbody!.Constraints);
            Assert.False(p.SelfRigidbody.UseGravity);
            Assert.Equal(MapLayers.SmallProps, p.GameObject.Layer);
        }
    }
}
