/*
 * Connects two engine input controls to the window-event system, so that a new value reaches the
 * window as an event with a payload. Each widget adds its listeners in Awake; a listener sends an
 * EventData with the widget, its Wnd and the new value. SetEvent rebinds the name and parameter of
 * one of those events, and the enumerator hands them out. Wnd is looked up through two cache
 * fields, whose flag is cleared when the parent changes.
 */
using System.Collections;
using OstraEngine;

namespace Tessel.UGUI;

/// <summary>The engine dropdown reporting each new choice to its window, as the option index.</summary>
public class UIDropdown : Dropdown, IEventSender, ITransformParentHandler
{
    public EventData m_Event = new(TriggerType.PointerClick, UIEvent.Auto);

    private UIWindow? __Wnd;
    private bool m_WndKnown;

    public UIWindow? Wnd => UIWindow.Of(this, ref __Wnd, ref m_WndKnown);

    protected override void Awake()
    {
        base.Awake();
        OnValueChanged.AddListener(OnChosen);
    }

    public virtual void OnTransformParentChanged() => m_WndKnown = false;

    /// <summary>
    /// PointerClick is the only trigger that selects the binding; any other id passes null to
    /// EventData.Bind.
    /// </summary>
    public virtual void SetEvent(TriggerType id, UIEvent eventName, string param) =>
        EventData.Bind(id == TriggerType.PointerClick ? m_Event : null, eventName, param);

    private void OnChosen(int index) => m_Event.Send(this, Wnd, IntToLua.Apply(index));

    public IEnumerator<EventData> GetEnumerator()
    {
        yield return m_Event;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>The engine input field reporting each change of its text, and the end of each edit, to its window.</summary>
public class UIInput : InputField, IEventSender, ITransformParentHandler
{
    public EventData m_ValueChanged = new(TriggerType.None, UIEvent.Send);
    public EventData m_Submit = new(TriggerType.Submit, UIEvent.Auto);

    private UIWindow? __Wnd;
    private bool m_WndKnown;

    public UIWindow? Wnd => UIWindow.Of(this, ref __Wnd, ref m_WndKnown);

    protected override void Awake()
    {
        base.Awake();
        OnEndEdit.AddListener(OnEdited);
        OnValueChanged.AddListener(OnChanged);
    }

    public virtual void OnTransformParentChanged() => m_WndKnown = false;

    /// <summary>
    /// None is a real key here: it selects the text-change binding. Submit selects the end-of-edit
    /// one, and any other id passes null to Bind.
    /// </summary>
    public virtual void SetEvent(TriggerType id, UIEvent eventName, string param) => EventData.Bind(id switch
    {
        TriggerType.None => m_ValueChanged,
        TriggerType.Submit => m_Submit,
        _ => null,
    }, eventName, param);

    private void OnChanged(string text) => m_ValueChanged.Send(this, Wnd, text);

    private void OnEdited(string text) => m_Submit.Send(this, Wnd, text);

    public IEnumerator<EventData> GetEnumerator()
    {
        yield return m_ValueChanged;
        yield return m_Submit;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
