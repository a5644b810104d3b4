using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// Adds the long press to the event trigger on its object: held for the long-press time, it fires once, or again after
/// each interval; the release fires once more, without data, when nothing is timing. It ticks only while pressed.
/// </summary>
public class UILongpress : MonoBehavior, ITickable, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler
{
    public float m_OverridedLongpressTime;
    public float m_Interval;

    private float m_Time = -1f;
    private float m_Last;
    private BaseEventData? m_CurrentData;

    public string name => SceneObject.Name;

    public bool ignoreTimeScale => true;

    private float LongpressTime => m_OverridedLongpressTime > 0f ? m_OverridedLongpressTime : UGUITools.settings?.longpressTime ?? 0.5f;

    public void OnPointerDown(PointerEventData eventData)
    {
        m_Time = 0f;
        m_Last = 0f;
        m_CurrentData = eventData;
        TickManager.Add(this);
    }

    public void Tick(float deltaTime)
    {
        var old = m_Time;
        if (old < 0f)
            return;
        m_Time = old + deltaTime;
        var due = LongpressTime;
        if (old < due)
        {
            if (m_Time < due)
                return;
            m_Last = due;
            Fire(m_CurrentData);
            if (m_Interval == 0f)
                Stop();
            return;
        }
        if (m_Interval <= 0f)
            return;
        var bursts = (int)MathF.Floor((m_Time - m_Last) / m_Interval);
        if (bursts < 1)
            return;
        m_Last = m_Time;
        for (var i = 0; i < bursts; i++)
            Fire(m_CurrentData);
    }

    public void OnPointerUp(PointerEventData eventData) => Break();

    public void OnBeginDrag(PointerEventData eventData) => Break();

    private void Break()
    {
        if (m_Time < 0f)
            Fire(null);
        Stop();
    }

    private void Stop()
    {
        m_Time = -1f;
        m_CurrentData = null;
        TickManager.Remove(this);
    }

    protected override void OnDisable() => TickManager.Remove(this);

    private void Fire(object? data) => GetComponent<UIEventTrigger>()?.Execute(TriggerType.Longpress, data);
}

/// <summary>Adds the double click to the event trigger on its object: two clicks closer than the threshold.</summary>
public class UIDoubleClick : MonoBehavior, IPointerClickHandler
{
    public float m_Threshold = 0.3f;
    private float m_ClickTime;

    public void OnPointerClick(PointerEventData eventData)
    {
        var now = Time.UnscaledTime;
        if (m_ClickTime > 0f && now - m_ClickTime < m_Threshold)
        {
            GetComponent<UIEventTrigger>()?.Execute(TriggerType.DoubleClick, eventData);
            m_ClickTime = 0f;
            return;
        }
        m_ClickTime = now;
    }
}
