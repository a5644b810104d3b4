namespace OstraEngine;

/// <summary>What every event carries: the event system, and whether a handler used it.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    public void Reset() => Used = false;
}

/// <summary>A hit of a raycast: the object, the raycaster, and its place in drawing order (higher is in front).</summary>
public struct RaycastResult
{
    public SceneObject? GameObject;
    public GraphicRaycaster? Module;
    public float Distance;
    public int Depth;
    public int SortingOrder;
    public int Index;
    public Vector3 WorldPosition;
    public Vector2 ScreenPosition;

    public readonly bool IsValid => GameObject is not null && Module is not null;

    public void Clear() => this = default;
}

/// <summary>
/// One pointer's state across its events: where it is and was pressed, what it entered, pressed and drags. Mouse
/// buttons have negative ids (-1 left, -2 right, -3 middle); touches their finger ids. A fresh instance can be
/// passed to a click handler directly.
/// </summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton
    {
        Left,
        Right,
        Middle,
    }

    public PointerEventData(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    public int PointerId { get; set; } = -1;

    public Vector2 Position { get; set; }

    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public InputButton Button { get; set; }

    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press, or null.</summary>
    public SceneObject? PointerPress { get; set; }

    public SceneObject? LastPress { get; set; }

    /// <summary>The object that takes the drag. Setting it to null during a drag ends the drag.</summary>
    public SceneObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    public List<SceneObject> Hovered { get; } = [];

    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public bool IsPointerMoving() => Delta.SqrMagnitude > 0f;
}
