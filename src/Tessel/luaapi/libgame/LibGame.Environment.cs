/*
 * Lets scripts change the surroundings by writing into shared state: static members of StageCtrl,
 * StageSync and AssetCacher, and the live views. Functions that need a stage, hub or asset store
 * test for it and do nothing when it is absent, while the day and night functions build their view
 * on demand through NeedDayNight. StageSync.timestamp ties SyncTimestamp to NewNetMsg, so a script
 * must sync the time before it makes the messages that should carry it.
 */
using clientlib.net;
using OstraEngine;
using OstraEngine.Lua;
using Tessel;
using Tessel.Tween;
using World;
using World.Control;
using World.View;
using static OstraEngine.Lua.LuaNative;

// The battle's surroundings and clock: camera zoom, weather, fog of war, day and night, closed rooms, material
// switches, the battle timestamp and outgoing battle messages stamped with it.
public static partial class LibGame
{
    const string DAY_NIGHT_TEMPLATE = "Game/DayNight";

    static int UpdateWeather(IntPtr L)
    {
        var ctrl = StageCtrl.Instance;
        if (!ctrl)
            return 0;
        // Without a table this stays null, which still clears the environment's fx and is passed
        // to LoadWeather; vision and fog keep their values.
        string? weather = null;
        if (lua_type(L, 1) == LUA_TTABLE)
        {
            weather = DataUtil.Str(L, 1, "fx");
            if (StageCtrl.currEnv is { } env)
            {
                // Fields absent from the table fall back to 0, so a table replaces the earlier
                // vision values instead of merging with them.
                env.dayVision = DataUtil.Num(L, 1, "dayVision", 0f);
                env.nightVision = DataUtil.Num(L, 1, "nightVision", 0f);
                env.fog = DataUtil.Str(L, 1, "fog");
            }
        }
        if (string.IsNullOrEmpty(weather))
            weather = null;
        if (StageCtrl.currEnv is { } current)
            current.fx = weather;
        WeatherView.LoadWeather(weather);
        return 0;
    }

    static int RaiseCamera(IntPtr L)
    {
        if (StageView.Instance is not { } hub || !hub || hub.mainCam is not { } cam || !cam)
            return 0;
        var distance = LuaIndexOpt.OptSingle(L, 1, -1f);
        var speed = LuaIndexOpt.OptSingle(L, 2, 0f);
        var transform = cam.Transform;
        // A running tween is stopped before the position is read; otherwise it would keep moving
        // the camera against the new goal.
        TqTween.Stop(transform, false);
        var current = transform.LocalPosition;
        // The direction is kept and only the length changes: from (0, 3, -4), length 5, a distance
        // of 10 gives (0, 6, -8). A missing distance, or a zero position that has no direction,
        // uses the hub's camperaPos.
        var goal = distance > 0f && current != Vector3.Zero ? current.Normalized * distance : hub.camperaPos;
        // Speed is units per time, so the 5 units of that move at speed 2.5 take 2. Without a
        // speed the camera jumps.
        if (speed > 0f)
            TqTween.TweenLocalPosition(transform, goal, (goal - current).Magnitude / speed);
        else
            transform.LocalPosition = goal;
        return 0;
    }

    static int ResetCamera(IntPtr L)
    {
        if (StageView.Instance is { } hub && hub)
            hub.ResetCamera(LuaIndexOpt.OptSingle(L, 1, 0f));
        return 0;
    }

    static int EnableFOW(IntPtr L)
    {
        if (StageCtrl.Instance)
            StageCtrl.showFogOfWar = LuaIndexOpt.OptBoolean(L, 1, false);
        return 0;
    }

    static int SetOverrideVision(IntPtr L)
    {
        if (DayNightView.Instance is { } view && view)
            view.overrideVision = LuaIndexOpt.OptSingle(L, 1, 0f);
        return 0;
    }

    /// <summary>The day and night view, made from its template when there is none.</summary>
    static DayNightView? NeedDayNight()
    {
        if (DayNightView.Instance is { } view && view)
            return view;
        var made = GoTools.NewChild(null, DAY_NIGHT_TEMPLATE);
        return made ? made.GetComponent<DayNightView>() : null;
    }

    static int GetDayNight(IntPtr L)
    {
        var view = NeedDayNight();
        // The script receives the scene object, not the component, or null when the view could not
        // be made.
        LuaIndexPush.PushX(L, view ? view!.SceneObject : null);
        return 1;
    }

    static int SetDayNightFixTime(IntPtr L)
    {
        if (NeedDayNight() is not { } view || !view)
            return 0;
        var time = LuaIndexOpt.OptSingle(L, 1, 0f);
        var duration = LuaIndexOpt.OptSingle(L, 2, 0f);
        // A positive duration glides to the given time; otherwise it is set at once.
        if (duration > 0f)
            view.LerpFixTime(time, duration);
        else
            view.SetFixTime(time);
        return 0;
    }

    static int UpdateClosedArea(IntPtr L)
    {
        if (StageView.Instance && StageCtrl.Instance is { } ctrl && ctrl)
            ctrl.roofFinding?.Update();
        return 0;
    }

    static int EnableOutline(IntPtr L) => MaterialSwitch(L, AssetCacher.SetOutline, AssetCacher.outline);

    static int EnablePointlit(IntPtr L) => MaterialSwitch(L, AssetCacher.SetPointlit, AssetCacher.pointlit);

    /// <summary>
    /// Setter and getter in one: a boolean argument sets the switch and returns nothing, anything
    /// else returns the value the caller read on entry.
    /// </summary>
    static int MaterialSwitch(IntPtr L, Action<bool> set, bool current)
    {
        if (StageView.Assets == null)
            return 0;
        if (lua_type(L, 1) == LUA_TBOOLEAN)
        {
            set(lua_toboolean(L, 1) != 0);
            return 0;
        }
        lua_pushboolean(L, current ? 1 : 0);
        return 1;
    }

    static int SyncTimestamp(IntPtr L)
    {
        var time = LuaIndexOpt.OptLong(L, 1, -1);
        // The default of -1 makes a call without argument a plain read; 0 is a valid time and is
        // stored.
        if (time >= 0)
            StageSync.timestamp = time;
        LuaExt.PushLong(L, StageSync.timestamp);
        return 1;
    }

    static int NewNetMsg(IntPtr L)
    {
        var size = LuaIndexOpt.OptInteger(L, 2, 1024);
        var msg = NetMsg.createMsg(LuaIndexChk.ChkInteger(L, 1), size);
        // The timestamp is written before the script gets the message, so it precedes whatever the
        // script adds.
        msg.writeU64(StageSync.timestamp);
        LuaIndexPush.PushAnyObject(L, msg);
        return 1;
    }
}
