using System.Numerics;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Interface.Minimap;

/// <summary>
/// Where a map's square lies in its picture: north (+z) at the top, east (+x) to the right. On the wrapping city the
/// square is exactly one turn of the map, so a picture that repeats joins at its edges as the streets do.
/// </summary>
public readonly struct MinimapFrame
{
    public MinimapFrame(Vector2 min, float extent, int pixels, bool wraps)
    {
        Min = min;
        Extent = Math.Max(1f, extent);
        Pixels = Math.Max(1, pixels);
        Wraps = wraps;
    }

    /// <summary>South-west corner of the square (world x, z).</summary>
    public Vector2 Min { get; }

    /// <summary>Edge of the square, metres.</summary>
    public float Extent { get; }

    /// <summary>Edge of the picture, pixels.</summary>
    public int Pixels { get; }

    public bool Wraps { get; }

    public float PixelsPerMetre => Pixels / Extent;

    /// <summary>The picture of a whole map at about <paramref name="metresPerPixel"/>.</summary>
    public static MinimapFrame For(MapLayout layout, float metresPerPixel)
    {
        int pixels = Math.Clamp((int)MathF.Ceiling(layout.Size / Math.Max(0.05f, metresPerPixel)), 16, Engine.Rendering.RenderTexture.MaxSize);
        return new MinimapFrame(new Vector2(-layout.HalfSize), layout.Size, pixels, layout.Wraps);
    }

    /// <summary>Picture pixel of a ground point (x, z), y down.</summary>
    public Vector2 ToPixel(Vector2 world)
    {
        float k = PixelsPerMetre;
        return new Vector2((world.X - Min.X) * k, (Min.Y + Extent - world.Y) * k);
    }

    /// <summary>Texture coordinate of a ground point; on the wrapping map folded into 0..1.</summary>
    public Vector2 ToUv(Vector3 world)
    {
        float u = (world.X - Min.X) / Extent;
        float v = (Min.Y + Extent - world.Z) / Extent;
        if (Wraps)
        {
            u -= MathF.Floor(u);
            v -= MathF.Floor(v);
        }

        return new Vector2(u, v);
    }
}
