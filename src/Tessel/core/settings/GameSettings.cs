using static OstraEngine.Lua.LuaNative;

namespace Tessel.Asset;

/// <summary>The client's graphics settings: the default document and the apply step both live in the scripts.</summary>
public sealed class GameSettings : RemoteTuneSettings
{
    public static readonly GameSettings Instance = new();

    /// <summary>The script global "def_graphic_settings" when it is a string, else "".</summary>
    public override string defaultSettings
    {
        get
        {
            if (LuaScriptMgr.Instance is not { } host)
                return "";
            var L = host.L;
            LuaExt.GetGlobal(L, "def_graphic_settings");
            var text = lua_type(L, -1) == LUA_TSTRING ? LuaExt.ToString(L, -1) : null;
            LuaExt.Pop(L, 1);
            return text ?? "";
        }
    }

    /// <summary>Calls the script global apply_graphic_settings(settingsJson, isBaseline, segmentName), protected.</summary>
    public override void ApplySettings(string settingsJson, bool isBaseline, string segmentName)
    {
        if (LuaScriptMgr.Instance is not { } host)
            return;
        var L = host.L;
        LuaExt.GetGlobal(L, "apply_graphic_settings");
        var handler = CallAPI.BeginPCall(L);
        LuaExt.PushString(L, settingsJson);
        LuaExt.PushBoolean(L, isBaseline);
        LuaExt.PushString(L, segmentName);
        CallAPI.ExecPCall(L, 3, 0, handler);
    }
}
