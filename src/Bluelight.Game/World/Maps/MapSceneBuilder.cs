using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.World.Props;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Builds a map's scene from its <see cref="MapLayout"/>: ground and banks, water with its volumes, roads with
/// markings, bridges, buildings, parks, beaches, ramps, piers, trees, lamps and the knock-over props, all
/// static geometry merged per 128 m cell, every solid thing with a collider. In two halves: <see cref="Plan"/>
/// works the geometry out as plain data (no scene, safe on a worker thread), <see cref="Apply"/> makes the scene
/// objects from it a few at a time. The root is left switched on, so the map is live as soon as its parent is;
/// switching it on applies the map's light and wrap.
/// </summary>
public static class MapSceneBuilder
{
    // Objects or colliders made per apply step: small enough that a step is well under a millisecond.
    private const int NodesPerStep = 24;
    private const int CellsPerStep = 24;
    private const int PropsPerStep = 24;

    /// <summary>Builds the whole map now.</summary>
    public static MapSceneResult Build(Scene scene, MapLayout layout, GameObject? parent)
    {
        var plan = Plan(layout, LeanMaterials(scene), RenderRegistry.Of(scene).Static.ChunkSize);
        MapSceneResult? result = null;
        var steps = Apply(scene, plan, parent, r => result = r);
        while (steps.MoveNext())
        {
        }
        return result!;
    }

    /// <summary>Glass shares the matte material on the lowest tier, or when no tier is known yet.</summary>
    public static bool LeanMaterials(Scene scene)
    {
        var tier = scene.Services.Get<GraphicsTier>();
        return tier == null || tier.Level == GraphicsTier.Lowest;
    }

    /// <summary>The map's meshes and static colliders as plain data. Touches no scene.</summary>
    internal static MapScenePlan Plan(MapLayout layout, bool leanMaterials, float chunkSize) =>
        MapScenePlanCache.Get(layout, leanMaterials, chunkSize, () => MakePlan(layout, leanMaterials, chunkSize));

    private static MapScenePlan MakePlan(MapLayout layout, bool leanMaterials, float chunkSize)
    {
        var watch = Stopwatch.StartNew();
        var plan = new MapScenePlan(layout, new MapSceneMaterials(leanMaterials), new MapSceneStats());
        var grid = new MapMeshGrid(chunkSize);
        var terrain = new MapSceneTerrain(layout);
        var ctx = new MapSceneContext(layout, terrain, grid, plan);

        terrain.Build(grid, plan, plan.Materials, plan.Stats);
        MapSceneWater.Build(ctx);
        var busy = MapSceneRoads.Build(ctx);
        MapSceneBuildings.Build(ctx);
        MapSceneNature.Parks(ctx);
        MapSceneNature.Sand(ctx);
        MapSceneNature.Trees(ctx);
        MapSceneNature.Hedges(ctx);
        MapSceneStreetFurniture.Lamps(ctx);
        MapSceneStreetFurniture.TrafficLights(ctx, busy);
        Sky.NightLightsBuilder.Build(ctx);
        MapSceneStructures.Ramps(ctx);
        MapSceneStructures.Piers(ctx);
        MapSceneStructures.EdgeWalls(ctx);
        grid.Emit(plan);
        plan.Stats.BuildMilliseconds = watch.Elapsed.TotalMilliseconds;
        return plan;
    }

