/*
 * Works on a Lua table through its environment's stack: each accessor pushes the table, reads or
 * assigns there, and brings the stack back to its earlier height before returning.
 */
using static OstraEngine.Lua.LuaNative;

namespace OstraEngine.Lua;

/// <summary>A handle of a Lua table.</summary>
public class LuaTable : LuaBase
{
    public LuaTable(IntPtr L, int index) : base(L, index) { }

    /// <summary>t[key] with metamethods, read as any value (see <see cref="LuaValues.ToAny"/>).</summary>
    public object? this[string key]
    {
        get
        {
            var L = Env.L;
            var top = lua_gettop(L);
            push(L);
            PushString(L, key);
            Env.GetTable(L, -2);
            var value = LuaValues.ToAny(L, -1);
            // Must follow ToAny, which reads the result from the top slot.
            lua_settop(L, top);
            return value;
        }
        set
        {
            var L = Env.L;
            var top = lua_gettop(L);
            push(L);
            PushString(L, key);
            LuaValues.PushAny(L, value);
            try
            {
                // The key and value now lie above the table, which puts it at -3.
                Env.SetTable(L, -3);
            }
            finally
            {
                lua_settop(L, top);
            }
        }
    }

    /// <summary>The raw length of the table.</summary>
    public int Length
    {
        get
        {
            var L = Env.L;
            push(L);
            var length = (int)lua_rawlen(L, -1);
            // Index -2 pops one slot: a top of 5 becomes 4.
            lua_settop(L, -2);
            return length;
        }
    }
}
