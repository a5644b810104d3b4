/*
 * Connects the stage controller with its Lua table. BindController must run first, because it
 * fills the table reference that the stage description, the loaders and the events depend on. The
 * reading methods note the stack height and restore it, while LoadLuaData leaves its results for
 * the caller to remove. An event is sent in three steps: BeginEvent pushes the handler and the
 * event name, the overload pushes its arguments, and EndEvent makes the protected call. Without a
 * Lua state or table, events are not sent.
 */
using OstraEngine;
using OstraEngine.Lua;
using Tessel;
using Tessel.Json;
using World.View;
using static OstraEngine.Lua.LuaNative;

namespace World.Control;

// The controller's side of the scripts: the controller table, the launch settings, the loaders and the event
// channel. Every number goes over as a double, so that object ids above 2^24 reach the scripts exactly.
public partial class StageCtrl
{
    /// <summary>
    /// Zero when there is no script manager; the methods that use it test for that before touching
    /// the stack.
    /// </summary>
    private static IntPtr Lua => LuaScriptMgr.Instance?.L ?? IntPtr.Zero;

    private void BindController()
    {
        var L = Lua;
        if (L == IntPtr.Zero)
        {
            LogMgr.E("战斗控制器找不到Lua：\"{0}\"未加载", CTRL_PKG);
            return;
        }
        var top = lua_gettop(L);
        LuaIndexPush.GetGlobal(L, "PKG", CTRL_PKG);
        // The table is held by reference, so it outlives the stack slot that the next line
        // removes.
        m_Tb = LuaIndexTo.ToLuaTable(L, -1);
        lua_settop(L, top);
        if (m_Tb == null)
        {
            LogMgr.E("战斗控制器找不到Lua表：\"{0}\"", CTRL_PKG);
            return;
        }
        DataUtil.SetController(L, m_Tb.luaReference);
    }

