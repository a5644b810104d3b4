using OstraEngine;
using OstraEngine.Lua;
using Tessel;
using Tessel.UGUI;
using static OstraEngine.Lua.LuaNative;

// Placing and sizing UI elements: anchored positions, sizes, anchors and pivots, presets and stretching, aspect and
// layout sizes, ordering by distance, anchoring next to another element, rebuilds and screen-point conversions.
public static partial class LibUGUI
{
    static RectTransform? ToRect(IntPtr L, int index) => LuaIndexTo.ToComponent<RectTransform>(L, index);

    static bool IsVector2(IntPtr L, int index) => LuaExt.IsClass(L, index, OstraEngine_Vector2.Name);

    static float Number(IntPtr L, int index, float def) => lua_type(L, index) <= LUA_TNIL ? def : (float)lua_tonumber(L, index);

    static int SetAnchoredPos(IntPtr L)
    {
        if (ToRect(L, 1) is not { } rect)
        {
            LogMgr.W("SetPos Fail: target is NULL");
            return 0;
        }
        if (LuaExt.IsClass(L, 2, OstraEngine_Vector3.Name))
        {
            rect.AnchoredPosition3D = OstraEngine_Vector3.ToVector3(L, 2);
        }
        else if (IsVector2(L, 2))
        {
            rect.AnchoredPosition = OstraEngine_Vector2.ToVector2(L, 2);
        }
        else
        {
            var current = rect.AnchoredPosition3D;
            rect.AnchoredPosition3D = new Vector3(Number(L, 2, current.X), Number(L, 3, current.Y), Number(L, 4, current.Z));
        }
        return 0;
    }

    static int GetAnchoredPos(IntPtr L)
    {
        if (ToRect(L, 1) is not { } rect)
            return 0;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        OstraEngine_Vector3.PushX(L, rect.AnchoredPosition3D);
        return 1;
    }

    static int SetSizeDelta(IntPtr L)
    {
        if (ToRect(L, 1) is not { } rect)
            return 0;
        var size = rect.SizeDelta;
        rect.SizeDelta = new Vector2(Number(L, 2, size.X), Number(L, 3, size.Y));
        return 0;
    }

    /// <summary>A Vector2 at index, from a table or from two numbers; <paramref name="next"/> is the index after it.</summary>
    static bool ReadPair(IntPtr L, int index, out Vector2 value, out int next)
    {
        switch (lua_type(L, index))
        {
            case LUA_TNUMBER:
                value = new Vector2((float)lua_tonumber(L, index), (float)lua_tonumber(L, index + 1));
                next = index + 2;
                return true;
            case LUA_TTABLE:
                value = OstraEngine_Vector2.ToVector2(L, index);
                next = index + 1;
                return true;
            default:
                value = default;
                next = index + 1;
                return false;
        }
    }

    static int SetAnchor(IntPtr L)
    {
        if (ToRect(L, 1) is not { } rect)
            return 0;
        if (ReadPair(L, 2, out var min, out var next))
            rect.AnchorMin = min;
        if (ReadPair(L, next, out var max, out _))
            rect.AnchorMax = max;
        return 0;
    }

    static int SetPivot(IntPtr L)
    {
        if (ToRect(L, 1) is not { } rect)
            return 0;
        rect.Pivot = LuaExt.GetTop(L) == 2
            ? OstraEngine_Vector2.ToVector2(L, 2)
            : new Vector2((float)lua_tonumber(L, 2), (float)lua_tonumber(L, 3));
        return 0;
    }

