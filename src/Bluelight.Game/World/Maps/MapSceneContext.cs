using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Maps;

/// <summary>What the parts of a map build share: the layout, the ground, the mesh cells, the materials and the counters.</summary>
internal sealed class MapSceneContext
{
    /// <summary>Drawn ground sits this far under the collision surface, so roads at y = 0 never fight with it.</summary>
    public const float GroundDrop = 0.08f;

    public MapSceneContext(MapLayout layout, MapSceneTerrain terrain, MapMeshGrid grid, GameObject root, MapSceneMaterials materials, MapSceneStats stats)
    {
        Layout = layout;
        Terrain = terrain;
        Grid = grid;
        Root = root;
        Materials = materials;
        Stats = stats;
    }

    public MapLayout Layout { get; }
    public MapSceneTerrain Terrain { get; }
    public MapMeshGrid Grid { get; }
    public GameObject Root { get; }
    public MapSceneMaterials Materials { get; }
    public MapSceneStats Stats { get; }

    private GameObject? _colliders;

    /// <summary>Parent of the small static colliders (trunks, posts, railings).</summary>
    public GameObject Colliders
    {
        get
        {
            if (_colliders == null)
            {
                _colliders = Root.CreateChild("Colliders");
                _colliders.IsStatic = true;
            }
            return _colliders;
        }
    }

    private readonly Dictionary<(int, int, int), GameObject> _colliderCells = new();

    /// <summary>
    /// A static box on a shared object per 128 m cell and layer (axis-aligned boxes need no object of their own,
    /// which keeps the scene's object count down).
    /// </summary>
    public BoxCollider AxisBox(Vector3 centre, Vector3 size, int layer)
    {
        var key = ((int)MathF.Floor(centre.X / 128f), (int)MathF.Floor(centre.Z / 128f), layer);
        if (!_colliderCells.TryGetValue(key, out var go))
        {
            go = Colliders.CreateChild("Boxes " + key.Item1 + "," + key.Item2 + " layer " + layer);
            go.Layer = layer;
            go.IsStatic = true;
            _colliderCells[key] = go;
        }
        var box = go.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        Stats.BoxColliders++;
        return box;
    }

    /// <summary>A static box turned by <paramref name="yaw"/> degrees, on its own object.</summary>
    public BoxCollider TurnedBox(string name, Vector3 centre, Vector3 size, float yaw, int layer)
    {
        var m = ((yaw % 180f) + 180f) % 180f;
        if (m < 0.01f || m > 179.99f)
        {
            return AxisBox(centre, size, layer);
        }
        if (MathF.Abs(m - 90f) < 0.01f)
        {
            return AxisBox(centre, new Vector3(size.Z, size.Y, size.X), layer);
        }
        var go = Colliders.CreateChild(name, centre);
        go.Layer = layer;
        go.IsStatic = true;
        go.Transform.Rotation = MapMeshShapes.Yaw(yaw);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        Stats.BoxColliders++;
        return box;
    }

    /// <summary>A static triangle mesh collider (world-space vertices, our winding: front faces outward).</summary>
    public MeshCollider Mesh(string name, Vector3[] vertices, int[] indices, int layer, string? tag = null)
    {
        var go = Colliders.CreateChild(name);
        go.Layer = layer;
        go.IsStatic = true;
        if (tag != null)
        {
            go.Tag = tag;
        }
        var mc = go.AddComponent<MeshCollider>();
        mc.SetMesh(vertices, indices);
        Stats.MeshColliders++;
        Stats.MeshColliderTriangles += indices.Length / 3;
        return mc;
    }
}
