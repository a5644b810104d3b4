using World.View;
using static OstraEngine.Lua.LuaNative;

namespace World.Control;

/// <summary>
/// The view changes deferred while an object acts, applied when its action ends: a pose to rewind, the major weapon
/// to equip, and a weapon switch to ask the scripts for.
/// </summary>
public sealed class TmpData
{
    public IObj? Obj;
    public bool rewind;
    public bool major;
    public int switchMajorWeapon;

    public void SetData()
    {
        if (Obj?.view is HumanView view && view)
        {
            if (rewind)
                view.RewindPose(true);
            if (major && Obj is Human human)
                view.EquipTool(human.Major, false);
        }
        if (switchMajorWeapon > 0)
            MoveItem(CVar.MAJOR_POS, switchMajorWeapon);
    }

    private static void MoveItem(int to, int from)
    {
        var L = Tessel.LuaScriptMgr.Instance?.L ?? IntPtr.Zero;
        if (L == IntPtr.Zero)
            return;
        var top = lua_gettop(L);
        LuaIndexPush.GetGlobal(L, "NW", "move_item");
        if (lua_type(L, -1) == LUA_TFUNCTION)
            CallAPI.Func(L, 0, to, from);
        lua_settop(L, top);
    }

    public static void Reset(TmpData data)
    {
        data.rewind = false;
        data.major = false;
        data.switchMajorWeapon = 0;
    }
}
