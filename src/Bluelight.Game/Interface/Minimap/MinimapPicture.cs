using Bluelight.Engine.Rendering;

namespace Bluelight.Game.Interface.Minimap;

/// <summary>A map's painted ground and where the map lies in it.</summary>
public sealed class MinimapPicture
{
    public MinimapPicture(RenderTexture texture, MinimapFrame frame)
    {
        Texture = texture;
        Frame = frame;
    }

    public RenderTexture Texture { get; }

    public MinimapFrame Frame { get; }
}
