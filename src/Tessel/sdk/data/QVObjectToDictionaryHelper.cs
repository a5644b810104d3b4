using System.Reflection;

namespace com.velmora.sdk;

/// <summary>Turns the SDK's records into name-to-value maps in declaration order, and merges such maps.</summary>
public static class QVObjectToDictionaryHelper
{
    /// <summary>Every public property of the source whose value is not null.</summary>
    public static OrderedDictionary<string, object?> ToDictionary(object? source) => ToDictionary<object>(source);

    /// <summary>The public properties whose value is a <typeparamref name="T"/>.</summary>
    public static OrderedDictionary<string, object?> ToDictionary<T>(object? source)
    {
        if (source == null)
            ThrowExceptionWhenSourceArgumentIsNull();
        var map = new OrderedDictionary<string, object?>();
        foreach (var property in Properties(source!.GetType()))
        {
            var value = property.GetValue(source);
            if (IsOfType<T>(value))
                map.Add(property.Name, value);
        }
        return map;
    }

    public static bool IsOfType<T>(object? value) => value is T;

    /// <summary>Adds to <paramref name="first"/> the entries of <paramref name="second"/> whose keys it lacks; the first map's entries win.</summary>
    public static OrderedDictionary<string, object?> MergeDictionary(OrderedDictionary<string, object?>? first, OrderedDictionary<string, object?>? second)
    {
        first ??= new OrderedDictionary<string, object?>();
        if (second == null)
            return first;
        foreach (var (key, value) in second)
            first.TryAdd(key, value);
        return first;
    }

    private static void ThrowExceptionWhenSourceArgumentIsNull() =>
        throw new NullReferenceException("Unable to convert anonymous object to a dictionary. The source anonymous object is null.");

    // Declaration order: the metadata order of a type's own properties, which the compiler keeps as written.
    private static PropertyInfo[] Properties(Type type) =>
        [.. type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanRead && p.GetIndexParameters().Length == 0)
            .OrderBy(p => p.MetadataToken)];
}
