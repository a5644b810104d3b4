using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

// TODO: the sound functions call FMODMgr (Play, Stop, Find, the bus getters and setters) and
// FMODAudioEmitter.SetParam, once the sound manager is in; until then they play nothing and report a silent bus.
public static partial class LibOstra
{
    static int PlayAudio(IntPtr L) => 0;

    static int StopAudio(IntPtr L) => 0;

    static int SetAudioParams(IntPtr L) => 0;

    static int GetAudioVolume(IntPtr L)
    {
        lua_pushnumber(L, 0);
        return 1;
    }

    static int SetAudioVolume(IntPtr L) => 0;

    static int GetAudioMute(IntPtr L)
    {
        lua_pushboolean(L, 0);
        return 1;
    }

    static int SetAudioMute(IntPtr L) => 0;

    static int GetAudioPause(IntPtr L)
    {
        lua_pushboolean(L, 0);
        return 1;
    }

    static int SetAudioPause(IntPtr L) => 0;
}
