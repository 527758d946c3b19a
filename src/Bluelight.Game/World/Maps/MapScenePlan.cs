using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Everything a map's scene needs, as plain data: the merged static meshes per cell and the static collider
/// objects with their shapes. Made without touching a scene, so it can be worked out on a worker thread; the
/// scene objects are made from it on the main thread (<see cref="MapSceneBuilder.Apply"/>). Read-only once made:
/// one plan may serve several scenes (<see cref="MapScenePlanCache"/>).
/// </summary>
internal sealed class MapScenePlan
{
    public MapScenePlan(MapLayout layout, MapSceneMaterials materials, MapSceneStats stats)
    {
        Layout = layout;
        Materials = materials;
        Stats = stats;
    }

    public MapLayout Layout { get; }

    public MapSceneMaterials Materials { get; }

    public MapSceneStats Stats { get; }

    /// <summary>Static collider objects, parents before their children.</summary>
    public List<Node> Nodes { get; } = new();

    /// <summary>One static renderer each, in world space.</summary>
    public List<Cell> Cells { get; } = new();

    public Node Add(string name, Node? parent, int layer, Vector3 position = default, string? tag = null)
    {
        var node = new Node(Nodes.Count, name, parent, layer, position, tag);
        Nodes.Add(node);
        return node;
    }

    /// <summary>A static object to be: position and turn under its parent (the map root when null), and its shapes.</summary>
    public sealed class Node
    {
        public Node(int index, string name, Node? parent, int layer, Vector3 position, string? tag)
        {
            Index = index;
            Name = name;
            Parent = parent;
            Layer = layer;
            Position = position;
            Tag = tag;
        }

        /// <summary>Place in <see cref="Nodes"/>.</summary>
        public int Index { get; }

        public string Name { get; }

        public Node? Parent { get; }

        public int Layer { get; }

        public Vector3 Position { get; }

        public string? Tag { get; }

        public Quaternion Rotation { get; set; } = Quaternion.Identity;

        /// <summary>Box shapes (centre and size, local); all triggers when <see cref="Trigger"/>.</summary>
        public List<(Vector3 Centre, Vector3 Size)>? Boxes { get; private set; }

        public bool Trigger { get; set; }

        public Vector3[]? MeshVertices { get; private set; }

        public int[]? MeshIndices { get; private set; }

        /// <summary>Which result list the made object goes to (water and sand volumes).</summary>
        public MapVolumeKind Volume { get; set; }

        public void AddBox(Vector3 centre, Vector3 size) => (Boxes ??= new List<(Vector3, Vector3)>()).Add((centre, size));

        public void SetMesh(Vector3[] vertices, int[] indices)
        {
            MeshVertices = vertices;
            MeshIndices = indices;
        }
    }

    public readonly record struct Cell(string Name, int Layer, Material Material, Mesh Mesh);
}
