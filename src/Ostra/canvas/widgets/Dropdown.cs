namespace OstraEngine;

/// <summary>
/// A choice among options. The caption shows the chosen option; a click opens the list, made from the inactive
/// template below the dropdown: one copy of the template's item per option, the chosen one checked. Choosing an item,
/// or clicking anywhere else, closes the list. A change of the choice is reported with the new index.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>One option: its text and an optional picture.</summary>
    public sealed class OptionData(string? text = null, Sprite? image = null)
    {
        public string? Text { get; set; } = text;

        public Sprite? Image { get; set; } = image;
    }

    private int value;
    private SceneObject? list;
    private SceneObject? blocker;

    public List<OptionData> Options { get; } = [];

    /// <summary>The inactive list template: a rect holding one item, a toggle with a text.</summary>
    public RectTransform? Template { get; set; }

    public Text? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    /// <summary>Where the item's text goes, found below the template's item.</summary>
    public Text? ItemText { get; set; }

    public UIEvent<int> OnValueChanged { get; } = new();

    public bool IsExpanded => list is not null && list;

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, notify: false);

    private void Set(int input, bool notify)
    {
        var clamped = Options.Count == 0 ? 0 : Math.Clamp(input, 0, Options.Count - 1);
        if (clamped == value)
            return;
        value = clamped;
        RefreshShownValue();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var text in texts)
            Options.Add(new OptionData(text));
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text and picture in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = value < Options.Count ? Options[value] : null;
        if (CaptionText is not null && CaptionText)
            CaptionText.TextValue = option?.Text ?? "";
        if (CaptionImage is not null && CaptionImage)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    protected override void Start()
    {
        if (Template is not null && Template)
            Template.SceneObject.SetActive(false);
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
            Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Opens the list over everything else on the root canvas.</summary>
    public void Show()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || IsExpanded || Template is null || !Template)
            return;
        var root = Canvas.NearestOf(Transform)?.RootCanvas;
        if (root is null)
            return;
        blocker = MakeBlocker(root);
        var made = Instantiate(Template.SceneObject, Template.Parent);
        made.Name = "Dropdown List";
        made.SetActive(true);
        var rect = made.GetComponent<RectTransform>()!;
        rect.SetParent(root.Transform, worldPositionStays: true);
        list = made;
        FillItems(made);
    }

    private void FillItems(SceneObject made)
    {
        var item = made.GetComponentsInChildren<Toggle>(includeInactive: true).FirstOrDefault();
        if (item is null)
            return;
        var itemRect = item.RectTransform();
        var step = itemRect.Rect.Height;
        var itemTexts = ItemText is not null ? ItemText.SceneObject.Name : null;
        for (var i = 0; i < Options.Count; i++)
        {
            var copy = i == 0 ? item : Instantiate(item.SceneObject, itemRect.Parent).GetComponent<Toggle>()!;
            copy.SceneObject.Name = "Item " + i;
            copy.SceneObject.SetActive(true);
            var copyRect = copy.RectTransform();
            copyRect.AnchoredPosition = itemRect.AnchoredPosition - new Vector2(0f, step * i);
            copy.SetIsOnWithoutNotify(i == value);
            if (FindText(copy.SceneObject, itemTexts) is { } label)
                label.TextValue = Options[i].Text ?? "";
            var index = i;
            copy.OnValueChanged.AddListener(on => OnItemChosen(index));
        }
    }

    private static Text? FindText(SceneObject item, string? name)
    {
        foreach (var text in item.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (name is null || text.SceneObject.Name == name)
                return text;
        }
        return null;
    }

    private void OnItemChosen(int index)
    {
        Value = index;
        Hide();
    }

    public void Hide()
    {
        if (list is not null)
            Destroy(list);
        if (blocker is not null)
            Destroy(blocker);
        list = null;
        blocker = null;
    }

    // An invisible layer over the whole canvas, under the list, that closes the list when clicked.
    private SceneObject MakeBlocker(Canvas root)
    {
        var obj = new SceneObject("Blocker");
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(root.Transform, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var graphic = obj.AddComponent<Image>();
        graphic.Color = Color.Clear;
        obj.AddComponent<DropdownBlocker>().Owner = this;
        return obj;
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    private sealed class DropdownBlocker : Behaviour, IPointerClickHandler
    {
        public Dropdown? Owner;

        public void OnPointerClick(PointerEventData eventData) => Owner?.Hide();
    }
}

internal static class RectOfComponent
{
    public static RectTransform RectTransform(this Component component) => CanvasElement.RectOf(component);
}
