/*
 * Holds an object's components and its place in the active-state tree. An object is effectively
 * active only if its own switch and its parent's effective state are both on; that result is
 * cached, and RefreshActive recomputes it down the tree after SetActive or a change of parent,
 * telling the components whose state flipped. Components enter through Attach, which binds, lists
 * and registers them. The lookups run in attachment order, skip destroyed components and extend to
 * children or parents by recursion or by walking up.
 */
using System.Numerics;

namespace Bluelight.Engine.Scene;

/// <summary>A named object in the scene carrying a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of _activeSelf combined with the parent's cached value. It goes stale unless
    /// RefreshActive runs after either input changes.
    /// </summary>
    private bool _activeInHierarchy = true;
    private int _layer;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        Id = scene.NextObjectId();
    }

    public Scene Scene { get; }

    public int Id { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0..31.</summary>
    public int Layer
    {
        get => _layer;
        // Out-of-range values are pulled in, not refused: 40 becomes 31 and -1 becomes 0.
        set => _layer = Math.Clamp(value, 0, 31);
    }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// A live view, not a copy: attaching or removing a component during a foreach over it makes
    /// the enumerator throw.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Static objects never move; renderers may merge them.</summary>
    public bool IsStatic { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>
    /// The type must derive from Component and have a public parameterless constructor; otherwise
    /// creation or the cast throws before this object has changed.
    /// </summary>
    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    /// <summary>
    /// Binding and listing come before Register, so that code run by the registration can read
    /// c.GameObject and find c through GetComponent.
    /// </summary>
    internal void Attach(Component c)
    {
        c.Bind(this);
        _components.Add(c);
        Scene.Register(c);
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into one.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>
    /// Depth first: with children A and B, a match on a child of A is returned before one on B.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            T? own = GetComponent<T>();
            if (own != null)
            {
                return own;
            }
        }

        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            GetComponents(results);
        }

        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Starts at this object, not at its parent, and takes no account of active state.
    /// </summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? c = t.GameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Under an inactive parent, passing true changes only the object's own switch; the effective
    /// state follows when the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    internal void RefreshActive()
    {
        // Reads the parent's cached value, so a parent must be refreshed before its children, as
        // the recursion below does.
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject._activeInHierarchy;
        bool now = _activeSelf && parentActive;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            for (int i = 0; i < _components.Count; i++)
            {
                _components[i].OnHierarchyActiveChanged(now);
            }
        }

        // Indexed: a foreach over the interface would box its enumerator on every blink of a light.
        IReadOnlyList<Transform> children = Transform.Children;
        // If a root is switched off, a child that was active flips and its components are told; a
        // grandchild already off by its own switch computes false again and its components hear
        // nothing.
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActive();
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Name;

    /// <summary>Convenience: creates a child object at a local position.</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        GameObject child = Scene.CreateObject(name, this);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
