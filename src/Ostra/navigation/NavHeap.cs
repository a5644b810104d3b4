/*
 * Keeps the cheapest entry at index 0 of an array in which the children of i sit at 2i + 1 and 2i
 * + 2. Push moves an entry up and TryPop refills the root from the end; stale repeats are left to
 * the caller.
 */
using System.Runtime.CompilerServices;

namespace OstraEngine;

/// <summary>A binary min-heap of triangle indices by cost; entries may repeat and are skipped once closed.</summary>
internal sealed class NavHeap(int capacity)
{
    /// <summary>
    /// Capacity must be at least 1, because growth doubles the length.
    /// </summary>
    private (float Cost, int Item)[] items = new (float, int)[capacity];
    private int count;

    public void Clear() => count = 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Push(int item, float cost)
    {
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        var i = count++;
        // Dearer parents slide down into the gap, and the new entry is written once, at the end.
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (items[parent].Cost <= cost)
                break;
            items[i] = items[parent];
            i = parent;
        }
        items[i] = (cost, item);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryPop(out int item)
    {
        if (count == 0)
        {
            item = -1;
            return false;
        }
        item = items[0].Item;
        var last = items[--count];
        var i = 0;
        while (true)
        {
            var child = i * 2 + 1;
            if (child >= count)
                break;
            // Takes the cheaper child, so the one moved up is no dearer than its sibling.
            if (child + 1 < count && items[child + 1].Cost < items[child].Cost)
                child++;
            if (items[child].Cost >= last.Cost)
                break;
            items[i] = items[child];
            i = child;
        }
        items[i] = last;
        return true;
    }
}
