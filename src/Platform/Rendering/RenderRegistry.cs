namespace Greyhalls.Platform.Rendering;

/// <summary>The enabled components of one kind the renderer draws, with constant-time removal.</summary>
/// <remarks>
/// Components join on their enable callback and leave on their disable callback, so the list holds
/// exactly the enabled ones on active objects. Removal swaps the last item into the hole; order is not
/// kept, which is why components that need an order carry their own serial number.
/// </remarks>
internal sealed class RenderRegistry<T> where T : class, IRenderRegistered
{
    private readonly List<T> items = new();

    public IReadOnlyList<T> Items => items;

    /// <summary>Incremented on every addition and removal.</summary>
    public int Version { get; private set; }

    public void Add(T item)
    {
        // A clone copies the index of its original, so an index alone does not prove membership.
        int i = item.RegistryIndex;
        if (i >= 0 && i < items.Count && ReferenceEquals(items[i], item)) return;
        item.RegistryIndex = items.Count;
        items.Add(item);
        Version++;
    }

    public void Remove(T item)
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item)) return;
        int last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            items[i].RegistryIndex = i;
        }
        items.RemoveAt(last);
        item.RegistryIndex = -1;
        Version++;
    }
}

/// <summary>A component that can sit in a <see cref="RenderRegistry{T}"/>.</summary>
internal interface IRenderRegistered
{
    int RegistryIndex { get; set; }
}
