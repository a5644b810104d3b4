using Tessel.Json;

/// <summary>A node of the JSON tree that carries an opaque object (a Lua function handle, a native object), so that a
/// Lua table holding functions or userdata survives the trip to JSON and back.</summary>
public sealed class ProxyUserdata : JsonVariant, IConvertible
{
    public object? value;

    public ProxyUserdata(object? value) => this.value = value;

    public override void Set(IConvertible value) => this.value = value;

    public override void Set(string value) => this.value = value;

    public override object? ToType(Type conversionType, IFormatProvider? provider)
    {
        if (conversionType == null || value == null)
            return value;
        return conversionType.IsInstanceOfType(value) ? value : null;
    }

    object IConvertible.ToType(Type conversionType, IFormatProvider? provider) => ToType(conversionType, provider)!;

    /// <summary>The carried object's text, bare; "NULL" when nothing is carried.</summary>
    public override string ToJSONString(bool prettyPrinted = false) => value?.ToString() ?? "NULL";
}
