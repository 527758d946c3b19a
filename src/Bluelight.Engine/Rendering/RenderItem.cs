using System.Numerics;

namespace Bluelight.Engine.Rendering;

/// <summary>One mesh to draw this frame.</summary>
public struct RenderItem
{
    public Mesh Mesh;

    public Material Material;

    /// <summary>Object to world (v * M).</summary>
    public Matrix4x4 World;

    /// <summary>Squared distance from the camera to the item's bounds centre (for sorting transparent items).</summary>
    public float SqrDistance;

    /// <summary>Part of a merged static chunk (the fixed scenery), not a moving object.</summary>
    public bool IsStatic;
}
