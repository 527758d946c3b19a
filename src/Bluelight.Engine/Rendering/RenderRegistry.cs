namespace Bluelight.Engine.Rendering;

/// <summary>
/// Per-scene list of everything drawable that is enabled: renderers register themselves when enabled and
/// leave when disabled, so the drawing pass never searches the scene.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<TextMesh> _texts = new();
    private readonly List<SpriteRenderer> _sprites = new();

    public StaticBatcher Static { get; } = new();

    public IReadOnlyList<MeshRenderer> DynamicRenderers => _dynamic;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    public IReadOnlyList<TextMesh> TextMeshes => _texts;

    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    /// <summary>
    /// The camera the host draws from: the first enabled camera tagged "MainCamera", else the first marked
    /// <see cref="Camera.IsMain"/>, else the first enabled one; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? marked = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                Camera c = _cameras[i];
                if (c.GameObject.Tag == "MainCamera")
                {
                    return c;
                }

                marked ??= c.IsMain ? c : null;
            }

            return marked ?? (_cameras.Count > 0 ? _cameras[0] : null);
        }
    }

    public static RenderRegistry Of(Scene.Scene scene)
    {
        RenderRegistry? r = scene.Services.Get<RenderRegistry>();
        if (r == null)
        {
            r = new RenderRegistry();
            scene.Services.Set(r);
        }

        return r;
    }

    internal void Add(MeshRenderer r)
    {
        bool isStatic = (r.IsStatic || r.GameObject.IsStatic) && !(r.Material?.Transparent ?? false);
        r.BatchedAsStatic = isStatic;
        if (isStatic)
        {
            Static.Add(r);
        }
        else
        {
            AddIndexed(_dynamic, r);
        }
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.BatchedAsStatic)
        {
            Static.Remove(r);
            r.BatchedAsStatic = false;
        }
        else
        {
            RemoveIndexed(_dynamic, r);
        }
    }

    internal void OnGeometryChanged(MeshRenderer r)
    {
        if (!r.BatchedAsStatic)
        {
            return;
        }

        // A new mesh or material means a different chunk (or none, if it turned transparent).
        Remove(r);
        Add(r);
    }

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c))
        {
            _cameras.Add(c);
        }
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l) => AddIndexed(_lights, l);

    internal void Remove(Light l) => RemoveIndexed(_lights, l);

    internal void Add(ParticleSystem p) => AddIndexed(_particles, p);

    internal void Remove(ParticleSystem p) => RemoveIndexed(_particles, p);

    internal void Add(TextMesh t) => AddIndexed(_texts, t);

    internal void Remove(TextMesh t) => RemoveIndexed(_texts, t);

    internal void Add(SpriteRenderer s) => AddIndexed(_sprites, s);

    internal void Remove(SpriteRenderer s) => RemoveIndexed(_sprites, s);

    private static void AddIndexed<T>(List<T> list, T item)
        where T : IRegistryEntry
    {
        if (item.RegistryIndex >= 0)
        {
            return;
        }

        item.RegistryIndex = list.Count;
        list.Add(item);
    }

    // Swap with the last entry: O(1), and drawing order does not depend on list order.
    private static void RemoveIndexed<T>(List<T> list, T item)
        where T : IRegistryEntry
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item))
        {
            return;
        }

        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].RegistryIndex = i;
        }

        list.RemoveAt(last);
        item.RegistryIndex = -1;
    }
}
