namespace Bluelight.Game.Services;

/// <summary>How far the camera draws one object layer.</summary>
public sealed class LayerRenderLimitData
{
    public LayerRenderLimitData()
    {
    }

    public LayerRenderLimitData(string layerName, float renderDistance)
    {
        LayerName = layerName;
        RenderDistance = renderDistance;
    }

    /// <summary>A layer name of the scene's layer table.</summary>
    public string LayerName = string.Empty;

    /// <summary>Metres.</summary>
    public float RenderDistance = 200f;
}
