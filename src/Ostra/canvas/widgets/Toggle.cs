namespace OstraEngine;

/// <summary>
/// An on-off selectable: a click or submit flips it, its check graphic shows the state, and <see cref="OnValueChanged"/>
/// reports each change. In a toggle group, switching one on switches the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? graphic;

    /// <summary>The check mark, shown while the toggle is on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    public UIEvent<bool> OnValueChanged { get; } = new();

    public enum ToggleTransition
    {
        None,
        Fade,
    }

    /// <summary>How the pictures of the two states change: at once, or fading.</summary>
    public ToggleTransition ToggleTransitionMode { get; set; } = ToggleTransition.Fade;

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.UnregisterToggle(this);
            group = value;
            if (group is not null && IsActiveAndEnabled)
                group.RegisterToggle(this);
            if (group is not null && isOn && IsActiveAndEnabled)
                group.NotifyToggleOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, sendCallback: true);
    }

    /// <summary>Sets the state without reporting it.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
            InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    protected override void OnEnable()
    {
        base.OnEnable();
        group?.RegisterToggle(this);
        ShowState();
    }

    protected override void OnDisable()
    {
        group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        IsOn = !isOn;
    }

    private void Set(bool value, bool sendCallback)
    {
        if (isOn == value)
            return;
        // The last toggle on in a group that forbids all off stays on.
        if (!value && group is { AllowSwitchOff: false } && group.IsOnlyOn(this) && IsActiveAndEnabled)
            return;
        isOn = value;
        if (value && group is not null && IsActiveAndEnabled)
            group.NotifyToggleOn(this, sendCallback);
        ShowState();
        if (sendCallback)
            OnValueChanged.Invoke(value);
    }

    private void ShowState()
    {
        if (graphic is { } check && check)
            check.CanvasRendererAlpha(isOn ? 1f : 0f);
    }
}

/// <summary>Toggles of which at most one is on; unless switching all off is allowed, exactly one once any is on.</summary>
public class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var toggle in toggles)
        {
            if (toggle.IsOn)
                yield return toggle;
        }
    }

    internal void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
            toggles.Add(toggle);
    }

    internal void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    internal bool IsOnlyOn(Toggle toggle)
    {
        foreach (var other in toggles)
        {
            if (!ReferenceEquals(other, toggle) && other.IsOn)
                return false;
        }
        return true;
    }

    internal void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var other in toggles.ToArray())
        {
            if (ReferenceEquals(other, toggle))
                continue;
            if (sendCallback)
                other.IsOn = false;
            else
                other.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = allow;
    }
}
