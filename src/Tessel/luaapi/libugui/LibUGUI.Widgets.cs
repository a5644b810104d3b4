/*
 * Lets Lua drive list, scroll, toggle, group and follower components: argument 1 names the
 * element, later arguments carry the values, and the return value counts the results pushed. Bad
 * arguments mostly end a call quietly, though SetLoopCap pushes false and SetArray logs a warning.
 * Events have two routes: SetEventData stores a binding on the sender, while ExecuteEvent
 * dispatches to the handlers at once. Group indexes also live in two places, since SetGroupIdx and
 * GetGroupIdx ask an enclosing UIGroup first and fall back to UIEntry.index. The two must keep
 * that same order to agree on an element's index.
 */
using OstraEngine;
using OstraEngine.Lua;
using Tessel;
using Tessel.UGUI;
using static OstraEngine.Lua.LuaNative;

// Widget behaviour for the scripts: list sizes and scroll positions, pointer events and event bindings, toggle
// groups, child arrays, index groups and off-screen indicators.
public static partial class LibUGUI
{
    /// <summary>
    /// Pushes whether a loop grid was found, so a script can tell a missing grid from a finished
    /// update.
    /// </summary>
    static int SetLoopCap(IntPtr L)
    {
        var grid = LuaIndexTo.ToComponent<UILoopGrid>(L, 1);
        if (grid is not null)
        {
            grid.SetTotalItem(LuaIndexOpt.OptInteger(L, 2, 0), LuaIndexOpt.OptBoolean(L, 3, false));
            // The layout is rebuilt at once, so sizes read later in the same frame already reflect
            // the new item count.
            if (grid.Transform is RectTransform rect)
                LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }
        lua_pushboolean(L, grid is not null ? 1 : 0);
        return 1;
    }

    static int SetScrollValue(IntPtr L)
    {
        if (LuaIndexTo.ToComponent<ScrollRect>(L, 1) is not { } scroll)
            return 0;
        var value = (float)lua_tonumber(L, 2);
        // The other axis is read first and written back, so the call moves one direction. If both
        // directions are enabled, horizontal wins.
        var position = scroll.NormalizedPosition;
        if (scroll.Horizontal)
            scroll.NormalizedPosition = new Vector2(value, position.Y);
        else if (scroll.Vertical)
            scroll.NormalizedPosition = new Vector2(position.X, 1f - value);
        return 0;
    }

    static int ExecuteEvent(IntPtr L)
    {
        if (LuaIndexTo.ToSceneObject(L, 1) is not { } obj)
            return 0;
        // A disabled Selectable blocks the event, and the script then gets no result, which
        // differs from the false of an event nobody handled. An object without a Selectable
        // passes.
        if (obj.GetComponent<Selectable>() is { Interactable: false })
            return 0;
        if (LuaIndexOpt.OptEnumValue(L, 2, typeof(TriggerType), null) is not TriggerType trigger || !Enum.IsDefined(trigger))
            return 0;
        // Pointer data supplied by the script is used as it is; otherwise fresh data is generated
        // from the current event system.
        var data = LuaExt.ToUserData(L, 3) as PointerEventData ?? UGUITools.GenEventData(EventSystem.Current);
        // Trigger kinds without a case, such as Longpress, dispatch nothing and report true.
        var handled = trigger switch
        {
            TriggerType.PointerDown => ExecuteEvents.Execute(obj, data, ExecuteEvents.PointerDownHandler),
            TriggerType.PointerUp => ExecuteEvents.Execute(obj, data, ExecuteEvents.PointerUpHandler),
            TriggerType.PointerClick => ExecuteEvents.Execute(obj, data, ExecuteEvents.PointerClickHandler),
            TriggerType.Drag => ExecuteEvents.Execute(obj, data, ExecuteEvents.DragHandler),
            TriggerType.BeginDrag => ExecuteEvents.Execute(obj, data, ExecuteEvents.BeginDragHandler),
            TriggerType.EndDrag => ExecuteEvents.Execute(obj, data, ExecuteEvents.EndDragHandler),
            _ => true,
        };
        lua_pushboolean(L, handled ? 1 : 0);
        return 1;
    }

