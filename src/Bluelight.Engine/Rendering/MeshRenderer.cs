using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at the object's transform. Static renderers (this flag or the object's
/// static flag, read when enabled) are merged into chunk meshes and must not move afterwards.
/// Transparent materials are never merged.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;
    private Material? _material;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (_mesh != value)
            {
                _mesh = value;
                Registry?.OnGeometryChanged(this);
            }
        }
    }

    public Material? Material
    {
        get => _material;
        set
        {
            if (_material != value)
            {
                _material = value;
                Registry?.OnGeometryChanged(this);
            }
        }
    }

    /// <summary>
    /// Where the distance that picks the mesh's stand-ins is measured from (a car's root, so its wheels, glass and
    /// body switch together); the renderer's own bounds centre when null.
    /// </summary>
    public Transform? LodAnchor { get; set; }

    /// <summary>Merge into the static chunk meshes (read when the renderer is enabled).</summary>
    public bool IsStatic { get; set; }

    /// <summary>The chunk this renderer was merged into, if any.</summary>
    public StaticChunk? Chunk { get; internal set; }

    internal RenderRegistry? Registry { get; private set; }

    internal bool BatchedAsStatic { get; set; }

    public override Bounds WorldBounds
        => _mesh == null
            ? new Bounds(Transform.Position, System.Numerics.Vector3.Zero)
            : _mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    public override void OnCloned()
    {
        base.OnCloned();
        Chunk = null;
        Registry = null;
        BatchedAsStatic = false;
    }

    protected override void OnEnable()
    {
        Registry = RenderRegistry.Of(Scene);
        Registry.Add(this);
    }

    protected override void OnDisable()
    {
        Registry?.Remove(this);
        Registry = null;
        base.OnDisable();
    }
}