    static int SetAnchoredSize(IntPtr L)
    {
        if (ToRect(L, 1) is not { } rect)
            return 0;
        if (lua_type(L, 2) == LUA_TNUMBER)
            rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, (float)lua_tonumber(L, 2));
        if (lua_type(L, 3) == LUA_TNUMBER)
            rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, (float)lua_tonumber(L, 3));
        return 0;
    }

    static int SetAspectRadio(IntPtr L)
    {
        if (ToRect(L, 1) is not { } rect || LuaIndexOpt.OptEnumValue(L, 2, typeof(AspectRatioFitter.AspectMode), null) is not AspectRatioFitter.AspectMode mode
            || !Enum.IsDefined(mode))
            return 0;
        if (rect.GetComponent<AspectRatioFitter>() is { } fitter && fitter)
        {
            fitter.AspectRatio = Number(L, 3, fitter.AspectRatio);
            fitter.Mode = mode;
            return 0;
        }
        var ratio = Number(L, 3, 0f);
        // Without a usable ratio the height would be infinite.
        if (mode == AspectRatioFitter.AspectMode.WidthControlsHeight && ratio != 0f)
            rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rect.Rect.Width / ratio);
        else if (mode == AspectRatioFitter.AspectMode.HeightControlsWidth)
            rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rect.Rect.Height * ratio);
        return 0;
    }

    static int GetRectSize(IntPtr L)
    {
        if (ToRect(L, 1) is not { } rect)
            return 0;
        if (LuaIndexOpt.OptBoolean(L, 2, false))
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        OstraEngine_Vector2.PushX(L, new Vector2(rect.Rect.Width, rect.Rect.Height));
        return 1;
    }

    static int AnchorPresets(IntPtr L)
    {
        if (ToRect(L, 1) is not { } rect)
            return 0;
        var point = new Vector2((float)lua_tonumber(L, 2), (float)lua_tonumber(L, 3));
        rect.AnchorMin = point;
        rect.AnchorMax = point;
        rect.Pivot = point;
        rect.AnchoredPosition = new Vector2(Number(L, 4, 0f), Number(L, 5, 0f));
        return 0;
    }

    static int AnchorStretch(IntPtr L)
    {
        if (ToRect(L, 1) is not { } rect || LuaIndexOpt.OptEnumValue(L, 2, typeof(StretchAxis), null) is not StretchAxis axis
            || !Enum.IsDefined(axis))
            return 0;
        var anchor = Number(L, 3, 0.5f);
        var size = new Vector2(Number(L, 4, 0f), Number(L, 5, 0f));
        var offset = Number(L, 6, 0f);
        (rect.AnchorMin, rect.AnchorMax) = axis switch
        {
            StretchAxis.Horizontal => (new Vector2(0f, anchor), new Vector2(1f, anchor)),
            StretchAxis.Vertical => (new Vector2(anchor, 0f), new Vector2(anchor, 1f)),
            StretchAxis.HorizontalAndVertical => (Vector2.Zero, Vector2.One),
            _ => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
        };
        rect.Pivot = (rect.AnchorMin + rect.AnchorMax) / 2f;
        rect.SizeDelta = size;
        rect.AnchoredPosition = axis switch
        {
            StretchAxis.Horizontal => new Vector2(0f, offset),
            StretchAxis.Vertical => new Vector2(offset, 0f),
            _ => Vector2.Zero,
        };
        return 0;
    }

    static int SetMinSize(IntPtr L) => SetLayoutSize(L, static (e, w, h) => (e.MinWidth, e.MinHeight) = (w(e.MinWidth), h(e.MinHeight)));

    static int SetPreferredSize(IntPtr L) =>
        SetLayoutSize(L, static (e, w, h) => (e.PreferredWidth, e.PreferredHeight) = (w(e.PreferredWidth), h(e.PreferredHeight)));

    static int SetFlexibleSize(IntPtr L) =>
        SetLayoutSize(L, static (e, w, h) => (e.FlexibleWidth, e.FlexibleHeight) = (w(e.FlexibleWidth), h(e.FlexibleHeight)));

    /// <summary>Hands the layout element (added when missing) and readers of width and height, defaulting to the current values.</summary>
    static int SetLayoutSize(IntPtr L, Action<LayoutElement, Func<float, float>, Func<float, float>> apply)
    {
        if (LuaIndexTo.ToSceneObject(L, 1) is not { } obj)
            return 0;
        var element = GoTools.NeedComponent<LayoutElement>(obj);
        var width = lua_type(L, 2) <= LUA_TNIL ? (float?)null : (float)lua_tonumber(L, 2);
        var height = lua_type(L, 3) <= LUA_TNIL ? (float?)null : (float)lua_tonumber(L, 3);
        apply(element, current => width ?? current, current => height ?? current);
        return 0;
    }

    static int SetAspectSize(IntPtr L)
    {
        if (LuaIndexTo.ToComponent<SpriteSizeFitter>(L, 1) is not { } fitter
            || LuaIndexOpt.OptEnumValue(L, 2, typeof(AspectRatioFitter.AspectMode), null) is not AspectRatioFitter.AspectMode mode)
            return 0;
        var value = (float)lua_tonumber(L, 3);
        if (mode == AspectRatioFitter.AspectMode.WidthControlsHeight)
            fitter.width = value;
        else if (mode == AspectRatioFitter.AspectMode.HeightControlsWidth)
            fitter.height = value;
        return 0;
    }

    static int SetNativeSize(IntPtr L)
    {
        if (LuaIndexTo.ToComponent<Image>(L, 1) is { } image)
            image.SetNativeSize();
        return 0;
    }

    static int RebuildLayout(IntPtr L)
    {
        if (LuaIndexTo.ToOstraObject(L, 1) is RectTransform rect)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        Canvas.ForceUpdateCanvases();
        return 0;
    }

    static int DOSiblingByFar(IntPtr L)
    {
        if (LuaIndexTo.ToComponent<Transform>(L, 1) is not { } root)
            return 0;
        var origin = OstraEngine_Vector3.ToVector3(L, 2);
        var children = new List<Transform>(root.ChildCount);
        for (var i = 0; i < root.ChildCount; i++)
            children.Add(root.GetChild(i));
        // The comparison's ties are not transitive; a sort that cannot fail on that.
        var keys = new float[children.Count];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = Vector3.Distance(origin, children[i].Position);
        var order = new int[children.Count];
        for (var i = 0; i < order.Length; i++)
            order[i] = i;
        Array.Sort(order, (a, b) => -(int)((keys[a] - keys[b]) * 10000f));
        var sorted = new List<Transform>(children.Count);
        foreach (var i in order)
            sorted.Add(children[i]);
        SiblingByFar.DOSibling(sorted, 0);
        return 0;
    }

    static int DOAnchor(IntPtr L)
    {
        var rect = ToRect(L, 1);
        var selfPivot = OstraEngine_Vector2.ToVector2(L, 2);
        var target = ToRect(L, 3);
        var targetPivot = OstraEngine_Vector2.ToVector2(L, 4);
        var offset = OstraEngine_Vector2.ToVector2(L, 5);
        var apply = LuaIndexOpt.OptBoolean(L, 6, true);
        if (rect is null || target is null || !rect.SceneObject.ActiveInHierarchy || !target.SceneObject.ActiveInHierarchy)
            return 0;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        var before = rect.AnchoredPosition;
        if (rect.GetComponent<UIAutoAnchor>() is { } auto && auto)
        {
            auto.SetAnchor(selfPivot, target, targetPivot, offset);
            OstraEngine_Vector2.PushX(L, before);
            return 1;
        }
        if (Canvas.NearestOf(rect) is not { } canvas)
            return 0;
        var position = UGUITools.AnchorPosition(canvas, rect, selfPivot, target, targetPivot, offset);
        if (apply)
            rect.AnchoredPosition = position;
        OstraEngine_Vector2.PushX(L, position);
        return 1;
    }

    /// <summary>The world camera of the first canvas at or above the rect that has one; none for overlay canvases.</summary>
    static Camera? CanvasCamera(Transform? from)
    {
        for (var at = from; at is not null;)
        {
            if (Canvas.NearestOf(at) is not { } canvas)
                return null;
            if (canvas.WorldCamera is { } cam && cam)
                return cam;
            at = canvas.Transform.Parent;
        }
        return null;
    }

    static int IsScreenPointInRect(IntPtr L)
    {
        var point = OstraEngine_Vector2.ToVector2(L, 1);
        if (ToRect(L, 2) is not { } rect)
            return 0;
        var canvas = Canvas.NearestOf(rect);
        var camera = canvas is not null && canvas.WorldCamera is { } cam && cam ? cam : null;
        lua_pushboolean(L, RectTransformUtility.RectangleContainsScreenPoint(rect, point, camera) ? 1 : 0);
        return 1;
    }

    static int InsideScreen(IntPtr L)
    {
        if (LuaIndexTo.ToOstraObject(L, 1) is not RectTransform element)
            return 0;
        LayoutRebuilder.ForceRebuildLayoutImmediate(element);
        var container = LuaIndexTo.ToOstraObject(L, 2) as RectTransform ?? RootCanvasRect(element);
        if (container is null)
            return 0;
        var inside = TransTools.CheckInside(element, container, out var corrected);
        var position = element.AnchoredPosition;
        if (!inside)
        {
            position = corrected;
            if (LuaIndexOpt.OptBoolean(L, 3, true))
                element.AnchoredPosition = corrected;
        }
        OstraEngine_Vector2.PushX(L, position);
        lua_pushboolean(L, inside ? 1 : 0);
        return 2;
    }

    static RectTransform? RootCanvasRect(Transform element)
    {
        Canvas? found = null;
        for (Transform? at = element; at is not null;)
        {
            var canvas = Canvas.NearestOf(at);
            if (canvas is null)
                break;
            found = canvas;
            if (canvas.IsRootCanvas)
                break;
            at = canvas.Transform.Parent;
        }
        return found is { IsRootCanvas: true } ? found.Transform as RectTransform : null;
    }

    static int ScreenPoint2Local(IntPtr L)
    {
        var point = OstraEngine_Vector2.ToVector2(L, 1);
        if (ToRect(L, 2) is not { } rect)
            return 0;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, point, CanvasCamera(rect), out var local))
            local = Vector2.Zero;
        OstraEngine_Vector2.PushX(L, local);
        return 1;
    }
}