    static int SetEventData(IntPtr L)
    {
        // The sender, the trigger and the UI event must all be valid before anything is stored, so
        // a bad argument leaves existing bindings untouched.
        if (LuaIndexTo.ToComponent<IEventSender>(L, 1) is not { } sender
            || LuaIndexOpt.OptEnumValue(L, 2, typeof(TriggerType), null) is not TriggerType trigger || !Enum.IsDefined(trigger)
            || LuaIndexOpt.OptEnumValue(L, 3, typeof(Tessel.UGUI.UIEvent), null) is not Tessel.UGUI.UIEvent uiEvent || !Enum.IsDefined(uiEvent))
            return 0;
        sender.SetEvent(trigger, uiEvent, LuaIndexOpt.OptString(L, 4, null) ?? "");
        // A long press also needs a UILongpress component on the same object. The type test is
        // there because IEventSender is an interface and does not itself give access to a
        // SceneObject.
        if (trigger == TriggerType.Longpress && sender is Component component)
            GoTools.NeedComponent<UILongpress>(component.SceneObject);
        return 0;
    }

    static int GetTogglesOn(IntPtr L)
    {
        if (LuaIndexTo.ToComponent<ToggleGroup>(L, 1) is not { } group)
            return 0;
        // Copying into a list gives the count for sizing the table and allows access by index.
        var on = new List<Toggle>(group.ActiveToggles());
        lua_createtable(L, on.Count, 0);
        for (var i = 0; i < on.Count; i++)
        {
            LuaIndexPush.PushX(L, on[i]);
            // Lua arrays start at 1, so on[0] lands in slot 1. The call also pops the pushed
            // toggle, leaving the table on top for the next round.
            lua_rawseti(L, -2, i + 1);
        }
        return 1;
    }

    static int AllTogglesOff(IntPtr L)
    {
        if (LuaIndexTo.ToComponent<ToggleGroup>(L, 1) is not { } group)
            return 0;
        // A group that forbids switching off would keep one toggle on, so the permission is
        // granted for the loop and the earlier setting restored afterwards.
        var allowed = group.AllowSwitchOff;
        group.AllowSwitchOff = true;
        // Iterates over a copy, because turning a toggle off changes the set of active toggles.
        foreach (var toggle in new List<Toggle>(group.ActiveToggles()))
        {
            // With the transition set to None the toggle changes without its visual fade; its own
            // mode is put back straight after.
            var transition = toggle.ToggleTransitionMode;
            toggle.ToggleTransitionMode = Toggle.ToggleTransition.None;
            toggle.IsOn = false;
            toggle.ToggleTransitionMode = transition;
        }
        group.AllowSwitchOff = allowed;
        return 0;
    }

    static int SetArray(IntPtr L)
    {
        if (LuaIndexTo.ToComponent<Transform>(L, 1) is not { } root)
        {
            LogMgr.W("SetArray: 不存在的根节点");
            return 0;
        }
        root.SceneObject.SetActive(true);
        var count = root.ChildCount;
        // n is the number of filled children and shown the number of visible ones, by default all.
        // With 5 graphic children, n = 2 and shown = 3, children 0 and 1 look normal, child 2 is
        // grey, and 3 and 4 are hidden.
        var n = LuaIndexOpt.OptInteger(L, 2, 0);
        var shown = LuaIndexOpt.OptInteger(L, 3, count);
        for (var i = 0; i < count; i++)
        {
            var child = root.GetChild(i).SceneObject;
            child.SetActive(i < shown);
            // A child without a Graphic cannot be greyed, so it is switched on or off by n alone,
            // overriding what shown decided just before.
            if (child.GetComponent<Graphic>() is { } graphic)
                graphic.Material = UGUITools.ToggleGrayscale(graphic.Material, i >= n)!;
            else
                child.SetActive(i < n);
        }
        return 0;
    }

    static int InitGroup(IntPtr L)
    {
        if (LuaIndexTo.ToSceneObject(L, 1) is not { } obj)
            return 0;
        LuaIndexPush.PushX(L, GoTools.NeedComponent<UIGroup>(obj));
        return 1;
    }

