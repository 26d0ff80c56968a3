using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Greyhalls.Platform.Physics;

/// <summary>Collects the broad phase's candidates into a reused list.</summary>
internal readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => list.Add(item);
}