    private static void ReadBattleConstants(Stage stage)
    {
        var L = Lua;
        if (L == IntPtr.Zero)
            return;
        var top = lua_gettop(L);
        LuaExt.GetGlobal(L, "CVar");
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            LuaExt.GetField(L, -1, "BATTLE");
            if (lua_type(L, -1) == LUA_TTABLE)
            {
                // A missing field counts as 0, but without a BATTLE table the settings are not
                // touched at all.
                stage.G.SetBattleSettings(TableAPI.GetNumber(L, -1, "BurnGrassSkillID", 0),
                    TableAPI.GetNumber(L, -1, "PetSmellingAlertFrequency", 0),
                    TableAPI.GetNumber(L, -1, "CastingDistanceProtection", 0));
            }
            // Removes BATTLE, or the nil found in its place, so that index -1 is the CVar table
            // again for the two reads below.
            lua_settop(L, -2);
            CVar.BAG_CAP = (int)TableAPI.GetNumber(L, -1, "PACKAGE_CAP_LIMIT", 0);
            CVar.GEN_UNIT_ID = (int)TableAPI.GetNumber(L, -1, "UNIT_ID_FOR_PET", 0);
        }
        lua_settop(L, top);
    }

    private void ReadStageDescription(Stage stage)
    {
        var L = Lua;
        if (L == IntPtr.Zero || m_Tb == null)
            return;
        var top = lua_gettop(L);
        m_Tb.CallFunc(1, "load_stage");
        // The height is compared first, so that a call that left nothing cannot have an older
        // stack value taken for its description.
        if (lua_gettop(L) > top && lua_type(L, -1) == LUA_TTABLE)
        {
            stage.uniqueId = TableAPI.GetValue(I2V.ToLong, L, -1, "id", 0L);
            // Width goes to x and height to z; y stays 0 because the map lies on the ground plane.
            Map.size = new Vector(TableAPI.GetNumber(L, -1, "w", 0), 0, TableAPI.GetNumber(L, -1, "h", 0));
            LuaExt.GetField(L, -1, "Base");
            // Without a Base table the map template, day and night times and fog setting keep
            // their earlier values.
            if (lua_type(L, -1) == LUA_TTABLE)
            {
                m_MapTmpl = (int)TableAPI.GetNumber(L, -1, "res", 0);
                DayNightView.DayTIME = (int)TableAPI.GetNumber(L, -1, "day", 0);
                DayNightView.NightTIME = (int)TableAPI.GetNumber(L, -1, "night", 0);
                m_EnableFOW = TableAPI.GetBoolean(L, -1, "fow", false);
            }
        }
        else
        {
            LogMgr.E("{0}.load_stage 没有返回战斗描述", CTRL_PKG);
        }
        // Also clears Base and the description, which is why neither is popped above.
        lua_settop(L, top);
    }

    /// <summary>
    /// Calls the loader <paramref name="loadName"/> of the controller table with two integers, leaving its
    /// <paramref name="nResults"/> results; a loader that is missing or fails leaves that many nils.
    /// </summary>
    public static IntPtr LoadLuaData(string loadName, int id, int id2, int nResults = 1)
    {
        var L = Lua;
        var tb = Instance?.m_Tb;
        // No stack exists in this case, so the caller gets zero and no nils; it must test the
        // pointer before reading.
        if (L == IntPtr.Zero)
            return L;
        var top = lua_gettop(L);
        if (tb != null)
        {
            tb.PushField(loadName);
            if (lua_type(L, -1) == LUA_TFUNCTION)
                CallAPI.Func(L, nResults, id, id2);
            else
                lua_settop(L, top);
        }
        // An unchanged height means that no loader ran or that it left nothing. The nils let the
        // caller read and pop the same number of slots either way: with two results, indices -2
        // and -1.
        if (lua_gettop(L) == top)
        {
            for (var i = 0; i < nResults; i++)
                lua_pushnil(L);
        }
        return L;
    }

    /// <summary>
    /// Serves only as the name given to the function check; the lookup itself uses LUA_FUNC.
    /// </summary>
    private const string HANDLE_NAME = "PKG[\"" + CTRL_PKG + "\"]." + LUA_FUNC;

    // Pushes the handle function; false, with the stack as it was, when there is none.
    private static bool BeginEvent(string name, out IntPtr L, out int handler)
    {
        L = IntPtr.Zero;
        handler = 0;
        var tb = Instance?.m_Tb;
        if (tb == null)
            return false;
        L = tb.PushField(LUA_FUNC);
        if (!CallAPI.IsFunctionOnTop(L, HANDLE_NAME, "with every battle event, \"INIT_SELF\" and \"INIT_STAGE\" among them, on which the scripts make the units"))
            return false;
        // The protected call is opened only after the function is known to be on top, and the
        // event name goes in as its first argument.
        handler = CallAPI.BeginPCall(L);
        LuaExt.PushString(L, name);
        return true;
    }

    /// <summary>
    /// The extra one is the event name, so overloads count only their own arguments. A new overload
    /// must push exactly the number it passes here, or the call takes the wrong stack slot for the
    /// function.
    /// </summary>
    private static void EndEvent(IntPtr L, int nArgs, int handler) => CallAPI.ExecPCall(L, nArgs + 1, 0, handler);

    public static void SendLuaEvent(string name)
    {
        if (BeginEvent(name, out var L, out var handler))
            EndEvent(L, 0, handler);
    }

    /// <summary>
    /// Integer ids widen to double without loss: 16777217 arrives intact, where a float would turn
    /// it into 16777216.
    /// </summary>
    public static void SendLuaEvent(string name, double a)
    {
        if (!BeginEvent(name, out var L, out var handler))
            return;
        LuaExt.PushNumber(L, a);
        EndEvent(L, 1, handler);
    }

    public static void SendLuaEvent(string name, bool a)
    {
        if (!BeginEvent(name, out var L, out var handler))
            return;
        LuaExt.PushBoolean(L, a);
        EndEvent(L, 1, handler);
    }

    public static void SendLuaEvent(string name, Vector2 a)
    {
        if (!BeginEvent(name, out var L, out var handler))
            return;
        OstraEngine_Vector2.PushX(L, a);
        EndEvent(L, 1, handler);
    }

    public static void SendLuaEvent(string name, double a, double b)
    {
        if (!BeginEvent(name, out var L, out var handler))
            return;
        LuaExt.PushNumber(L, a);
        LuaExt.PushNumber(L, b);
        EndEvent(L, 2, handler);
    }

    /// <summary>
    /// The count is 2 even for a null json, so its push has to fill one slot in that case too.
    /// </summary>
    public static void SendLuaEvent(string name, double a, JsonVariant? json)
    {
        if (!BeginEvent(name, out var L, out var handler))
            return;
        LuaExt.PushNumber(L, a);
        LuaIndexPush.PushX(L, json);
        EndEvent(L, 2, handler);
    }

    public static void SendLuaEvent(string name, double a, EngineObject? obj)
    {
        if (!BeginEvent(name, out var L, out var handler))
            return;
        LuaExt.PushNumber(L, a);
        LuaIndexPush.PushX(L, obj);
        EndEvent(L, 2, handler);
    }

    public static void SendLuaEvent(string name, double a, double b, double c)
    {
        if (!BeginEvent(name, out var L, out var handler))
            return;
        LuaExt.PushNumber(L, a);
        LuaExt.PushNumber(L, b);
        LuaExt.PushNumber(L, c);
        EndEvent(L, 3, handler);
    }

    /// <summary>
    /// Either text may be null; the handler is still called with three arguments after the name.
    /// </summary>
    public static void SendLuaEvent(string name, double a, string? b, string? c)
    {
        if (!BeginEvent(name, out var L, out var handler))
            return;
        LuaExt.PushNumber(L, a);
        LuaExt.PushString(L, b);
        LuaExt.PushString(L, c);
        EndEvent(L, 3, handler);
    }

    /// <summary>
    /// With the name in front, the handler receives five arguments, a to d in the order they are
    /// pushed.
    /// </summary>
    public static void SendLuaEvent(string name, double a, double b, double c, double d)
    {
        if (!BeginEvent(name, out var L, out var handler))
            return;
        LuaExt.PushNumber(L, a);
        LuaExt.PushNumber(L, b);
        LuaExt.PushNumber(L, c);
        LuaExt.PushNumber(L, d);
        EndEvent(L, 4, handler);
    }
}
