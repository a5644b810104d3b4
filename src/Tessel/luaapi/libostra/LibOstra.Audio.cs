/*
 * Gives Lua scripts control of FMOD sounds and of the volume, mute and pause state of audio buses.
 * Sounds are addressed by event name plus a parent transform, and buses by name alone. The entry
 * points only translate arguments and results. FMODMgr holds the state, and SetParams copies a Lua
 * table of parameters onto an emitter.
 */
using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

public static partial class LibOstra
{
    static int PlayAudio(IntPtr L)
    {
        var eventName = LuaIndexOpt.OptString(L, 1, null);
        // An empty event name is silently ignored, so scripts may pass an unset one.
        if (string.IsNullOrEmpty(eventName))
            return 0;
        var parent = ToTransform(L, 2);
        var fadeout = LuaIndexOpt.OptBoolean(L, 3, true);
        var emitter = FMODMgr.Play(eventName, parent, fadeout);
        // Parameters can be applied only now, because the emitter exists only once Play has
        // returned it.
        if (emitter && lua_type(L, 4) == LUA_TTABLE)
            SetParams(L, 4, emitter!);
        return 0;
    }

    static int StopAudio(IntPtr L)
    {
        FMODMgr.Stop(LuaIndexOpt.OptString(L, 1, null), ToTransform(L, 2));
        return 0;
    }

    static int SetAudioParams(IntPtr L)
    {
        var emitter = FMODMgr.Find(LuaIndexOpt.OptString(L, 1, null), ToTransform(L, 2));
        if (!emitter || lua_type(L, 2) != LUA_TTABLE)
            return 0;
        SetParams(L, 2, emitter!);
        lua_pushboolean(L, 1);
        return 1;
    }

    /// <summary>Sets every parameter of the table on the emitter, in the table's order; a non-number counts as 0.</summary>
    static void SetParams(IntPtr L, int table, FMODAudioEmitter emitter)
    {
        // The table index must be absolute, since the pushes below would shift a relative one.
        var env = LuaEnv.From(L);
        var top = lua_gettop(L);
        lua_pushnil(L);
        while (env.Next(L, table))
        {
            // Converting a numeric key to a string in place would break the walk, so a copy is
            // read. The stack is then key, value, copy, which puts the value at -2.
            lua_pushvalue(L, -2);
            var name = LuaIndexTo.ToLuaString(L, -1);
            var value = lua_isnumber(L, -2) != 0 ? (float)lua_tonumber(L, -2) : 0f;
            // Drops the value and the copy but leaves the key, which the next step needs.
            lua_settop(L, top + 1);
            if (name != null)
                emitter.SetParam(name, value);
        }
    }

    static string BusName(IntPtr L) => LuaIndexOpt.OptString(L, 1, null) ?? "";

    static int GetAudioVolume(IntPtr L)
    {
        lua_pushnumber(L, FMODMgr.GetBusVolume(BusName(L)));
        return 1;
    }

    static int SetAudioVolume(IntPtr L)
    {
        // A missing volume counts as 0, which silences the bus.
        FMODMgr.SetBusVolume(BusName(L), (float)LuaIndexOpt.OptNumber(L, 2, 0));
        return 0;
    }

    static int GetAudioMute(IntPtr L)
    {
        lua_pushboolean(L, FMODMgr.GetBusMute(BusName(L)) ? 1 : 0);
        return 1;
    }

    static int SetAudioMute(IntPtr L)
    {
        FMODMgr.SetBusMute(BusName(L), LuaIndexChk.ChkBoolean(L, 2));
        return 0;
    }

    static int GetAudioPause(IntPtr L)
    {
        lua_pushboolean(L, FMODMgr.GetBusPause(BusName(L)) ? 1 : 0);
        return 1;
    }

    static int SetAudioPause(IntPtr L)
    {
        FMODMgr.SetBusPause(BusName(L), LuaIndexChk.ChkBoolean(L, 2));
        return 0;
    }
}
