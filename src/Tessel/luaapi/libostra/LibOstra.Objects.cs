/*
 * Exposes scene objects to Lua: finding, creating, pooling and destroying them, switching them on
 * and off, and changing their parent, order and transform. Entry points resolve argument 1 to an
 * object or transform and mostly do nothing, or push nil, false or zeros, when it is missing.
 * Delayed changes do not run on the object itself: they become routines on the UI manager, which
 * check again that the target exists before touching it. Negative sibling numbers count from the
 * end in NewChild and SetSibling, but mean "leave the order alone" in SetParent.
 */
using System.Collections;
using OstraEngine;
using OstraEngine.Lua;
using Tessel;
using static OstraEngine.Lua.LuaNative;

public static partial class LibOstra
{
    /// <summary>The pool's recycled mark: the first hide flag, set on an instance taken back without deactivating it.</summary>
    const int RecycledMark = ObjectPool.HideInHierarchy;

    static int IsObject(IntPtr L)
    {
        lua_pushboolean(L, EngineObject.IsAlive(LuaIndexTo.ToOstraObject(L, 1)) ? 1 : 0);
        return 1;
    }

    static int IsActive(IntPtr L)
    {
        var obj = LuaIndexTo.ToSceneObject(L, 1);
        var inHierarchy = LuaIndexOpt.OptBoolean(L, 2, false);
        var checkRecycled = LuaIndexOpt.OptBoolean(L, 3, false);
        lua_pushboolean(L, obj != null && IsActive(obj, inHierarchy, checkRecycled) ? 1 : 0);
        return 1;
    }

    /// <summary>
    /// The pool may take an instance back without deactivating it, so the active flag alone can
    /// report a recycled object as in use. With checkRecycled the mark is tested too.
    /// </summary>
    static bool IsActive(SceneObject obj, bool inHierarchy, bool checkRecycled)
    {
        var result = inHierarchy ? obj.ActiveInHierarchy : obj.ActiveSelf;
        if (!result || !checkRecycled)
            return result;
        // The scope of the mark test follows that of the active test: the object's own flags here,
        // those of its ancestors as well below.
        if (!inHierarchy)
            return (obj.HideFlags & RecycledMark) == 0;
        // A marked ancestor makes the whole branch count as inactive, for example a live child
        // under a recycled root.
        for (var t = obj.Transform; t; t = t!.Parent)
        {
            if ((t!.SceneObject.HideFlags & RecycledMark) != 0)
                return false;
        }
        return true;
    }

    static int IsEnable(IntPtr L)
    {
        var obj = LuaIndexTo.ToSceneObject(L, 1);
        var typeName = LuaIndexOpt.OptString(L, 2, null);
        var enabled = false;
        // A behaviour on an inactive object is reported as disabled, whatever its own flag says.
        if (obj != null && obj.ActiveInHierarchy && !string.IsNullOrEmpty(typeName))
        {
            // A component that is no Behaviour has no enabled state here and gives false, as does
            // a missing one.
            enabled = obj.GetComponent(typeName) switch
            {
                Behaviour behaviour => behaviour.Enabled,
                _ => false,
            };
        }
        lua_pushboolean(L, enabled ? 1 : 0);
        return 1;
    }

    static int Recycle(IntPtr L)
    {
        var obj = LuaIndexTo.ToSceneObject(L, 1);
        if (obj != null)
            ObjectPoolManager.DestroyPooled(obj, (float)LuaIndexOpt.OptNumber(L, 2, 0));
        return 0;
    }

    /// <summary>
    /// Destroys the object if it is still alive, then releases the script's handle in either case.
    /// The handle goes at once even when the destruction is delayed.
    /// </summary>
    static int Destroy(IntPtr L)
    {
        var obj = LuaIndexTo.ToOstraObject(L, 1);
        var delay = (float)LuaIndexOpt.OptNumber(L, 2, 0);
        // A negative delay is treated as none.
        if (EngineObject.IsAlive(obj))
            EngineObject.Destroy(obj, delay > 0 ? delay : 0);
        if (lua_type(L, 1) == LUA_TUSERDATA)
            LuaEnv.From(L).Translator.Release(L, 1);
        return 0;
    }

