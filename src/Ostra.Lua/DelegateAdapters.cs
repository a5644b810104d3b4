/*
 * Turns a LuaFunction into a delegate of a requested type by compiling expression trees. Create
 * looks up the factory for the delegate type, has Build make it on first use, then calls it with
 * the function to bind.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace OstraEngine.Lua;

/// <summary>Delegates of any type that call a Lua function; one compiled factory per delegate type.</summary>
static class DelegateAdapters
{
    /// <summary>
    /// Concurrent first requests may run Build more than once for a type, but only one factory is
    /// kept.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Factories = new();

    public static Delegate Create(LuaFunction function, Type delegateType) =>
        Factories.GetOrAdd(delegateType, Build)(function);

    /// <summary>
    /// For Func&lt;int, string&gt; the result acts like function =&gt; arg =&gt;
    /// function.Invoke&lt;string&gt;(new object[] { (object)arg }). Compilation happens once, and
    /// each call only binds another function.
    /// </summary>
    static Func<LuaFunction, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException($"{delegateType} is not a delegate type");
        var function = Expression.Parameter(typeof(LuaFunction), "function");
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var args = Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object))));
        Expression body = invoke.ReturnType == typeof(void)
            ? Expression.Call(function, typeof(LuaFunction).GetMethod(nameof(LuaFunction.InvokeVoid))!, args)
            : Expression.Call(function, typeof(LuaFunction).GetMethod(nameof(LuaFunction.Invoke))!.MakeGenericMethod(invoke.ReturnType), args);
        var inner = Expression.Lambda(delegateType, body, parameters);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(inner, function).Compile();
    }
}
