/*
 * Exposes a managed class to scripts through two metatables, one for its instances and one for its
 * class table. WrapRegister builds both, and SetAccessors gives each an __index and a __newindex
 * closure whose upvalues are lookup tables of methods, getters and setters. When a script touches
 * an absent key, Lua calls WrappedIndex or WrappedNewIndex, which looks the key up there and runs
 * the accessor it finds.
 */
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

public static unsafe partial class LuaExt
{
    /// <summary>
    /// Static fields keep these delegates alive and let all registered classes share them; what
    /// differs per class lies in the closures' upvalues.
    /// </summary>
    static readonly LuaCFunction WrappedIndexFunction = WrappedIndex;
    static readonly LuaCFunction WrappedNewIndexFunction = WrappedNewIndex;

    /// <summary>Registers a wrapped class: its named metatable (methods, getters, setters, metamethods) and its class
    /// table (constructor, static functions and properties), which scripts reach as <c>Native.Full.Name</c>.</summary>
    /// <remarks>Reading an absent key of a value with the metatable gives the method, else the getter's result, else
    /// nil; assigning an absent key calls its setter, and a plain table without one stores the value.</remarks>
    public static void WrapRegister(IntPtr L, Type type, LuaCFunction? constructor, LuaMethod[] methods, LuaField[] fields,
        LuaMethod[] classMethods, LuaField[] classFields, LuaMethod[] metaMethods)
    {
        var top = lua_gettop(L);
        // Under a name already in the registry this pushes the existing table, so a second
        // registration writes into the same metatable.
        L_NewMetaTable(L, NativeTypes.ScriptName(type));
        var mt = lua_gettop(L);
        // A light userdata key never equals a string key, so this mark cannot clash with a
        // metamethod name.
        lua_pushlightuserdata(L, LuaEnv.TypeTag);
        lua_pushinteger(L, 1);
        lua_rawset(L, mt);
        SetAccessors(L, mt, methods, fields);
        // Written after the accessors, so an entry named __index or __newindex here replaces the
        // closure set above.
        foreach (var method in metaMethods)
        {
            LuaNative.PushString(L, method.name);
            NativeFunctions.Push(L, method.func);
            lua_rawset(L, mt);
        }

        lua_createtable(L, 0, 0);
        var classTable = lua_gettop(L);
        lua_createtable(L, 0, 4);
        var classMeta = lua_gettop(L);
        // Class and IsClass read this name from a table's metatable, so they recognise the class
        // table by its script name.
        LuaNative.PushString(L, "__name");
        LuaNative.PushString(L, NativeTypes.ScriptName(type));
        lua_rawset(L, classMeta);
        SetAccessors(L, classMeta, classMethods, classFields);
        if (constructor != null)
        {
            // Lua passes the called value first, so the constructor finds the class table at index
            // 1 and the script's arguments from 2.
            LuaNative.PushString(L, "__call");
            NativeFunctions.Push(L, constructor);
            lua_rawset(L, classMeta);
        }
        lua_setmetatable(L, classTable);
        LuaEnv.From(L).RegisterClassTable(L, type, classTable);
        lua_settop(L, top);
    }

    /// <summary>
    /// The metatable index must be absolute, because the stack grows before it is used.
    /// </summary>
    static void SetAccessors(IntPtr L, int metatable, LuaMethod[] methods, LuaField[] fields)
    {
        LuaNative.PushString(L, "__index");
        lua_createtable(L, 0, methods.Length);
        foreach (var method in methods)
        {
            LuaNative.PushString(L, method.name);
            NativeFunctions.Push(L, method.func);
            lua_rawset(L, -3);
        }
        lua_createtable(L, 0, fields.Length);
        foreach (var field in fields)
        {
            if (field.getter == null)
                continue;
            LuaNative.PushString(L, field.name);
            NativeFunctions.Push(L, field.getter);
            lua_rawset(L, -3);
        }
        // Takes the two tables on top as upvalues: methods become 1 and getters 2, the order
        // WrappedIndex relies on. The closure then sits above the "__index" key, ready for the
        // store.
        NativeFunctions.PushClosure(L, WrappedIndexFunction, 2);
        lua_rawset(L, metatable);

        LuaNative.PushString(L, "__newindex");
        lua_createtable(L, 0, fields.Length);
        foreach (var field in fields)
        {
            if (field.setter == null)
                continue;
            LuaNative.PushString(L, field.name);
            NativeFunctions.Push(L, field.setter);
            lua_rawset(L, -3);
        }
        NativeFunctions.PushClosure(L, WrappedNewIndexFunction, 1);
        lua_rawset(L, metatable);
    }

    static int WrappedIndex(IntPtr L)
    {
        // Fixes the layout to object at 1 and key at 2. Methods are tried first, so a method hides
        // a getter of the same name.
        lua_settop(L, 2);
        lua_pushvalue(L, 2);
        if (lua_rawget(L, NativeFunctions.Upvalue(1)) != LUA_TNIL)
            return 1;
        lua_settop(L, 2);
        lua_pushvalue(L, 2);
        if (lua_rawget(L, NativeFunctions.Upvalue(2)) != LUA_TFUNCTION)
        {
            lua_pushnil(L);
            return 1;
        }
        // The getter gets the object as its only argument and runs protected, so its error is
        // passed on through ThrowError.
        lua_pushvalue(L, 1);
        if (lua_pcall(L, 1, 1, 0) != LUA_OK)
            LuaEnv.From(L).ThrowError(L, 2);
        return 1;
    }

    static int WrappedNewIndex(IntPtr L)
    {
        lua_settop(L, 3);
        lua_pushvalue(L, 2);
        if (lua_rawget(L, NativeFunctions.Upvalue(1)) == LUA_TFUNCTION)
        {
            lua_pushvalue(L, 1);
            lua_pushvalue(L, 3);
            if (lua_pcall(L, 2, 0, 0) != LUA_OK)
                LuaEnv.From(L).ThrowError(L, 3);
            return 0;
        }
        // Drops the failed lookup so that key and value are on top again, as RawSet needs.
        lua_settop(L, 3);
        if (lua_type(L, 1) != LUA_TTABLE)
            throw new LuaException($"field or property {ToStringOrNull(L, 2)} cannot be set");
        // A raw store does not trigger __newindex again. Once a non-nil value is stored, the key
        // is present and reads of it no longer reach __index.
        RawSet(L, 1);
        return 0;
    }
}
