/*
 * Keeps node indices ordered so the cheapest comes out first, and lets a queued node's cost drop
 * without a search. The caller tracks which nodes are queued and passes that in; both sifts keep
 * slot in step with items.
 */
namespace Greyhalls.Platform.Navigation;

/// <summary>A binary min-heap of node indices keyed by cost, with in-place key decrease.</summary>
internal sealed class NavNodeHeap
{
    private readonly int[] items;
    private readonly float[] keys;
    /// <summary>
    /// Position of each node in items, indexed by node as keys is, so node indices must be below
    /// the capacity.
    /// </summary>
    private readonly int[] slot;

    public NavNodeHeap(int capacity)
    {
        items = new int[Math.Max(1, capacity)];
        keys = new float[Math.Max(1, capacity)];
        slot = new int[Math.Max(1, capacity)];
    }

    public int Count { get; private set; }

    /// <summary>
    /// Old keys and slots stay behind; a push with inHeap false overwrites them.
    /// </summary>
    public void Clear() => Count = 0;

    /// <summary>Adds a node not in the heap, or lowers the key of one that is.</summary>
    public void PushOrDecrease(int node, float key, bool inHeap)
    {
        int i;
        if (inHeap)
        {
            i = slot[node];
        }
        else
        {
            i = Count++;
            items[i] = node;
            slot[node] = i;
        }

        keys[node] = key;
        // Moves only upward, so a raised key would leave the node above cheaper children.
        SiftUp(i);
    }

    /// <summary>
    /// Needs Count above zero.
    /// </summary>
    public int Pop()
    {
        int top = items[0];
        Count--;
        if (Count > 0)
        {
            items[0] = items[Count];
            slot[items[0]] = 0;
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int i)
    {
        int node = items[i];
        float key = keys[node];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            int other = items[parent];
            if (keys[other] <= key)
            {
                break;
            }

            items[i] = other;
            slot[other] = i;
            i = parent;
        }

        items[i] = node;
        slot[node] = i;
    }

    private void SiftDown(int i)
    {
        int node = items[i];
        float key = keys[node];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= Count)
            {
                break;
            }

            // Picks the cheaper child: with 5 and 3 under a 4, the 3 rises and the 4 sinks.
            if (child + 1 < Count && keys[items[child + 1]] < keys[items[child]])
            {
                child++;
            }

            int other = items[child];
            if (keys[other] >= key)
            {
                break;
            }

            items[i] = other;
            slot[other] = i;
            i = child;
        }

        items[i] = node;
        slot[node] = i;
    }
}
