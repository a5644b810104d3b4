/*
 * Runs as native callbacks for Lua: the element comes from argument 1 and its settings from the
 * arguments after it, and the return value is the number of results left on the Lua stack. An
 * element that does not resolve usually turns the call into a quiet no-op with no results. Where
 * several components could carry a setting, the order of the tests gives the precedence, with
 * Canvas or CanvasGroup tried before Graphic. SetSprite can outlive its own call: it may start an
 * atlas load that ends in OnAtlasLoaded, and both sides build the path from RedirectedAtlas and
 * ATLAS_PATH so that it can be compared. Lists borrowed from ListPool go back before the method
 * returns.
 */
using OstraEngine;
using OstraEngine.Lua;
using Tessel;
using Tessel.Asset;
using Tessel.UGUI;
using static OstraEngine.Lua.LuaNative;

// How UI elements look and react: visibility, alpha and colour, text and alignment, sprites and textures,
// interactivity and raycasts, grey-scale, flips, shadows and outlines, state sprites and the clipboard.
public static partial class LibUGUI
{
    /// <summary>
    /// Pushes whether the call changed something, so asking for a state that already holds gives
    /// false. The graphic is tried when there is no canvas or when the canvas already agrees.
    /// </summary>
    static int SetVisible(IntPtr L)
    {
        if (LuaIndexTo.ToSceneObject(L, 1) is not { } obj)
            return 0;
        // An omitted flag counts as false, so calling with the element alone hides it.
        var visible = LuaIndexOpt.OptBoolean(L, 2, false);
        var changed = false;
        if (obj.GetComponent<Canvas>() is { } canvas && canvas.Enabled != visible)
        {
            canvas.Enabled = visible;
            changed = true;
        }
        else if (obj.GetComponent<Graphic>() is { } graphic && graphic.Cull == visible)
        {
            // Cull is the inverse of visible, so equal values mean a change is due: visible = true
            // with Cull = true ends as Cull = false.
            graphic.Cull = !visible;
            // A graphic that is shown again asks for its vertices to be rebuilt; hiding it needs
            // no new geometry.
            if (visible)
                graphic.SetVerticesDirty();
            changed = true;
        }
        lua_pushboolean(L, changed ? 1 : 0);
        return 1;
    }

    /// <summary>
    /// Judges by the nearest canvas alone, so a graphic that SetVisible has culled can still report
    /// true here. Without a canvas the answer is false; an unresolved element gives no result at
    /// all.
    /// </summary>
    static int IsVisible(IntPtr L)
    {
        if (LuaIndexTo.ToComponent<Transform>(L, 1) is not { } transform)
            return 0;
        var canvas = NearestCanvasAny(transform);
        lua_pushboolean(L, canvas is not null && canvas.IsActiveAndEnabled ? 1 : 0);
        return 1;
    }

    /// <summary>The first canvas at or above the transform, enabled or not.</summary>
    static Canvas? NearestCanvasAny(Transform from)
    {
        // The walk starts at the transform itself and stops at the first canvas even if that is
        // disabled. Skipping disabled ones would let an enabled canvas further up report a hidden
        // element as visible.
        for (var at = from; at is not null; at = at.Parent)
        {
            if (at.GetComponent<Canvas>() is { } canvas)
                return canvas;
        }
        return null;
    }

    static int SetAlpha(IntPtr L)
    {
        if (LuaIndexTo.ToSceneObject(L, 1) is not { } obj)
            return 0;
        // lua_tonumber yields 0 for a value that is not a number, so a missing alpha makes the
        // element fully transparent.
        var alpha = (float)lua_tonumber(L, 2);
        if (obj.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = alpha;
        }
        else if (obj.GetComponent<Graphic>() is { } graphic)
        {
            // The colour is read, changed and assigned back whole, which keeps red, green and blue
            // as they were.
            var color = graphic.Color;
            color.A = alpha;
            graphic.Color = color;
        }
        return 0;
    }

    static int SetColor(IntPtr L)
    {
        var color = OstraEngine_Color.ToColor(L, 2);
        // Argument 3 picks the reach: false or omitted colours the one Graphic on the element,
        // true colours the active graphics found by the child search.
        if (!LuaIndexOpt.OptBoolean(L, 3, false))
        {
            if (LuaIndexTo.ToComponent<Graphic>(L, 1) is { } graphic)
                graphic.Color = color;
            return 0;
        }
        if (LuaIndexTo.ToSceneObject(L, 1) is not { } obj)
            return 0;
        // The list is borrowed from the pool, so it must not be touched after Release.
        var graphics = ListPool<Graphic>.Get();
        GoTools.GetComponentsInChildren(obj, graphics, includeInactive: false);
        foreach (var graphic in graphics)
            graphic.Color = color;
        ListPool<Graphic>.Release(graphics);
        return 0;
    }

