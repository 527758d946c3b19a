/*
 * Displaces a mesh's vertices along Z each frame, working from a rest copy taken once in Start so
 * the wave does not build up. Mesh must be set before Start runs; otherwise the length check makes
 * Update do nothing.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Desktop.Hosting;

/// <summary>Waves a flag mesh every frame: keeps the renderer's in-place vertex updates exercised.</summary>
public sealed class ShowcaseFlag : Behaviour
{
    private Vector3[] _rest = Array.Empty<Vector3>();

    public Mesh? Mesh { get; set; }

    protected override void Start()
    {
        if (Mesh != null)
        {
            _rest = (Vector3[])Mesh.Vertices.Clone();
        }
    }

    protected override void Update()
    {
        if (Mesh == null || _rest.Length != Mesh.VertexCount)
        {
            return;
        }

        Vector3[] v = Mesh.Vertices;
        float t = Time.Time * 3f;
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 r = _rest[i];
            // The swing grows with X: vertices at X = 0 stay fixed, while those at X = 2 move by
            // up to 0.3.
            v[i] = new Vector3(r.X, r.Y, r.Z + (MathF.Sin((r.X * 1.5f) + t) * 0.15f * r.X));
        }

        Mesh.MarkChanged();
    }
}
