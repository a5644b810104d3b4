namespace OstraEngine;

/// <summary>
/// The behaviours that receive Update, FixedUpdate and LateUpdate, each list in the order in which they started or
/// were enabled again. Removal nulls a slot, so a dispatch in progress never sees positions move; the holes are
/// closed after the dispatch. A behaviour listed during a dispatch is called by it too, unless that dispatch has called
/// it already (it was disabled and enabled again after its turn): none is called twice in one dispatch.
/// </summary>
internal sealed class UpdateLists
{
    private readonly BehaviourList updates = new(BehaviourHooks.Kind.Update);
    private readonly BehaviourList fixedUpdates = new(BehaviourHooks.Kind.FixedUpdate);
    private readonly BehaviourList lateUpdates = new(BehaviourHooks.Kind.LateUpdate);

    public void Add(Behaviour behaviour)
    {
        var hooks = behaviour.Hooks;
        if ((hooks & BehaviourHooks.Kind.Update) != 0)
            updates.Add(behaviour, ref behaviour.UpdateSlot);
        if ((hooks & BehaviourHooks.Kind.FixedUpdate) != 0)
            fixedUpdates.Add(behaviour, ref behaviour.FixedUpdateSlot);
        if ((hooks & BehaviourHooks.Kind.LateUpdate) != 0)
            lateUpdates.Add(behaviour, ref behaviour.LateUpdateSlot);
    }

    public void Remove(Behaviour behaviour)
    {
        updates.Remove(ref behaviour.UpdateSlot);
        fixedUpdates.Remove(ref behaviour.FixedUpdateSlot);
        lateUpdates.Remove(ref behaviour.LateUpdateSlot);
    }

    public void RunUpdates() => updates.Dispatch();

    public void RunFixedUpdates() => fixedUpdates.Dispatch();

    public void RunLateUpdates() => lateUpdates.Dispatch();

    public int UpdateCount => updates.LiveCount;

    public void Clear()
    {
        updates.Clear();
        fixedUpdates.Clear();
        lateUpdates.Clear();
    }

    private sealed class BehaviourList(BehaviourHooks.Kind kind)
    {
        private Behaviour?[] items = new Behaviour?[64];
        private int count;
        private int holes;
        private int dispatching;
        // Counts the dispatches; a behaviour notes the one that last called it.
        private int pass;

        public int LiveCount => count - holes;

        public void Add(Behaviour behaviour, ref int slot)
        {
            if (slot >= 0)
                return;
            if (count == items.Length)
                Array.Resize(ref items, count * 2);
            slot = count;
            items[count++] = behaviour;
        }

        public void Remove(ref int slot)
        {
            if (slot < 0)
                return;
            // Null the slot instead of removing it: a dispatch may be walking this list.
            items[slot] = null;
            slot = -1;
            holes++;
            if (dispatching == 0)
                Compact();
        }

        public void Dispatch()
        {
            if (dispatching++ == 0)
                pass++;
            var index = 0;
            while (index < count)
            {
                // One try block around the whole loop: a throwing behaviour is logged and the loop goes on after it.
                try
                {
                    Run(ref index);
                }
                catch (Exception e)
                {
                    Log.Exception(e, items[index]);
                    index++;
                }
            }
            dispatching--;
            if (dispatching == 0 && holes > 0)
                Compact();
        }

        public void Clear()
        {
            for (var i = 0; i < count; i++)
            {
                if (items[i] is { } behaviour)
                    SlotOf(behaviour) = -1;
            }
            Array.Clear(items, 0, count);
            count = 0;
            holes = 0;
        }

        // One loop per hook, so that the hot loop holds nothing but the call. The array and the count are read again
        // for every call: a behaviour enabled by the one before may have grown the list into a new array.
        private void Run(ref int index)
        {
            switch (kind)
            {
                case BehaviourHooks.Kind.Update:
                    for (; index < count; index++)
                    {
                        if (items[index] is { } behaviour && behaviour.UpdatePass != pass)
                        {
                            behaviour.UpdatePass = pass;
                            behaviour.RunUpdate();
                        }
                    }
                    break;
                case BehaviourHooks.Kind.FixedUpdate:
                    for (; index < count; index++)
                    {
                        if (items[index] is { } behaviour && behaviour.FixedUpdatePass != pass)
                        {
                            behaviour.FixedUpdatePass = pass;
                            behaviour.RunFixedUpdate();
                        }
                    }
                    break;
                default:
                    for (; index < count; index++)
                    {
                        if (items[index] is { } behaviour && behaviour.LateUpdatePass != pass)
                        {
                            behaviour.LateUpdatePass = pass;
                            behaviour.RunLateUpdate();
                        }
                    }
                    break;
            }
        }

        private void Compact()
        {
            var kept = 0;
            for (var i = 0; i < count; i++)
            {
                if (items[i] is not { } behaviour)
                    continue;
                items[kept] = behaviour;
                SlotOf(behaviour) = kept;
                kept++;
            }
            Array.Clear(items, kept, count - kept);
            count = kept;
            holes = 0;
        }

        private ref int SlotOf(Behaviour behaviour)
        {
            switch (kind)
            {
                case BehaviourHooks.Kind.Update:
                    return ref behaviour.UpdateSlot;
                case BehaviourHooks.Kind.FixedUpdate:
                    return ref behaviour.FixedUpdateSlot;
                default:
                    return ref behaviour.LateUpdateSlot;
            }
        }
    }
}
