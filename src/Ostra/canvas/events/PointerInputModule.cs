/*
 * Keeps one PointerEventData per mouse button or touch from frame to frame and compares it with
 * the current input to decide which events to send. The current EventSystem calls Process from its
 * Update, and Release when it is disabled. The mouse path and the touch path both refresh a
 * pointer, find what lies under it and go through ProcessButton, which runs press, drag and
 * release in that order. Those steps hand over through the pointer data: Press fills PointerPress
 * and PointerDrag, ProcessDrag may give up the press, and Release reads and clears both. Handlers
 * receive the same object and may change it, so its fields are tested again after a delivery.
 */
namespace OstraEngine;

/// <summary>
/// Turns the frame's input into pointer events: the mouse buttons as pointers -1, -2 and -3, or the touches by
/// their finger ids when there are touches that are not the mouse. Per pointer the order is enter and exit, down,
/// potential drag, begin drag, drag, up, click, drop, end drag; the wheel scrolls, the Return key submits and
/// Escape cancels on the selected object.
/// </summary>
internal sealed class PointerInputModule
{
    private const float DoubleClickTime = 0.3f;
    /// <summary>
    /// Mouse entries stay until Release(EventSystem) clears them; a touch entry goes at the end of
    /// the frame in which the touch ends.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly List<RaycastResult> results = [];
    /// <summary>
    /// Finger ids that ended this frame; filled and emptied within ProcessTouches.
    /// </summary>
    private readonly List<int> gone = [];

    public IReadOnlyCollection<PointerEventData> Pointers => pointers.Values;

    /// <summary>
    /// False for an id that is not tracked, as well as for a pointer over nothing.
    /// </summary>
    public bool IsOver(int pointerId) => pointers.TryGetValue(pointerId, out var data) && data.PointerEnter is not null;

