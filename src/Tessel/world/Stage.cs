using System.Collections.Generic;

namespace World;

/// <summary>
/// The world of one match: its objects in three lists (pending, live, dead), the frame counter, the frame timers, the
/// per-stage shared state, the blocking volumes and the reed beds. One <see cref="UpdateLogic"/> call is one logic
/// frame of 1/30 s; every change is reported through the event hooks.
/// </summary>
public partial class Stage
{
    public int frameIndex;
    public readonly TimerManager tmMgr;
    public readonly GVar G;
    public long uniqueId;
    public bool localMode;

    private readonly List<IObj> m_Objs = new();
    private readonly List<IObj> m_Temp = new();
    private readonly List<IObj> m_Deads = new();
    private readonly List<IVolume> m_Blocks = new();
    private readonly List<Reedbed> m_Reedbeds = new();
    private readonly List<Vector> m_ReedCells = new();

    public Stage()
    {
        tmMgr = new TimerManager();
        G = new GVar(0);
        frameIndex = 0;
    }

    /// <summary>The live objects, in the order in which they became live. Only the stage changes this list.</summary>
    public List<IObj> objs => m_Objs;

    /// <summary>The dead objects whose leave has not yet come.</summary>
    public List<IObj> deads => m_Deads;

    /// <summary>The volumes that block lines of fire.</summary>
    public List<IVolume> blocks => m_Blocks;

    /// <summary>Puts the object on the pending list; it becomes live at the start of the next frame.</summary>
    public void Join(IObj obj)
    {
        if (AddObj(m_Temp, obj))
            ObjBorn(obj);
        RemoveDead(obj.id);
    }

    /// <summary>Runs one logic frame.</summary>
    public void UpdateLogic()
    {
        UpdateObjs();
        UpdateLiveObjects();
        RemoveGoneDeads();
        tmMgr.Update(frameIndex);
        frameIndex++;
    }

    /// <summary>The first object with the id: live, then pending, then (when asked) dead; null when none.</summary>
    public IObj? FindById(int id, bool includeDeadObj)
    {
        var obj = FindIn(m_Objs, id) ?? FindIn(m_Temp, id);
        if (obj == null && includeDeadObj)
            obj = FindIn(m_Deads, id);
        return obj;
    }

    /// <summary>Yields the live objects, then the dead ones, re-reading each list's count at every step.</summary>
    public IEnumerable<IObj> ForEachObj()
    {
        for (var i = 0; i < m_Objs.Count; i++)
            yield return m_Objs[i];
        for (var i = 0; i < m_Deads.Count; i++)
            yield return m_Deads[i];
    }

    /// <summary>Revival and sleep rules of a hit-point change, then the health event.</summary>
    public void HealthChanged(IObj obj, VarChange change)
    {
        HealthChanged(obj, change, change.value - change.change);
    }

    /// <summary>
    /// The same, told the value before the change: the object revives exactly when it goes from 0 to above 0,
    /// which the requested change alone cannot tell once the limit has clamped it.
    /// </summary>
    public void HealthChanged(IObj obj, VarChange change, int before)
    {
        if (change.change > 0 && before == 0 && change.value > 0)
        {
            AddObj(m_Temp, obj);
            RemoveDead(obj.id);
        }
        if (change.change < 0)
            BreakSleepBuffs(obj);
        onHealthChanged?.Invoke(obj, change);
    }

    private void BreakSleepBuffs(IObj obj)
    {
        var timers = TimerManager.GetPool();
        tmMgr.GetTimersOn(obj, typeof(SimpleBuff), timers);
        for (var i = 0; i < timers.Count; i++)
        {
            var timer = timers[i];
            if (timer.param is SimpleBuff buff && buff.HasFunc(SimpleBuff.SLEEP))
                timer.Break();
        }
        TimerManager.ReleasePool(timers);
    }

