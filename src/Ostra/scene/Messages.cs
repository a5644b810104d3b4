using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace OstraEngine;

/// <summary>
/// Calls methods by name on the behaviours of an object: public or not, the life-cycle hooks included, with no
/// argument or one. A method that returns an enumerator starts as a routine of its behaviour. Found once per type and name.
/// </summary>
internal static class Messages
{
    private sealed record Receivers(MethodInfo? WithoutArgument, (MethodInfo Method, Type Parameter)[] WithArgument);

    private static readonly ConcurrentDictionary<(Type, string), Receivers> cache = new();

    public static void Send(SceneObject target, string methodName, object? argument, bool requireReceiver)
    {
        var received = false;
        if (target.ActiveInHierarchy)
        {
            var components = target.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour behaviour && !behaviour.IsDestroyed)
                    received |= Deliver(behaviour, methodName, argument);
            }
        }
        if (!received && requireReceiver)
            Log.Error($"The message \"{methodName}\" has no receiver on \"{target.Name}\".");
    }

    private static bool Deliver(Behaviour behaviour, string methodName, object? argument)
    {
        var receivers = cache.GetOrAdd((behaviour.GetType(), methodName), static key => Find(key.Item1, key.Item2));
        var (method, arguments) = Choose(receivers, argument);
        if (method is null)
            return false;
        try
        {
            if (method.Invoke(behaviour, arguments) is IEnumerator steps)
                behaviour.StartRoutine(steps);
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e, behaviour);
        }
        return true;
    }

    private static (MethodInfo?, object?[]?) Choose(Receivers receivers, object? argument)
    {
        foreach (var (method, parameter) in receivers.WithArgument)
        {
            if (argument is null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null : parameter.IsInstanceOfType(argument))
                return (method, [argument]);
        }
        return (receivers.WithoutArgument, null);
    }

    // The most derived declaration wins, so an override stands in for the hook it overrides. The empty hooks of
    // Behaviour itself receive nothing.
    private static Receivers Find(Type type, string name)
    {
        MethodInfo? withoutArgument = null;
        var withArgument = new List<(MethodInfo, Type)>();
        var seen = new HashSet<MethodInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var method in t.GetMethods(flags))
            {
                if (method.Name != name || method.IsGenericMethodDefinition || !seen.Add(method.GetBaseDefinition()))
                    continue;
                var parameters = method.GetParameters();
                if (parameters.Length == 0)
                    withoutArgument ??= method;
                else if (parameters.Length == 1)
                    withArgument.Add((method, parameters[0].ParameterType));
            }
        }
        return new Receivers(withoutArgument, [.. withArgument]);
    }
}
