using System.Reflection;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Rendering;

/// <summary>
/// Something the host draws. The renderer's culling decides <see cref="IsVisible"/> each frame and tells
/// the components of the object through OnBecameVisible / OnBecameInvisible when it changes.
/// </summary>
public abstract class Renderer : Behaviour, IInstantiateAware, IRegistryEntry
{
    private int _registryIndex = -1;
    private static readonly Dictionary<Type, bool> ListenerTypes = new();
    private int _listenerCheckCount = -1;
    private bool _hasListeners;

    /// <summary>Seen by the main camera in the last drawn frame.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>When false the camera's per-layer cull distance does not apply (only its far plane).</summary>
    public bool UseLayerCullDistance { get; set; } = true;

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds WorldBounds { get; }

    int IRegistryEntry.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    public virtual void OnCloned()
    {
        _registryIndex = -1;
        IsVisible = false;
        _listenerCheckCount = -1;
    }

    protected override void OnDisable()
    {
        SetVisible(false);
    }

    /// <summary>Sets the state and notifies the object's components when it changed.</summary>
    internal void SetVisible(bool visible)
    {
        if (ChangeVisible(visible))
        {
            NotifyVisibility(visible);
        }
    }

    /// <summary>Sets the state without telling anyone yet; true when it changed.</summary>
    internal bool ChangeVisible(bool visible)
    {
        if (visible == IsVisible)
        {
            return false;
        }

        IsVisible = visible;
        return true;
    }

    internal void NotifyVisibility(bool visible)
    {
        if (!IsDestroyed && HasVisibilityListeners())
        {
            Scene.NotifyVisibility(GameObject, visible);
        }
    }

    // Most renderers' objects have nobody listening; skip the broadcast for them (re-checked when components change).
    private bool HasVisibilityListeners()
    {
        IReadOnlyList<Component> comps = GameObject.Components;
        if (comps.Count == _listenerCheckCount)
        {
            return _hasListeners;
        }

        _listenerCheckCount = comps.Count;
        _hasListeners = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (ListensToVisibility(comps[i].GetType()))
            {
                _hasListeners = true;
                break;
            }
        }

        return _hasListeners;
    }

    private static bool ListensToVisibility(Type t)
    {
        lock (ListenerTypes)
        {
            if (!ListenerTypes.TryGetValue(t, out bool yes))
            {
                yes = Overrides(t, "OnBecameVisible") || Overrides(t, "OnBecameInvisible");
                ListenerTypes[t] = yes;
            }

            return yes;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
