/*
 * Turns reflection over one class into delegates that let Lua read, write and call its members.
 * TypeBinding.Of builds and caches the member tables of a class, whose values are an Accessor for
 * a property or field and an OverloadSet for the methods of one name. An Accessor is found again
 * through its number, while an OverloadSet is itself entered from Lua, picks the first Overload
 * whose checks accept the stack slots, and invokes it. Binding only stores closures that build
 * expression trees; compiling waits for first use. Reads, writes and checks of single values all
 * go through the static delegates of Conv for the value's type.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using static OstraEngine.Lua.LuaNative;

namespace OstraEngine.Lua;

/// <summary>The members of one class as scripts see them, as delegates compiled once per process.</summary>
/// <remarks>Instance members include inherited ones; static members include inherited statics. Indexers,
/// generic methods and methods with by-reference or span parameters are not offered.</remarks>
sealed class TypeBinding
{
    /// <summary>
    /// GetOrAdd may run the factory twice when threads race for a new type, yet stores one binding;
    /// accessors made by the other run still occupy numbers in the accessor table.
    /// </summary>
    static readonly ConcurrentDictionary<Type, TypeBinding> Cache = new();

    public Type Type { get; }
    public Dictionary<string, object> Instance { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, object> Static { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Null when the class offers no usable public constructor, as with abstract and static
    /// classes.
    /// </summary>
    public OverloadSet? Constructors { get; }

    public static TypeBinding Of(Type type) => Cache.GetOrAdd(type, t => new TypeBinding(t));

    TypeBinding(Type type)
    {
        Type = type;
        AddMembers(Instance, BindingFlags.Public | BindingFlags.Instance, isStatic: false);
        AddMembers(Static, BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy, isStatic: true);
        var constructors = type.IsAbstract ? [] : type.GetConstructors().Where(Usable).Select(c => Overload.ForConstructor(type, c)).ToList();
        // Reflection does not list the implicit parameterless constructor of a struct, so an
        // overload giving the zeroed value is added. It stands first and accepts only a call
        // without arguments.
        if (type.IsValueType)
            constructors.Insert(0, Overload.ForDefaultValue(type));
        // Arguments start at slot 2, as for instance methods; with self null, slot 1 is skipped
        // unexamined.
        if (constructors.Count > 0)
            Constructors = new OverloadSet(NativeTypes.ScriptName(type), "new", constructors, firstArgument: 2, self: null);
    }

    /// <summary>
    /// Each name gets one entry, and the order decides who keeps it: properties, then fields, then
    /// methods. Within properties or fields of one name, as when a derived class hides a base
    /// member, the first that reflection returns stays.
    /// </summary>
    void AddMembers(Dictionary<string, object> members, BindingFlags flags, bool isStatic)
    {
        foreach (var property in Type.GetProperties(flags))
        {
            if (property.GetIndexParameters().Length == 0 && !property.PropertyType.IsByRefLike && !members.ContainsKey(property.Name))
                members[property.Name] = Accessor.ForProperty(Type, property, isStatic);
        }
        foreach (var field in Type.GetFields(flags))
        {
            if (!field.FieldType.IsByRefLike && !members.ContainsKey(field.Name))
                members[field.Name] = Accessor.ForField(Type, field, isStatic);
        }
        // IsSpecialName drops property and event accessors and operators, which would otherwise
        // appear as methods such as get_Name.
        foreach (var group in Type.GetMethods(flags).Where(m => !m.IsSpecialName && Usable(m)).GroupBy(m => m.Name))
        {
            if (members.ContainsKey(group.Key))
                continue;
            // True sorts above false, so methods declared by the class itself are tried ahead of
            // inherited ones; a method that hides a base method of the same signature is therefore
            // the one called.
            var overloads = group.OrderByDescending(m => m.DeclaringType == Type).Select(m => Overload.ForMethod(Type, m, isStatic)).ToList();
            members[group.Key] = new OverloadSet(NativeTypes.ScriptName(Type), group.Key, overloads, firstArgument: isStatic ? 1 : 2, self: isStatic ? null : Type);
        }
    }

    /// <summary>
    /// By-reference, pointer and ref struct types cannot be boxed or used as the type argument of
    /// Conv. A constructor has no return type to check, so it passes the last test.
    /// </summary>
    static bool Usable(MethodBase method) =>
        !method.IsGenericMethodDefinition && !method.ContainsGenericParameters &&
        method.GetParameters().All(p => !p.ParameterType.IsByRef && !p.ParameterType.IsPointer && !p.ParameterType.IsByRefLike) &&
        (method is not MethodInfo info || (!info.ReturnType.IsByRef && !info.ReturnType.IsByRefLike && !info.ReturnType.IsPointer));
}

/// <summary>The compiled read and write of one field or property, known to Lua by its number.</summary>
/// <remarks>Each delegate is compiled on its first use: a class offers many members, and a script touches few.</remarks>
sealed class Accessor
{
    static readonly Lock Gate = new();
    /// <summary>
    /// Indexed by Id. Entries are never removed, so a number stays valid for the life of the
    /// process.
    /// </summary>
    static Accessor[] all = new Accessor[256];
    static int count;

    readonly Func<Action<IntPtr, object?>>? compileGet;
    readonly Func<Action<IntPtr, object?, int>>? compileSet;
    /// <summary>
    /// Filled without a lock: two threads may both compile, and either delegate does the same work.
    /// </summary>
    Action<IntPtr, object?>? get;
    Action<IntPtr, object?, int>? set;

    public string Name { get; }

    /// <summary>Pushes the value; null when the member cannot be read.</summary>
    public Action<IntPtr, object?>? Get => get ??= compileGet?.Invoke();

    /// <summary>Sets the value from a stack slot; null when the member cannot be written.</summary>
    public Action<IntPtr, object?, int>? Set => set ??= compileSet?.Invoke();

    public int Id { get; }

    Accessor(string name, Func<Action<IntPtr, object?>>? compileGet, Func<Action<IntPtr, object?, int>>? compileSet)
    {
        Name = name;
        this.compileGet = compileGet;
        this.compileSet = compileSet;
        lock (Gate)
        {
            // The copy is complete before it is published, so ById can read without the lock. With
            // 256 accessors present, the next one grows the table to 512 and gets number 256.
            if (count == all.Length)
            {
                var grown = new Accessor[count * 2];
                Array.Copy(all, grown, count);
                Volatile.Write(ref all, grown);
            }
            all[count] = this;
            Id = count++;
        }
    }

    public static Accessor ById(int id) => Volatile.Read(ref all)[id];

    /// <summary>
    /// Expression trees match parameters by instance, not by name, so the bodies and the lambdas
    /// below must share these very objects.
    /// </summary>
    static readonly ParameterExpression L = Expression.Parameter(typeof(IntPtr), "L");
    static readonly ParameterExpression Target = Expression.Parameter(typeof(object), "target");
    static readonly ParameterExpression Index = Expression.Parameter(typeof(int), "index");

    /// <summary>
    /// Unbox refers to the value inside the box, so a struct member is reached without copying the
    /// struct. Static members need no instance expression.
    /// </summary>
    static Expression? Instance(Type type, bool isStatic) => isStatic ? null : type.IsValueType ? Expression.Unbox(Target, type) : Expression.Convert(Target, type);

    public static Accessor ForProperty(Type type, PropertyInfo property, bool isStatic)
    {
        Func<Action<IntPtr, object?>>? get = null;
        Func<Action<IntPtr, object?, int>>? set = null;
        // A property is listed when either accessor is public, so each is checked by itself; a
        // private setter leaves Set null.
        if (property.GetMethod is { IsPublic: true })
            get = () => CompileGet(Expression.Property(Instance(type, isStatic), property), property.PropertyType);
        // Instance members of structs get no setter, so scripts see them as read-only.
        if (property.SetMethod is { IsPublic: true } && (isStatic || !type.IsValueType))
            set = () => CompileSet(Expression.Property(Instance(type, isStatic), property), property.PropertyType);
        return new Accessor(property.Name, get, set);
    }

    public static Accessor ForField(Type type, FieldInfo field, bool isStatic)
    {
        var writable = !field.IsLiteral && !field.IsInitOnly && (isStatic || !type.IsValueType);
        return new Accessor(field.Name, () => CompileGet(Read(type, field, isStatic), field.FieldType),
            writable ? () => CompileSet(Expression.Field(Instance(type, isStatic), field), field.FieldType) : null);
    }

    /// <summary>
    /// The raw constant of an enum field is its underlying integer, which Expression.Constant would
    /// reject for the enum type; Enum.ToObject turns it back into the enum value.
    /// </summary>
    static Expression Read(Type type, FieldInfo field, bool isStatic) =>
        field.IsLiteral ? Expression.Constant(field.FieldType.IsEnum ? Enum.ToObject(field.FieldType, field.GetRawConstantValue()!) : field.GetRawConstantValue(), field.FieldType) : Expression.Field(Instance(type, isStatic), field);

    static Action<IntPtr, object?> CompileGet(Expression value, Type valueType)
    {
        // Conv<int> only supplies the field's name to nameof; the field read is that of the Conv
        // for valueType.
        var push = Expression.Field(null, typeof(Conv<>).MakeGenericType(valueType).GetField(nameof(Conv<int>.Push))!);
        return Expression.Lambda<Action<IntPtr, object?>>(Expression.Invoke(push, L, value), L, Target).Compile();
    }

    static Action<IntPtr, object?, int> CompileSet(Expression member, Type valueType)
    {
        var read = Expression.Field(null, typeof(Conv<>).MakeGenericType(valueType).GetField(nameof(Conv<int>.Read))!);
        // The assignment yields a value, which the void delegate type discards.
        return Expression.Lambda<Action<IntPtr, object?, int>>(Expression.Assign(member, Expression.Invoke(read, L, Index)), L, Target, Index).Compile();
    }
}

/// <summary>One callable signature: the checks of its parameters and its compiled call.</summary>
sealed class Overload
{
    readonly ParameterInfo[] parameters;
    /// <summary>
    /// Builds the call expression on demand, so an overload that is never called costs no
    /// expression tree.
    /// </summary>
    readonly Func<Expression> call;
    readonly Type resultType;
    Func<IntPtr, int, bool>[]? checks;
    /// <summary>
    /// Takes the state, the target, the first argument slot and the argument count; returns how
    /// many results it pushed.
    /// </summary>
    Func<IntPtr, object?, int, int, int>? invoke;

    Overload(ParameterInfo[] parameters, Func<Expression> call, Type resultType)
    {
        this.parameters = parameters;
        this.call = call;
        this.resultType = resultType;
        // For a method (int a, int b = 5) this is 1, so Accepts lets through one or two arguments.
        Required = parameters.Count(p => !p.HasDefaultValue);
        Texts = parameters.Select(p => p.ParameterType == typeof(string)).ToArray();
    }

    public int Required { get; }

    /// <summary>Which parameters are texts: a number fits them, but an overload that takes the number itself is preferred.</summary>
    public bool[] Texts { get; }

    // The checks and the call are made on the first call of this overload, not when its class is bound.
    public Func<IntPtr, int, bool>[] Checks => checks ??= parameters.Select(p => (Func<IntPtr, int, bool>)typeof(Conv<>).MakeGenericType(p.ParameterType).GetField(nameof(Conv<int>.Check))!.GetValue(null)!).ToArray();

    public Func<IntPtr, object?, int, int, int> Invoke => invoke ??= Compile();

    static readonly ParameterExpression L = Expression.Parameter(typeof(IntPtr), "L");
    static readonly ParameterExpression Target = Expression.Parameter(typeof(object), "target");
    static readonly ParameterExpression First = Expression.Parameter(typeof(int), "first");
    static readonly ParameterExpression Count = Expression.Parameter(typeof(int), "count");

    public static Overload ForMethod(Type type, MethodInfo method, bool isStatic)
    {
        var parameters = method.GetParameters();
        return new Overload(parameters, () =>
        {
            // An inherited method is called through its declaring class, to which the target
            // converts.
            Expression? instance = isStatic ? null : type.IsValueType ? Expression.Unbox(Target, type) : Expression.Convert(Target, method.DeclaringType!);
            return Expression.Call(instance, method, Arguments(parameters));
        }, method.ReturnType);
    }

    public static Overload ForConstructor(Type type, ConstructorInfo constructor)
    {
        var parameters = constructor.GetParameters();
        return new Overload(parameters, () => Expression.New(constructor, Arguments(parameters)), type);
    }

    public static Overload ForDefaultValue(Type type) => new([], () => Expression.Default(type), type);

    /// <summary>
    /// Parameter i is read from slot first + i. An optional one is read only if count exceeds i:
    /// with count 1, parameter 1 takes its default. Nothing is checked here, so Accepts must have
    /// passed for the same slots.
    /// </summary>
    static Expression[] Arguments(ParameterInfo[] parameters) => parameters.Select((p, i) =>
    {
        var read = Expression.Invoke(Expression.Field(null, typeof(Conv<>).MakeGenericType(p.ParameterType).GetField(nameof(Conv<int>.Read))!), L, Expression.Add(First, Expression.Constant(i)));
        if (!p.HasDefaultValue)
            return (Expression)read;
        // Reflection reports the default of a struct parameter declared as default as null, which
        // Expression.Constant refuses for a value type, so a zeroed instance is made instead.
        var fallback = Expression.Constant(p.DefaultValue ?? (p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null), p.ParameterType);
        return Expression.Condition(Expression.GreaterThan(Count, Expression.Constant(i)), read, fallback);
    }).ToArray();

    Func<IntPtr, object?, int, int, int> Compile()
    {
        Expression body;
        // The constant that ends each block is the number of Lua results: 0 for void, otherwise 1.
        if (resultType == typeof(void))
        {
            body = Expression.Block(call(), Expression.Constant(0));
        }
        else
        {
            var push = Expression.Field(null, typeof(Conv<>).MakeGenericType(resultType).GetField(nameof(Conv<int>.Push))!);
            body = Expression.Block(Expression.Invoke(push, L, call()), Expression.Constant(1));
        }
        return Expression.Lambda<Func<IntPtr, object?, int, int, int>>(body, L, Target, First, Count).Compile();
    }

    /// <summary>
    /// With exact set, a number given for a string parameter is refused, which leaves it to an
    /// overload that takes numbers.
    /// </summary>
    public bool Accepts(IntPtr L, int first, int count, bool exact)
    {
        if (count < Required || count > Checks.Length)
            return false;
        for (var i = 0; i < count; i++)
        {
            if (!Checks[i](L, first + i) || (exact && Texts[i] && lua_type(L, first + i) == LUA_TNUMBER))
                return false;
        }
        return true;
    }
}

/// <summary>The methods of one name (or the constructors) of a class, chosen by the arguments of each call.</summary>
sealed class OverloadSet
{
    readonly string className;
    readonly string name;
    readonly Overload[] overloads;
    readonly int firstArgument;
    readonly Type? self;
    /// <summary>
    /// Exact first, then lenient. Given F(string) and F(int), F(5) skips the text overload in the
    /// first pass and reaches F(int); with no numeric overload, the second pass lets the text one
    /// have it.
    /// </summary>
    static readonly bool[] Passes = [true, false];

    public OverloadSet(string className, string name, List<Overload> overloads, int firstArgument, Type? self)
    {
        this.className = className;
        this.name = name;
        this.overloads = [.. overloads];
        this.firstArgument = firstArgument;
        this.self = self;
        // Storing the delegate keeps it alive as long as the set and spares making a new one per
        // use.
        Function = Call;
    }

    /// <summary>The Lua function of the set; the same delegate for every state.</summary>
    public LuaCFunction Function { get; }

    int Call(IntPtr L)
    {
        object? target = null;
        if (self != null)
        {
            target = LuaEnv.From(L).Translator.ToObject(L, 1);
            // A null target fails this test too, so a released userdata or a call with a dot,
            // where the first argument sits in slot 1, ends in this error and never in a call on
            // null.
            if (!self.IsInstanceOfType(target))
                throw new LuaException($"calling '{name}' on bad self ({className} expected, got {Describe(L, 1)}); use a colon: obj:{name}(...)");
        }
        // With three slots filled and arguments from slot 2, count is 2. An empty stack would give
        // -1, hence the clamp to 0.
        var count = lua_gettop(L) - firstArgument + 1;
        if (count < 0)
            count = 0;
        // A lone overload has no rival to prefer, so the lenient check alone gives the same answer
        // as both passes.
        if (overloads.Length == 1)
        {
            if (overloads[0].Accepts(L, firstArgument, count, exact: false))
                return overloads[0].Invoke(L, target, firstArgument, count);
        }
        else
        {
            // Within a pass the first match wins, so the order of the overloads settles ties.
            foreach (var exact in Passes)
            {
                foreach (var overload in overloads)
                {
                    if (overload.Accepts(L, firstArgument, count, exact))
                        return overload.Invoke(L, target, firstArgument, count);
                }
            }
        }
        throw new LuaException($"no overload of {className}.{name} takes ({ArgumentTypes(L, firstArgument, count)})");
    }

    static string ArgumentTypes(IntPtr L, int first, int count) =>
        string.Join(", ", Enumerable.Range(first, count).Select(i => Describe(L, i)));

    /// <summary>
    /// Names the managed class when the userdata still has its object; a released one falls back to
    /// the name of its Lua type.
    /// </summary>
    static string Describe(IntPtr L, int index)
    {
        var type = lua_type(L, index);
        if (type == LUA_TUSERDATA && LuaEnv.From(L).Translator.ToObject(L, index) is { } value)
            return value.GetType().Name;
        return LuaEnv.TypeName(type);
    }
}
