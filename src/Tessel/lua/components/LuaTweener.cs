using OstraEngine;
using OstraEngine.Lua;
using Tessel.Tween;
using Tessel.UGUI;
using static OstraEngine.Lua.LuaNative;

namespace Tessel;

/// <summary>A declarative fade whose tween a Lua function of the global table "TWEEN" builds: it receives the root
/// object and the two flags, and answers the tween it started and the fade's length in seconds.</summary>
public class LuaTweener : MonoBehavior, IFading
{
    public const string TWEEN = "TWEEN";

    public string m_TweenFunc = "";
    public FadeGroup m_Group;
    public SceneObject? m_Root;
    public float m_Lifetime;
    public TqTweener? m_Tweener;

    public TqTweener? tweener => m_Tweener;
    public float lifetime => m_Lifetime;
    public FadeGroup group => m_Group;

    public bool DOFade(bool reset, bool forward)
    {
        m_Lifetime = 0f;
        m_Tweener = null;
        var L = LuaComponent.lua;
        if (L == IntPtr.Zero)
        {
            LogMgr.W("Call TWEEN:{0}() failure!", m_TweenFunc);
            return false;
        }
        var top = lua_gettop(L);
        LuaIndexPush.GetGlobal(L, TWEEN, m_TweenFunc);
        if (lua_type(L, -1) != LUA_TFUNCTION)
        {
            lua_settop(L, top);
            LogMgr.W("Call TWEEN:{0}() failure!", m_TweenFunc);
            return false;
        }
        var handler = CallAPI.BeginPCall(L);
        LuaIndexPush.PushX(L, m_Root ? m_Root : SceneObject);
        lua_pushboolean(L, reset ? 1 : 0);
        lua_pushboolean(L, forward ? 1 : 0);
        if (CallAPI.ExecPCall(L, 3, 2, handler))
        {
            m_Tweener = LuaExt.ToUserData(L, -2) as TqTweener;
            m_Lifetime = lua_type(L, -1) == LUA_TNUMBER ? (float)lua_tonumber(L, -1) : 0f;
        }
        lua_settop(L, top);
        return m_Tweener != null;
    }
}