    static int SetGroupIdx(IntPtr L)
    {
        if (LuaIndexTo.ToSceneObject(L, 1) is not { } obj)
            return 0;
        var index = LuaIndexOpt.OptInteger(L, 2, 0);
        // The enclosing group gets the first say. If there is none, or it does not accept the
        // index, the number is kept in a UIEntry on the object itself.
        if (obj.GetComponentInParent<UIGroup>() is { } group && group.SetIndex(obj, index))
            return 0;
        GoTools.NeedComponent<UIEntry>(obj).index = index;
        return 0;
    }

    static int GetGroupIdx(IntPtr L)
    {
        if (LuaIndexTo.ToSceneObject(L, 1) is not { } obj)
            return 0;
        if (obj.GetComponentInParent<UIGroup>() is { } group)
        {
            // Climbs to the ancestor that is a direct child of the group, so a button nested
            // inside an item reports the item's index. If no such ancestor exists, as for the
            // group's own object, the walk ends at null and gives -1.
            var element = obj.Transform;
            while (element is not null && element.Parent != group.Transform)
                element = element.Parent;
            var index = element is null ? -1 : group.GetIndex(element.SceneObject);
            if (index >= 0)
            {
                lua_pushinteger(L, index);
                return 1;
            }
        }
        // Tests the first entry found going up; a negative index there ends the search with no
        // result instead of trying entries further up.
        if (obj.GetComponentInParent<UIEntry>() is { index: >= 0 } entry)
        {
            lua_pushinteger(L, entry.index);
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Argument 2 selects one of three modes, tested in this order: a fixed Vector3, a
    /// RectTransform, then another transform. Argument 3 is a camera in the first and last, but the
    /// depth of view in the second. The component doing the following is pushed.
    /// </summary>
    static int Follow(IntPtr L)
    {
        if (LuaIndexTo.ToComponent<Transform>(L, 1) is not { } follower)
            return 0;
        if (LuaExt.IsClass(L, 2, OstraEngine_Vector3.Name))
        {
            var camera = LuaIndexTo.ToOstraObject(L, 3) as Camera ?? Camera.Main;
            LuaIndexPush.PushX(L, UIFollowTarget.Follow(follower.SceneObject, OstraEngine_Vector3.ToVector3(L, 2), camera));
            return 1;
        }
        if (LuaIndexTo.ToOstraObject(L, 2) is RectTransform element)
        {
            var keeper = GoTools.NeedComponent<FollowUITarget>(follower.SceneObject);
            // A smoothing time of zero or less keeps the component's present value, whereas
            // alwaysSmooth and depthOfView are overwritten on each call, with false and 0 when
            // omitted.
            var smooth = LuaIndexOpt.OptSingle(L, 4, 0f);
            if (smooth > 0f)
                keeper.smoothTime = smooth;
            keeper.alwaysSmooth = LuaIndexOpt.OptBoolean(L, 5, false);
            keeper.followTarget = element;
            keeper.depthOfView = LuaIndexOpt.OptSingle(L, 3, 0f);
            LuaIndexPush.PushX(L, keeper);
            return 1;
        }
        // Following a transform in this last mode requires the follower to be a RectTransform. The
        // camera may be null here, unlike the point mode, which falls back to the main camera.
        if (follower is not RectTransform || LuaIndexTo.ToComponent<Transform>(L, 2) is not { } target)
            return 0;
        LuaIndexPush.PushX(L, UIFollowTarget.Follow(follower.SceneObject, target, LuaIndexTo.ToOstraObject(L, 3) as Camera));
        return 1;
    }

    static int Indicate(IntPtr L)
    {
        if (ToRect(L, 1) is not { } rect)
            return 0;
        if (LuaIndexTo.ToComponent<Transform>(L, 2) is not { } target)
        {
            // Calling without a target switches an existing indicator off but keeps the component,
            // and does not create one.
            if (rect.GetComponent<BentWorldUIIndicator>() is { } existing)
                existing.Enabled = false;
            return 0;
        }
        var indicator = GoTools.NeedComponent<BentWorldUIIndicator>(rect.SceneObject);
        indicator.SetTarget(target, LuaIndexTo.ToOstraObject(L, 3) as Camera);
        LuaIndexPush.PushX(L, indicator);
        return 1;
    }
}
