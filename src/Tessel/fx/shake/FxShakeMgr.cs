using OstraEngine;
using Tessel;

namespace FX;

/// <summary>
/// Keeps one entry per shaken transform: the shakes on it add their offsets during a frame, the entry writes its
/// resting position plus the offsets once after all updates, and puts the transform back when its last shake leaves.
/// </summary>
public class FxShakeMgr : MonoSingleton<FxShakeMgr>
{
    private readonly Pool<ShakeData> m_Pool = new(null, static data => data.Resume());
    private readonly List<ShakeData> m_List = new();
    private readonly List<FxShakePosition?> m_MonoList = new();

    // The shakes are ticked by index; one that leaves during the walk leaves a null slot that is swept afterwards.
    private bool m_Walking;
    private bool m_HasHoles;

    /// <summary>Registers a shake on its target; none when it has no target.</summary>
    public static ShakeData? Add(FxShakePosition shake)
    {
        var target = shake.target;
        if (!target)
            return null;
        var mgr = Instance;
        if (!mgr)
        {
            new SceneObject("ShakeMgr").AddComponent<FxShakeMgr>();
            mgr = Instance;
        }
        return mgr!.Register(shake, target!);
    }

    /// <summary>Unregisters a shake, also one whose target has been destroyed since it registered.</summary>
    public static void Remove(FxShakePosition shake)
    {
        var mgr = Instance;
        if (mgr)
            mgr!.Unregister(shake);
    }

    public int ShakeCount
    {
        get
        {
            var count = 0;
            foreach (var shake in m_MonoList)
            {
                if (shake is not null)
                    count++;
            }
            return count;
        }
    }

    public int EntryCount => m_List.Count;

    private ShakeData Register(FxShakePosition shake, Transform target)
    {
        m_MonoList.Add(shake);
        foreach (var entry in m_List)
        {
            if (entry.target == target)
                return entry.Init(target);
        }
        var data = m_Pool.Get().Init(target);
        m_List.Add(data);
        return data;
    }

    private void Unregister(FxShakePosition shake)
    {
        var slot = m_MonoList.IndexOf(shake);
        if (slot < 0)
            return;
        if (m_Walking)
        {
            m_MonoList[slot] = null;
            m_HasHoles = true;
        }
        else
        {
            m_MonoList.RemoveAt(slot);
        }
        // The shake's own entry, found even when the target it registered on is gone.
        var data = shake.m_Data;
        if (data is null || !m_List.Contains(data))
            return;
        data.Init(null);
        if (data.count > 0)
            return;
        m_List.Remove(data);
        m_Pool.Release(data);
    }

    protected override void Update()
    {
        m_Walking = true;
        try
        {
            for (var i = 0; i < m_MonoList.Count; i++)
                m_MonoList[i]?.Tick();
        }
        finally
        {
            m_Walking = false;
        }
        if (m_HasHoles)
        {
            m_MonoList.RemoveAll(static shake => shake is null);
            m_HasHoles = false;
        }
    }

    protected override void LateUpdate()
    {
        foreach (var entry in m_List)
            entry.Shake();
    }

    /// <summary>The shake entry of one transform.</summary>
    public class ShakeData
    {
        public Transform? target;
        public int count;
        public Vector3 m_Origin;
        public Vector3 m_Offset;

        /// <summary>A shake joins (t set) or leaves (t none); a fresh entry takes t's resting position.</summary>
        public ShakeData Init(Transform? t)
        {
            if (t is null)
                count--;
            else if (target is null)
                (target, count, m_Offset, m_Origin) = (t, 1, Vector3.Zero, t.LocalPosition);
            else
                count++;
            return this;
        }

        public void Update(Vector3 offset) => m_Offset += offset;

        /// <summary>Writes this frame's offsets; a frame without any step leaves the target where it is.</summary>
        public void Shake()
        {
            if (target && m_Offset != Vector3.Zero)
                target!.LocalPosition = m_Origin + m_Offset;
            m_Offset = Vector3.Zero;
        }

        /// <summary>Puts the target back to rest and frees the entry.</summary>
        public void Resume()
        {
            if (target)
                target!.LocalPosition = m_Origin;
            target = null;
            count = 0;
        }
    }
}
