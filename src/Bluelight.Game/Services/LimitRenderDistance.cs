using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Services;

/// <summary>
/// Gives the camera on its object per-layer draw distances; layers not listed draw to the far plane.
/// <para>Create on the main camera's object after the <see cref="DeviceTierManager"/>:
/// <c>var limiter = cameraObject.AddComponent&lt;LimitRenderDistance&gt;(); limiter.RenderLimitData = [...];</c>
/// (the tier manager re-applies it if it changes the distances later).</para>
/// </summary>
public class LimitRenderDistance : Behaviour
{
    public Camera? SelfCamera;

    public List<LayerRenderLimitData> RenderLimitData = new();

    private readonly float[] _distances = new float[Camera.LayerCount];

    protected override void Awake() => Apply();

    /// <summary>Builds the table of 32 distances from <see cref="RenderLimitData"/> and hands it to the camera.</summary>
    public void Apply()
    {
        SelfCamera ??= GetComponent<Camera>();
        if (SelfCamera == null)
        {
            Debug.LogError("LimitRenderDistance was not attached to a camera!");
            return;
        }

        Array.Clear(_distances);
        for (int i = 0; i < RenderLimitData.Count; i++)
        {
            LayerRenderLimitData entry = RenderLimitData[i];
            int layer = Scene.Layers.NameToLayer(entry.LayerName);
            if (layer < 0)
            {
                Debug.LogWarning("Render limit for unknown layer " + entry.LayerName + " ignored.");
                continue;
            }

            _distances[layer] = entry.RenderDistance;
        }

        SelfCamera.LayerCullDistances = _distances;
    }
}
