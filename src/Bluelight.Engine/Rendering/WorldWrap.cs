using System.Numerics;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Rendering;

/// <summary>
/// A map whose opposite edges join: near an edge the renderer also draws the static world shifted by
/// ±<see cref="Size"/> on x and z, so the copy beyond the edge is seen where the player will arrive.
/// </summary>
public sealed class WorldWrap
{
    public bool Enabled { get; set; }

    /// <summary>Side length of the square map, metres.</summary>
    public float Size { get; set; } = 4496f;

    /// <summary>Centre of the square on the ground plane (x, z).</summary>
    public Vector2 Center { get; set; }

    /// <summary>How close to an edge the camera must be before the copy is drawn; 0 = the draw distance.</summary>
    public float Margin { get; set; }

    /// <summary>The scene's wrap setting, created switched off when first asked for.</summary>
    public static WorldWrap Of(Scene.Scene scene)
    {
        WorldWrap? w = scene.Services.Get<WorldWrap>();
        if (w == null)
        {
            w = new WorldWrap();
            scene.Services.Set(w);
        }

        return w;
    }

    /// <summary>
    /// Fills <paramref name="offsets"/> with the shifts to draw for a camera at <paramref name="camera"/> seeing
    /// <paramref name="viewDistance"/> metres (always starting with zero); returns how many.
    /// </summary>
    public int GetOffsets(Vector3 camera, float viewDistance, Span<Vector3> offsets)
    {
        offsets[0] = Vector3.Zero;
        if (!Enabled || Size <= 0f || offsets.Length < 4)
        {
            return 1;
        }

        float margin = Margin > 0f ? Margin : viewDistance;
        float half = Size * 0.5f;
        float dx = camera.X - Center.X, dz = camera.Z - Center.Y;
        float sx = dx > half - margin ? Size : dx < -half + margin ? -Size : 0f;
        float sz = dz > half - margin ? Size : dz < -half + margin ? -Size : 0f;
        int n = 1;
        if (sx != 0f)
        {
            offsets[n++] = new Vector3(sx, 0, 0);
        }

        if (sz != 0f)
        {
            offsets[n++] = new Vector3(0, 0, sz);
        }

        if (sx != 0f && sz != 0f)
        {
            offsets[n++] = new Vector3(sx, 0, sz);
        }

        return n;
    }

    /// <summary>
    /// The shortest ground-plane step from <paramref name="from"/> to <paramref name="to"/>: across the seam when
    /// that is nearer. Every distance between two moving things on a wrapping map goes through here.
    /// </summary>
    public Vector3 Delta(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        if (!Enabled || Size <= 0f)
        {
            return d;
        }

        d.X = Nearest(d.X, Size);
        d.Z = Nearest(d.Z, Size);
        return d;
    }

    /// <summary>Distance to the nearest copy of <paramref name="to"/>.</summary>
    public float Distance(Vector3 from, Vector3 to) => Delta(from, to).Length();

    /// <summary>The copy of <paramref name="to"/> nearest to <paramref name="from"/>, for steering towards it.</summary>
    public Vector3 NearestCopy(Vector3 from, Vector3 to) => from + Delta(from, to);

    private static float Nearest(float d, float size)
    {
        if (!float.IsFinite(d))
        {
            return d;
        }

        float half = size * 0.5f;
        if (d > half || d < -half)
        {
            d -= MathF.Round(d / size) * size;
        }

        return d;
    }
}
