namespace Bluelight.Engine.Rendering;

/// <summary>
/// Static renderers of one material and layer inside one ground cell, merged into meshes of at most
/// 65,535 vertices each, culled as a whole.
/// </summary>
public sealed class StaticChunk
{
    internal StaticChunk(int cellX, int cellZ, int layer, Material material, bool useLayerCull)
    {
        CellX = cellX;
        CellZ = cellZ;
        Layer = layer;
        Material = material;
        UseLayerCullDistance = useLayerCull;
    }

    public int CellX { get; }

    public int CellZ { get; }

    public int Layer { get; }

    public Material Material { get; }

    public bool UseLayerCullDistance { get; }

    public Bounds Bounds { get; internal set; }

    /// <summary>The merged meshes, in world space.</summary>
    public IReadOnlyList<Mesh> Parts => PartList;

    public int MemberCount => Members.Count;

    /// <summary>Seen in the last drawn frame (in any of the wrap copies).</summary>
    public bool IsVisible { get; internal set; }

    internal List<MeshRenderer> Members { get; } = new();

    internal List<Mesh> PartList { get; } = new();

    internal bool Dirty { get; set; } = true;

    /// <summary>The only part is the single member's own mesh (see <see cref="StaticBatcher"/>).</summary>
    internal bool SharesMemberMesh { get; set; }
}
