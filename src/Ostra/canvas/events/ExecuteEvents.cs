namespace OstraEngine;

/// <summary>
/// Delivers an event to the handlers of one object: to every enabled component of that handler type on it. The
/// hierarchy form walks up from the target to the first object with such a handler and delivers there.
/// </summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> DragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IDropHandler> DropHandler = static (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> ScrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly EventFunction<ISelectHandler> SelectHandler = static (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> DeselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);
    public static readonly EventFunction<ISubmitHandler> SubmitHandler = static (h, d) => h.OnSubmit(d);
    public static readonly EventFunction<ICancelHandler> CancelHandler = static (h, d) => h.OnCancel(d);

    /// <summary>Runs <paramref name="function"/> on every enabled <typeparamref name="T"/> of the target; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target is null || !target || !target.ActiveInHierarchy)
            return false;
        var handlers = new List<T>();
        target.GetComponents(handlers);
        var handled = false;
        for (var i = 0; i < handlers.Count; i++)
        {
            var handler = handlers[i];
            if (handler is Behaviour behaviour && !behaviour.IsActiveAndEnabled)
                continue;
            handled = true;
            try
            {
                function(handler, eventData);
            }
            catch (Exception e)
            {
                Log.Exception(e, handler as EngineObject);
            }
        }
        return handled;
    }

    /// <summary>Delivers to the first object from the target upwards that has an enabled handler; returns it, or null.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target is null)
            return null;
        Execute(target, eventData, function);
        return target;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with an enabled <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || !root)
            return null;
        for (Transform? node = root.Transform; node is not null; node = node.Parent)
        {
            if (CanHandle<T>(node.SceneObject))
                return node.SceneObject;
        }
        return null;
    }

    public static bool CanHandle<T>(SceneObject target) where T : class, IEventSystemHandler
    {
        var handlers = new List<T>();
        target.GetComponents(handlers);
        foreach (var handler in handlers)
        {
            if (handler is not Behaviour behaviour || behaviour.IsActiveAndEnabled)
                return true;
        }
        return false;
    }
}
