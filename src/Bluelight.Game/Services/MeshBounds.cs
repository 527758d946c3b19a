using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Services;

/// <summary>
/// Makes a large flat mesh (ground, water) safe from wrong culling: its bounds grow to a tall box,
/// 10 × the object's scale wide and deep and 4800 high, centred on the mesh origin. The box is joined
/// with the mesh's own bounds, so a mesh larger than that box is never cut down by it. The bounds
/// belong to the mesh, so every object sharing it gets them.
/// <para>Create: <c>groundObject.AddComponent&lt;MeshBounds&gt;()</c> (acts when it starts).</para>
/// </summary>
public class MeshBounds : Behaviour
{
    public const float Height = 4800f;

    protected override void Start()
    {
        Mesh? mesh = GetComponent<MeshRenderer>()?.Mesh;
        if (mesh == null)
        {
            return;
        }

        Vector3 scale = Transform.LossyScale;
        var size = new Vector3(10f * MathF.Abs(scale.X), Height, 10f * MathF.Abs(scale.Z));
        var bounds = new Bounds(Vector3.Zero, size);
        bounds.Encapsulate(mesh.Bounds);
        mesh.Bounds = bounds;
        Debug.Log(GameObject.Name + " new bounds " + bounds.Size);
    }
}
