using System.Globalization;
using OstraEngine;
using OstraEngine.Lua;
using Tessel;
using Tessel.Json;
using Tessel.Tween;
using Tessel.UGUI;
using static OstraEngine.Lua.LuaNative;

// The tween facade and the declarative fades for the scripts: free tweens of any tweenable value, sequences, camera
// shakes, stopping and completing, waiting from a routine, and fades with a completion callback.
public static partial class LibUGUI
{
    static Dictionary<string, Type>? s_TweenKinds;

    /// <summary>The tween components by the names the scripts give them.</summary>
    static Dictionary<string, Type> TweenKinds => s_TweenKinds ??= new(StringComparer.Ordinal)
    {
        ["Position"] = typeof(TweenPosition),
        ["PositionW"] = typeof(TweenPositionW),
        ["Rotation"] = typeof(TweenRotation),
        ["EulerAngles"] = typeof(TweenEulerAngles),
        ["Scale"] = typeof(TweenScaling),
        ["Transform"] = typeof(TweenTransform),
        ["Alpha"] = typeof(TweenAlpha),
        ["Size"] = typeof(TweenSize),
    };

    /// <summary>
    /// What tweens for a target: the target itself without a kind; else, on the target's active object, the component
    /// of that type name, or the component of a named kind or runtime type, added when missing.
    /// </summary>
    public static ITweenable? ToTweenable(EngineObject? target, object? tweenType)
    {
        if (tweenType is null)
            return target as ITweenable;
        var obj = target switch
        {
            Component c when c => c.SceneObject,
            SceneObject o when o => o,
            _ => null,
        };
        if (obj is null || !obj.ActiveInHierarchy)
            return null;
        switch (tweenType)
        {
            case string name:
                if (obj.GetComponent(name) is ITweenable named)
                    return named;
                return TweenKinds.TryGetValue(name, out var kind) ? GoTools.NeedComponent(obj, kind) as ITweenable : null;
            case Type type when typeof(Component).IsAssignableFrom(type):
                return GoTools.NeedComponent(obj, type) as ITweenable;
            default:
                return null;
        }
    }

    /// <summary>A typed tween of the target from Lua values read with the reader; none when the target does not tween T.</summary>
    static TqTweener? ToTweener<T>(IntPtr L, object? target, I2V.Index2Value<T> reader, int fromIndex, int toIndex, float duration)
    {
        if (target is not ITweenable<T> tweenable)
            return null;
        reader(L, toIndex, out var to);
        if (lua_type(L, fromIndex) <= LUA_TNIL)
            return tweenable.Tween(to, duration);
        reader(L, fromIndex, out var from);
        return tweenable.Tween(from, to, duration);
    }

    static TqTweener? TypedTween(IntPtr L, object? target, float duration) => lua_type(L, 4) switch
    {
        LUA_TSTRING => ToTweener<string?>(L, target, I2V.Tostring, 3, 4, duration),
        LUA_TNUMBER => ToTweener(L, target, I2V.ToSingle, 3, 4, duration),
        LUA_TTABLE => LuaExt.Class(L, 4) switch
        {
            OstraEngine_Bounds.Name => ToTweener(L, target, I2V.ToBounds, 3, 4, duration),
            OstraEngine_Color.Name => ToTweener(L, target, I2V.ToColor, 3, 4, duration),
            OstraEngine_Quaternion.Name => ToTweener(L, target, I2V.ToQuaternion, 3, 4, duration),
            OstraEngine_Vector2.Name => ToTweener(L, target, I2V.ToVector2, 3, 4, duration),
            OstraEngine_Vector3.Name => ToTweener(L, target, I2V.ToVector3, 3, 4, duration),
            OstraEngine_Vector4.Name => ToTweener(L, target, I2V.ToVector4, 3, 4, duration),
            _ => null,
        },
        _ => null,
    };