    static int SetGradient(IntPtr L)
    {
        if (LuaIndexTo.ToComponent<Tessel.UGUI.Gradient>(L, 1) is { } gradient)
            gradient.SetColor(OstraEngine_Color.ToColor(L, 2), OstraEngine_Color.ToColor(L, 3));
        return 0;
    }


    static int SetText(IntPtr L)
    {
        // Goes through the ILabel interface, so the concrete label type does not matter. The
        // null-forgiving mark has no effect at run time: a null string would reach the label as
        // null.
        if (LuaIndexTo.ToComponent<ILabel>(L, 1) is { } label)
            label.text = LuaIndexTo.ToLuaString(L, 2)!;
        return 0;
    }

    static int ValidText(IntPtr L) => 0;

    static int SetLabelAlign(IntPtr L)
    {
        // A value that is missing or not a defined TextAnchor leaves the alignment as it was.
        if (LuaIndexTo.ToComponent<Text>(L, 1) is { } text
            && LuaIndexOpt.OptEnumValue(L, 2, typeof(TextAnchor), null) is TextAnchor anchor && Enum.IsDefined(anchor))
            text.Alignment = anchor;
        return 0;
    }

    static int SetTexture(IntPtr L)
    {
        if (LuaIndexTo.ToComponent<RawImage>(L, 1) is not { } raw)
            return 0;
        // The Lua type decides the meaning of argument 2: a string is a path to load, anything
        // else is taken as a texture object.
        if (lua_type(L, 2) == LUA_TSTRING)
        {
            var path = LuaExt.ToString(L, 2);
            // UITexture is handed the path and does its own loading; a plain RawImage needs the
            // texture loaded for it first.
            if (raw is UITexture widget)
                widget.SetTexture(path);
            else
                raw.Texture = UITexture.LoadTexture(path, true);
            return 0;
        }
        // Whatever is not a Texture turns into null in the cast, which clears the image.
        raw.Texture = LuaIndexTo.ToOstraObject(L, 2) as Texture;
        return 0;
    }

    /// <summary>The one callback of every atlas load that <c>SetSprite</c> starts; its parameter is the widget.</summary>
    public static readonly DelegateObjectLoaded OnSpriteAtlasLoaded = OnAtlasLoaded;

    /// <summary>
    /// The atlas name fills both places: "Common" gives "Atlas/Common/Common". The load request and
    /// the check in OnAtlasLoaded must format it alike, or finished loads would be discarded.
    /// </summary>
    const string ATLAS_PATH = "Atlas/{0}/{0}";

    static int SetSprite(IntPtr L)
    {
        var image = LuaIndexTo.ToComponent<Image>(L, 1);
        if (lua_type(L, 2) == LUA_TSTRING)
        {
            var path = LuaExt.ToString(L, 2);
            if (image is UISprite widget)
            {
                // The widget tries the path first. An atlas load follows only if that leaves it
                // without an override sprite and it names an atlas.
                widget.SetSprite(path, false);
                if (widget.OverrideSprite is not null || RedirectedAtlas(widget) is not { Length: > 0 } atlasName)
                    return 0;
                // The widget travels as the load's parameter, which lets one static callback serve
                // every request. Without an asset manager no load starts.
                AssetsMgr.A?.LoadAsync(typeof(SpriteAtlas), string.Format(System.Globalization.CultureInfo.InvariantCulture, ATLAS_PATH, atlasName),
                    LoadMethod.Default, OnSpriteAtlasLoaded, widget);
            }
            else if (image is not null)
            {
                image.OverrideSprite = UISprite.LoadSprite(path, image);
            }
            return 0;
        }
        // As with textures, an object that is not a Sprite becomes null and so removes the
        // override.
        if (image is not null)
            image.OverrideSprite = LuaIndexTo.ToOstraObject(L, 2) as Sprite;
        return 0;
    }

    /// <summary>The atlas name the widget wants, after the settings' redirection.</summary>
    static string? RedirectedAtlas(UISprite widget)
    {
        // A null name stays null, and without settings or an atlasRef the widget's own name is
        // used unchanged.
        var name = widget.m_AtlasName;
        if (name is not null && UGUITools.settings?.atlasRef is { } redirect)
            name = redirect.GetRef(name);
        return name;
    }

    /// <summary>
    /// Completes the load begun in SetSprite. The widget may have been destroyed in the meantime,
    /// so its truth value is tested as well as its type.
    /// </summary>
    static void OnAtlasLoaded(string path, object? asset, object? param)
    {
        if (param is not UISprite widget || !widget)
            return;
        // A widget that has since been given a sprite of another atlas keeps it.
        var wanted = RedirectedAtlas(widget);
        // If the widget asked for atlas A and then for B, the late result "Atlas/A/A" does not
        // match the wanted "Atlas/B/B" and is dropped.
        if (wanted is null || path != string.Format(System.Globalization.CultureInfo.InvariantCulture, ATLAS_PATH, wanted))
            return;
        // An asset that is null or of another type is assigned as null.
        widget.atlas = asset as SpriteAtlas;
    }

