using System.Globalization;
using System.Text;

namespace Bluelight.Game.World.Maps;

/// <summary>What one map build produced: geometry per layer, colliders and the time it took.</summary>
public sealed class MapSceneStats
{
    private readonly int[] _vertices = new int[32];
    private readonly int[] _triangles = new int[32];

    public int StaticRenderers { get; internal set; }
    public int BoxColliders { get; internal set; }
    public int MeshColliders { get; internal set; }
    public int MeshColliderTriangles { get; internal set; }
    public int Triggers { get; internal set; }
    public int Props { get; internal set; }
    public int Buildings { get; internal set; }
    /// <summary>Wall-clock time of the build, for benches only: it stays out of <see cref="ToString"/> so logs
    /// and state dumps of the same seed match.</summary>
    public double BuildMilliseconds { get; internal set; }

    public int TotalVertices
    {
        get
        {
            var n = 0;
            foreach (var v in _vertices)
            {
                n += v;
            }
            return n;
        }
    }

    public int VerticesOnLayer(int layer) => _vertices[layer & 31];

    public int TrianglesOnLayer(int layer) => _triangles[layer & 31];

    /// <summary>A copy for one scene's build to count on; a shared plan's own figures stay as planned.</summary>
    internal MapSceneStats Copy()
    {
        var copy = new MapSceneStats
        {
            StaticRenderers = StaticRenderers,
            BoxColliders = BoxColliders,
            MeshColliders = MeshColliders,
            MeshColliderTriangles = MeshColliderTriangles,
            Triggers = Triggers,
            Props = Props,
            Buildings = Buildings,
            BuildMilliseconds = BuildMilliseconds,
        };
        Array.Copy(_vertices, copy._vertices, _vertices.Length);
        Array.Copy(_triangles, copy._triangles, _triangles.Length);
        return copy;
    }

    internal void AddVertices(int layer, int vertices, int triangles)
    {
        _vertices[layer & 31] += vertices;
        _triangles[layer & 31] += triangles;
    }

    /// <summary>One line for logs and reports.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        sb.Append(c, $"{TotalVertices} vertices (");
        var first = true;
        for (var i = 0; i < 32; i++)
        {
            if (_vertices[i] == 0)
            {
                continue;
            }
            if (!first)
            {
                sb.Append(", ");
            }
            first = false;
            sb.Append(c, $"layer {i}: {_vertices[i]}");
        }
        sb.Append(c, $"), {StaticRenderers} static renderers, {BoxColliders} boxes, {MeshColliders} meshes with {MeshColliderTriangles} triangles, ");
        sb.Append(c, $"{Triggers} triggers, {Buildings} buildings, {Props} props");
        return sb.ToString();
    }
}
