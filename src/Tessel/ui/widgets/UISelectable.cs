using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// Base of the framework's own selectables that are no engine selectable: an interactable flag of its own, or that of
/// a linked engine selectable whose state it follows.
/// </summary>
public abstract class UISelectable : MonoBehavior
{
    public Selectable? m_Selectable;
    public bool m_Interactable = true;

    /// <summary>The linked selectable's answer when one is linked and alive; else the own flag.</summary>
    public bool IsInteractable() => m_Selectable is not null && m_Selectable ? m_Selectable.IsInteractable() : m_Interactable;

    /// <summary>Whether events may be passed on to a linked selectable on another object that is interactable.</summary>
    public bool IsForwardable()
    {
        if (m_Selectable is null || !m_Selectable || ReferenceEquals(m_Selectable.SceneObject, SceneObject))
            return false;
        return m_Selectable.IsInteractable();
    }

    public bool interactable
    {
        get => IsInteractable();
        set
        {
            if (value == IsInteractable())
                return;
            m_Interactable = value;
            if (m_Selectable is not null && m_Selectable)
                m_Selectable.Interactable = value;
            this.TryStateTransition(value ? SelectingState.Normal : SelectingState.Disabled, true);
        }
    }

    protected override void Start()
    {
        if (m_Selectable is null || !m_Selectable)
            m_Selectable = GetComponent<Selectable>();
    }
}
