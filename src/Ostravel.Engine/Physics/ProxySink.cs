using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Ostravel.Engine;

/// <summary>Collects the candidates of a broad-phase query into a reused list.</summary>
internal readonly struct ProxySink(List<IDynamicTreeProxy> items) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => items.Add(item);
}
