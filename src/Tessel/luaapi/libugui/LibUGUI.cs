/*
 * Builds the module table and holds its window, selection, localisation and overlay functions.
 * OpenLib registers the Functions list, after which Lua calls the callbacks directly, each taking
 * arguments from the stack and returning how many results it pushed. Window calls and delayed
 * selection go through UIManager.Instance and do nothing useful while it is absent. The
 * localisation calls share UILabel.LOC: SetLocalize loads it, and GetLoc and GetSupportLanguages
 * return nothing until it is set. Engine objects are tested for truth as well as null, since a
 * reference can outlast its object.
 */
using System.Collections;
using OstraEngine;
using OstraEngine.Lua;
using Tessel;
using Tessel.UGUI;
using static OstraEngine.Lua.LuaNative;

/// <summary>
/// The Lua module "libugui": the scripts' hold on the UI. Windows, selection and localisation, rect layout, graphic
/// state, vector lines, tweens and fades, lists, groups, followers and indicators. It keeps no state of its own beyond
/// the shared atlas callback and the name map of tween kinds.
/// </summary>
public static partial class LibUGUI
{
    public const string LIB_NAME = "libugui.cs";

    /// <summary>The axes along which <c>AnchorStretch</c> stretches an element.</summary>
    public enum StretchAxis
    {
        None = 0,
        Horizontal = 1,
        Vertical = 2,
        /// <summary>
        /// The values combine as bits: Horizontal 1 | Vertical 2 = 3.
        /// </summary>
        HorizontalAndVertical = 3,
    }

    // Registration order is part of the module's contract.
    static readonly LuaMethod[] Functions =
    [
        new("FindUIText", FindUIText), new("CreateWindow", CreateWindow), new("SetWindowDepth", SetWindowDepth),
        new("Select", Select), new("Deselect", Deselect), new("GetSupportLanguages", GetSupportLanguages),
        new("SetLocalize", SetLocalize), new("GetLoc", GetLoc),
        new("SetAnchoredPos", SetAnchoredPos), new("GetAnchoredPos", GetAnchoredPos), new("SetSizeDelta", SetSizeDelta),
        new("SetAnchor", SetAnchor), new("SetPivot", SetPivot), new("SetAnchoredSize", SetAnchoredSize),
        new("SetAspectRadio", SetAspectRadio), new("GetRectSize", GetRectSize), new("AnchorPresets", AnchorPresets),
        new("AnchorStretch", AnchorStretch),
        new("SetVisible", SetVisible), new("SetAlpha", SetAlpha), new("SetColor", SetColor),
        new("SetGradient", SetGradient),
        new("SetText", SetText), new("ValidText", ValidText),
        new("SetSprite", SetSprite), new("SetTexture", SetTexture),
        new("SetInteractable", SetInteractable), new("SetBlockRaycasts", SetBlockRaycasts),
        new("SetGrayscale", SetGrayscale), new("SetFlip", SetFlip), new("SetShadow", SetShadow), new("SetOutline", SetOutline),
        new("SetBlocksRaycasts", SetBlockRaycasts), new("IsVisible", IsVisible),
        new("DrawLine", DrawLine), new("DrawLine3D", DrawLine3D), new("DestroyLine", DestroyLine),
        new("SetMinSize", SetMinSize), new("SetPreferredSize", SetPreferredSize), new("SetFlexibleSize", SetFlexibleSize),
        new("SetAspectSize", SetAspectSize), new("SetNativeSize", SetNativeSize),
        new("DOSiblingByFar", DOSiblingByFar),
        new("DOAnchor", DOAnchor),
        new("SetLoopCap", SetLoopCap), new("SetScrollValue", SetScrollValue),
        new("RebuildLayout", RebuildLayout),
        new("ExecuteEvent", ExecuteEvent), new("SetEventData", SetEventData), new("GetTogglesOn", GetTogglesOn),
        new("AllTogglesOff", AllTogglesOff),
        new("IsScreenPointInRect", IsScreenPointInRect), new("InsideScreen", InsideScreen), new("ScreenPoint2Local", ScreenPoint2Local),
        new("DOFade", DOFade), new("Glidex", Glidex), new("MakeSequence", MakeSequence), new("DOShake", DOShake),
        new("KillTween", KillTween), new("StopTween", StopTween), new("CompleteTween", CompleteTween),
        new("WaitForTween", WaitForTween),
        new("Overlay", Overlay),
        new("Follow", Follow),
        new("GetPkgName", GetPkgName),
        new("Indicate", Indicate), new("SetArray", SetArray), new("InitGroup", InitGroup), new("SetGroupIdx", SetGroupIdx),
        new("GetGroupIdx", GetGroupIdx),
        new("SetStateSprite", SetStateSprite), new("SetLabelAlign", SetLabelAlign), new("CopyToClipboard", CopyToClipboard),
    ];