    /// <summary>
    /// Looks up an object below the parent by number or by path, and returns one of its components
    /// instead when argument 3 names a type.
    /// </summary>
    static int Find(IntPtr L)
    {
        var parent = ToTransform(L, 1);
        var typeName = LuaIndexOpt.OptString(L, 3, null);
        EngineObject? found;
        // The real Lua type decides, so the string "2" is used as a path and not as a number.
        if (lua_type(L, 2) == LUA_TNUMBER)
        {
            var target = FindGO(parent, LuaExt.ToInteger(L, 2));
            found = string.IsNullOrEmpty(typeName) ? target : target?.GetComponent(typeName);
        }
        else
        {
            var key = LuaIndexOpt.OptString(L, 2, null);
            if (string.IsNullOrEmpty(typeName))
                found = FindGO(parent, key);
            else if (key == "..")
                found = FindInAncestors(parent, typeName);
            else
                found = FindGO(parent, key)?.GetComponent(typeName);
        }
        PushOrNil(L, found);
        return 1;
    }

    /// <summary>
    /// Begins with the start transform itself, so a component there wins over one further up.
    /// Returns null when the root is passed without a match.
    /// </summary>
    static Component? FindInAncestors(Transform? start, string typeName)
    {
        for (var t = start; t; t = t!.Parent)
        {
            if (t!.SceneObject.GetComponent(typeName) is { } found)
                return found;
        }
        return null;
    }

    static int FindByName(IntPtr L)
    {
        var root = ToTransform(L, 1);
        // A missing root returns no value, whereas a failed search below returns nil.
        if (!root)
            return 0;
        var name = LuaIndexOpt.OptString(L, 2, null);
        var typeName = LuaIndexOpt.OptString(L, 3, null);
        var found = name == null ? null : TransTools.FindByName(root!, name, includeInactive: true);
        EngineObject? result = found ? found!.SceneObject : null;
        if (result != null && !string.IsNullOrEmpty(typeName))
            result = found!.SceneObject.GetComponent(typeName);
        PushOrNil(L, result);
        return 1;
    }

    /// <summary>
    /// Takes the child from the object pool, unlike NewChild. Without a template nothing is created
    /// and the script gets nil.
    /// </summary>
    static int AddChild(IntPtr L)
    {
        ApplyParentAndChild(L, out var parent, out var template);
        var name = LuaIndexOpt.OptString(L, 3, null);
        var sibling = LuaIndexOpt.OptInteger(L, 4, -1);
        var obj = template ? ObjectPoolManager.AddChild(parent, template, sibling) : null;
        // Without a given name the instance takes the template's name, so a reused instance does
        // not keep an earlier one.
        if (obj)
            obj!.Name = name ?? template!.Name;
        PushOrNil(L, obj);
        return 1;
    }

    static int AddCom(IntPtr L)
    {
        var obj = LuaIndexTo.ToSceneObject(L, 1);
        var type = lua_type(L, 2) == LUA_TUSERDATA ? LuaExt.ToUserData(L, 2) as Type : null;
        Component? component = null;
        if (obj != null && type != null)
        {
            // Rejected here with an argument error that names the type. Abstract types cannot be
            // instantiated, and Transform is excluded explicitly.
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
                throw LuaExt.L_ArgError(L, 2, string.Format("{0} is no component that can be added", type.FullName));
            component = GoTools.NeedComponent(obj, type);
        }
        PushOrNil(L, component);
        return 1;
    }

    static int NewChild(IntPtr L)
    {
        ApplyParentAndChild(L, out var parent, out var template);
        var name = LuaIndexOpt.OptString(L, 3, null);
        var sibling = LuaIndexOpt.OptInteger(L, 4, -1);
        // A string that led to no template is a failed lookup, so nil is returned instead of
        // calling NewChild with a null template.
        if (lua_type(L, 2) == LUA_TSTRING && !template)
        {
            lua_pushnil(L);
            return 1;
        }
        var obj = GoTools.NewChild(parent, template);
        // Negative numbers count from the end: with four children, -1 becomes 3, the last place.
        // Without a parent the order is left alone.
        if (parent)
            obj.Transform.SetSiblingIndex(sibling < 0 ? sibling + parent!.Transform.ChildCount : sibling);
        if (name != null)
            obj.Name = name;
        PushOrNil(L, obj);
        return 1;
    }

    static int SetLayer(IntPtr L)
    {
        var obj = LuaIndexTo.ToSceneObject(L, 1);
        var layer = Layers.NameToLayer(LuaIndexChk.ChkString(L, 2));
        var recursive = LuaIndexOpt.OptBoolean(L, 3, true);
        // The engine knows layers 0 to 31 only: an undefined name leaves the object as it is.
        if (obj != null && layer >= 0)
        {
            if (recursive)
                GoTools.SetLayerRecursively(obj, layer);
            else
                obj.Layer = layer;
        }
        // The layer number is returned even when it was not applied, so a negative result tells
        // the script that the name is undefined.
        lua_pushinteger(L, layer);
        return 1;
    }

