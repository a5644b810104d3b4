using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace OstraEngine;

/// <summary>
/// The fields that content holds for a type: what a template file sets and what a clone copies. These are the
/// instance fields, private ones included, except readonly, <see cref="NonSerializedAttribute"/> and engine fields,
/// whose type is content: a number, text, enumeration or struct, an engine object, a record of such fields (a class
/// marked <see cref="SerializableAttribute"/>), or an array or list of these. An auto-property's field goes by the property's name.
/// </summary>
internal static class ContentFields
{
    /// <summary>One field of content, by the name that files use.</summary>
    internal sealed record Field(string Name, FieldInfo Info)
    {
        public Type Type => Info.FieldType;
    }

    private static readonly ConcurrentDictionary<Type, IReadOnlyList<Field>> fieldsByType = new();
    private static readonly ConcurrentDictionary<Type, bool> contentTypes = new();

    // Their fields are the engine's own state; the engine copies what matters of them itself.
    private static readonly HashSet<Type> engineTypes = [typeof(EngineObject), typeof(Component), typeof(Behaviour), typeof(Transform), typeof(object)];

    public static IReadOnlyList<Field> Of(Type type) => fieldsByType.GetOrAdd(type, Find);

    public static Field? Named(Type type, string name)
    {
        foreach (var field in Of(type))
        {
            if (field.Name == name)
                return field;
        }
        return null;
    }

    private static IReadOnlyList<Field> Find(Type type)
    {
        var fields = new List<Field>();
        var chain = new List<Type>();
        for (var t = type; t is not null && !engineTypes.Contains(t); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        foreach (var declaring in chain)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var info in declaring.GetFields(flags))
            {
                if ((info.IsInitOnly && !type.IsValueType) || info.IsDefined(typeof(NonSerializedAttribute)) || !IsContent(info.FieldType))
                    continue;
                fields.Add(new Field(NameOf(info), info));
            }
        }
        return fields;
    }

    private static string NameOf(FieldInfo info)
    {
        // "<Template>k__BackingField" belongs to the property Template.
        var name = info.Name;
        if (info.IsDefined(typeof(CompilerGeneratedAttribute)) && name.StartsWith('<'))
        {
            var end = name.IndexOf('>', StringComparison.Ordinal);
            if (end > 1)
                return name[1..end];
        }
        return name;
    }

    public static bool IsContent(Type type) => contentTypes.GetOrAdd(type, static t => Classify(t, depth: 0));

    private static bool Classify(Type type, int depth)
    {
        if (depth > 8)
            return false;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal))
            return true;
        if (type.IsPointer || type.IsByRef || type.IsByRefLike)
            return false;
        if (type.IsValueType)
            return true;
        if (typeof(EngineObject).IsAssignableFrom(type) || type == typeof(AnimationCurve) || type == typeof(Gradient))
            return true;
        if (type.IsArray)
            return type.GetArrayRank() == 1 && Classify(type.GetElementType()!, depth + 1);
        if (IsList(type, out var element))
            return Classify(element, depth + 1);
        return IsRecord(type);
    }

    public static bool IsList(Type type, out Type element)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = type.GetGenericArguments()[0];
            return true;
        }
        element = typeof(void);
        return false;
    }

    /// <summary>
    /// A plain class of settings, marked <see cref="SerializableAttribute"/> and made with its parameterless
    /// constructor. Other classes a component refers to are its run-time state, which neither files nor clones touch.
    /// </summary>
    public static bool IsRecord(Type type) =>
        type.IsClass && !type.IsAbstract && type.IsDefined(typeof(SerializableAttribute), inherit: false)
        && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(IEnumerable).IsAssignableFrom(type)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    public static object NewRecord(Type type) => Activator.CreateInstance(type, nonPublic: true)!;
}
