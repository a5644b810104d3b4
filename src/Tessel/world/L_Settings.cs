namespace World;

/// <summary>The player's targeting preferences, read from the scripts' settings table.</summary>
public sealed class L_Settings : IDataFromLua
{
    public TARFilter targetFilter = TARFilter.Nearest;
    public bool focus_lockOnHit;
    public int focus_showNearby;

    /// <summary>Prefers the target with the fewest hit points over the nearest one.</summary>
    public bool focus_preferredHp
    {
        get => targetFilter == TARFilter.Thinnest;
        set => targetFilter = value ? TARFilter.Thinnest : TARFilter.Nearest;
    }

    /// <summary>Each key is one literal string with dots in it, not a path into nested tables.</summary>
    public void InitFromLua(IntPtr L, int index)
    {
        index = OstraEngine.Lua.LuaNative.lua_absindex(L, index);
        focus_preferredHp = ReadBool(L, index, "battle.focus.preferredHp");
        focus_lockOnHit = ReadBool(L, index, "battle.focus.lockOnHit");
        LuaExt.GetField(L, index, "battle.focus.showNearby");
        focus_showNearby = (int)LuaIndexOpt.OptSingle(L, -1, 0f);
        LuaExt.Pop(L, 1);
    }

    private static bool ReadBool(IntPtr L, int index, string key)
    {
        LuaExt.GetField(L, index, key);
        var value = LuaIndexOpt.OptBoolean(L, -1, false);
        LuaExt.Pop(L, 1);
        return value;
    }
}
