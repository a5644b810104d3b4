namespace OstraEngine;

/// <summary>
/// A selectable that raises <see cref="OnClick"/> when clicked with the left button or submitted while interactable.
/// Listeners saved with a template stay when the run-time ones are removed.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public ButtonClickedEvent OnClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        OnClick.Invoke();
    }
}

public sealed class ButtonClickedEvent : UIEvent
{
}
