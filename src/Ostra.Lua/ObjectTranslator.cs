using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static OstraEngine.Lua.LuaNative;

namespace OstraEngine.Lua;

/// <summary>The object table of one state: each managed object that reaches Lua has one userdata while Lua holds it.</summary>
/// <remarks>
/// A userdata carries a mark and the number of its object. A weak-valued table in the registry finds the userdata
/// of a number again, so one object keeps one userdata and equality and table keys work. When Lua collects the
/// userdata, its finaliser frees the number; <see cref="Release"/> frees it early and marks the userdata dead,
/// so it reads as null from then on and never as whatever object gets the number next.
/// </remarks>
public sealed unsafe class ObjectTranslator
{
    const long Mark = 0x4F53_5452_4C55_4131;

    [StructLayout(LayoutKind.Sequential)]
    struct Box
    {
        public long mark;
        public int id;
        public int pad;
    }

    readonly LuaEnv env;
    readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    readonly Stack<int> freeIds = new();
    readonly int cacheRef;
    readonly Dictionary<Type, int> metatables = [];
    object?[] objects = new object?[1024];
    int used;

    internal ObjectTranslator(LuaEnv env)
    {
        this.env = env;
        var L = env.L;
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 1);
        PushString(L, "__mode");
        PushString(L, "v");
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        cacheRef = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>The number of objects that Lua currently holds.</summary>
    public int Count => ids.Count;

    /// <summary>Pushes the object's userdata, nil for null.</summary>
    public void Push(IntPtr L, object? value)
    {
        if (value is null)
        {
            lua_pushnil(L);
            return;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, cacheRef);
        if (ids.TryGetValue(value, out var known))
        {
            if (lua_rawgeti(L, -1, known) == LUA_TUSERDATA)
            {
                lua_remove(L, -2);
                return;
            }
            lua_settop(L, -2);
        }
        var id = Allocate(value);
        var box = (Box*)lua_newuserdata(L, (nuint)sizeof(Box));
        box->mark = Mark;
        box->id = id;
        box->pad = 0;
        PushMetatable(L, value.GetType());
        lua_setmetatable(L, -2);
        lua_pushvalue(L, -1);
        lua_rawseti(L, -3, id);
        lua_remove(L, -2);
    }

    /// <summary>The object behind a userdata of this table; null for any other value and for a released userdata.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? ToObject(IntPtr L, int index)
    {
        var id = IdAt(L, index);
        return id >= 0 ? objects[id] : null;
    }

    /// <summary>Whether the slot holds a userdata of this table, released or not.</summary>
    public bool IsObject(IntPtr L, int index) => BoxAt(L, index) != null;

    static Box* BoxAt(IntPtr L, int index)
    {
        if (lua_type(L, index) != LUA_TUSERDATA || lua_rawlen(L, index) != (nuint)sizeof(Box))
            return null;
        var box = (Box*)lua_touserdata(L, index);
        return box->mark == Mark ? box : null;
    }

    static int IdAt(IntPtr L, int index)
    {
        var box = BoxAt(L, index);
        return box == null ? -1 : box->id;
    }

    /// <summary>Frees the userdata's object now: the userdata reads as null from then on, and its later collection does nothing.</summary>
    public void Release(IntPtr L, int index)
    {
        var box = BoxAt(L, index);
        if (box == null || box->id < 0)
            return;
        var id = box->id;
        box->id = -1;
        lua_rawgeti(L, LUA_REGISTRYINDEX, cacheRef);
        lua_pushnil(L);
        lua_rawseti(L, -2, id);
        lua_settop(L, -2);
        Free(id);
    }

    /// <summary>The finaliser of every userdata of this table.</summary>
    internal static int Collect(IntPtr L)
    {
        var box = BoxAt(L, 1);
        if (box == null || box->id < 0)
            return 0;
        var id = box->id;
        box->id = -1;
        LuaEnv.From(L).Translator.Free(id);
        return 0;
    }

    int Allocate(object value)
    {
        int id;
        if (freeIds.Count > 0)
        {
            id = freeIds.Pop();
        }
        else
        {
            if (used == objects.Length)
                Array.Resize(ref objects, used * 2);
            id = used++;
        }
        objects[id] = value;
        ids[value] = id;
        return id;
    }

    void Free(int id)
    {
        var value = objects[id];
        objects[id] = null;
        // A newer userdata of the same object may have taken over while this one waited for its finaliser.
        if (value != null && ids.TryGetValue(value, out var current) && current == id)
            ids.Remove(value);
        freeIds.Push(id);
    }

    /// <summary>Pushes the metatable of objects of a type: members of its nearest allowed class, or none for a type outside the allow-list.</summary>
    public void PushMetatable(IntPtr L, Type type)
    {
        if (!metatables.TryGetValue(type, out var reference))
        {
            env.BuildInstanceMetatable(L, type);
            reference = luaL_ref(L, LUA_REGISTRYINDEX);
            metatables[type] = reference;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
    }
}
