using System.Numerics;

namespace Bluelight.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex position, normal, colour and texture coordinate, in our left-handed,
/// y-up space; front faces wind counter-clockwise seen from outside. The host uploads a mesh once and
/// again whenever <see cref="Version"/> changes (call <see cref="MarkChanged"/> after editing the arrays).
/// </summary>
public sealed class Mesh
{
    private static readonly Vector3[] NoVectors = Array.Empty<Vector3>();

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public Mesh(string name, Vector3[] vertices, Vector3[]? normals, Color32[]? colors, Vector2[]? uvs, int[] indices)
    {
        Name = name;
        SetData(vertices, normals, colors, uvs, indices);
    }

    public string Name { get; set; }

    public Vector3[] Vertices { get; private set; } = NoVectors;

    public Vector3[] Normals { get; private set; } = NoVectors;

    public Color32[] Colors { get; private set; } = Array.Empty<Color32>();

    public Vector2[] Uvs { get; private set; } = Array.Empty<Vector2>();

    /// <summary>Three indices per triangle.</summary>
    public int[] Indices { get; private set; } = Array.Empty<int>();

    public int VertexCount => Vertices.Length;

    public int TriangleCount => Indices.Length / 3;

    public IndexFormat IndexFormat => Vertices.Length <= 65535 ? IndexFormat.UInt16 : IndexFormat.UInt32;

    /// <summary>Local bounds; computed from the vertices, but may be replaced (shared by every user of the mesh).</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Raised on every change so uploaded copies are refreshed.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Stand-ins for far away, nearest first. Distances are for a 60 degree view; a narrower one (a zoom) pushes
    /// them out. They belong to the mesh, so every renderer that shares it switches alike.
    /// </summary>
    public MeshLod[] Lods { get; private set; } = Array.Empty<MeshLod>();

    /// <summary>Sets the stand-ins (any order; sorted by distance here).</summary>
    public void SetLods(params MeshLod[] lods)
    {
        var copy = (MeshLod[])lods.Clone();
        Array.Sort(copy, static (a, b) => a.Distance.CompareTo(b.Distance));
        Lods = copy;
    }

    /// <summary>What to draw seen from <paramref name="distance"/> metres: this mesh, a stand-in, or null for nothing.</summary>
    public Mesh? ForDistance(float distance)
    {
        Mesh? pick = this;
        MeshLod[] lods = Lods;
        for (int i = 0; i < lods.Length && distance >= lods[i].Distance; i++)
        {
            pick = lods[i].Mesh;
        }

        return pick;
    }

    /// <summary>Hint for the host: the vertices change often (deformation), keep the upload cheap to update.</summary>
    public bool IsDynamic { get; set; }

    /// <summary>Replaces all arrays. Missing normals, colours or uvs are filled with defaults.</summary>
    public void SetData(Vector3[] vertices, Vector3[]? normals, Color32[]? colors, Vector2[]? uvs, int[] indices)
    {
        int n = vertices.Length;
        Vertices = vertices;
        Normals = normals != null && normals.Length == n ? normals : new Vector3[n];
        if (colors != null && colors.Length == n)
        {
            Colors = colors;
        }
        else
        {
            Colors = new Color32[n];
            Array.Fill(Colors, Color32.White);
        }

        Uvs = uvs != null && uvs.Length == n ? uvs : new Vector2[n];
        Indices = SanitiseIndices(indices, n);
        if (normals == null || normals.Length != n)
        {
            RecalculateNormals();
        }

        RecalculateBounds();
        Version++;
    }

    /// <summary>Call after editing <see cref="Vertices"/>, <see cref="Normals"/> or <see cref="Colors"/> in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        Vector3 min = Vertices[0];
        Vector3 max = min;
        for (int i = 1; i < Vertices.Length; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted); shared vertices blend, split ones stay sharp.</summary>
    public void RecalculateNormals()
    {
        var normals = Normals.Length == Vertices.Length ? Normals : new Vector3[Vertices.Length];
        Array.Clear(normals);
        int[] ix = Indices;
        for (int t = 0; t + 2 < ix.Length; t += 3)
        {
            Vector3 n = MeshBuilder.FaceNormalUnnormalised(Vertices[ix[t]], Vertices[ix[t + 1]], Vertices[ix[t + 2]]);
            normals[ix[t]] += n;
            normals[ix[t + 1]] += n;
            normals[ix[t + 2]] += n;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }

        Normals = normals;
        Version++;
    }

    private static int[] SanitiseIndices(int[] indices, int vertexCount)
    {
        int usable = indices.Length - (indices.Length % 3);
        bool ok = usable == indices.Length;
        for (int i = 0; i < usable && ok; i++)
        {
            ok = (uint)indices[i] < (uint)vertexCount;
        }

        if (ok)
        {
            return indices;
        }

        // A bad index would read past the vertex buffer on the GPU; drop the broken triangles instead.
        var kept = new List<int>(usable);
        for (int t = 0; t < usable; t += 3)
        {
            if ((uint)indices[t] < (uint)vertexCount && (uint)indices[t + 1] < (uint)vertexCount && (uint)indices[t + 2] < (uint)vertexCount)
            {
                kept.Add(indices[t]);
                kept.Add(indices[t + 1]);
                kept.Add(indices[t + 2]);
            }
        }

        return kept.ToArray();
    }
}