    static int SetStateSprite(IntPtr L)
    {
        // Both the component and a defined state are required; a missing sprite name is passed on
        // as an empty string.
        if (LuaIndexTo.ToComponent<SpriteTransition>(L, 1) is { } transition
            && LuaIndexOpt.OptEnumValue(L, 2, typeof(SelectingState), null) is SelectingState state && Enum.IsDefined(state))
            transition.SetStateSprite(state, LuaIndexOpt.OptString(L, 3, null) ?? "");
        return 0;
    }

    static int SetInteractable(IntPtr L)
    {
        if (LuaIndexTo.ToSceneObject(L, 1) is not { } obj)
            return 0;
        var on = LuaIndexOpt.OptBoolean(L, 2, false);
        // Two separate steps: the UISelectable components on the object are all set, and then
        // either its CanvasGroup or, failing that, its engine Selectable.
        var selectables = ListPool<UISelectable>.Get();
        obj.GetComponents(selectables);
        foreach (var selectable in selectables)
            selectable.interactable = on;
        ListPool<UISelectable>.Release(selectables);
        if (obj.GetComponent<CanvasGroup>() is { } group)
            group.Interactable = on;
        else if (obj.GetComponent<Selectable>() is { } engineSelectable)
            engineSelectable.Interactable = on;
        return 0;
    }

    /// <summary>
    /// Registered under two names, SetBlockRaycasts and SetBlocksRaycasts. A CanvasGroup takes the
    /// setting if present, otherwise the object's own Graphic does.
    /// </summary>
    static int SetBlockRaycasts(IntPtr L)
    {
        if (LuaIndexTo.ToSceneObject(L, 1) is not { } obj)
            return 0;
        var on = LuaIndexOpt.OptBoolean(L, 2, false);
        if (obj.GetComponent<CanvasGroup>() is { } group)
            group.BlocksRaycasts = on;
        else if (obj.GetComponent<Graphic>() is { } graphic)
            graphic.RaycastTarget = on;
        return 0;
    }

    static int SetGrayscale(IntPtr L)
    {
        UGUITools.SetGrayscale(LuaIndexTo.ToSceneObject(L, 1), LuaIndexOpt.OptBoolean(L, 2, false));
        return 0;
    }

    static int SetFlip(IntPtr L)
    {
        if (LuaIndexTo.ToComponent<Image>(L, 1) is not { } image)
            return 0;
        var flip = GoTools.NeedComponent<Flip>(image.SceneObject);
        // Both axes are written on each call, so leaving an argument out removes that flip.
        flip.Horizontal = LuaIndexOpt.OptBoolean(L, 2, false);
        flip.Vertical = LuaIndexOpt.OptBoolean(L, 3, false);
        return 0;
    }

    static int SetShadow(IntPtr L) => SetTextEffect<Shadow>(L);

    static int SetOutline(IntPtr L) => SetTextEffect<Outline>(L);

    /// <summary>
    /// Shared by SetShadow and SetOutline. Arguments 2 and 3 are the X and Y distance and argument
    /// 4 is the colour. An effect already on the text is updated, so repeated calls do not stack
    /// further copies.
    /// </summary>
    static int SetTextEffect<T>(IntPtr L)
        where T : Shadow
    {
        if (LuaIndexTo.ToComponent<Text>(L, 1) is not { } text)
            return 0;
        // An outline is also a shadow: find the exact kind, so that a shadow is never taken for an outline.
        var effect = FindExact<T>(text.SceneObject) ?? text.SceneObject.AddComponent<T>();
        effect.EffectColor = OstraEngine_Color.ToColor(L, 4);
        effect.EffectDistance = new Vector2((float)lua_tonumber(L, 2), (float)lua_tonumber(L, 3));
        return 0;
    }

    /// <summary>
    /// Compares the runtime type, since GetComponents for Shadow also returns the Outline
    /// components derived from it. Gives null when only derived kinds are present, which makes the
    /// caller add a new one.
    /// </summary>
    static T? FindExact<T>(SceneObject obj)
        where T : Component
    {
        var found = ListPool<T>.Get();
        obj.GetComponents(found);
        T? exact = null;
        foreach (var c in found)
        {
            if (c.GetType() == typeof(T))
            {
                exact = c;
                break;
            }
        }
        ListPool<T>.Release(found);
        return exact;
    }

    static int CopyToClipboard(IntPtr L)
    {
        // A missing argument writes an empty string to the clipboard.
        Clipboard.Text = LuaIndexOpt.OptString(L, 1, null) ?? "";
        return 0;
    }
}
