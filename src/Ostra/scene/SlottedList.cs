namespace OstraEngine;

/// <summary>
/// A list of components that each keep their index in it, so that leaving costs no search: a removal moves the last
/// item into the gap, and the order is not kept.
/// </summary>
internal sealed class SlottedList<T>(SlottedList<T>.SlotOf slotOf)
    where T : Component
{
    public delegate ref int SlotOf(T item);

    public List<T> Items { get; } = [];

    public void Add(T item)
    {
        ref var slot = ref slotOf(item);
        // A clone copies the slot number of its source, so a slot counts only when it really holds this item.
        if (Holds(item, slot))
            return;
        slot = Items.Count;
        Items.Add(item);
    }

    public void Remove(T item)
    {
        ref var slot = ref slotOf(item);
        if (!Holds(item, slot))
            return;
        var last = Items.Count - 1;
        if (slot != last)
        {
            Items[slot] = Items[last];
            slotOf(Items[slot]) = slot;
        }
        Items.RemoveAt(last);
        slot = -1;
    }

    /// <summary>Drops the items that were destroyed, or whose scene was unloaded, without leaving.</summary>
    public void Prune()
    {
        for (var i = Items.Count - 1; i >= 0; i--)
        {
            var item = Items[i];
            if (item.IsDestroyed || item.SceneObject.Scene is not { IsLoaded: true })
                Remove(item);
        }
    }

    public void Clear()
    {
        foreach (var item in Items)
            slotOf(item) = -1;
        Items.Clear();
    }

    private bool Holds(T item, int slot) => slot >= 0 && slot < Items.Count && ReferenceEquals(Items[slot], item);
}