    public static int OpenLib(IntPtr L)
    {
        // The table is sized for the whole function list up front. Registering with a null name
        // fills the table on top of the stack instead of creating a global, and that table is the
        // one result.
        lua_createtable(L, 0, Functions.Length);
        LuaExt.L_Register(L, null, Functions);
        return 1;
    }

    static int FindUIText(IntPtr L)
    {
        var root = LuaIndexTo.ToComponent<Transform>(L, 1);
        var name = LuaIndexOpt.OptString(L, 2, null);
        if (!root || string.IsNullOrEmpty(name))
            return 0;
        // Inactive children are searched too, so texts on hidden panels can be found.
        var found = TransTools.FindByName(root!, name, includeInactive: true);
        if (!found)
            return 0;
        // The cast is needed because IText is an interface while PushX gets an engine object. A
        // named object without an IText is passed on as null.
        LuaIndexPush.PushX(L, found!.SceneObject.GetComponent<IText>() as EngineObject);
        return 1;
    }

    /// <summary>
    /// Accepts a window name or a template object. Unlike most functions here, it raises a Lua
    /// argument error on a wrong first argument.
    /// </summary>
    static int CreateWindow(IntPtr L)
    {
        var depth = LuaIndexOpt.OptInteger(L, 2, 0);
        var canvasId = LuaIndexOpt.OptInteger(L, 3, 0);
        var manager = UIManager.Instance;
        switch (lua_type(L, 1))
        {
            case LUA_TSTRING:
                // Without a live manager null is pushed, so the script still receives one result.
                LuaIndexPush.PushX(L, manager ? manager!.CreateWindow(LuaExt.ToString(L, 1), depth, canvasId) : null);
                return 1;
            // The guard demands a living SceneObject; a destroyed template or other userdata falls
            // through to the argument error.
            case LUA_TUSERDATA or LUA_TLIGHTUSERDATA when LuaExt.ToUserData(L, 1) is SceneObject template && EngineObject.IsAlive(template):
                LuaIndexPush.PushX(L, manager ? manager!.CreateWindow(template, depth, canvasId) : null);
                return 1;
            default:
                throw LuaExt.L_ArgError(L, 1, "string or SceneObject expected, got " + LuaExt.TypeName(LuaExt.Type(L, 1)));
        }
    }

    static int SetWindowDepth(IntPtr L)
    {
        // A name that matches no living window is ignored.
        if (UIWindow.FindByName(LuaIndexOpt.OptString(L, 1, null)) is { } window && window)
            UIManager.UpdateSiblingIndex(window, LuaIndexOpt.OptInteger(L, 2, 0));
        return 0;
    }

    static int Select(IntPtr L)
    {
        var obj = LuaIndexTo.ToSceneObject(L, 1);
        // The routine runs on the manager, not on the object, so without a living manager nothing
        // gets selected.
        if (obj && UIManager.Instance is { } manager && manager)
            manager.StartRoutine(SelectNextFrame(obj!, LuaIndexOpt.OptBoolean(L, 2, false)));
        return 0;
    }

    /// <summary>Selects the object one frame later, when it is still there and no other selection is under way.</summary>
    static IEnumerator SelectNextFrame(SceneObject obj, bool click)
    {
        yield return null;
        // Conditions are checked after the wait, because the object may have been destroyed or
        // deactivated, or the event system replaced, during that frame.
        if (!obj || !obj.ActiveInHierarchy || EventSystem.Current is not { } events || !events || events.AlreadySelecting)
            yield break;
        events.SetSelectedGameObject(obj);
        // The click goes straight to the object's handler with new event data, after the selection
        // has been made.
        if (click && obj.GetComponent<IPointerClickHandler>() is { } handler)
            handler.OnPointerClick(new PointerEventData(events));
    }

    static int Deselect(IntPtr L)
    {
        // Selecting null clears the current selection.
        if (EventSystem.Current is { } events && events)
            events.SetSelectedGameObject(null);
        return 0;
    }

