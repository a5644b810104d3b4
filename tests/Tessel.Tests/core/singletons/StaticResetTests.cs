/*
 * Finds the client's settable static fields by reflection, takes a snapshot of them after a reset,
 * overwrites each with a probe value, resets again and lists the fields that still hold their
 * probe. That list is compared with MayStay in both directions: a kept field without an entry
 * fails the test, and so does an entry whose field was reset. A new static in the client therefore
 * needs either a reset or an entry with its reason.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using OstraEngine;

namespace Tessel.Tests.Core.Singletons;

/// <summary>
/// Every settable static of the client goes back to its first value when the engine and the client's static state
/// are reset: numbers, flags, texts, held objects and handlers are changed, and after the reset each must be as it was. The statics that no reset covers are named here with the reason they
/// may stay.
/// </summary>
public sealed class StaticResetTests : ClientTest
{
    /// <summary>
    /// Keys must match what NameOf returns: the full type name with dots for nested types, then the
    /// field's name or, for an auto-property, the property's.
    /// </summary>
    private static readonly Dictionary<string, string> MayStay = new(StringComparer.Ordinal)
    {
        ["clientlib.net.NetMsg.m_CountAll"] = "the message pool's count of messages made: the pool itself lives as long as the process",
        ["clientlib.net.NetMsg.m_CountIdle"] = "the message pool's count of idle messages, kept with the pool",
        ["clientlib.net.NetMsg.m_PeakUsed"] = "the message pool's trimming window, kept with the pool",
        ["clientlib.net.NetMsg.m_LastPeakUsed"] = "the message pool's trimming window, kept with the pool",
        ["clientlib.net.NetMsg.m_WindowStart"] = "the message pool's trimming window, kept with the pool",
        ["clientlib.net.NetMsg.sendNum"] = "the frame counter of sends, which starts anywhere and which receivers ignore",
        ["LibUGUI.s_TweenKinds"] = "the tween kinds by name, built once from the client's own types: the same in every run",
        ["LuaIndexTo.jsonDepth"] = "the depth of a conversion in progress, back to 0 when it ends",
        ["NavMeshTools.s_TmpPath"] = "a scratch path that every query fills afresh",
        ["Tessel.UGUI.Localization.s_Cell"] = "a cached evaluator without state",
        ["World.Control.Creator.s_Classes"] = "the class names of stage objects, built once: the same in every run",
        ["World.Control.Creator.s_DressSerial"] = "the serial of dress requests, of which only the uniqueness counts",
    };

    [Fact]
    public void Every_static_that_a_run_changes_is_reset_or_named_with_its_reason()
    {
        var statics = ClientStatics();
        // Static initialisers run now, so that none of them runs between the snapshot and the
        // check and changes a field by itself.
        foreach (var type in statics.Select(s => s.DeclaringType!).Distinct())
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        // The snapshot is taken from a reset state, not from whatever earlier tests left behind.
        StaticState.ResetAll();
        var first = statics.ToDictionary(f => f, f => f.GetValue(null));

        var probes = new Dictionary<FieldInfo, object>();
        foreach (var field in statics)
        {
            // Fields for which no changed value can be made are skipped and not judged.
            if (Probe(field) is { } probe)
                probes[field] = probe;
        }
        Engine.Reset();
        StaticState.ResetAll();

        var kept = new List<string>();
        foreach (var (field, probe) in probes)
        {
            if (Kept(field, probe))
                kept.Add(NameOf(field));
        }
        // Restoring comes before the assertions: a failed one throws, and would otherwise leave
        // probes in statics that later tests use.
        Restore(first);

        var unexplained = kept.Where(name => !MayStay.ContainsKey(name)).Order().ToList();
        var stale = MayStay.Keys.Where(name => !kept.Contains(name)).Order().ToList();
        // Guards against a filter that lets nothing through, with which the two checks below would
        // have little or nothing to judge.
        Assert.True(statics.Count > 100, $"only {statics.Count} statics were found");
        Assert.True(unexplained.Count == 0, "kept by the reset, with no reason given:\n" + string.Join("\n", unexplained));
        Assert.True(stale.Count == 0, "named as kept, but reset:\n" + string.Join("\n", stale));
    }

    /// <summary>
    /// Asks whether the probe is still there; any other value counts as reset. Value types come
    /// back from reflection in a new box each time, so they are compared by value, as strings are.
    /// Other objects are compared by identity, which also avoids calling Equals on an object that
    /// was never constructed.
    /// </summary>
    private static bool Kept(FieldInfo field, object probe)
    {
        var value = field.GetValue(null);
        return probe.GetType().IsValueType || probe is string ? Equals(value, probe) : ReferenceEquals(value, probe);
    }

    private static void Restore(Dictionary<FieldInfo, object?> first)
    {
        foreach (var (field, value) in first)
            field.SetValue(null, value);
    }

    /// <summary>The settable statics of the client's own types, auto-properties' included.</summary>
    private static List<FieldInfo> ClientStatics()
    {
        var found = new List<FieldInfo>();
        foreach (var type in typeof(LogMgr).Assembly.GetTypes())
        {
            // Static fields of an open generic type have no single value to read or write, so such
            // types are left out.
            if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute)) || IsCompilerNamed(type))
                continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants cannot be assigned. A name such as <Ready>k__BackingField holds an
                // auto-property's value and stays in; other names with '<' are skipped.
                if (field.IsLiteral || (field.Name.Contains('<') && !field.Name.EndsWith("k__BackingField", StringComparison.Ordinal)))
                    continue;
                // A readonly field cannot take a probe, so only assignable ones are collected.
                if (!field.IsInitOnly && Probeable(field.FieldType))
                    found.Add(field);
            }
        }
        return found;
    }

    /// <summary>
    /// Walks outwards through the enclosing types, because a type with an ordinary name may be
    /// nested in one whose name has a '&lt;'.
    /// </summary>
    private static bool IsCompilerNamed(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.Name.Contains('<'))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Lets through primitives, enums, strings, delegates, classes and interfaces. Arrays, pointers
    /// and structs such as a vector are left out, as is IntPtr, which would otherwise pass as a
    /// primitive.
    /// </summary>
    private static bool Probeable(Type type) =>
        !type.IsPointer && !type.IsByRef && type != typeof(IntPtr) && !type.IsArray &&
        (type.IsPrimitive || type.IsEnum || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type) ||
         (type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters) || type.IsInterface ||
         (type.IsClass && type.IsAbstract));

    /// <summary>Writes a changed value into the field; null when no change could be made.</summary>
    private static object? Probe(FieldInfo field)
    {
        var current = field.GetValue(null);
        if (Changed(field.FieldType, current) is not { } changed)
            return null;
        field.SetValue(null, changed);
        return changed;
    }

    /// <summary>
    /// Returns a value that differs from the current one, or null if there is none to offer. A null
    /// string becomes "-probe", and an enum moves up by one even where no member has that number,
    /// which Enum.ToObject accepts.
    /// </summary>
    private static object? Changed(Type type, object? current)
    {
        if (type == typeof(bool))
            return !(bool)current!;
        if (type == typeof(string))
            return (string?)current + "-probe";
        if (type.IsEnum)
            return Enum.ToObject(type, Convert.ToInt64(current, System.Globalization.CultureInfo.InvariantCulture) + 1);
        if (type.IsPrimitive)
        {
            var number = Convert.ToDouble(current, System.Globalization.CultureInfo.InvariantCulture);
            // Up by 3, or down at the top of the type's range.
            try
            {
                return Convert.ChangeType(number + 3, type, System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                // For a byte at 254, 257 does not fit, so 251 is written; a byte at 10 simply
                // becomes 13.
                return Convert.ChangeType(number - 3, type, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        if (typeof(Delegate).IsAssignableFrom(type))
            return ProbeDelegate(type);
        // A concrete class stands for itself; an interface or abstract class needs an
        // implementation, and without one the field is not probed.
        var concrete = type.IsClass && !type.IsAbstract ? type : ConcreteOf(type);
        return concrete is null ? null : Unmade(concrete);
    }

    // An object whose constructor never ran, and whose finaliser must not run either.
    private static object Unmade(Type type)
    {
        var made = RuntimeHelpers.GetUninitializedObject(type);
        // With its fields all zero or null, a finaliser would work on state that no constructor
        // had set up.
        GC.SuppressFinalize(made);
        return made;
    }

    // A class of the client or the engine that can stand in for an interface or an abstract class.
    private static Type? ConcreteOf(Type type) =>
        typeof(LogMgr).Assembly.GetTypes().Concat(typeof(Engine).Assembly.GetTypes())
            .FirstOrDefault(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && type.IsAssignableFrom(t));

    // A handler of the field's type that does nothing: an expression of the delegate's own signature.
    private static Delegate ProbeDelegate(Type type)
    {
        // Parameters are copied from Invoke and the body is the default of its return type: a
        // Func<int, bool> gets a handler that returns false, a void delegate an empty one. Each
        // call compiles a new delegate, so it cannot be mistaken for a handler already held.
        var invoke = type.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var body = System.Linq.Expressions.Expression.Default(invoke.ReturnType);
        return System.Linq.Expressions.Expression.Lambda(type, body, parameters).Compile();
    }

    private static string NameOf(FieldInfo field)
    {
        // Cuts the property's name out from between the angle brackets: <Ready>k__BackingField in
        // A.B+C is reported as A.B.C.Ready.
        var name = field.Name.EndsWith("k__BackingField", StringComparison.Ordinal) ? field.Name[1..field.Name.IndexOf('>')] : field.Name;
        return field.DeclaringType!.FullName!.Replace('+', '.') + "." + name;
    }
}
