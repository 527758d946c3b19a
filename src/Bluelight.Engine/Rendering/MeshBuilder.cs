using System.Numerics;

namespace Bluelight.Engine.Rendering;

/// <summary>
/// Builds meshes from simple solids. Every face winds counter-clockwise seen from outside in our
/// left-handed, y-up space (for a triangle a, b, c the outward normal is (c − a) × (b − a));
/// flat solids get split vertices per face so edges stay sharp, round ones get smooth normals.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color32> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;

    public int IndexCount => _indices.Count;

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _uvs.Clear();
        _indices.Clear();
    }

    /// <summary>The unnormalised outward normal of a triangle wound counter-clockwise seen from outside.</summary>
    public static Vector3 FaceNormalUnnormalised(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(c - a, b - a);

    public int AddVertex(Vector3 position, Vector3 normal, Color32 color, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void AddTriangleIndices(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat triangle, corners counter-clockwise seen from its front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        Vector3 n = SafeNormalize(FaceNormalUnnormalised(a, b, c), Vector3.UnitY);
        int i = AddVertex(a, n, color, new Vector2(0, 1));
        AddVertex(b, n, color, new Vector2(1, 1));
        AddVertex(c, n, color, new Vector2(0.5f, 0));
        AddTriangleIndices(i, i + 1, i + 2);
    }

    /// <summary>A flat quad, corners counter-clockwise seen from its front (bottom-left, bottom-right, top-right, top-left).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        Vector3 n = SafeNormalize(FaceNormalUnnormalised(a, b, c) + FaceNormalUnnormalised(a, c, d), Vector3.UnitY);
        AddQuadWithNormal(a, b, c, d, n, color);
    }

    /// <summary>A quad seen from both sides (two faces back to back).</summary>
    public void AddDoubleSidedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        AddQuad(a, b, c, d, color);
        AddQuad(b, a, d, c, color);
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>, optionally rotated about its centre.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color32 color, Quaternion? rotation = null)
    {
        Vector3 h = Vector3.Abs(size) * 0.5f;
        AddTaperedBox(center, new Vector2(h.X * 2, h.Z * 2), new Vector2(h.X * 2, h.Z * 2), h.Y * 2, color, rotation);
    }

    /// <summary>
    /// A box whose top face is <paramref name="topSize"/> (x, z) and bottom face <paramref name="bottomSize"/>,
    /// <paramref name="height"/> tall, centred on <paramref name="center"/>: cabins, roofs, pillars.
    /// </summary>
    public void AddTaperedBox(Vector3 center, Vector2 bottomSize, Vector2 topSize, float height, Color32 color, Quaternion? rotation = null)
    {
        Quaternion q = rotation ?? Quaternion.Identity;
        float hy = MathF.Abs(height) * 0.5f;
        Vector2 b = Vector2.Abs(bottomSize) * 0.5f;
        Vector2 t = Vector2.Abs(topSize) * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];

        // Corners: 0-3 bottom, 4-7 top, each (-x,-z), (+x,-z), (+x,+z), (-x,+z).
        p[0] = new Vector3(-b.X, -hy, -b.Y);
        p[1] = new Vector3(b.X, -hy, -b.Y);
        p[2] = new Vector3(b.X, -hy, b.Y);
        p[3] = new Vector3(-b.X, -hy, b.Y);
        p[4] = new Vector3(-t.X, hy, -t.Y);
        p[5] = new Vector3(t.X, hy, -t.Y);
        p[6] = new Vector3(t.X, hy, t.Y);
        p[7] = new Vector3(-t.X, hy, t.Y);
        for (int i = 0; i < 8; i++)
        {
            p[i] = Vector3.Transform(p[i], q) + center;
        }

        // Each face listed counter-clockwise seen from outside.
        AddFace(p[0], p[1], p[5], p[4], center, color); // front (-z)
        AddFace(p[1], p[2], p[6], p[5], center, color); // right (+x)
        AddFace(p[2], p[3], p[7], p[6], center, color); // back (+z)
        AddFace(p[3], p[0], p[4], p[7], center, color); // left (-x)
        AddFace(p[4], p[5], p[6], p[7], center, color); // top
        AddFace(p[3], p[2], p[1], p[0], center, color); // bottom
    }

    /// <summary>
    /// A ramp inside the box <paramref name="center"/> ± <paramref name="size"/>/2: the sloped face rises from
    /// the bottom at −z to the full height at +z (a vertical back face at +z).
    /// </summary>
    public void AddWedge(Vector3 center, Vector3 size, Color32 color, Quaternion? rotation = null)
    {
        Quaternion q = rotation ?? Quaternion.Identity;
        Vector3 h = Vector3.Abs(size) * 0.5f;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), q) + center;
        Vector3 a = P(-h.X, -h.Y, -h.Z), b = P(h.X, -h.Y, -h.Z), c = P(h.X, -h.Y, h.Z), d = P(-h.X, -h.Y, h.Z);
        Vector3 e = P(-h.X, h.Y, h.Z), f = P(h.X, h.Y, h.Z);
        Vector3 inside = (a + b + c + d + e + f) / 6f;
        AddFace(d, c, b, a, inside, color);   // bottom
        AddFace(c, d, e, f, inside, color);   // back
        AddFace(a, b, f, e, inside, color);   // slope
        AddFacingTriangle(b, c, f, inside, color); // right side
        AddFacingTriangle(a, e, d, inside, color); // left side
    }

    /// <summary>
    /// A cylinder around <paramref name="axis"/> (any direction) through <paramref name="center"/>, e.g. a wheel
    /// with axis = the car's right. Smooth sides, flat caps.
    /// </summary>
    public void AddCylinder(Vector3 center, Vector3 axis, float radius, float length, int segments, Color32 color, bool caps = true)
    {
        segments = Math.Clamp(segments, 3, 256);
        Vector3 ax = SafeNormalize(axis, Vector3.UnitY);
        Perpendiculars(ax, out Vector3 pu, out Vector3 pv);
        Vector3 half = ax * (length * 0.5f);
        int baseIndex = _positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float ang = i * MathF.Tau / segments;
            Vector3 n = (pu * MathF.Cos(ang)) + (pv * MathF.Sin(ang));
            Vector3 r = n * radius;
            float u = i / (float)segments;
            AddVertex(center - half + r, n, color, new Vector2(u, 1));
            AddVertex(center + half + r, n, color, new Vector2(u, 0));
        }

        for (int i = 0; i < segments; i++)
        {
            int a = baseIndex + (i * 2), b = a + 1, c = a + 2, d = a + 3;
            Vector3 outward = _normals[a] + _normals[c];
            AddOrientedTriangle(a, c, d, outward);
            AddOrientedTriangle(a, d, b, outward);
        }

        if (!caps)
        {
            return;
        }

        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 n = ax * side;
            Vector3 cc = center + (half * side);
            int centre = AddVertex(cc, n, color, new Vector2(0.5f, 0.5f));
            int ring = _positions.Count;
            for (int i = 0; i < segments; i++)
            {
                float ang = i * MathF.Tau / segments;
                float cs = MathF.Cos(ang), sn = MathF.Sin(ang);
                AddVertex(cc + (((pu * cs) + (pv * sn)) * radius), n, color, new Vector2(0.5f + (cs * 0.5f), 0.5f + (sn * 0.5f)));
            }

            for (int i = 0; i < segments; i++)
            {
                AddOrientedTriangle(centre, ring + i, ring + ((i + 1) % segments), n);
            }
        }
    }

    /// <summary>A UV sphere with smooth normals.</summary>
    public void AddSphere(Vector3 center, float radius, int rings, int segments, Color32 color)
    {
        rings = Math.Clamp(rings, 2, 128);
        segments = Math.Clamp(segments, 3, 256);
        int baseIndex = _positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int i = 0; i <= segments; i++)
            {
                float th = MathF.Tau * i / segments;
                var n = new Vector3(s * MathF.Cos(th), y, s * MathF.Sin(th));
                AddVertex(center + (n * radius), n, color, new Vector2(i / (float)segments, r / (float)rings));
            }
        }

        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = baseIndex + (r * stride) + i, b = a + 1, c = a + stride, d = c + 1;
                Vector3 outward = _normals[a] + _normals[b] + _normals[c] + _normals[d];
                if (r != 0)
                {
                    AddOrientedTriangle(a, b, d, outward);
                }

                if (r != rings - 1)
                {
                    AddOrientedTriangle(a, d, c, outward);
                }
            }
        }
    }

    /// <summary>
    /// A flat, upward-facing grid of <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells centred on
    /// <paramref name="center"/>, coloured in a checker of <paramref name="colorA"/> and <paramref name="colorB"/>
    /// (or by <paramref name="cellColor"/> when given).
    /// </summary>
    public void AddGroundGrid(Vector3 center, float sizeX, float sizeZ, int cellsX, int cellsZ, Color32 colorA, Color32 colorB, Func<int, int, Color32>? cellColor = null)
    {
        cellsX = Math.Clamp(cellsX, 1, 1024);
        cellsZ = Math.Clamp(cellsZ, 1, 1024);
        float cx = sizeX / cellsX, cz = sizeZ / cellsZ;
        float x0 = center.X - (sizeX * 0.5f), z0 = center.Z - (sizeZ * 0.5f);
        for (int j = 0; j < cellsZ; j++)
        {
            for (int i = 0; i < cellsX; i++)
            {
                Color32 col = cellColor?.Invoke(i, j) ?? (((i + j) & 1) == 0 ? colorA : colorB);
                float xa = x0 + (i * cx), za = z0 + (j * cz);
                var a = new Vector3(xa, center.Y, za);
                var b = new Vector3(xa + cx, center.Y, za);
                var c = new Vector3(xa + cx, center.Y, za + cz);
                var d = new Vector3(xa, center.Y, za + cz);

                // Seen from above (looking down, +x right, +z up the screen) a→b→c→d runs counter-clockwise.
                AddQuadWithNormal(a, b, c, d, Vector3.UnitY, col);
            }
        }
    }

    /// <summary>Appends <paramref name="mesh"/> moved by <paramref name="transform"/> (v * M), optionally tinted; used to merge.</summary>
    public void AddMesh(Mesh mesh, in Matrix4x4 transform, Color32? tint = null)
    {
        int offset = _positions.Count;
        Matrix4x4 normalMatrix = Matrix4x4.Invert(transform, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : transform;
        bool mirrored = transform.GetDeterminant() < 0f;
        Vector3[] v = mesh.Vertices;
        Vector3[] n = mesh.Normals;
        Color32[] c = mesh.Colors;
        Vector2[] uv = mesh.Uvs;
        for (int i = 0; i < v.Length; i++)
        {
            Color32 col = c[i];
            if (tint is Color32 t)
            {
                col = new Color32((byte)(col.R * t.R / 255), (byte)(col.G * t.G / 255), (byte)(col.B * t.B / 255), (byte)(col.A * t.A / 255));
            }

            AddVertex(Vector3.Transform(v[i], transform), SafeNormalize(Vector3.TransformNormal(n[i], normalMatrix), Vector3.UnitY), col, uv[i]);
        }

        int[] ix = mesh.Indices;
        for (int i = 0; i + 2 < ix.Length; i += 3)
        {
            // A mirroring transform turns the winding inside out; swap to keep the faces outward.
            if (mirrored)
            {
                AddTriangleIndices(offset + ix[i], offset + ix[i + 2], offset + ix[i + 1]);
            }
            else
            {
                AddTriangleIndices(offset + ix[i], offset + ix[i + 1], offset + ix[i + 2]);
            }
        }
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name);
        WriteTo(m);
        return m;
    }

    /// <summary>Replaces the contents of an existing mesh (its version goes up, so the host re-uploads it).</summary>
    public void WriteTo(Mesh mesh)
        => mesh.SetData(_positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _uvs.ToArray(), _indices.ToArray());

    private void AddQuadWithNormal(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color32 color)
    {
        int i = AddVertex(a, n, color, new Vector2(0, 1));
        AddVertex(b, n, color, new Vector2(1, 1));
        AddVertex(c, n, color, new Vector2(1, 0));
        AddVertex(d, n, color, new Vector2(0, 0));
        AddTriangleIndices(i, i + 1, i + 2);
        AddTriangleIndices(i, i + 2, i + 3);
    }

    // A flat face of a convex solid; the winding is checked against the solid's inside point.
    private void AddFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Color32 color)
    {
        Vector3 n = FaceNormalUnnormalised(a, b, c) + FaceNormalUnnormalised(a, c, d);
        if (n.LengthSquared() < 1e-20f)
        {
            return; // collapsed face (e.g. a taper to a point)
        }

        Vector3 centre = (a + b + c + d) * 0.25f;
        if (Vector3.Dot(n, centre - inside) < 0f)
        {
            AddQuadWithNormal(d, c, b, a, Vector3.Normalize(-n), color);
        }
        else
        {
            AddQuadWithNormal(a, b, c, d, Vector3.Normalize(n), color);
        }
    }

    private void AddFacingTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color32 color)
    {
        Vector3 n = FaceNormalUnnormalised(a, b, c);
        if (Vector3.Dot(n, ((a + b + c) / 3f) - inside) < 0f)
        {
            AddTriangle(a, c, b, color);
        }
        else
        {
            AddTriangle(a, b, c, color);
        }
    }

    private void AddOrientedTriangle(int a, int b, int c, Vector3 outward)
    {
        Vector3 n = FaceNormalUnnormalised(_positions[a], _positions[b], _positions[c]);
        if (Vector3.Dot(n, outward) < 0f)
        {
            AddTriangleIndices(a, c, b);
        }
        else
        {
            AddTriangleIndices(a, b, c);
        }
    }

    private static void Perpendiculars(Vector3 axis, out Vector3 u, out Vector3 v)
    {
        Vector3 helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, axis));
        v = Vector3.Cross(axis, u);
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : fallback;
    }
}
