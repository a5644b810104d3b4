namespace OstraEngine;

/// <summary>
/// Routes input to canvas elements: raycasts over every raycaster, front first, holds the selected object, and
/// runs its input module once a frame. The last enabled event system is the current one.
/// </summary>
public class EventSystem : Behaviour
{
    private static readonly List<GraphicRaycaster> raycasters = [];
    private static readonly List<EventSystem> systems = [];
    private static readonly Comparison<RaycastResult> frontFirst = CompareResults;
    private SceneObject? selected;
    private BaseEventData? selectionData;

    static EventSystem() => Engine.AddResetStep(static () =>
    {
        raycasters.Clear();
        systems.Clear();
    });

    public static EventSystem? Current => systems.Count > 0 ? systems[^1] : null;

    public SceneObject? CurrentSelectedObject => selected is { } s && s ? s : null;

    public SceneObject? FirstSelectedObject { get; set; }

    /// <summary>True while a change of the selected object is delivering its deselect and select events.</summary>
    public bool AlreadySelecting { get; private set; }

    /// <summary>How far, in pixels, a press must move before it becomes a drag.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    public bool SendNavigationEvents { get; set; } = true;

    internal PointerInputModule Module { get; } = new();

    /// <summary>Raised after each processing step of the input, for modules that look at the pointers afterwards.</summary>
    public event Action<EventSystem>? Processed;

    /// <summary>The pointers the input tracks: mouse buttons by negative ids, touches by their finger ids.</summary>
    public IReadOnlyCollection<PointerEventData> Pointers => Module.Pointers;

    public static void AddRaycaster(GraphicRaycaster raycaster)
    {
        if (!raycasters.Contains(raycaster))
            raycasters.Add(raycaster);
    }

    public static void RemoveRaycaster(GraphicRaycaster raycaster) => raycasters.Remove(raycaster);

    /// <summary>Every hit under the pointer over every raycaster, front first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        for (var i = 0; i < raycasters.Count; i++)
        {
            var raycaster = raycasters[i];
            if (raycaster && raycaster.IsActiveAndEnabled)
                raycaster.Raycast(eventData, results);
        }
        results.Sort(frontFirst);
    }

    /// <summary>Selects <paramref name="target"/>: the old selection gets its deselect, the new one its select. Ignored while a change is under way.</summary>
    public void SetSelectedGameObject(SceneObject? target, BaseEventData? eventData = null)
    {
        if (AlreadySelecting)
        {
            Log.Error($"Selecting \"{target?.Name}\" while a selection change is under way.");
            return;
        }
        if (ReferenceEquals(target, CurrentSelectedObject))
            return;
        AlreadySelecting = true;
        try
        {
            var data = eventData ?? (selectionData ??= new BaseEventData(this));
            ExecuteEvents.Execute(CurrentSelectedObject, data, ExecuteEvents.DeselectHandler);
            selected = target;
            ExecuteEvents.Execute(target, data, ExecuteEvents.SelectHandler);
        }
        finally
        {
            AlreadySelecting = false;
        }
    }

    protected override void OnEnable()
    {
        systems.Remove(this);
        systems.Add(this);
        if (FirstSelectedObject is not null)
            SetSelectedGameObject(FirstSelectedObject);
    }

    protected override void OnDisable()
    {
        systems.Remove(this);
        Module.Release(this);
    }

    protected override void Update()
    {
        if (!ReferenceEquals(Current, this))
            return;
        Module.Process(this);
        Processed?.Invoke(this);
        if (CurrentSelectedObject is { } current)
            ExecuteEvents.Execute(current, selectionData ??= new BaseEventData(this), ExecuteEvents.UpdateSelectedHandler);
    }

    // Higher sorting order first, then the front of the drawing order, then the nearer hit.
    private static int CompareResults(RaycastResult a, RaycastResult b)
    {
        if (!ReferenceEquals(a.Module, b.Module))
        {
            var aOverlay = a.Module?.EventCamera is null;
            var bOverlay = b.Module?.EventCamera is null;
            if (aOverlay != bOverlay)
                return aOverlay ? -1 : 1;
            if (a.SortingOrder != b.SortingOrder)
                return b.SortingOrder.CompareTo(a.SortingOrder);
        }
        if (a.Depth != b.Depth)
            return b.Depth.CompareTo(a.Depth);
        if (a.Distance != b.Distance)
            return a.Distance.CompareTo(b.Distance);
        return a.Index.CompareTo(b.Index);
    }
}
