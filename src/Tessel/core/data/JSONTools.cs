using System.Globalization;
using System.Text.Json;
using Tessel.Json;

/// <summary>Typed reads from the JSON value tree, with defaults for missing members.</summary>
public static class JSONTools
{
    private static readonly JsonSerializerOptions s_WriteOptions = new() { IncludeFields = true };

    public static float ConvTo(JsonVariant variant, string key, float defautValue) =>
        variant[key] is { } member ? member.ToSingle(CultureInfo.InvariantCulture) : defautValue;

    public static bool ConvTo(JsonVariant variant, string key, bool defautValue) =>
        variant[key] is { } member ? member.ToBoolean(CultureInfo.InvariantCulture) : defautValue;

    public static string ConvTo(JsonVariant variant, string key, string defautValue) =>
        variant[key] is { } member ? member.ToString(CultureInfo.InvariantCulture) : defautValue;

    public static Enum ConvTo(JsonVariant variant, string key, Enum defautValue) =>
        variant[key] is { } member ? ToEnum(member, defautValue) : defautValue;

    /// <summary>
    /// A number that the enumeration defines, or a member name in any letter case; anything else gives the
    /// default. A name the enumeration lacks is logged as an error.
    /// </summary>
    public static Enum ToEnum(JsonVariant? variant, Enum def)
    {
        var type = def.GetType();
        if (variant == null || !type.IsEnum)
            return def;
        try
        {
            switch (variant)
            {
                case JsonNumber number:
                    var value = Enum.ToObject(type, number.ToInt32(CultureInfo.InvariantCulture));
                    return Enum.IsDefined(type, value) ? (Enum)value : def;
                case JsonString { value.Length: > 0 } name:
                    return (Enum)Enum.Parse(type, name.value, ignoreCase: true);
                default:
                    return def;
            }
        }
        catch (Exception failure)
        {
            LogMgr.E("JSON->Enum({0}) Fail: {1}", type.FullName, failure.Message);
            return def;
        }
    }

    public static T ToEnum<T>(JsonVariant? variant, T def)
        where T : struct, Enum => (T)ToEnum(variant, (Enum)def);

    /// <summary>The object's public fields and properties as a detached tree; null for null.</summary>
    public static JsonVariant? ToVariant(object? obj) =>
        obj == null ? null : JsonVariant.Parse(JsonSerializer.SerializeToUtf8Bytes(obj, obj.GetType(), s_WriteOptions));
}