    public void Process(EventSystem system)
    {
        // Only one path runs per frame. Testing the button's up edge too keeps the frame of a
        // mouse release on the mouse path, so the left pointer still gets its up event.
        if (Input.TouchCount > 0 && !Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0))
            ProcessTouches(system);
        else
            ProcessMouse(system);
        ProcessKeys(system);
    }

    /// <summary>
    /// Closes every open interaction without a click or a drop: a pressed object gets its up, a
    /// dragged one its end drag, and hovered ones their exits, before the pointers are forgotten.
    /// </summary>
    public void Release(EventSystem system)
    {
        foreach (var data in pointers.Values)
        {
            if (data.PointerPress is not null)
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            if (data.PointerDrag is not null && data.Dragging)
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            HandleEnterAndExit(data, null);
        }
        pointers.Clear();
    }

    private void ProcessMouse(EventSystem system)
    {
        var position = (Vector2)Input.MousePosition;
        var left = Pointer(system, -1, position);
        Raycast(system, left);
        HandleEnterAndExit(left, left.PointerCurrentRaycast.GameObject);
        ProcessButton(system, left, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), PointerEventData.InputButton.Left);
        for (var button = 1; button <= 2; button++)
        {
            var down = Input.GetMouseButtonDown(button);
            var up = Input.GetMouseButtonUp(button);
            var held = Input.GetMouseButton(button);
            // Button 1 maps to id -2 and button 2 to id -3. Their pointers are created on first
            // use; from then on they are refreshed every frame, so Delta stays the movement of one
            // frame.
            if (!down && !up && !held && !pointers.ContainsKey(-1 - button))
                continue;
            var data = Pointer(system, -1 - button, position);
            // One raycast serves all three buttons, since they share a position. Only the left
            // pointer sends enter and exit events.
            data.PointerCurrentRaycast = left.PointerCurrentRaycast;
            ProcessButton(system, data, down, up, (PointerEventData.InputButton)button);
        }
        var wheel = Input.MouseScrollDelta;
        if (wheel.SqrMagnitude > 0f)
        {
            left.ScrollDelta = wheel;
            ExecuteEvents.ExecuteHierarchy(left.PointerCurrentRaycast.GameObject, left, ExecuteEvents.ScrollHandler);
            // The left pointer's data lives on into later frames, so the wheel movement must not
            // stay in it.
            left.ScrollDelta = Vector2.Zero;
        }
    }

    private void ProcessTouches(EventSystem system)
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            var data = Pointer(system, touch.FingerId, touch.Position);
            Raycast(system, data);
            var pressed = touch.Phase == TouchPhase.Began;
            var released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            // A new touch enters its object before the down event; for other touches enter and
            // exit follow the drag handling.
            if (pressed)
                HandleEnterAndExit(data, data.PointerCurrentRaycast.GameObject);
            ProcessButton(system, data, pressed, released, PointerEventData.InputButton.Left);
            if (released)
            {
                // The exits come after up, click, drop and end drag, so handlers of those still
                // see PointerEnter set.
                HandleEnterAndExit(data, null);
                gone.Add(touch.FingerId);
            }
            else
            {
                HandleEnterAndExit(data, data.PointerCurrentRaycast.GameObject);
            }
        }
        foreach (var id in gone)
            pointers.Remove(id);
        gone.Clear();
    }

    private PointerEventData Pointer(EventSystem system, int id, Vector2 position)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(system) { PointerId = id, Position = position };
            pointers[id] = data;
        }
        // The data is reused, so the Used mark of the previous frame is cleared. Delta has to be
        // taken before Position is overwritten; a new pointer starts at the given position and so
        // has a Delta of zero.
        data.Reset();
        data.Delta = position - data.Position;
        data.Position = position;
        return data;
    }

    private void Raycast(EventSystem system, PointerEventData data)
    {
        system.RaycastAll(data, results);
        // RaycastAll sorts front first, so the first result is the frontmost. With no hit the
        // default value has a null GameObject, which later steps treat as being over nothing.
        data.PointerCurrentRaycast = results.Count > 0 ? results[0] : default;
        results.Clear();
    }

    private static void ProcessButton(EventSystem system, PointerEventData data, bool pressed, bool released, PointerEventData.InputButton button)
    {
        data.Button = button;
        var over = data.PointerCurrentRaycast.GameObject;
        if (pressed)
            Press(system, data, over);
        ProcessDrag(system, data);
        if (released)
            Release(data, over);
    }

    private static void Press(EventSystem system, PointerEventData data, SceneObject? over)
    {
        data.EligibleForClick = true;
        // With no movement, ProcessDrag cannot begin a drag in the frame of the press.
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        // Pressing outside the selected object clears the selection; selecting the new object is
        // not done here.
        if (!ReferenceEquals(selectable, system.CurrentSelectedObject))
            system.SetSelectedGameObject(null, data);
        // The press goes to the nearest object that handles down, or failing that to the nearest
        // that handles clicks.
        var pressedObject = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        var now = Time.UnscaledTime;
        // The time is measured from the previous press, so presses at 1.0, 1.2 and 1.4 on one
        // object count 1, 2 and 3.
        if (pressedObject is not null && ReferenceEquals(pressedObject, data.LastPress) && now - data.ClickTime < DoubleClickTime)
            data.ClickCount++;
        else
            data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = pressedObject;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
    }

    private static void ProcessDrag(EventSystem system, PointerEventData data)
    {
        // A handler may have set PointerDrag to null since the last frame, which ends the drag.
        if (data.Dragging && data.PointerDrag is null)
            data.Dragging = false;
        if (data.PointerDrag is null || !data.IsPointerMoving())
            return;
        if (!data.Dragging)
        {
            var threshold = system.PixelDragThreshold;
            // Squared lengths are compared: with a threshold of 10, a move of (6, 7) gives 85 and
            // waits, while (6, 8) gives 100 and starts the drag.
            if (data.UseDragThreshold && (data.PressPosition - data.Position).SqrMagnitude < threshold * threshold)
                return;
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            // The begin handler can refuse the drag by setting PointerDrag to null.
            data.Dragging = data.PointerDrag is not null;
            if (!data.Dragging)
                return;
        }
        // Another object taking the drag ends the press: no click follows.
        if (data.PointerPress is not null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            // With PointerPress null, Release sends no second up event.
            data.PointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    private static void Release(PointerEventData data, SceneObject? over)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // A click needs the nearest click handler under the release to be the very object that
        // took the press.
        if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        // The drop comes before the end drag, while PointerDrag still names the dragged object for
        // the drop handler.
        if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);
        data.EligibleForClick = false;
        // Null when a drag took the press away, so the next press counts as a first click.
        data.LastPress = data.PointerPress;
        data.PointerPress = null;
        if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        data.Dragging = false;
        data.PointerDrag = null;
    }

    // Exits go to the old objects up to the ancestor shared with the new one, enters to the new ones below it.
    private static void HandleEnterAndExit(PointerEventData data, SceneObject? target)
    {
        if (ReferenceEquals(data.PointerEnter, target))
            return;
        // Moving between two siblings exits the one and enters the other, and their parent gets
        // neither. Without a shared ancestor both walks run up to the root.
        var common = CommonAncestor(data.PointerEnter, target);
        if (data.PointerEnter is { } old && old)
        {
            for (Transform? node = old.Transform; node is not null && !ReferenceEquals(node.SceneObject, common); node = node.Parent)
            {
                ExecuteEvents.Execute(node.SceneObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(node.SceneObject);
            }
        }
        data.PointerEnter = target;
        if (target is null)
        {
            data.Hovered.Clear();
            return;
        }
        for (Transform? node = target.Transform; node is not null && !ReferenceEquals(node.SceneObject, common); node = node.Parent)
        {
            ExecuteEvents.Execute(node.SceneObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(node.SceneObject);
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null || !a || !b)
            return null;
        // Walking up from a makes the first match the deepest shared ancestor.
        for (Transform? x = a.Transform; x is not null; x = x.Parent)
        {
            if (b.Transform.IsChildOf(x))
                return x.SceneObject;
        }
        return null;
    }

    private static void ProcessKeys(EventSystem system)
    {
        // Runs after the pointers, so a selection changed by a press this frame already counts.
        // The object is read once, and both keys go to it even if the submit handler selects
        // another.
        if (!system.SendNavigationEvents || system.CurrentSelectedObject is not { } selected)
            return;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
            ExecuteEvents.Execute(selected, new BaseEventData(system), ExecuteEvents.SubmitHandler);
        if (Input.GetKeyDown(KeyCode.Escape))
            ExecuteEvents.Execute(selected, new BaseEventData(system), ExecuteEvents.CancelHandler);
    }
}
