using System.Numerics;

namespace Bluelight.Engine.Rendering;

/// <summary>
/// Builds a coarser copy of a mesh for drawing far away: vertices that fall in the same grid cell, face the same
/// way (within a wide cone) and share a colour are welded into one, and triangles that collapse are dropped. Seen
/// from where a cell is about a pixel, the copy looks the same at a fraction of the vertices.
/// </summary>
public static class MeshSimplifier
{
    /// <summary>
    /// A welded copy of <paramref name="mesh"/> on a grid of <paramref name="cell"/> metres; the bounds stay the original's.
    /// With <paramref name="blendColours"/> vertices of different colours weld too, taking their average (for stand-ins
    /// so far off that a colour band is thinner than a pixel).
    /// </summary>
    public static Mesh Cluster(Mesh mesh, float cell, string name, bool blendColours = false)
    {
        if (!(cell > 0f) || !float.IsFinite(cell))
        {
            cell = 0.1f;
        }

        Vector3[] v = mesh.Vertices;
        Vector3[] n = mesh.Normals;
        Color32[] c = mesh.Colors;
        Vector2[] uv = mesh.Uvs;
        var slots = new Dictionary<Key, int>(v.Length);
        var remap = new int[v.Length];
        var sumPos = new List<Vector3>();
        var sumNormal = new List<Vector3>();
        var count = new List<int>();
        var colours = new List<Vector4>();
        var uvs = new List<Vector2>();
        float inv = 1f / cell;
        for (int i = 0; i < v.Length; i++)
        {
            var key = new Key(
                (int)MathF.Floor(v[i].X * inv), (int)MathF.Floor(v[i].Y * inv), (int)MathF.Floor(v[i].Z * inv),
                Direction(n[i]), blendColours ? default : c[i]);
            if (!slots.TryGetValue(key, out int slot))
            {
                slot = sumPos.Count;
                slots.Add(key, slot);
                sumPos.Add(Vector3.Zero);
                sumNormal.Add(Vector3.Zero);
                count.Add(0);
                colours.Add(Vector4.Zero);
                uvs.Add(uv[i]);
            }

            colours[slot] += new Vector4(c[i].R, c[i].G, c[i].B, c[i].A);

            sumPos[slot] += v[i];
            sumNormal[slot] += n[i];
            count[slot]++;
            remap[i] = slot;
        }

        var positions = new Vector3[sumPos.Count];
        var normals = new Vector3[sumPos.Count];
        var tints = new Color32[sumPos.Count];
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = sumPos[i] / count[i];
            Vector4 k = (colours[i] / count[i]) + new Vector4(0.5f);
            tints[i] = new Color32((byte)k.X, (byte)k.Y, (byte)k.Z, (byte)k.W);
            float len = sumNormal[i].Length();
            normals[i] = len > 1e-6f ? sumNormal[i] / len : Vector3.UnitY;
        }

        int[] ix = mesh.Indices;
        var kept = new List<int>(ix.Length / 2);
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t + 2 < ix.Length; t += 3)
        {
            int a = remap[ix[t]], b = remap[ix[t + 1]], d = remap[ix[t + 2]];
            if (a == b || b == d || a == d)
            {
                continue;
            }

            // Welding can fold a sliver over; such a triangle would show its back, so it goes.
            Vector3 before = MeshBuilder.FaceNormalUnnormalised(v[ix[t]], v[ix[t + 1]], v[ix[t + 2]]);
            Vector3 after = MeshBuilder.FaceNormalUnnormalised(positions[a], positions[b], positions[d]);
            if (Vector3.Dot(before, after) <= 0f || Vector3.Dot(after, normals[a] + normals[b] + normals[d]) <= 0f)
            {
                continue;
            }

            // The same welded triangle twice (both halves of a quad collapsing alike) is drawn once.
            int lo = Math.Min(a, Math.Min(b, d));
            (int, int, int) rotated = lo == a ? (a, b, d) : lo == b ? (b, d, a) : (d, a, b);
            if (!seen.Add(rotated))
            {
                continue;
            }

            kept.Add(a);
            kept.Add(b);
            kept.Add(d);
        }

        var result = new Mesh(name, positions, normals, tints, uvs.ToArray(), kept.ToArray());
        result.Bounds = mesh.Bounds;
        return result;
    }

    // One of 26 directions (each axis -1, 0 or +1): faces more than about 45 degrees apart never weld.
    private static int Direction(Vector3 n)
    {
        static int Axis(float f) => f > 0.38f ? 2 : f < -0.38f ? 0 : 1;
        return Axis(n.X) + (3 * Axis(n.Y)) + (9 * Axis(n.Z));
    }

    private readonly record struct Key(int X, int Y, int Z, int Direction, Color32 Colour);
}
