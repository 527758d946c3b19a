using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Rendering;

/// <summary>
/// A light. An enabled directional light replaces the scene's sun (direction = the object's forward);
/// the renderer uses the nearest enabled point lights (up to eight) per frame.
/// </summary>
public sealed class Light : Behaviour, IInstantiateAware, IRegistryEntry
{
    private int _registryIndex = -1;

    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Point lights fade to nothing at this distance, metres.</summary>
    public float Range { get; set; } = 10f;

    int IRegistryEntry.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    void IInstantiateAware.OnCloned() => _registryIndex = -1;

    protected override void OnEnable() => RenderRegistry.Of(Scene).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(Scene).Remove(this);
}