    static int GetSupportLanguages(IntPtr L)
    {
        if (UILabel.LOC is not { } loc)
            return 0;
        // Initialises before langs is read, so the language list is there even if this is the
        // first use.
        loc.InitLocalization();
        var langs = loc.langs ?? [];
        // Entry 0 is left out. With 4 entries the count is 3 and langs[1] to langs[3] fill slots 1
        // to 3; an empty or null list would give -1, which Max turns into 0 and so an empty table.
        var count = System.Math.Max(0, langs.Length - 1);
        lua_createtable(L, count, 0);
        for (var k = 1; k <= count; k++)
        {
            lua_createtable(L, 0, 2);
            TableAPI.SetDict(L, "lang", langs[k]);
            TableAPI.SetDict(L, "name", loc.Get("@LANG", k));
            lua_rawseti(L, -2, k);
        }
        return 1;
    }

    const string LOCALIZATION_PATH = "Launch/Localization";

    static int SetLocalize(IntPtr L)
    {
        var current = LuaIndexOpt.OptString(L, 1, null);
        var fallback = LuaIndexOpt.OptString(L, 2, null);
        // Loads when forced by argument 3 or when nothing is loaded yet. A failed load leaves LOC
        // null, even if a forced reload started from a valid one, and the script then gets no
        // result.
        if (LuaIndexOpt.OptBoolean(L, 3, false) || UILabel.LOC is null)
            UILabel.LOC = AssetsMgr.A?.Load(typeof(Localization), LOCALIZATION_PATH, true) as Localization;
        if (UILabel.LOC is not { } loc)
            return 0;
        loc.InitLocalization();
        loc.defLang = fallback;
        loc.currentLang = current;
        // Reads the language back from the localisation object instead of echoing the argument, so
        // the script sees what is actually held.
        LuaExt.PushString(L, loc.currentLang);
        return 1;
    }

    static int GetLoc(IntPtr L)
    {
        if (UILabel.LOC is not { } loc)
            return 0;
        var key = LuaIndexOpt.OptString(L, 1, null) ?? "";
        // The language falls back from argument 2 to the current one and then to an empty string,
        // so Get receives no null.
        var lang = LuaIndexOpt.OptString(L, 2, null) ?? loc.currentLang ?? "";
        LuaExt.PushString(L, loc.Get(key, lang));
        return 1;
    }

    /// <summary>
    /// Places the element over a world position given as a Vector3 or as a target transform. Pushes
    /// false when no camera is found, and true otherwise, including when there is no element to
    /// place.
    /// </summary>
    static int Overlay(IntPtr L)
    {
        var ui = LuaIndexTo.ToComponent<Transform>(L, 1);
        if (!ui)
        {
            lua_pushboolean(L, 1);
            return 1;
        }
        Vector3 point;
        Camera? camera;
        // In this form argument 3 is a camera, replaced by the main camera when missing or
        // destroyed. In the transform form argument 3 is a Z position.
        if (LuaExt.IsClass(L, 2, OstraEngine_Vector3.Name))
        {
            point = OstraEngine_Vector3.ToVector3(L, 2);
            camera = LuaIndexTo.ToOstraObject(L, 3) as Camera;
            if (!camera)
                camera = Camera.Main;
        }
        else
        {
            var target = LuaIndexTo.ToComponent<Transform>(L, 2);
            var own = ui!.Position;
            // X and Y are kept and Z takes argument 3, or stays as it is when omitted. This
            // happens before the target is checked, so Z changes even if the call ends in false.
            ui.Position = new Vector3(own.X, own.Y, LuaIndexOpt.OptSingle(L, 3, own.Z));
            // The camera is looked up from the target's object. Without a target it is null, so
            // the default point is never used: the camera check below returns first.
            camera = target ? GoTools.FindCameraForLayer(target!.SceneObject) : null;
            point = target ? target!.Position : default;
        }
        if (!camera)
        {
            lua_pushboolean(L, 0);
            return 1;
        }
        TransTools.Overlay(ui!, point, camera);
        lua_pushboolean(L, 1);
        return 1;
    }

    static int GetPkgName(IntPtr L)
    {
        var window = LuaIndexTo.ToComponent<LuaComponent>(L, 1);
        // One result is pushed even when no component is found; PushString then receives null.
        LuaExt.PushString(L, window ? window!.GetPackName() : null);
        return 1;
    }
}
