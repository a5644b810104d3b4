/// <summary>
/// A value in a reference, for dictionaries keyed or filled by value types. The shared <see cref="Key"/> lets a
/// look-up run without a new wrapper each time; it belongs to the main thread.
/// </summary>
public sealed class Boxing<T> : IEquatable<Boxing<T>>
{
    public static readonly Boxing<T> Key = new(default!);
    public static readonly Boxing<T> Out = new(default!);

    public Boxing(T value) => Value = value;

    public T Value { get; set; }

    public bool Equals(Boxing<T>? other) => other is not null && EqualityComparer<T>.Default.Equals(Value, other.Value);

    public override bool Equals(object? obj) => obj is Boxing<T> other && Equals(other);

    public override int GetHashCode() => Value is null ? 0 : EqualityComparer<T>.Default.GetHashCode(Value);

    public override string ToString() => Value?.ToString() ?? "";

    public static implicit operator Boxing<T>(T value) => new(value);

    public static implicit operator T(Boxing<T> boxing) => boxing.Value;
}

/// <summary>Look-ups in dictionaries of boxed keys or values that allocate nothing.</summary>
public static class GenericExtensions
{
    /// <summary>The value stored under the key, found through the shared wrapper; the default when absent.</summary>
    public static V GetValue<K, V>(this Dictionary<Boxing<K>, V> map, K key, V def)
    {
        var probe = Boxing<K>.Key;
        probe.Value = key;
        return map.TryGetValue(probe, out var value) ? value : def;
    }

    /// <summary>The unwrapped value stored under the key; the default when absent.</summary>
    public static V GetValue<K, V>(this Dictionary<K, Boxing<V>> map, K key, V def)
        where K : notnull => map.TryGetValue(key, out var boxed) ? boxed.Value : def;
}
