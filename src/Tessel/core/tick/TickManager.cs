using OstraEngine;

namespace Tessel;

/// <summary>
/// Calls registered objects once a frame, once after the frame's updates and once a fixed step, in the order in which
/// they registered. A registration joins at the start of the next frame; a removal takes effect at once. Dispatch
/// allocates nothing.
/// </summary>
public class TickManager : MonoSingleton<TickManager>
{
    private readonly List<ITickBase?> m_UpdateTicks = new();
    private readonly List<ITickBase?> m_LateUpdateTicks = new();
    private readonly List<ITickBase?> m_FixedUpdateTicks = new();
    private readonly PendingTicks m_TempAdd = new();

    /// <summary>
    /// Registers the receiver for each tick interface it implements, from the next frame on. Ignored without a
    /// registered manager, for a dead receiver, and for one that is already registered.
    /// </summary>
    public static void Add(ITickBase? tick)
    {
        var manager = Instance;
        if (manager == null || !EngineObject.IsAlive(tick) || manager.ExistTick(tick))
            return;
        manager.m_TempAdd.Add(tick);
    }

    /// <summary>Takes the receiver out of every list at once, and cancels a registration that has not joined yet.</summary>
    public static void Remove(ITickBase? tick)
    {
        var manager = Instance;
        if (manager == null || !EngineObject.IsAlive(tick))
            return;
        manager.RemoveTick(tick);
    }

    public bool ExistTick(ITickBase tick) =>
        IndexOf(m_UpdateTicks, tick) >= 0 || IndexOf(m_LateUpdateTicks, tick) >= 0 || IndexOf(m_FixedUpdateTicks, tick) >= 0;

    protected override void Update() => UpdateTicks();

    protected override void LateUpdate() => LateUpdateTicks();

    protected override void FixedUpdate() => FixedUpdateTicks();

    internal void UpdateTicks()
    {
        AddTicks();
        RunTicks(m_UpdateTicks, Dispatch.Update);
    }

    internal void LateUpdateTicks() => RunTicks(m_LateUpdateTicks, Dispatch.Late);

    internal void FixedUpdateTicks() => RunTicks(m_FixedUpdateTicks, Dispatch.Fixed);

    // Each list holds only receivers of its own interface; a slot nulled during the walk is skipped.
    private static void RunTicks(List<ITickBase?> ticks, Dispatch dispatch)
    {
        CollectionTools.RemoveNull(ticks);
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        for (var i = 0; i < ticks.Count; i++)
        {
            if (ticks[i] is { } tick && EngineObject.IsAlive(tick))
                Call(tick, tick.ignoreTimeScale ? unscaled : scaled, dispatch);
        }
    }

    /// <summary>Appends the pending receivers to their lists, in the order of their registration.</summary>
    private void AddTicks()
    {
        for (var i = 0; i < m_TempAdd.Count; i++)
        {
            var tick = m_TempAdd[i];
            if (tick is ITickable)
                m_UpdateTicks.Add(tick);
            if (tick is ILateTick)
                m_LateUpdateTicks.Add(tick);
            if (tick is IFixedTick)
                m_FixedUpdateTicks.Add(tick);
        }
        m_TempAdd.Clear();
    }

    private void RemoveTick(ITickBase tick)
    {
        m_TempAdd.Remove(tick);
        // Null the slot instead of removing it: a dispatch may be walking this list.
        if (tick is ITickable)
            NullSlot(m_UpdateTicks, tick);
        if (tick is ILateTick)
            NullSlot(m_LateUpdateTicks, tick);
        if (tick is IFixedTick)
            NullSlot(m_FixedUpdateTicks, tick);
    }

    private static void NullSlot(List<ITickBase?> list, ITickBase tick)
    {
        var index = IndexOf(list, tick);
        if (index >= 0)
            list[index] = null;
    }

    private static int IndexOf(List<ITickBase?> list, ITickBase tick)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], tick))
                return i;
        }
        return -1;
    }

    private enum Dispatch
    {
        Update,
        Late,
        Fixed,
    }

    // One failing receiver is logged and the others still get their call.
    private static void Call(ITickBase tick, float deltaTime, Dispatch dispatch)
    {
        try
        {
            switch (dispatch)
            {
                case Dispatch.Update: ((ITickable)tick).Tick(deltaTime); break;
                case Dispatch.Late: ((ILateTick)tick).LateTick(deltaTime); break;
                case Dispatch.Fixed: ((IFixedTick)tick).FixedTick(deltaTime); break;
            }
        }
        catch (Exception failure)
        {
            Log.Exception(failure, tick);
        }
    }

    /// <summary>Receivers waiting to join, in the order of their registration, each once.</summary>
    private sealed class PendingTicks
    {
        private readonly List<ITickBase> m_Order = new();
        private readonly HashSet<ITickBase> m_Members = new(ReferenceEqualityComparer.Instance);

        public int Count => m_Order.Count;

        public ITickBase this[int index] => m_Order[index];

        public void Add(ITickBase tick)
        {
            if (m_Members.Add(tick))
                m_Order.Add(tick);
        }

        public void Remove(ITickBase tick)
        {
            if (m_Members.Remove(tick))
                m_Order.Remove(tick);
        }

        public void Clear()
        {
            m_Order.Clear();
            m_Members.Clear();
        }
    }
}