    static int SendMessage(IntPtr L)
    {
        var obj = LuaIndexTo.ToSceneObject(L, 1);
        var method = LuaIndexChk.ChkString(L, 2);
        // Inactive objects get no message, and the script is not told.
        if (obj == null || !obj.ActiveInHierarchy)
            return 0;
        // An absent argument sends null, while an explicit nil is an argument and goes through the
        // conversion.
        if (lua_type(L, 3) == LUA_TNONE)
            obj.SendMessage(method, null, requireReceiver: true);
        else
            obj.SendMessage(method, LuaIndexTo.ToAnyObject(L, 3), requireReceiver: true);
        return 0;
    }

    /// <summary>
    /// Switches an object, or the child at the path in argument 4, on or off, now or after a delay.
    /// </summary>
    static int SetActive(IntPtr L)
    {
        var obj = LuaIndexTo.ToSceneObject(L, 1);
        var active = LuaIndexChk.ChkBoolean(L, 2);
        var delay = (float)LuaIndexOpt.OptNumber(L, 3, 0);
        var childPath = LuaIndexOpt.OptString(L, 4, null);
        if (obj != null && !string.IsNullOrEmpty(childPath))
        {
            var child = obj.Transform.Find(childPath);
            // A path that matches nothing clears the target, so the parent is not switched by
            // mistake.
            obj = child ? child!.SceneObject : null;
        }
        if (obj == null)
            return 0;
        if (delay > 0)
            StartOnUIManager(SetActiveDelayed(obj, active, delay));
        else
            obj.SetActive(active);
        return 0;
    }

    /// <summary>
    /// Switches the object off at once and on again, either in the same call or after the delay.
    /// </summary>
    static int ReActive(IntPtr L)
    {
        var obj = LuaIndexTo.ToSceneObject(L, 1);
        var delay = (float)LuaIndexOpt.OptNumber(L, 2, 0);
        if (obj == null)
            return 0;
        obj.SetActive(false);
        if (delay > 0)
            StartOnUIManager(SetActiveDelayed(obj, true, delay));
        else
            obj.SetActive(true);
        return 0;
    }

    /// <summary>
    /// Returns true when a change was made or scheduled, and false when the component is gone,
    /// cannot be enabled or already has the wanted state. That comparison happens now, not when the
    /// delay ends.
    /// </summary>
    static int SetEnable(IntPtr L)
    {
        var component = LuaIndexTo.ToOstraObject(L, 1) as Component;
        var enabled = LuaIndexChk.ChkBoolean(L, 2);
        var delay = (float)LuaIndexOpt.OptNumber(L, 3, 0);
        var changed = false;
        // Colliders and renderers are behaviours in this engine, so one test serves all three kinds.
        if (EngineObject.IsAlive(component) && component is Behaviour behaviour && behaviour.Enabled != enabled)
        {
            if (delay > 0)
                StartOnUIManager(SetEnableDelayed(behaviour, enabled, delay));
            else
                behaviour.Enabled = enabled;
            changed = true;
        }
        lua_pushboolean(L, changed ? 1 : 0);
        return 1;
    }

    static int SetParent(IntPtr L)
    {
        var transform = ToTransform(L, 1);
        var parent = ToTransform(L, 2);
        var worldPositionStays = LuaIndexOpt.OptBoolean(L, 3, false);
        var sibling = LuaIndexOpt.OptInteger(L, 4, -1);
        if (!transform)
            return 0;
        // Attaching comes first, because the sibling index refers to the children of the new
        // parent.
        GoTools.Attach(transform!, parent, worldPositionStays);
        if (sibling >= 0)
            transform!.SetSiblingIndex(sibling);
        return 0;
    }

    static int SetSibling(IntPtr L)
    {
        var transform = ToTransform(L, 1);
        var index = LuaIndexChk.ChkInteger(L, 2);
        if (!transform)
            return 0;
        if (index < 0)
        {
            // Without a parent there is no child count to count back from, so a negative index is
            // ignored.
            if (!transform!.Parent)
                return 0;
            // With five children, -1 becomes 4, the last place.
            index += transform.Parent!.ChildCount;
        }
        transform!.SetSiblingIndex(index);
        return 0;
    }

    /// <summary>
    /// Reads x, y and z from arguments 2 to 4 and keeps the current value for each one left out.
    /// From (1, 2, 3), passing only y = 5 gives (1, 5, 3).
    /// </summary>
    static Vector3 OptXYZ(IntPtr L, Vector3 current) => new(
        (float)LuaIndexOpt.OptNumber(L, 2, current.X),
        (float)LuaIndexOpt.OptNumber(L, 3, current.Y),
        (float)LuaIndexOpt.OptNumber(L, 4, current.Z));

