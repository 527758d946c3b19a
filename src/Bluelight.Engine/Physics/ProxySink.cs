using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Bluelight.Engine.Physics;

/// <summary>Collects tree query results into a reused list (the struct form of Jitter's query does not allocate).</summary>
internal readonly struct ProxySink : ISink<IDynamicTreeProxy>
{
    private readonly List<IDynamicTreeProxy> _list;

    public ProxySink(List<IDynamicTreeProxy> list)
    {
        _list = list;
    }

    public void Add(in IDynamicTreeProxy item) => _list.Add(item);
}