    static int Glidex(IntPtr L)
    {
        if (lua_type(L, 5) != LUA_TTABLE)
            throw LuaExt.TypeError(L, 5, "table");
        var tweenType = LuaIndexTo.ToAnyObject(L, 1);
        var target = LuaIndexTo.ToOstraObject(L, 2);
        if (ToTweenable(target, tweenType) is not { } tweenable)
            return 0;
        var duration = TableAPI.GetNumber(L, 5, "duration", 0f);
        var tweener = TypedTween(L, target, duration)
            ?? tweenable.Tween(LuaIndexTo.ToAnyObject(L, 3), LuaIndexTo.ToAnyObject(L, 4), duration);
        if (tweener is null)
        {
            LogMgr.W("{0} Free tween fail: {1} of {2}", "LUA", tweenType, target);
            return 0;
        }

        var ease = TableAPI.GetEnum(L, 5, "ease", Ease.Linear);
        var delay = TableAPI.GetNumber(L, 5, "delay", 0f);
        var loops = (int)TableAPI.GetNumber(L, 5, "loops", 0f);
        var loopType = TableAPI.GetEnum(L, 5, "loopType", LoopType.Restart);
        var updateType = TableAPI.GetEnum(L, 5, "updateType", UpdateType.Normal);
        var unscaled = TableAPI.GetBoolean(L, 5, "ignoreTimescale", true);
        var timeScale = TableAPI.GetNumber(L, 5, "timeScale", 1f);
        var onStart = TableAPI.GetFunction(L, 5, "start");
        var onUpdate = TableAPI.GetFunction(L, 5, "update");
        var onComplete = TableAPI.GetFunction(L, 5, "complete");

        tweener.timeScale = timeScale;
        tweener.EaseBy(ease).DelayFor(delay).LoopFor(loops, loopType).SetUpdate(updateType, unscaled);
        if (onStart is not null)
            tweener.StartWith(t => CallTweenFunction(onStart, null, t.target));
        if (onUpdate is not null)
            tweener.UpdateWith(t => CallTweenFunction(onUpdate, t.elapsed, t.target));
        tweener.CompleteWith(onComplete is null ? null : t => CallTweenFunction(onComplete, null, t.target));
        LuaIndexPush.PushAnyObject(L, tweener);
        return 1;
    }

    /// <summary>Calls a script function of a tween: (target), or (elapsed, target) for updates; a failure is logged.</summary>
    static void CallTweenFunction(LuaFunction function, float? elapsed, object? target)
    {
        var L = function.GetState();
        if (L == IntPtr.Zero || function.luaReference == LUA_NOREF)
            return;
        var handler = CallAPI.BeginPCall(L);
        function.push(L);
        var count = 1;
        if (elapsed is { } fraction)
        {
            lua_pushnumber(L, fraction);
            count = 2;
        }
        LuaIndexPush.PushAnyObject(L, target);
        CallAPI.ExecPCall(L, count, 0, handler);
    }

    static int MakeSequence(IntPtr L)
    {
        if (lua_type(L, 1) != LUA_TTABLE)
            throw LuaExt.TypeError(L, 1, "table");
        var options = LuaIndexTo.ToJsonObj(L, 1);
        var count = LuaExt.GetTop(L) - 1;
        if (count < 1)
            throw LuaExt.L_ArgError(L, 2, "TqTweener expected, got no value");
        var tweens = new TqTweener?[count];
        for (var i = 0; i < count; i++)
            tweens[i] = (TqTweener)LuaIndexChk.ChkUserData(L, i + 2, typeof(TqTweener))!;
        var sequence = TqTween.MakeSequence(tweens);
        var map = options as JsonMap;
        sequence.LoopFor((int)JsonNumberOr(map, "loops", 0), JsonEnumOr(map, "loopType", LoopType.Restart))
            .SetUpdate(JsonEnumOr(map, "updateType", UpdateType.Normal), JsonBoolOr(map, "ignoreTimescale", true));
        LuaIndexPush.PushAnyObject(L, sequence);
        return 1;
    }

    static double JsonNumberOr(JsonMap? map, string key, double def) =>
        map is not null && map.TryGetValue(key, out var value) && value is JsonNumber number ? number.ToDouble(CultureInfo.InvariantCulture) : def;