    /// <summary>
    /// Makes the planned map under <paramref name="parent"/>, one small batch of objects per step (on the main
    /// thread), and hands the result to <paramref name="done"/> after the last step. Only reads the plan (it may be
    /// shared, see <see cref="MapScenePlanCache"/>): the scene gets its own materials and stats.
    /// </summary>
    internal static IEnumerator Apply(Scene scene, MapScenePlan plan, GameObject? parent, Action<MapSceneResult> done)
    {
        var watch = Stopwatch.StartNew();
        var layout = plan.Layout;
        var stats = plan.Stats.Copy();
        var materials = new MapSceneMaterials(plan.Materials.Lean);
        var objects = new GameObject[plan.Nodes.Count];
        MapLayers.Register(scene.Layers);
        // The root stays switched on (its parent decides): switching tens of thousands of fresh components on
        // afterwards costs far more than building them.
        var root = scene.CreateObject("Map" + layout.Id.ToString(CultureInfo.InvariantCulture), parent);
        root.IsStatic = true;
        var waters = new List<GameObject>();
        var sands = new List<GameObject>();

        // A step is a batch of about NodesPerStep colliders; one object may carry thousands (the merged ground),
        // so its shapes are spread over steps too.
        var made = 0;
        for (var i = 0; i < plan.Nodes.Count; i++)
        {
            var node = plan.Nodes[i];
            var go = MakeNode(root, node, objects);
            if (node.Volume == MapVolumeKind.Water)
            {
                waters.Add(go);
            }
            else if (node.Volume == MapVolumeKind.Sand)
            {
                sands.Add(go);
            }
            made++;
            if (node.MeshVertices != null && node.MeshIndices != null)
            {
                // Every triangle becomes a shape of its own in the physics world: a mesh is a step by itself.
                go.AddComponent<Engine.Physics.MeshCollider>().SetMesh(node.MeshVertices, node.MeshIndices);
                made = NodesPerStep;
            }
            var boxes = node.Boxes;
            for (var b = 0; boxes != null && b < boxes.Count; b++)
            {
                var box = go.AddComponent<Engine.Physics.BoxCollider>();
                box.IsTrigger = node.Trigger;
                box.Center = boxes[b].Centre;
                box.Size = boxes[b].Size;
                if (++made >= NodesPerStep)
                {
                    made = 0;
                    // Awake and the physics registration of this batch count towards the step, not a later frame.
                    scene.FlushPending();
                    yield return null;
                }
            }
            if (made >= NodesPerStep)
            {
                made = 0;
                scene.FlushPending();
                yield return null;
            }
        }

        var statics = root.CreateChild("Static meshes");
        statics.IsStatic = true;
        for (var i = 0; i < plan.Cells.Count; i++)
        {
            var cell = plan.Cells[i];
            var go = statics.CreateChild(cell.Name);
            go.Layer = cell.Layer;
            go.IsStatic = true;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = cell.Mesh;
            r.Material = materials.Counterpart(plan.Materials, cell.Material);
            r.IsStatic = true;
            if ((i + 1) % CellsPerStep == 0)
            {
                scene.FlushPending();
                yield return null;
            }
        }

        var propsParent = root.CreateChild("Props");
        for (var i = 0; i < layout.Props.Count; i++)
        {
            var p = layout.Props[i];
            MapSceneProps.CreateProp(propsParent, p.Kind, p.Position, p.Heading, materials.Props).Name += " " + i;
            stats.Props++;
            if ((i + 1) % PropsPerStep == 0)
            {
                scene.FlushPending();
                yield return null;
            }
        }

        // The manager gathers the props when it wakes, so it comes after them.
        var props = propsParent.AddComponent<UnfreezeManager>();
        var landmarks = new List<Landmark>(layout.Landmarks);
        if (MapSceneProps.BurningBarrel(layout, root, materials, stats, out var barrel))
        {
            landmarks.Add(new Landmark(LandmarkKinds.Construction, barrel, "Burning barrel"));
        }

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

        scene.FlushPending();
        stats.BuildMilliseconds += watch.Elapsed.TotalMilliseconds;
        scene.Log.Log("Map " + layout.Id.ToString(CultureInfo.InvariantCulture) + " built: " + stats);
        done(new MapSceneResult(layout, root, anchor.Transform, landmarks, waters, sands, props, environment, stats));
    }

    private static GameObject MakeNode(GameObject root, MapScenePlan.Node node, GameObject[] objects)
    {
        var parent = node.Parent != null ? objects[node.Parent.Index] : root;
        var go = parent.CreateChild(node.Name, node.Position);
        objects[node.Index] = go;
        go.Layer = node.Layer;
        go.IsStatic = true;
        if (node.Tag != null)
        {
            go.Tag = node.Tag;
        }
        if (!node.Rotation.IsIdentity)
        {
            go.Transform.Rotation = node.Rotation;
        }
        return go;
    }
}
