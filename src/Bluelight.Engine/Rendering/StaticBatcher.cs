using System.Numerics;

namespace Bluelight.Engine.Rendering;

/// <summary>
/// Merges static renderers into <see cref="StaticChunk"/>s by ground cell (128 m by default), material and
/// layer. Renderers that arrive are merged at the next <see cref="Process"/> (the first frame that draws
/// them, normally right after the map is built); a chunk is rebuilt when a member leaves or joins.
/// Static meshes and transforms must not change once merged.
/// </summary>
public sealed class StaticBatcher
{
    public const int MaxVerticesPerPart = 65535;

    private readonly Dictionary<ChunkKey, StaticChunk> _byKey = new();
    private readonly List<StaticChunk> _chunks = new();
    private readonly List<MeshRenderer> _pending = new();
    private readonly MeshBuilder _builder = new();
    private float _chunkSize = 128f;

    /// <summary>Side of a ground cell in metres; changing it applies to renderers merged afterwards.</summary>
    public float ChunkSize
    {
        get => _chunkSize;
        set => _chunkSize = value > 1f && float.IsFinite(value) ? value : _chunkSize;
    }

    public IReadOnlyList<StaticChunk> Chunks => _chunks;

    public int PendingCount => _pending.Count;

    /// <summary>Times a chunk was (re)built; for tests and statistics.</summary>
    public int RebuildCount { get; private set; }

    internal void Add(MeshRenderer r)
    {
        if (!_pending.Contains(r))
        {
            _pending.Add(r);
        }
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.Chunk != null)
        {
            r.Chunk.Members.Remove(r);
            r.Chunk.Dirty = true;
            r.Chunk = null;
        }
        else
        {
            _pending.Remove(r);
        }
    }

    /// <summary>Merges arrivals and rebuilds changed chunks.</summary>
    public void Process()
    {
        if (_pending.Count > 0)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                Assign(_pending[i]);
            }

            _pending.Clear();
        }

        for (int i = _chunks.Count - 1; i >= 0; i--)
        {
            StaticChunk c = _chunks[i];
            if (!c.Dirty)
            {
                continue;
            }

            if (c.Members.Count == 0)
            {
                _byKey.Remove(new ChunkKey(c.CellX, c.CellZ, c.Layer, c.Material, c.UseLayerCullDistance));
                _chunks.RemoveAt(i);
                continue;
            }

            Rebuild(c);
        }
    }

    private void Assign(MeshRenderer r)
    {
        if (r.IsDestroyed || r.Mesh == null || r.Material == null)
        {
            return;
        }

        Vector3 centre = r.WorldBounds.Center;
        var key = new ChunkKey(
            (int)MathF.Floor(centre.X / _chunkSize),
            (int)MathF.Floor(centre.Z / _chunkSize),
            r.GameObject.Layer,
            r.Material,
            r.UseLayerCullDistance);
        if (!_byKey.TryGetValue(key, out StaticChunk? chunk))
        {
            chunk = new StaticChunk(key.X, key.Z, key.Layer, key.Material, key.LayerCull);
            _byKey[key] = chunk;
            _chunks.Add(chunk);
        }

        chunk.Members.Add(r);
        chunk.Dirty = true;
        r.Chunk = chunk;
    }

    private void Rebuild(StaticChunk c)
    {
        RebuildCount++;
        if (c.SharesMemberMesh)
        {
            // The part was the member's own mesh: never write into it.
            c.PartList.Clear();
            c.SharesMemberMesh = false;
        }

        if (TryShareSingleMember(c))
        {
            return;
        }

        int part = 0;
        _builder.Clear();
        var bounds = default(Bounds);
        bool first = true;
        for (int i = 0; i < c.Members.Count; i++)
        {
            MeshRenderer r = c.Members[i];
            Mesh? m = r.Mesh;
            if (m == null || m.VertexCount == 0)
            {
                continue;
            }

            if (_builder.VertexCount > 0 && _builder.VertexCount + m.VertexCount > MaxVerticesPerPart)
            {
                Flush(c, part++);
            }

            Matrix4x4 world = r.Transform.LocalToWorldMatrix;
            _builder.AddMesh(m, world);
            Bounds wb = m.Bounds.Transformed(world);
            if (first)
            {
                bounds = wb;
                first = false;
            }
            else
            {
                bounds.Encapsulate(wb);
            }
        }

        if (_builder.VertexCount > 0)
        {
            Flush(c, part++);
        }

        if (c.PartList.Count > part)
        {
            c.PartList.RemoveRange(part, c.PartList.Count - part);
        }

        c.Bounds = bounds;
        c.Dirty = false;
    }

    // A lone member already in world space (a pre-merged map cell) is drawn as it is: copying it would only
    // double its memory and cost the frame it arrives in a copy of every vertex.
    private static bool TryShareSingleMember(StaticChunk c)
    {
        if (c.Members.Count != 1 || c.Members[0].Mesh is not Mesh m || m.VertexCount == 0 || !c.Members[0].Transform.LocalToWorldMatrix.IsIdentity)
        {
            return false;
        }

        c.PartList.Clear();
        c.PartList.Add(m);
        c.SharesMemberMesh = true;
        c.Bounds = m.Bounds;
        c.Dirty = false;
        return true;
    }

    // Reuses the chunk's mesh objects so the host's upload cache sees a new version rather than a new mesh.
    private void Flush(StaticChunk c, int part)
    {
        if (part < c.PartList.Count)
        {
            _builder.WriteTo(c.PartList[part]);
        }
        else
        {
            c.PartList.Add(_builder.ToMesh("Chunk " + c.CellX + "," + c.CellZ + " " + c.Material.Name));
        }

        _builder.Clear();
    }

    private readonly record struct ChunkKey(int X, int Z, int Layer, Material Material, bool LayerCull);
}
