using Jitter2.Collision;
using Jitter2.DataStructures;

namespace CargoHaul.Engine.Physics;

/// <summary>Collects the proxies of a bounding-box query into a reused list.</summary>
internal readonly struct ProxyListSink : ISink<IDynamicTreeProxy>
{
    private readonly List<IDynamicTreeProxy> _list;

    public ProxyListSink(List<IDynamicTreeProxy> list) => _list = list;

    public void Add(in IDynamicTreeProxy item) => _list.Add(item);
}
