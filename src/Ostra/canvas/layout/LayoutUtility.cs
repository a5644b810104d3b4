/*
 * Boils the competing sizes offered by the layout elements on one rectangle down to a single
 * number per axis. The getters end in Read, which collects the components into a shared list and
 * picks by priority; the preferred getters then raise the result to the minimum. LayoutElement is
 * one source of such sizes: its setters store a value and, when it differs, mark the surrounding
 * layout through LayoutRebuilder.
 */
namespace OstraEngine;

/// <summary>
/// Reads the layout sizes of a rectangle from its layout elements: among enabled elements the highest priority
/// wins, a negative value gives no opinion, and with none the size is 0 (minimum) or the minimum (preferred).
/// </summary>
public static class LayoutUtility
{
    private static readonly List<ILayoutElement> buffer = [];

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Read(rect, static e => e.MinWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => Read(rect, static e => e.MinHeight, 0f);

    /// <summary>
    /// The minimum is a floor: a minimum of 100 with a preferred width of 60 gives 100.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Read(rect, static e => e.PreferredWidth, 0f));

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Read(rect, static e => e.PreferredHeight, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => Read(rect, static e => e.FlexibleWidth, 0f);

    public static float GetFlexibleHeight(RectTransform rect) => Read(rect, static e => e.FlexibleHeight, 0f);

    /// <summary>The value of the highest-priority enabled element with an opinion (a value of 0 or more).</summary>
    public static float Read(RectTransform rect, Func<ILayoutElement, float> property, float fallback)
    {
        // A property getter may call back into Read while the loop below runs. The nested call
        // then finds the shared list filled and takes a new one, so the outer loop keeps its
        // elements.
        var elements = buffer.Count == 0 ? buffer : [];
        rect.SceneObject.GetComponents(elements);
        var best = fallback;
        var bestPriority = int.MinValue;
        for (var i = 0; i < elements.Count; i++)
        {
            var element = elements[i];
            if (element is Behaviour { IsActiveAndEnabled: false })
                continue;
            var priority = element.LayoutPriority;
            // Skipping before the property is read spares getters that cost a text layout, such as
            // Text.PreferredWidth.
            if (priority < bestPriority)
                continue;
            var value = property(element);
            // The priority is not recorded here, so a lower one can still win: a LayoutElement (1)
            // at -1 beside a Text (0) at 80 gives 80, while a LayoutElement at 50 gives 50.
            if (value < 0f)
                continue;
            if (priority > bestPriority)
            {
                best = value;
                bestPriority = priority;
            }
            else
            {
                // On equal priority the larger value wins, whatever the component order.
                best = MathF.Max(best, value);
            }
        }
        elements.Clear();
        return best;
    }
}

/// <summary>Sets the layout sizes of its object by hand; a negative size leaves the others' opinion.</summary>
public class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    /// <summary>
    /// With -1 everywhere, a new element changes no size until one is set.
    /// </summary>
    private float minWidth = -1f, minHeight = -1f, preferredWidth = -1f, preferredHeight = -1f, flexibleWidth = -1f, flexibleHeight = -1f;
    private bool ignoreLayout;
    private int layoutPriority = 1;

    public bool IgnoreLayout { get => ignoreLayout; set => Set(ref ignoreLayout, value); }

    public float MinWidth { get => minWidth; set => Set(ref minWidth, value); }

    public float MinHeight { get => minHeight; set => Set(ref minHeight, value); }

    public float PreferredWidth { get => preferredWidth; set => Set(ref preferredWidth, value); }

    public float PreferredHeight { get => preferredHeight; set => Set(ref preferredHeight, value); }

    public float FlexibleWidth { get => flexibleWidth; set => Set(ref flexibleWidth, value); }

    public float FlexibleHeight { get => flexibleHeight; set => Set(ref flexibleHeight, value); }

    public int LayoutPriority { get => layoutPriority; set => Set(ref layoutPriority, value); }

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Read skips disabled elements, so switching either way can change the result.
    /// </summary>
    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    protected void SetDirty()
    {
        if (Transform is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    private void Set<T>(ref T field, T value)
    {
        // Assigning the same value again costs no rebuild.
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }
}