    static bool JsonBoolOr(JsonMap? map, string key, bool def) =>
        map is not null && map.TryGetValue(key, out var value) && value is not null && value.GetTypeCode() == TypeCode.Boolean
            ? value.ToBoolean(CultureInfo.InvariantCulture)
            : def;

    /// <summary>An enumeration option by number, or by name ignoring case; the default when it names no member.</summary>
    static T JsonEnumOr<T>(JsonMap? map, string key, T def)
        where T : struct, Enum
    {
        if (map is null || !map.TryGetValue(key, out var value) || value is null)
            return def;
        if (value is JsonNumber number)
        {
            var member = (T)Enum.ToObject(typeof(T), (int)number.ToDouble(CultureInfo.InvariantCulture));
            return Enum.IsDefined(member) ? member : def;
        }
        return value is JsonString && Enum.TryParse<T>(value.ToString(CultureInfo.InvariantCulture), ignoreCase: true, out var named) && Enum.IsDefined(named)
            ? named
            : def;
    }

    static int DOShake(IntPtr L)
    {
        if (LuaIndexTo.ToComponent<Camera>(L, 1) is not { } camera)
            return 0;
        var shake = TqTween.ShakePosition(camera, LuaIndexOpt.OptSingle(L, 2, 0f), LuaIndexOpt.OptSingle(L, 3, 3f), (int)LuaIndexOpt.OptSingle(L, 4, 10f));
        LuaIndexPush.PushAnyObject(L, shake);
        return 1;
    }

    static int KillTween(IntPtr L) => StopTweensOf(L, false);

    static int CompleteTween(IntPtr L) => StopTweensOf(L, true);

    static int StopTweensOf(IntPtr L, bool complete)
    {
        if (LuaIndexTo.ToSceneObject(L, 1) is not { } obj)
            return 0;
        var tweenables = ListPool<ITweenable>.Get();
        obj.GetComponents(tweenables);
        foreach (var tweenable in tweenables)
            TqTween.Stop(tweenable, complete);
        ListPool<ITweenable>.Release(tweenables);
        return 0;
    }

    static int StopTween(IntPtr L)
    {
        TqTween.Stop(LuaIndexTo.ToAnyObject(L, 1), LuaIndexOpt.OptBoolean(L, 2, false));
        return 0;
    }

    static int WaitForTween(IntPtr L)
    {
        var value = LuaExt.ToUserData(L, 1);
        if (value is TqTweener tweener)
        {
            LuaIndexPush.PushAnyObject(L, tweener.WaitForCompletion());
            return 1;
        }
        LogMgr.D("WaitForTween: {0} is NOT a tweener!", value);
        lua_pushnil(L);
        return 1;
    }

    static int DOFade(IntPtr L)
    {
        var obj = LuaIndexTo.ToSceneObject(L, 1);
        var group = LuaIndexOpt.OptEnumValue(L, 2, typeof(FadeGroup), null) is FadeGroup g && Enum.IsDefined(g) ? g : (FadeGroup?)null;
        var onComplete = LuaIndexTo.ToLuaFunction(L, 3);
        var reset = LuaIndexOpt.OptBoolean(L, 4, false);
        var forward = LuaIndexOpt.OptBoolean(L, 5, true);
        if (obj is null || !obj.ActiveInHierarchy)
        {
            onComplete?.Dispose();
            return 0;
        }
        TqTween.Stop(obj, false);
        var fade = group is { } chosen ? FadeTool.DOFade(obj, chosen, reset, forward) : FadeTool.DOFade(obj, reset, forward);
        if (onComplete is null)
            return 0;
        if (fade is not null)
        {
            fade.CompleteWith(_ =>
            {
                using (onComplete)
                    CallTweenFunction(onComplete, null, obj);
            });
        }
        else if (UIManager.Instance is { } manager && manager)
        {
            manager.StartRoutine(LibOstra.LuaInvoke(manager, onComplete, 0f, obj));
        }
        else
        {
            onComplete.Dispose();
        }
        return 0;
    }
}
