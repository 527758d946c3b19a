using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMesh = Bluelight.Engine.Rendering.Mesh;

namespace Bluelight.Desktop.Rendering;

/// <summary>
/// Keeps one uploaded copy of every engine mesh that is drawn, refreshed when its version changes and
/// released once the mesh itself is gone (collected), so chunks coming back into view never upload again.
/// Meshes above 65,535 vertices are split into parts, since raylib's indices are 16 bits. Most CPU copies
/// raylib would keep are freed right after the upload.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int SweepEveryFrames = 120;

    private readonly ConditionalWeakTable<EngineMesh, Entry> _table = new();
    private readonly List<Entry> _entries = new();
    private int[] _remap = Array.Empty<int>();
    private float[] _scratch = Array.Empty<float>();
    private int _frame;

    public int Count => _entries.Count;

    private static readonly List<Mesh> NotYet = new(0);
    private long _uploadTicks;

    public int UploadsThisFrame { get; private set; }

    /// <summary>
    /// Milliseconds of first uploads per frame; meshes past it wait for a later frame (drawn a frame or two late)
    /// instead of stalling the one where a whole city arrives.
    /// </summary>
    public double UploadBudgetMs { get; set; } = 6.0;

    /// <summary>Meshes that were due this frame but left for a later one.</summary>
    public int DeferredThisFrame { get; private set; }

    /// <summary>Call once per frame before drawing; now and then frees the copies of meshes that no longer exist.</summary>
    public void BeginFrame()
    {
        _frame++;
        UploadsThisFrame = 0;
        DeferredThisFrame = 0;
        _uploadTicks = 0;
        if (_frame % SweepEveryFrames != 0)
        {
            return;
        }

        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (!_entries[i].Owner.TryGetTarget(out _))
            {
                Release(_entries[i]);
                _entries[i] = _entries[^1];
                _entries.RemoveAt(_entries.Count - 1);
            }
        }
    }

    /// <summary>The uploaded parts of a mesh (uploading or refreshing it first when needed).</summary>
    public List<Mesh> Get(EngineMesh mesh)
    {
        if (!_table.TryGetValue(mesh, out Entry? e))
        {
            if (UploadsThisFrame > 0 && Stopwatch.GetElapsedTime(0, _uploadTicks).TotalMilliseconds >= UploadBudgetMs)
            {
                DeferredThisFrame++;
                return NotYet;
            }

            long start = Stopwatch.GetTimestamp();
            e = new Entry(mesh);
            _table.Add(mesh, e);
            _entries.Add(e);
            Upload(mesh, e);
            _uploadTicks += Stopwatch.GetTimestamp() - start;
        }
        else if (e.Version != mesh.Version)
        {
            if (!TryUpdateInPlace(mesh, e))
            {
                Release(e);
                Upload(mesh, e);
            }
        }

        return e.Parts;
    }

    public void Dispose()
    {
        foreach (Entry e in _entries)
        {
            Release(e);
        }

        _entries.Clear();
        _table.Clear();
    }

    private void Upload(EngineMesh src, Entry e)
    {
        UploadsThisFrame++;
        e.Version = src.Version;
        e.VertexCount = src.VertexCount;
        e.IndexCount = src.Indices.Length;
        e.Dynamic = src.IsDynamic;
        if (src.VertexCount == 0 || src.Indices.Length == 0)
        {
            return;
        }

        if (src.VertexCount <= 65535)
        {
            e.Parts.Add(Build(src, null, src.Indices, 0, src.Indices.Length, src.VertexCount, src.IsDynamic));
            return;
        }

        // Split by consecutive triangles, renumbering the vertices each part uses.
        if (_remap.Length < src.VertexCount)
        {
            _remap = new int[src.VertexCount];
        }

        int[] ix = src.Indices;
        int start = 0;
        while (start < ix.Length)
        {
            Array.Fill(_remap, -1, 0, src.VertexCount);
            var used = new List<int>(65535);
            int end = start;
            while (end < ix.Length)
            {
                int need = 0;
                for (int k = 0; k < 3; k++)
                {
                    need += _remap[ix[end + k]] < 0 ? 1 : 0;
                }

                if (used.Count + need > 65535)
                {
                    break;
                }

                for (int k = 0; k < 3; k++)
                {
                    int v = ix[end + k];
                    if (_remap[v] < 0)
                    {
                        _remap[v] = used.Count;
                        used.Add(v);
                    }
                }

                end += 3;
            }

            var local = new int[end - start];
            for (int i = start; i < end; i++)
            {
                local[i - start] = _remap[ix[i]];
            }

            e.Parts.Add(Build(src, used, local, 0, local.Length, used.Count, false));
            start = end;
        }
    }

    // Same counts: overwrite the buffers (deformed car bodies change every few frames).
    private bool TryUpdateInPlace(EngineMesh src, Entry e)
    {
        if (!e.Dynamic || e.Parts.Count != 1 || src.VertexCount != e.VertexCount || src.Indices.Length != e.IndexCount)
        {
            return false;
        }

        Mesh m = e.Parts[0];
        int n = src.VertexCount;
        if (_scratch.Length < n * 3)
        {
            _scratch = new float[n * 3];
        }

        float[] buf = _scratch;
        Vector3[] v = src.Vertices;
        for (int i = 0; i < n; i++)
        {
            buf[i * 3] = v[i].X;
            buf[(i * 3) + 1] = v[i].Y;
            buf[(i * 3) + 2] = -v[i].Z;
        }

        fixed (float* p = buf)
        {
            Raylib.UpdateMeshBuffer(m, 0, p, n * 3 * sizeof(float), 0);
        }

        Vector3[] nn = src.Normals;
        for (int i = 0; i < n; i++)
        {
            buf[i * 3] = nn[i].X;
            buf[(i * 3) + 1] = nn[i].Y;
            buf[(i * 3) + 2] = -nn[i].Z;
        }

        fixed (float* p = buf)
        {
            Raylib.UpdateMeshBuffer(m, 2, p, n * 3 * sizeof(float), 0);
        }

        fixed (Bluelight.Engine.Rendering.Color32* c = src.Colors)
        {
            Raylib.UpdateMeshBuffer(m, 3, c, n * 4, 0);
        }

        e.Version = src.Version;
        return true;
    }

    private static Mesh Build(EngineMesh src, List<int>? vertexMap, int[] indices, int first, int count, int vertexCount, bool dynamic)
    {
        var m = new Mesh(vertexCount, count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        Span<Vector3> pos = m.VerticesAs<Vector3>();
        Span<Vector3> nor = m.NormalsAs<Vector3>();
        Span<Color> col = m.ColorsAs<Color>();
        Span<Vector2> uv = m.TexCoordsAs<Vector2>();
        Span<ushort> ind = m.IndicesAs<ushort>();
        Vector3[] sv = src.Vertices;
        Vector3[] sn = src.Normals;
        Bluelight.Engine.Rendering.Color32[] sc = src.Colors;
        Vector2[] su = src.Uvs;
        for (int i = 0; i < vertexCount; i++)
        {
            int s = vertexMap == null ? i : vertexMap[i];
            pos[i] = RaylibSpace.Point(sv[s]);
            nor[i] = RaylibSpace.Point(sn[s]);
            Bluelight.Engine.Rendering.Color32 c = sc[s];
            col[i] = new Color(c.R, c.G, c.B, c.A);
            uv[i] = su[s];
        }

        for (int i = 0; i < count; i++)
        {
            ind[i] = (ushort)indices[first + i];
        }

        Raylib.UploadMesh(ref m, dynamic);

        // The GPU has its copy; drop raylib's CPU arrays so big cities do not cost their memory twice.
        // The indices stay: DrawMesh draws indexed only while that pointer is set.
        FreeCpu(ref m);
        return m;
    }

    private static void FreeCpu(ref Mesh m)
    {
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.Colors);
        Raylib.MemFree(m.TexCoords);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        m.TexCoords = null;
    }

    private static void Release(Entry e)
    {
        for (int i = 0; i < e.Parts.Count; i++)
        {
            Raylib.UnloadMesh(e.Parts[i]);
        }

        e.Parts.Clear();
    }

    private sealed class Entry
    {
        public Entry(EngineMesh owner)
        {
            Owner = new WeakReference<EngineMesh>(owner);
        }

        public WeakReference<EngineMesh> Owner { get; }

        public List<Mesh> Parts { get; } = new(1);

        public int Version;
        public int VertexCount;
        public int IndexCount;
        public bool Dynamic;
    }
}