    static int SetPos(IntPtr L)
    {
        var t = ToTransform(L, 1);
        if (!t)
            return 0;
        // The current value must come from the same space as the one being set, or omitted axes
        // would mix world and local coordinates. SetEuler follows the same rule.
        if (LuaIndexOpt.OptBoolean(L, 5, false))
            t!.Position = OptXYZ(L, t.Position);
        else
            t!.LocalPosition = OptXYZ(L, t.LocalPosition);
        return 0;
    }

    static int GetPos(IntPtr L)
    {
        var t = ToTransform(L, 1);
        var world = LuaIndexOpt.OptBoolean(L, 2, false);
        // A missing transform gives zeros rather than nil, so scripts can unpack the result
        // without a test. GetEuler and GetScale do the same.
        return PushXYZ(L, !t ? Vector3.Zero : world ? t!.Position : t!.LocalPosition);
    }

    static int SetEuler(IntPtr L)
    {
        var t = ToTransform(L, 1);
        if (!t)
            return 0;
        if (LuaIndexOpt.OptBoolean(L, 5, false))
            t!.EulerAngles = OptXYZ(L, t.EulerAngles);
        else
            t!.LocalEulerAngles = OptXYZ(L, t.LocalEulerAngles);
        return 0;
    }

    static int GetEuler(IntPtr L)
    {
        var t = ToTransform(L, 1);
        var world = LuaIndexOpt.OptBoolean(L, 2, false);
        return PushXYZ(L, !t ? Vector3.Zero : world ? t!.EulerAngles : t!.LocalEulerAngles);
    }

    /// <summary>
    /// Only the local scale can be set, although GetScale can also read the lossy one.
    /// </summary>
    static int SetScale(IntPtr L)
    {
        var t = ToTransform(L, 1);
        if (t)
            t!.LocalScale = OptXYZ(L, t.LocalScale);
        return 0;
    }

    static int GetScale(IntPtr L)
    {
        var t = ToTransform(L, 1);
        var lossy = LuaIndexOpt.OptBoolean(L, 2, false);
        return PushXYZ(L, !t ? Vector3.Zero : lossy ? t!.LossyScale : t!.LocalScale);
    }

    static int LookAt(IntPtr L)
    {
        var t = ToTransform(L, 1);
        var target = ToTransform(L, 2);
        if (t && target)
            t!.LookAt(target!.Position);
        return 0;
    }

    /// <summary>
    /// Turns the object about the vertical axis toward the camera that draws its layer.
    /// </summary>
    static int FaceCamera(IntPtr L)
    {
        var obj = LuaIndexTo.ToSceneObject(L, 1);
        var camera = obj != null ? GoTools.FindCameraForLayer(obj) : null;
        if (obj == null || !camera)
            return 0;
        var d = camera!.Transform.Position - obj.Transform.Position;
        // Dropping the height difference keeps the object upright. An offset of (3, 10, 4) becomes
        // (3, 0, 4), and the forward direction (0.6, 0, 0.8).
        d.Y = 0;
        // A camera straight above or below leaves no horizontal direction, so the rotation stays
        // as it is.
        if (d.SqrMagnitude > 0)
            obj.Transform.Forward = d.Normalized;
        return 0;
    }

    /// <summary>Starts a delayed change on the UI manager, whose routines it belongs to; at once when there is none.</summary>
    static void StartOnUIManager(IEnumerator routine)
    {
        if (UIManager.Instance is { } manager && manager.IsActiveAndEnabled)
        {
            manager.StartRoutine(routine);
            return;
        }
        LogMgr.W("there is no active UI manager to wait on; the change is made at once");
        // Stepping by hand skips the yielded waits, which is why the change comes at once. The
        // routine must end on its own, or this loop would not return.
        while (routine.MoveNext())
        {
        }
    }

    /// <summary>Sets the object's own active state after the delay, when it still exists.</summary>
    public static IEnumerator SetActiveDelayed(SceneObject obj, bool active, float delay)
    {
        yield return Yields.Seconds(delay);
        // The object may have been destroyed during the wait.
        if (obj)
            obj.SetActive(active);
    }

    /// <summary>Sets a behaviour's, a collider's or a renderer's enabled state after the delay, when it still exists.</summary>
    public static IEnumerator SetEnableDelayed(Behaviour component, bool enabled, float delay)
    {
        yield return Yields.Seconds(delay);
        if (component)
            component.Enabled = enabled;
    }
}
