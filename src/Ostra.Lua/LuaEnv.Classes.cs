/*
 * Gives Lua scripts their view of .NET types through metatables and class tables. A script starts
 * at the global Native, whose __index resolves dotted names step by step into namespace tables or
 * class tables. Reads and writes on objects and classes then go through closures that carry a
 * member table, where a method is a ready function and a field or property is an accessor number.
 * Tables built here are kept by registry reference and reused. A class table meant to replace the
 * built one must be registered before scripts first read its name, because namespaces store what
 * they find.
 */
using static OstraEngine.Lua.LuaNative;

namespace OstraEngine.Lua;

public sealed unsafe partial class LuaEnv
{
    /// <summary>The light userdata under which binding metatables are marked, and class tables keep their type.</summary>
    public static readonly IntPtr TypeTag = 0x4F5354;

    /// <summary>
    /// A type's position in this list is its id, so entries must not be removed or reordered while
    /// class metatables hold those ids.
    /// </summary>
    readonly List<Type> classTypes = [];
    readonly Dictionary<Type, int> classTypeIds = [];
    readonly Dictionary<Type, int> classTableRefs = [];
    /// <summary>
    /// Keyed by script name and consulted before the tables built here, so a registered table takes
    /// precedence over the generated one.
    /// </summary>
    readonly Dictionary<string, int> registeredClassTables = new(StringComparer.Ordinal);
    /// <summary>
    /// The flag is true for static members. Both the __index and the __newindex closure of a type
    /// share the one table.
    /// </summary>
    readonly Dictionary<(Type, bool), int> memberTableRefs = [];

    static readonly LuaCFunction IndexInstanceFunction = IndexInstance;
    static readonly LuaCFunction NewIndexInstanceFunction = NewIndexInstance;
    static readonly LuaCFunction IndexStaticFunction = IndexStatic;
    static readonly LuaCFunction NewIndexStaticFunction = NewIndexStatic;
    /// <summary>
    /// Returning no results makes Lua yield nil, so reading a member of a type without an allowed
    /// class gives nil, while writing one throws.
    /// </summary>
    static readonly LuaCFunction IndexOpaqueFunction = static L => 0;
    static readonly LuaCFunction NewIndexOpaqueFunction = NewIndexOpaque;
    static readonly LuaCFunction CollectFunction = ObjectTranslator.Collect;
    static readonly LuaCFunction ToStringFunction = ObjectToString;
    static readonly LuaCFunction ConcatFunction = ConcatAsText;
    static readonly LuaCFunction NativeIndexFunction = NativeIndex;
    static readonly LuaCFunction TypeOfFunction = TypeOf;
    /// <summary>
    /// Lua passes the called table as argument 1 of __call, which is why the class name is looked
    /// up there.
    /// </summary>
    static readonly LuaCFunction NoConstructorFunction = static L => throw new LuaException($"{ClassNameAt(L, 1)} cannot be constructed from scripts");

    void InstallGlobals()
    {
        PushNamespace(L, "");
        SetGlobal(L, "Native");
        NativeFunctions.Push(L, TypeOfFunction);
        SetGlobal(L, "typeof");
    }

