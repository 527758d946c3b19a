using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Builds a map's scene from its <see cref="MapLayout"/>: ground and banks, water with its volumes, roads with
/// markings, bridges, buildings, parks, beaches, ramps, piers, trees, lamps and the knock-over props, all
/// static geometry merged per 128 m cell, every solid thing with a collider. The root is left switched on, so
/// the map is live as soon as its parent is (build under a switched-off parent to keep it for later); switching
/// it on applies the map's light and wrap.
/// </summary>
public static class MapSceneBuilder
{
    public static MapSceneResult Build(Scene scene, MapLayout layout, GameObject? parent)
    {
        var watch = Stopwatch.StartNew();
        MapLayers.Register(scene.Layers);
        // The root stays switched on (its parent decides): nothing wakes up before the next frame anyway, and
        // switching tens of thousands of fresh components on afterwards costs far more than building them.
        var root = scene.CreateObject("Map" + layout.Id.ToString(CultureInfo.InvariantCulture), parent);
        root.IsStatic = true;

        var stats = new MapSceneStats();
        // The tier, when the host has found it already; without one the map is built lean.
        var tier = scene.Services.Get<GraphicsTier>();
        var materials = new MapSceneMaterials(tier == null || tier.Level == GraphicsTier.Lowest);
        var chunk = RenderRegistry.Of(scene).Static.ChunkSize;
        var grid = new MapMeshGrid(chunk);
        var terrain = new MapSceneTerrain(layout);
        var ctx = new MapSceneContext(layout, terrain, grid, root, materials, stats);

        terrain.Build(grid, root, materials, stats);
        var waters = new List<GameObject>();
        MapSceneWater.Build(ctx, waters);
        var busy = MapSceneRoads.Build(ctx);
        MapSceneBuildings.Build(ctx);
        MapSceneNature.Parks(ctx);
        var sands = new List<GameObject>();
        MapSceneNature.Sand(ctx, sands);
        MapSceneNature.Trees(ctx);
        MapSceneNature.Hedges(ctx);
        MapSceneStreetFurniture.Lamps(ctx);
        MapSceneStreetFurniture.TrafficLights(ctx, busy);
        MapSceneStructures.Ramps(ctx);
        MapSceneStructures.Piers(ctx);
        MapSceneStructures.EdgeWalls(ctx);
        var props = MapSceneProps.Build(ctx);

        var landmarks = new List<Landmark>(layout.Landmarks);
        if (MapSceneProps.BurningBarrel(ctx, out var barrel))
        {
            landmarks.Add(new Landmark(LandmarkKinds.Construction, barrel, "Burning barrel"));
        }

        var statics = root.CreateChild("Static meshes");
        statics.IsStatic = true;
        grid.Emit(statics, stats);

        var anchor = root.CreateChild("SpawnPoint", layout.SpawnPosition);
        anchor.Transform.Rotation = MapMeshShapes.Yaw(layout.SpawnHeading);

        var environment = root.AddComponent<MapSceneEnvironment>();
        if (layout.Wraps)
        {
            MapSceneEnvironment.City(environment, layout.Size);
        }
        else
        {
            MapSceneEnvironment.Coast(environment);
        }

        stats.BuildMilliseconds = watch.Elapsed.TotalMilliseconds;
        scene.Log.Log("Map " + layout.Id.ToString(CultureInfo.InvariantCulture) + " built: " + stats);
        return new MapSceneResult(layout, root, anchor.Transform, landmarks, waters, sands, props, environment, stats);
    }
}
