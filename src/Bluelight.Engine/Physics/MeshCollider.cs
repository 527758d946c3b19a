using System.Numerics;
using Bluelight.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bluelight.Engine.Physics;

/// <summary>
/// A triangle mesh for static geometry (ground, ramps, buildings). Triangles are one-sided: they use the
/// engine's mesh winding (counter-clockwise seen from outside, as <see cref="MeshBuilder"/> makes them),
/// and bodies and rays only meet them from the front. On a rigid body the mesh adds no mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    /// <summary>Local vertex positions (read-only view; set them with <see cref="SetMesh(Vector3[], int[])"/>).</summary>
    public IReadOnlyList<Vector3> Vertices => _vertices;

    /// <summary>Three indices per triangle.</summary>
    public IReadOnlyList<int> Indices => _indices;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Uses a copy of the triangles; indices out of range drop their triangle.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        _vertices = (Vector3[])vertices.Clone();
        int whole = indices.Length - (indices.Length % 3);
        var kept = new List<int>(whole);
        for (int i = 0; i < whole; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a < (uint)vertices.Length && (uint)b < (uint)vertices.Length && (uint)c < (uint)vertices.Length)
            {
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
        }

        _indices = kept.ToArray();
        ShapeChanged();
    }

    /// <summary>Takes the triangles of a drawing mesh.</summary>
    public void SetMesh(Mesh mesh) => SetMesh(mesh.Vertices, mesh.Indices);

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        if (_indices.Length < 3)
        {
            return;
        }

        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            Vector3 v = _vertices[i];
            verts[i] = JitterConvert.IsFinite(v) ? frame.Point(v).ToJ() : frame.Translation.ToJ();
        }

        // Jitter's front face is where (b − a) × (c − a) points; ours is (c − a) × (b − a), so swap b and c
        // (unless a mirroring scale has already turned the triangles round).
        Vector3 s = frame.Scale;
        bool mirrored = s.X * s.Y * s.Z < 0f;
        var idx = new int[_indices.Length];
        for (int i = 0; i < idx.Length; i += 3)
        {
            idx[i] = _indices[i];
            idx[i + 1] = mirrored ? _indices[i + 1] : _indices[i + 2];
            idx[i + 2] = mirrored ? _indices[i + 2] : _indices[i + 1];
        }

        var mesh = new TriangleMesh(verts, idx, true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++)
        {
            into.Add(new ColliderTriangle(this, mesh, i));
        }
    }
}