    /// <summary>Pops the top value into the global table under the name, raw.</summary>
    public static void SetGlobal(IntPtr L, string name)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        PushString(L, name);
        // The stack goes from value, globals, name to globals, name, value, the order lua_rawset
        // expects. The final settop then drops the globals table, leaving the stack one shorter
        // than on entry.
        lua_rotate(L, -3, -1);
        lua_rawset(L, -3);
        lua_settop(L, -2);
    }

    /// <summary>Pushes the global of that name, raw.</summary>
    public static void GetGlobal(IntPtr L, string name)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        PushString(L, name);
        lua_rawget(L, -2);
        lua_remove(L, -2);
    }

    static void RawSetField(IntPtr L, int table, string key, LuaCFunction function)
    {
        // The index is made absolute first, because the two pushes below would shift a relative
        // one.
        table = lua_absindex(L, table);
        PushString(L, key);
        NativeFunctions.Push(L, function);
        lua_rawset(L, table);
    }

    /// <summary>Builds the metatable of objects of a type: the members of its nearest allowed class, or none.</summary>
    internal void BuildInstanceMetatable(IntPtr L, Type type)
    {
        // The finished metatable is left on top of the stack for the caller, on the early return
        // as well.
        var allowed = NativeTypes.NearestAllowed(type);
        lua_createtable(L, 0, 6);
        var mt = lua_gettop(L);
        PushString(L, "__name");
        PushString(L, NativeTypes.ScriptName(type));
        lua_rawset(L, mt);
        // Instance metatables hold true under the tag and class metatables a number, so
        // ClassTypeAt can tell them apart.
        lua_pushlightuserdata(L, TypeTag);
        lua_pushboolean(L, 1);
        lua_rawset(L, mt);
        // Lua marks an object for finalising when its metatable is set, so __gc has to be present
        // before this table is attached to a userdata.
        RawSetField(L, mt, "__gc", CollectFunction);
        RawSetField(L, mt, "__tostring", ToStringFunction);
        if (typeof(Exception).IsAssignableFrom(type))
            RawSetField(L, mt, "__concat", ConcatFunction);
        if (allowed == null)
        {
            RawSetField(L, mt, "__index", IndexOpaqueFunction);
            RawSetField(L, mt, "__newindex", NewIndexOpaqueFunction);
            return;
        }
        // The closures carry the name of the allowed class, which may be a base of the actual
        // type. Errors on member access therefore name that class, while __name shows the type
        // itself.
        PushClosureWithMembers(L, mt, "__index", IndexInstanceFunction, allowed, isStatic: false);
        PushClosureWithMembers(L, mt, "__newindex", NewIndexInstanceFunction, allowed, isStatic: false);
    }

    /// <summary>
    /// Upvalue 1 is the member table and upvalue 2 the script name, and the index handlers rely on
    /// that order. The table index must be absolute, as it is used after several pushes.
    /// </summary>
    void PushClosureWithMembers(IntPtr L, int table, string key, LuaCFunction function, Type type, bool isStatic)
    {
        PushString(L, key);
        PushMemberTable(L, type, isStatic);
        PushString(L, NativeTypes.ScriptName(type));
        NativeFunctions.PushClosure(L, function, 2);
        lua_rawset(L, table);
    }

    /// <summary>Name to member: methods as functions, fields and properties as the number of their accessor.</summary>
    void PushMemberTable(IntPtr L, Type type, bool isStatic)
    {
        if (memberTableRefs.TryGetValue((type, isStatic), out var known))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, known);
            return;
        }
        var binding = TypeBinding.Of(type);
        var members = isStatic ? binding.Static : binding.Instance;
        lua_createtable(L, 0, members.Count);
        foreach (var (name, member) in members)
        {
            PushString(L, name);
            // The Lua type of the entry tells the handlers what to do: a number means an accessor
            // to run, a function is returned to the script as it is.
            if (member is Accessor accessor)
                lua_pushinteger(L, accessor.Id);
            else
                NativeFunctions.Push(L, ((OverloadSet)member).Function);
            lua_rawset(L, -3);
        }
        // luaL_ref pops what it stores, so a copy is referenced and the table itself stays on the
        // stack as the result.
        lua_pushvalue(L, -1);
        memberTableRefs[(type, isStatic)] = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    static int IndexInstance(IntPtr L)
    {
        lua_pushvalue(L, 2);
        // Anything but a number is already the answer: a method's function, or nil for an unknown
        // name.
        if (lua_rawget(L, NativeFunctions.Upvalue(1)) != LUA_TNUMBER)
            return 1;
        var accessor = Accessor.ById((int)lua_tointegerx(L, -1, null));
        // Removes the accessor number, so that the value pushed by Get is the top result.
        lua_settop(L, -2);
        var target = From(L).Translator.ToObject(L, 1) ?? throw new LuaException($"reading '{accessor.Name}' of a released object");
        if (accessor.Get == null)
            throw new LuaException($"{ToStringOrNull(L, NativeFunctions.Upvalue(2))}.{accessor.Name} cannot be read");
        accessor.Get(L, target);
        return 1;
    }

    static int NewIndexInstance(IntPtr L)
    {
        var accessor = FindAccessorForWrite(L);
        var target = From(L).Translator.ToObject(L, 1) ?? throw new LuaException($"writing '{accessor.Name}' of a released object");
        // Lua calls __newindex with the object, key and value at 1, 2 and 3. FindAccessorForWrite
        // leaves the stack as it was, so the value is still at 3.
        accessor.Set!(L, target, 3);
        return 0;
    }

    static int IndexStatic(IntPtr L)
    {
        lua_pushvalue(L, 2);
        var found = lua_rawget(L, NativeFunctions.Upvalue(1));
        // Lua reaches this handler only when the class table has no such key itself. A string that
        // is no static member may still name a nested class, while other missing keys return the
        // nil just pushed.
        if (found == LUA_TNIL && lua_type(L, 2) == LUA_TSTRING)
            return PushNestedClass(L);
        if (found != LUA_TNUMBER)
            return 1;
        var accessor = Accessor.ById((int)lua_tointegerx(L, -1, null));
        lua_settop(L, -2);
        if (accessor.Get == null)
            throw new LuaException($"{ToStringOrNull(L, NativeFunctions.Upvalue(2))}.{accessor.Name} cannot be read");
        accessor.Get(L, null);
        return 1;
    }

    /// <summary>Class.Nested for an allowed nested class; stored in the class table for the next read.</summary>
    static int PushNestedClass(IntPtr L)
    {
        // With the class name "A.Outer" and the key "Inner" this looks up "A.Outer.Inner". If
        // nothing is found, the nil left by the caller's lookup is returned.
        var full = ToStringOrNull(L, NativeFunctions.Upvalue(2)) + "." + ToStringOrNull(L, 2);
        if (NativeTypes.Find(full) is not { } nested)
            return 1;
        lua_settop(L, 2);
        From(L).PushClassTable(L, nested);
        lua_pushvalue(L, 2);
        lua_pushvalue(L, -2);
        // A raw write is needed, since an ordinary assignment would run __newindex and throw. It
        // consumes the copied key and value and leaves the nested class table on top.
        lua_rawset(L, 1);
        return 1;
    }

    static int NewIndexStatic(IntPtr L)
    {
        FindAccessorForWrite(L).Set!(L, null, 3);
        return 0;
    }

    static Accessor FindAccessorForWrite(IntPtr L)
    {
        lua_pushvalue(L, 2);
        // A method's entry is a function, not a number, so assigning to a method name ends in the
        // same error as an unknown or read-only member.
        var found = lua_rawget(L, NativeFunctions.Upvalue(1)) == LUA_TNUMBER ? Accessor.ById((int)lua_tointegerx(L, -1, null)) : null;
        lua_settop(L, -2);
        if (found?.Set == null)
            throw new LuaException($"{ToStringOrNull(L, NativeFunctions.Upvalue(2))} has no member '{ToStringOrNull(L, 2) ?? TypeName(lua_type(L, 2))}' that scripts can set");
        return found;
    }

    static int NewIndexOpaque(IntPtr L) =>
        throw new LuaException($"{ClassNameAt(L, 1)} is not open to scripts: cannot set '{ToStringOrNull(L, 2)}'");

    /// <summary>
    /// Tries the object's own type first, then the type of a class table, and falls back to the Lua
    /// type name, so an error message can be built for any value.
    /// </summary>
    static string ClassNameAt(IntPtr L, int index)
    {
        var value = From(L).Translator.ToObject(L, index);
        if (value != null)
            return NativeTypes.ScriptName(value.GetType());
        return From(L).ClassTypeAt(L, index) is { } type ? NativeTypes.ScriptName(type) : TypeName(lua_type(L, index));
    }

    static int ObjectToString(IntPtr L)
    {
        var value = From(L).Translator.ToObject(L, 1);
        var text = value switch
        {
            null => "released object",
            Exception failure => $"{failure.GetType().Name}: {failure.Message}",
            _ => value.ToString() ?? value.GetType().Name,
        };
        PushString(L, text);
        return 1;
    }

    /// <summary>"text " .. failure: an exception that travels as an error value joins texts like the message it carries.</summary>
    static int ConcatAsText(IntPtr L)
    {
        var env = From(L);
        // Lua calls __concat when either side is not a string or number, so the exception may
        // stand left or right. For example, "failed: " .. e gives "failed: IOException: disk
        // full".
        var text = AsText(env, L, 1) + AsText(env, L, 2);
        PushString(L, text);
        return 1;
    }

    static string AsText(LuaEnv env, IntPtr L, int index) => lua_type(L, index) switch
    {
        LUA_TSTRING or LUA_TNUMBER => ToStringOrNull(L, index)!,
        LUA_TUSERDATA when env.Translator.ToObject(L, index) is Exception failure => $"{failure.GetType().Name}: {failure.Message}",
        _ => throw new LuaException($"attempt to concatenate a {TypeName(lua_type(L, index))} value"),
    };

    /// <summary>Pushes the class table of an allowed type: static members, and a call that constructs.</summary>
    public void PushClassTable(IntPtr L, Type type)
    {
        if (registeredClassTables.TryGetValue(NativeTypes.ScriptName(type), out var registered))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, registered);
            return;
        }
        if (classTableRefs.TryGetValue(type, out var known))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, known);
            return;
        }
        // The class table itself starts empty, so member reads and writes fall through to the
        // metatable's handlers.
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 6);
        var mt = lua_gettop(L);
        PushString(L, "__name");
        PushString(L, NativeTypes.ScriptName(type));
        lua_rawset(L, mt);
        MarkClass(L, mt, type);
        PushClosureWithMembers(L, mt, "__index", IndexStaticFunction, type, isStatic: true);
        PushClosureWithMembers(L, mt, "__newindex", NewIndexStaticFunction, type, isStatic: true);
        var constructors = TypeBinding.Of(type).Constructors;
        // __call is set even without constructors, so that calling the class gives an error naming
        // it.
        RawSetField(L, mt, "__call", constructors?.Function ?? NoConstructorFunction);
        lua_setmetatable(L, -2);
        lua_pushvalue(L, -1);
        classTableRefs[type] = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    void MarkClass(IntPtr L, int metatable, Type type)
    {
        metatable = lua_absindex(L, metatable);
        if (!classTypeIds.TryGetValue(type, out var id))
        {
            // The id is the list position before the add. The first type gets id 0 and is stored
            // as 1, and ClassTypeAt subtracts the 1 again.
            id = classTypes.Count;
            classTypes.Add(type);
            classTypeIds[type] = id;
        }
        lua_pushlightuserdata(L, TypeTag);
        lua_pushinteger(L, id + 1);
        lua_rawset(L, metatable);
    }

    /// <summary>Makes the table at <paramref name="index"/> the class table that <c>Native</c> gives for the type.</summary>
    public void RegisterClassTable(IntPtr L, Type type, int index)
    {
        index = lua_absindex(L, index);
        // lua_getmetatable pushes nothing when it returns 0, so the branch makes a metatable and
        // keeps a copy. Either way the metatable is on top afterwards, ready to be marked and
        // popped.
        if (lua_getmetatable(L, index) == 0)
        {
            lua_createtable(L, 0, 1);
            lua_pushvalue(L, -1);
            lua_setmetatable(L, index);
        }
        MarkClass(L, -1, type);
        lua_settop(L, -2);
        lua_pushvalue(L, index);
        registeredClassTables[NativeTypes.ScriptName(type)] = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>The type of a class table; null for any other value.</summary>
    public Type? ClassTypeAt(IntPtr L, int index)
    {
        // When there is no metatable nothing has been pushed, so this early return leaves the
        // stack balanced.
        if (lua_type(L, index) != LUA_TTABLE || lua_getmetatable(L, index) == 0)
            return null;
        // Reads the same key that MarkClass writes as light userdata. The settop below pops both
        // this value and the metatable.
        lua_rawgetp(L, -1, TypeTag);
        var id = lua_type(L, -1) == LUA_TNUMBER ? (int)lua_tointegerx(L, -1, null) - 1 : -1;
        lua_settop(L, -3);
        // A missing or boolean tag has become -1 by now, so unmarked tables give null here instead
        // of an index error.
        return id >= 0 && id < classTypes.Count ? classTypes[id] : null;
    }

    void PushNamespace(IntPtr L, string prefix)
    {
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 2);
        PushString(L, "__name");
        PushString(L, prefix.Length == 0 ? "Native" : "Native." + prefix);
        lua_rawset(L, -3);
        PushString(L, "__index");
        // The prefix becomes the closure's only upvalue. It is "" for the root, and NativeIndex
        // then adds no leading dot.
        PushString(L, prefix);
        NativeFunctions.PushClosure(L, NativeIndexFunction, 1);
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
    }

    /// <summary>Native.A.B: a class table when A.B is an allowed class, a namespace when classes lie below it, else nil.
    /// What is found is stored in the namespace table, so each name is looked up once.</summary>
    static int NativeIndex(IntPtr L)
    {
        if (lua_type(L, 2) != LUA_TSTRING)
            return 0;
        var env = From(L);
        var prefix = ToStringOrNull(L, NativeFunctions.Upvalue(1))!;
        var name = ToStringOrNull(L, 2)!;
        // Within Native.A the prefix is "A", so reading B looks up "A.B".
        var full = prefix.Length == 0 ? name : prefix + "." + name;
        // Registered tables come first and need not be known to NativeTypes. A class is tried
        // before a namespace, so a name that is both gives the class table.
        if (env.registeredClassTables.TryGetValue(full, out var registered))
            lua_rawgeti(L, LUA_REGISTRYINDEX, registered);
        else if (NativeTypes.Find(full) is { } type)
            env.PushClassTable(L, type);
        else if (NativeTypes.IsNamespace(full))
            env.PushNamespace(L, full);
        else
            return 0;
        lua_pushvalue(L, 2);
        lua_pushvalue(L, -2);
        // Stores the result under the key in the namespace table, then returns the copy still on
        // top. A name that was not found is not stored, so it is looked up again at its next read.
        lua_rawset(L, 1);
        return 1;
    }

    /// <summary>typeof(class table) gives its type; typeof(object) its object's type; typeof("Full.Name") an allowed type.</summary>
    static int TypeOf(IntPtr L)
    {
        var env = From(L);
        var type = lua_type(L, 1) switch
        {
            LUA_TTABLE => env.ClassTypeAt(L, 1),
            LUA_TUSERDATA => env.Translator.ToObject(L, 1) is { } value ? value as Type ?? value.GetType() : null,
            LUA_TSTRING => NativeTypes.Find(ToStringOrNull(L, 1)!),
            _ => null,
        };
        if (type == null)
            throw new LuaException($"typeof expects a class, got {TypeName(lua_type(L, 1))}");
        env.Translator.Push(L, type);
        return 1;
    }
}
