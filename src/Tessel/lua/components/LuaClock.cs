using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

namespace Tessel;

/// <summary>Calls one function of a script package at a fixed period with the number of whole periods elapsed.</summary>
/// <remarks>A frame that spans several periods makes one call with their count; the remainder carries over. A clock
/// whose function was not found when it started calls and reports nothing.</remarks>
public class LuaClock : MonoBehavior
{
    public string m_LuaScript = "";
    public string m_Method = "";
    public float interval = 1f;
    public bool ignoreTimeScale = true;
    public float m_Time;
    public LuaFunction? m_Func;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(m_LuaScript) && LuaScriptMgr.Instance is { } host)
        {
            var L = host.L;
            LuaIndexPush.GetGlobal(L, LuaComponent.PKG, LuaComponent.GetPackName(m_LuaScript) ?? "", m_Method);
            m_Func = LuaIndexTo.ToLuaFunction(L, -1);
            LuaExt.Pop(L, 1);
        }
        m_Time = 0f;
    }

    protected override void Update()
    {
        m_Time += ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var periods = (int)MathF.Floor(m_Time / interval);
        if (periods < 1)
            return;
        m_Time -= periods * interval;
        if (m_Func == null)
            return;
        var L = m_Func.GetState();
        var top = lua_gettop(L);
        LuaExt.PushErrorFunc(L);
        m_Func.push(L);
        lua_pushinteger(L, periods);
        if (lua_pcall(L, 1, 0, top + 1) != LUA_OK)
            Log.Exception(m_Func.Env.ErrorToException(L, top), this);
        lua_settop(L, top);
    }

    protected override void OnDestroy()
    {
        m_Func?.Dispose();
        m_Func = null;
    }
}
