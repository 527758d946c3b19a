namespace Bluelight.Engine.Scene;

/// <summary>Per-scene services looked up by type (physics world, input, audio, interface, platform).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T? Get<T>()
        where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    public T Require<T>()
        where T : class => Get<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not registered.");
}
