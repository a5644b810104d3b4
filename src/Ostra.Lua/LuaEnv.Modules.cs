/*
 * Plugs managed code into Lua's own require through the package table, which must exist by then:
 * openers go into package.preload, chunk loaders into package.searchers. Both registrations fetch
 * their table with PushGlobalPath and restore the stack height. The functions they install run
 * later, inside require, and report failure by throwing a LuaException.
 */
using static OstraEngine.Lua.LuaNative;

namespace OstraEngine.Lua;

public sealed unsafe partial class LuaEnv
{
    /// <summary>Registers a module written in managed code: <c>require</c> of any of its names runs the opener once,
    /// and every name gives the same table.</summary>
    public void AddBuiltin(LuaCFunction opener, params string[] names)
    {
        // All names share this registry key, so at least one name is required, and registrations
        // with the same first name share one cached result.
        var key = "builtin:" + names[0];
        int Preload(IntPtr L)
        {
            PushString(L, key);
            if (lua_rawget(L, LUA_REGISTRYINDEX) != LUA_TNIL)
                return 1;
            lua_settop(L, -2);
            var top = lua_gettop(L);
            if (opener(L) < 1 || lua_gettop(L) <= top)
                throw new LuaException($"the module {names[0]} gave no table");
            // Keeps only slot top + 1, so that after the key is pushed index -2 is the module's
            // value.
            lua_settop(L, top + 1);
            PushString(L, key);
            lua_pushvalue(L, -2);
            lua_rawset(L, LUA_REGISTRYINDEX);
            return 1;
        }
        LuaCFunction preload = Preload;
        var top = lua_gettop(L);
        PushGlobalPath(L, "package", "preload");
        foreach (var name in names)
        {
            PushString(L, name);
            NativeFunctions.Push(L, preload);
            lua_rawset(L, -3);
        }
        lua_settop(L, top);
    }

    /// <summary>Adds a searcher for <c>require</c> after the built-in modules: the loader's bytes are compiled under the name it gives back.</summary>
    public void AddLoader(LuaChunkLoader loader)
    {
        int Search(IntPtr L)
        {
            var name = ToStringOrNull(L, 1) ?? throw new LuaException("module name expected");
            var bytes = loader(ref name);
            if (bytes == null)
            {
                // Returning a text instead of a function makes require try the next searcher and
                // add the text to its final error.
                PushString(L, $"\n\tno chunk '{name}' in the script loader");
                return 1;
            }
            if (LoadBuffer(L, bytes, name) != LUA_OK)
                throw new LuaException($"error loading module '{name}':\n\t{ToStringOrNull(L, -1)}", addPosition: false);
            // Uses the name as the loader may have rewritten it; require hands it to the chunk as
            // its second argument.
            PushString(L, name);
            return 2;
        }
        LuaCFunction search = Search;
        var top = lua_gettop(L);
        PushGlobalPath(L, "package", "searchers");
        var count = (int)lua_rawlen(L, -1);
        // Shifts from the end so no entry is overwritten: with 4 searchers, 4 goes to 5, 3 to 4, 2
        // to 3. Slot 1, the preload searcher, stays first, and a loader added later is asked
        // before earlier ones.
        for (var i = count; i >= 2; i--)
        {
            lua_rawgeti(L, -1, i);
            lua_rawseti(L, -2, i + 1);
        }
        NativeFunctions.Push(L, search);
        lua_rawseti(L, -2, 2);
        lua_settop(L, top);
    }

    void PushGlobalPath(IntPtr L, string first, string second)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        PushString(L, first);
        lua_rawget(L, -2);
        PushString(L, second);
        lua_rawget(L, -2);
        // Moves the value below the two tables, which are then popped: a net push of one.
        lua_rotate(L, -3, 1);
        lua_settop(L, -3);
    }
}
