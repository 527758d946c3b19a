using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// What the parts of a map build share: the layout, the ground, the mesh cells, the materials, the counters and
/// the plan the static colliders go into. Touches no scene, so the parts can run on a worker thread.
/// </summary>
internal sealed class MapSceneContext
{
    /// <summary>Drawn ground sits this far under the collision surface, so roads at y = 0 never fight with it.</summary>
    public const float GroundDrop = 0.08f;

    private readonly Dictionary<(int, int, int), MapScenePlan.Node> _colliderCells = new();
    private MapScenePlan.Node? _colliders;

    public MapSceneContext(MapLayout layout, MapSceneTerrain terrain, MapMeshGrid grid, MapScenePlan plan)
    {
        Layout = layout;
        Terrain = terrain;
        Grid = grid;
        Plan = plan;
    }

    public MapLayout Layout { get; }
    public MapSceneTerrain Terrain { get; }
    public MapMeshGrid Grid { get; }
    public MapScenePlan Plan { get; }
    public MapSceneMaterials Materials => Plan.Materials;
    public MapSceneStats Stats => Plan.Stats;

    /// <summary>Parent of the small static colliders (trunks, posts, railings).</summary>
    public MapScenePlan.Node Colliders => _colliders ??= Plan.Add("Colliders", null, 0);

    /// <summary>
    /// A static box on a shared object per 128 m cell and layer (axis-aligned boxes need no object of their own,
    /// which keeps the scene's object count down).
    /// </summary>
    public void AxisBox(Vector3 centre, Vector3 size, int layer)
    {
        var key = ((int)MathF.Floor(centre.X / 128f), (int)MathF.Floor(centre.Z / 128f), layer);
        if (!_colliderCells.TryGetValue(key, out var node))
        {
            node = Plan.Add("Boxes " + key.Item1 + "," + key.Item2 + " layer " + layer, Colliders, layer);
            _colliderCells[key] = node;
        }
        node.AddBox(centre, size);
        Stats.BoxColliders++;
    }

    /// <summary>A static box turned by <paramref name="yaw"/> degrees, on its own object.</summary>
    public void TurnedBox(string name, Vector3 centre, Vector3 size, float yaw, int layer)
    {
        var m = ((yaw % 180f) + 180f) % 180f;
        if (m < 0.01f || m > 179.99f)
        {
            AxisBox(centre, size, layer);
            return;
        }
        if (MathF.Abs(m - 90f) < 0.01f)
        {
            AxisBox(centre, new Vector3(size.Z, size.Y, size.X), layer);
            return;
        }
        var node = Plan.Add(name, Colliders, layer, centre);
        node.Rotation = MapMeshShapes.Yaw(yaw);
        node.AddBox(Vector3.Zero, size);
        Stats.BoxColliders++;
    }

    /// <summary>A static triangle mesh collider (world-space vertices, our winding: front faces outward).</summary>
    public void Mesh(string name, Vector3[] vertices, int[] indices, int layer, string? tag = null)
    {
        var node = Plan.Add(name, Colliders, layer, tag: tag);
        node.SetMesh(vertices, indices);
        Stats.MeshColliders++;
        Stats.MeshColliderTriangles += indices.Length / 3;
    }
}