    private static IObj? FindIn(List<IObj> list, int id)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].id == id)
                return list[i];
        }
        return null;
    }

    private static bool AddObj(List<IObj> list, IObj obj)
    {
        var id = obj.id;
        if (id != 0)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].id == id)
                {
                    LogMgr.W("相同的对象已存在(#{0})", id);
                    return false;
                }
            }
        }
        list.Add(obj);
        return true;
    }

    private void RemoveDead(int id)
    {
        for (var i = 0; i < m_Deads.Count; i++)
        {
            if (m_Deads[i].id == id)
            {
                m_Deads.RemoveAt(i);
                return;
            }
        }
    }

    // Objects joined during this walk are reached in the same walk.
    private void UpdateObjs()
    {
        for (var i = 0; i < m_Temp.Count; i++)
        {
            var obj = m_Temp[i];
            if (obj.IsAlive(false))
            {
                if (AddObj(m_Objs, obj) && obj is IBehavior behavior)
                    behavior.OnStart();
                AddBlock(obj);
            }
            else
            {
                AddObj(m_Deads, obj);
            }
        }
        m_Temp.Clear();
    }

    private void UpdateLiveObjects()
    {
        var index = 0;
        while (index < m_Objs.Count)
        {
            var obj = m_Objs[index];
            if (obj is IBehavior behavior)
            {
                behavior.OnUpdate();
                if (!obj.IsAlive(false))
                {
                    behavior.OnStop();
                    ObjDead(obj);
                    RemoveAtIfSame(m_Objs, index, obj);
                    continue;
                }
            }
            else if (!obj.IsAlive(false))
            {
                ObjDead(obj);
                RemoveAtIfSame(m_Objs, index, obj);
                continue;
            }
            if (obj.IsNull())
            {
                ObjLeave(obj);
                RemoveAtIfSame(m_Objs, index, obj);
                continue;
            }
            index++;
        }
    }

    private void RemoveGoneDeads()
    {
        var index = 0;
        while (index < m_Deads.Count)
        {
            var obj = m_Deads[index];
            if (obj.IsNull())
            {
                ObjLeave(obj);
                RemoveAtIfSame(m_Deads, index, obj);
                continue;
            }
            index++;
        }
    }

    // A handler may have changed the list in front of the index; remove the object itself then.
    private static void RemoveAtIfSame(List<IObj> list, int index, IObj obj)
    {
        if (index < list.Count && ReferenceEquals(list[index], obj))
            list.RemoveAt(index);
        else
            list.Remove(obj);
    }

    /// <summary>Reports a death: the dead event, the dead list, the block removal.</summary>
    public void ObjDead(IObj obj)
    {
        onObjDead?.Invoke(obj);
        m_Deads.Add(obj);
        RemoveBlock(obj.id);
    }

    /// <summary>Reports a leave: the leave event, the block removal.</summary>
    public void ObjLeave(IObj obj)
    {
        onObjLeave?.Invoke(obj);
        RemoveBlock(obj.id);
    }

    /// <summary>Appends a static block of the stage layout.</summary>
    public void AddBlock(IVolume block)
    {
        m_Blocks.Add(block);
        BlockChanged(block, block.blockLevel);
    }

    /// <summary>(Re)registers an object as a block; an object without id never is one.</summary>
    public void AddBlock(IObj obj)
    {
        var id = obj.id;
        if (id == 0)
            return;
        RemoveBlock(id);
        if (obj is IEntity entity && entity.blockLevel > 0)
        {
            m_Blocks.Add(entity);
            BlockChanged(entity, entity.blockLevel);
        }
    }

    public void RemoveBlock(int id)
    {
        if (id == 0)
            return;
        for (var i = 0; i < m_Blocks.Count; i++)
        {
            var volume = m_Blocks[i];
            if (volume.vid == id)
            {
                m_Blocks.RemoveAt(i);
                BlockChanged(volume, 0);
                return;
            }
        }
    }

    /// <summary>Called when an object's block level changes: 0 or less removes its block, else re-registers it.</summary>
    public void ChangeBlock(IObj obj, int value)
    {
        if (value <= 0)
            RemoveBlock(obj.id);
        else
            AddBlock(obj);
    }

    public void AddReedbed(int id, OstraEngine.Polygon2 polygon)
    {
        var reedbed = FindReedbed(id);
        if (reedbed == null)
        {
            reedbed = new Reedbed(id);
            m_Reedbeds.Add(reedbed);
        }
        reedbed.AddArea(polygon);
    }

    public void RemoveReedbed(int id)
    {
        var reedbed = FindReedbed(id);
        if (reedbed != null)
            m_Reedbeds.Remove(reedbed);
    }

    public bool InsideReedbed(IObj obj)
    {
        for (var i = 0; i < m_Reedbeds.Count; i++)
        {
            if (m_Reedbeds[i].Contains(obj))
                return true;
        }
        return false;
    }

    /// <summary>Appends one reed hit per reed bed that the shape covers, with a copy of the cells it hits.</summary>
    public void HitReedbed(Shape2D shape, List<IObj> hits)
    {
        for (var i = 0; i < m_Reedbeds.Count; i++)
        {
            m_ReedCells.Clear();
            if (m_Reedbeds[i].Intersect(shape, m_ReedCells))
                hits.Add(new ReedHit(this, m_Reedbeds[i], new List<Vector>(m_ReedCells)));
        }
    }

    private Reedbed? FindReedbed(int id)
    {
        for (var i = 0; i < m_Reedbeds.Count; i++)
        {
            if (m_Reedbeds[i].id == id)
                return m_Reedbeds[i];
        }
        return null;
    }

    /// <summary>
    /// The nearest block that cuts the ground line from <paramref name="src"/> to the target, skipping the target
    /// itself, blocks below <paramref name="blockLv"/> and blocks that hold both ends; null when none does.
    /// </summary>
    public IVolume? Raycast(Vector src, IObj target, int blockLv, out Vector hitPos)
    {
        hitPos = Vector.zero;
        var dst = target.coord;
        if (src == dst)
            return null;
        var segment = Map.ToSegment(src, dst);
        var best = float.MaxValue;
        IVolume? nearest = null;
        var back = (src - dst).normalized * 0.01f;
        var targetId = target.id;
        for (var i = 0; i < m_Blocks.Count; i++)
        {
            var volume = m_Blocks[i];
            var vid = volume.vid;
            if (vid > 0 && vid == targetId)
                continue;
            if (volume.blockLevel < blockLv)
                continue;
            var shape = new Shape2D(volume);
            if (shape.Contains(src) && shape.Contains(dst))
                continue;
            if (!Map.IsBlock(segment, shape, out var hit))
                continue;
            var point = hit + back;
            var distance = Vector.Distance(point, src);
            if (distance < best)
            {
                best = distance;
                nearest = volume;
                hitPos = point;
            }
        }
        return nearest;
    }
}
