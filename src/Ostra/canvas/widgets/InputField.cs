namespace OstraEngine;

/// <summary>
/// A one-line or multi-line text field. Selecting it starts editing: typed and composed text goes in at the caret,
/// the arrow, Home, End, Backspace and Delete keys move and erase, Shift extends the selection, and Ctrl with A, C, X
/// and V selects all, copies, cuts and pastes through the clipboard. Return (outside a multi-line field) or losing the
/// selection ends the edit; Escape ends it with the text as it was. Each change of the text is reported, and the end
/// of every edit too.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler
{
    private const float CaretBlinkRate = 0.85f;
    private string text = "";
    private string textBeforeEdit = "";
    private Text? textComponent;
    private Graphic? placeholder;
    private Image? caret;
    private bool focused;
    private int caretPosition;
    private int anchorPosition;
    private float blinkStart;

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when an edit ends: confirmed, cancelled or left by losing the selection.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    public UIEvent<string> OnSubmitText { get; } = new();

    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            Show();
        }
    }

    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Show();
        }
    }

    /// <summary>The most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool MultiLine { get; set; }

    public bool IsFocused => focused;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Sets the text without telling the value-changed listeners.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        var stored = value ?? "";
        if (CharacterLimit > 0 && stored.Length > CharacterLimit)
            stored = stored[..CharacterLimit];
        if (stored == text)
            return;
        text = stored;
        caretPosition = Math.Min(caretPosition, text.Length);
        anchorPosition = Math.Min(anchorPosition, text.Length);
        Show();
        if (notify)
            OnValueChanged.Invoke(text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
            ActivateInputField();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!focused)
            ActivateInputField();
    }

    /// <summary>Starts editing: the caret goes to the end and text input is switched on.</summary>
    public void ActivateInputField()
    {
        if (focused || !IsActiveAndEnabled || !IsInteractable())
            return;
        focused = true;
        textBeforeEdit = text;
        caretPosition = anchorPosition = text.Length;
        blinkStart = Time.UnscaledTime;
        Input.TextInputEnabled = true;
        Show();
    }

    /// <summary>Ends editing and reports the text.</summary>
    public void DeactivateInputField()
    {
        if (!focused)
            return;
        focused = false;
        Input.TextInputEnabled = false;
        Show();
        OnEndEdit.Invoke(text);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused)
            return;
        if (ProcessKeys())
            return;
        Show();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    // The editing keys; true when the edit ended.
    private bool ProcessKeys()
    {
        var control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)
            || Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            SetText(textBeforeEdit, notify: true);
            EndBySelection();
            return true;
        }
        if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && !MultiLine)
        {
            OnSubmitText.Invoke(text);
            EndBySelection();
            return true;
        }
        if (control && Input.GetKeyDown(KeyCode.A))
        {
            anchorPosition = 0;
            caretPosition = text.Length;
        }
        if (control && (Input.GetKeyDown(KeyCode.C) || Input.GetKeyDown(KeyCode.X)) && HasSelection)
        {
            Clipboard.Text = SelectedText;
            if (Input.GetKeyDown(KeyCode.X))
                Insert("");
        }
        if (control && Input.GetKeyDown(KeyCode.V))
            Insert(Clipboard.Text);
        // Typing and the editing keys in the order they came: every press and every repeat of a held key acts once.
        foreach (var edit in Input.Edits)
        {
            switch (edit.Key)
            {
                case KeyCode.None:
                    Insert(edit.Text);
                    break;
                case KeyCode.Return when MultiLine:
                    Insert("\n");
                    break;
                case KeyCode.Backspace:
                    Erase(-1);
                    break;
                case KeyCode.Delete:
                    Erase(1);
                    break;
                case KeyCode.LeftArrow:
                    MoveCaret(HasSelection && !shift ? SelectionStart : caretPosition - 1, shift);
                    break;
                case KeyCode.RightArrow:
                    MoveCaret(HasSelection && !shift ? SelectionEnd : caretPosition + 1, shift);
                    break;
                case KeyCode.Home:
                    MoveCaret(0, shift);
                    break;
                case KeyCode.End:
                    MoveCaret(text.Length, shift);
                    break;
            }
        }
        return false;
    }

    // Ends the edit by giving up the selection, so the event system's own deselect follows the same road.
    private void EndBySelection()
    {
        if (EventSystem.Current is { } system && ReferenceEquals(system.CurrentSelectedObject, SceneObject) && !system.AlreadySelecting)
            system.SetSelectedGameObject(null);
        DeactivateInputField();
    }

    private bool HasSelection => caretPosition != anchorPosition;

    private int SelectionStart => Math.Min(caretPosition, anchorPosition);

    private int SelectionEnd => Math.Max(caretPosition, anchorPosition);

    private string SelectedText => text[SelectionStart..SelectionEnd];

    private void MoveCaret(int to, bool extend)
    {
        caretPosition = Math.Clamp(to, 0, text.Length);
        if (!extend)
            anchorPosition = caretPosition;
        blinkStart = Time.UnscaledTime;
    }

    /// <summary>Replaces the selection with <paramref name="typed"/>, up to the character limit; line feeds only in a multi-line field.</summary>
    private void Insert(string typed)
    {
        if (!MultiLine)
            typed = typed.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
        var start = SelectionStart;
        var kept = text.Remove(start, SelectionEnd - start);
        if (CharacterLimit > 0)
            typed = typed[..Math.Min(typed.Length, Math.Max(0, CharacterLimit - kept.Length))];
        caretPosition = anchorPosition = start + typed.Length;
        SetText(kept.Insert(start, typed), notify: true);
        blinkStart = Time.UnscaledTime;
    }

    private void Erase(int direction)
    {
        if (HasSelection)
        {
            Insert("");
            return;
        }
        var at = direction < 0 ? caretPosition - 1 : caretPosition;
        if (at < 0 || at >= text.Length)
            return;
        caretPosition = anchorPosition = at;
        SetText(text.Remove(at, 1), notify: true);
    }

    // What the text shows: the text, with the text being composed at the caret while editing.
    private void Show()
    {
        var composing = focused ? Input.CompositionString : "";
        var shown = composing.Length > 0 ? text.Insert(caretPosition, composing) : text;
        if (textComponent is not null && textComponent)
            textComponent.TextValue = shown;
        if (placeholder is not null && placeholder)
            placeholder.Enabled = shown.Length == 0;
        PlaceCaret(composing.Length);
    }

    // A thin bar after the character before the caret, blinking while the field is focused.
    private void PlaceCaret(int composed)
    {
        if (!focused || textComponent is null || !textComponent)
        {
            if (caret is not null && caret)
                caret.Enabled = false;
            return;
        }
        if (caret is null || !caret)
        {
            caret = new SceneObject("Caret").AddComponent<Image>();
            caret.Transform.SetParent(textComponent.Transform, false);
            caret.RaycastTarget = false;
            caret.RectTransform.AnchorMin = caret.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        }
        var generator = textComponent.CachedTextGenerator;
        var index = caretPosition + composed;
        var units = 1f / textComponent.PixelsPerUnit;
        var position = Vector2.Zero;
        var chars = generator.Characters;
        if (index < chars.Count)
            position = chars[index].CursorPos * units;
        else if (chars.Count > 0)
            position = (chars[^1].CursorPos + new Vector2(chars[^1].CharWidth, 0f)) * units;
        var height = textComponent.FontSize * 1.2f;
        caret.RectTransform.SizeDelta = new Vector2(2f, height);
        caret.RectTransform.AnchoredPosition = new Vector2(position.X + 1f, position.Y - (height / 2f));
        caret.Color = textComponent.Color;
        var blinkOn = ((Time.UnscaledTime - blinkStart) % CaretBlinkRate) < CaretBlinkRate / 2f;
        caret.Enabled = blinkOn;
    }
}
