using Bluelight.Engine.Rendering;
using Bluelight.Game.World.Models.Portraits;

namespace Bluelight.Game.Interface.Minimap;

/// <summary>The player's arrow, pointing up, painted once: white with a police-blue edge, a clear margin round it so it may turn.</summary>
public static class MinimapArrow
{
    public const int Size = 64;

    private static readonly Lazy<Texture> Shared = new(Paint, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Texture Texture => Shared.Value;

    private static Texture Paint()
    {
        var texture = new Texture(Size, Size, "Minimap Arrow");
        var c = new PixelCanvas(texture);
        var edge = new Color32(16, 58, 150);
        var fill = new Color32(245, 248, 255);

        // A chevron: tip at the top, a notch in its tail; the edge is the same shape a little larger.
        Chevron(c, 4.5f, edge);
        Chevron(c, 0f, fill);
        texture.Apply();
        return texture;
    }

    private static void Chevron(PixelCanvas c, float grow, Color32 colour)
    {
        float tipY = 10f - grow, tailY = 52f + (grow * 0.6f), notchY = 41f + (grow * 0.2f);
        float half = 17f + grow;
        const float mid = Size * 0.5f;
        c.Triangle(mid, tipY, mid - half, tailY, mid, notchY, colour);
        c.Triangle(mid, tipY, mid, notchY, mid + half, tailY, colour);
    }
}
