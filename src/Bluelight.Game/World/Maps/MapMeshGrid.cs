using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Collects the map's static geometry into one mesh per ground cell, layer and material, in world space, so
/// each cell becomes one static renderer (the renderer's batcher then has a single member per chunk and the
/// map is merged once instead of object by object). The cell size matches the batcher's chunk size.
/// </summary>
internal sealed class MapMeshGrid
{
    private readonly Dictionary<Key, MeshBuilder> _builders = new();
    private readonly float _cellSize;

    public MapMeshGrid(float cellSize)
    {
        _cellSize = cellSize > 1f ? cellSize : 128f;
    }

    public float CellSize => _cellSize;

    /// <summary>
    /// Layers drawn to the far plane get wider cells (the ground twice, the far building blocks four times): a draw
    /// call costs a software renderer about as much as a few thousand vertices, so far away fewer and bigger
    /// pieces are cheaper, and the near ones are drawn either way.
    /// </summary>
    public float CellSizeFor(int layer) => layer switch
    {
        MapLayers.Terrain => _cellSize * 2f,
        MapLayers.Skyline => _cellSize * 4f,
        _ => _cellSize,
    };

    /// <summary>The builder for geometry whose centre is at <paramref name="at"/> (x, z).</summary>
    public MeshBuilder At(Vector2 at, int layer, Material material)
    {
        var size = CellSizeFor(layer);
        var key = new Key((int)MathF.Floor(at.X / size), (int)MathF.Floor(at.Y / size), layer, material);
        if (!_builders.TryGetValue(key, out var b))
        {
            b = new MeshBuilder();
            _builders[key] = b;
        }
        return b;
    }

    public MeshBuilder At(Vector3 at, int layer, Material material) => At(new Vector2(at.X, at.Z), layer, material);

    /// <summary>Turns every non-empty builder into a planned static renderer; adds vertex counts per layer.</summary>
    public void Emit(MapScenePlan plan)
    {
        foreach (var (key, b) in _builders)
        {
            if (b.VertexCount == 0)
            {
                continue;
            }
            var name = key.Material.Name + " " + key.X + "," + key.Z;
            plan.Cells.Add(new MapScenePlan.Cell(name, key.Layer, key.Material, b.ToMesh(name)));
            plan.Stats.AddVertices(key.Layer, b.VertexCount, b.IndexCount / 3);
            plan.Stats.StaticRenderers++;
        }
        _builders.Clear();
    }

    private readonly record struct Key(int X, int Z, int Layer, Material Material);
}
