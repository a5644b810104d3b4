using System.Collections;
using Tessel;
using World;
using Timer = World.Timer;

namespace FX;

/// <summary>
/// The effects spawned by the requests of one caster on one frame timer; they end with the timer. Looping effects
/// fade out on either end; effects with a time of their own run on to it after a normal end and stop at once on a break.
/// Only instances that still belong to the caster are touched, so one that went back to the pool and was spawned
/// again for someone else is left alone.
/// </summary>
public sealed class FxList : IEnumerable<IFxCtrl>, ITimerParam, IDisposable
{
    private List<IFxCtrl>? m_List;
    private readonly IObj? m_Caster;
    private bool m_Disposed;

    public FxList(List<IFxCtrl> collection, IObj? caster)
    {
        m_Caster = caster;
        SetList(collection);
    }

    public int Count => m_List?.Count ?? 0;

    /// <summary>The first list becomes the effect list's own; a later one is copied in and stays the caller's.</summary>
    public void SetList(List<IFxCtrl> list)
    {
        if (m_List != null)
            m_List.AddRange(list);
        else
            m_List = list;
    }

    /// <summary>Makes the list the timer's finish and break handlers, with the list as the timer's parameter.</summary>
    public void InitWithTimer(Timer tm, object? arg)
    {
        tm.SetParam(this);
        tm.SetEvent(null, FxTool.OnFxFinish, FxTool.OnFxBreak);
    }

    public void OnFinish()
    {
        if (m_List == null)
            return;
        for (var i = 0; i < m_List.Count; i++)
        {
            var fx = m_List[i];
            if (Owned(fx) && fx.autoDespwan == 0f)
                fx.Stop(false);
        }
    }

    public void OnBreak()
    {
        if (m_List == null)
            return;
        for (var i = 0; i < m_List.Count; i++)
        {
            var fx = m_List[i];
            if (Owned(fx))
                fx.Stop(fx.autoDespwan != 0f);
        }
    }

    private bool Owned(IFxCtrl fx) => !fx.IsNull() && ReferenceEquals(fx.caster, m_Caster);

    public void Dispose()
    {
        if (m_Disposed)
            return;
        m_Disposed = true;
        if (m_List != null)
            ListPool<IFxCtrl>.Release(m_List);
        m_List = null;
    }

    public List<IFxCtrl>.Enumerator GetEnumerator() => (m_List ?? s_Empty).GetEnumerator();

    IEnumerator<IFxCtrl> IEnumerable<IFxCtrl>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static readonly List<IFxCtrl> s_Empty = [];

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "[FX*{0}]", Count);
}
