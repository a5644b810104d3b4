using System.Globalization;

namespace Tessel.Json;

/// <summary>
/// A node of the client's JSON value tree: an object, array, number, string or boolean, or a node of the client's
/// own that carries any object. A JSON null is no node at all (null). Every node converts like an
/// <see cref="IConvertible"/>; a conversion that makes no sense raises <see cref="InvalidCastException"/>.
/// </summary>
public abstract class JsonVariant : IConvertible
{
    /// <summary>A member of an object node, null when it has none; other nodes do not support members.</summary>
    public virtual JsonVariant? this[string key]
    {
        get => throw NotSupported("member \"" + key + "\"");
        set => throw NotSupported("member \"" + key + "\"");
    }

    /// <summary>An element of an array node; other nodes do not support elements.</summary>
    public virtual JsonVariant? this[int index]
    {
        get => throw NotSupported("element " + index.ToString(CultureInfo.InvariantCulture));
        set => throw NotSupported("element " + index.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The node's JSON text; pretty printing puts one member or element a line, indented by two blanks.</summary>
    public abstract string ToJSONString(bool prettyPrinted = false);

    /// <summary>Replaces a value node's value; containers do not support it.</summary>
    public virtual void Set(IConvertible value) => throw NotSupported("Set");

    public virtual void Set(string value) => throw NotSupported("Set");

    /// <summary>The node converted to the type: itself when it already is one, else through the conversions below.</summary>
    public virtual object? ToType(Type conversionType, IFormatProvider? provider)
    {
        if (conversionType.IsInstanceOfType(this))
            return this;
        return Type.GetTypeCode(conversionType) switch
        {
            TypeCode.Boolean => ToBoolean(provider),
            TypeCode.Char => ToChar(provider),
            TypeCode.SByte => ToSByte(provider),
            TypeCode.Byte => ToByte(provider),
            TypeCode.Int16 => ToInt16(provider),
            TypeCode.UInt16 => ToUInt16(provider),
            TypeCode.Int32 => ToInt32(provider),
            TypeCode.UInt32 => ToUInt32(provider),
            TypeCode.Int64 => ToInt64(provider),
            TypeCode.UInt64 => ToUInt64(provider),
            TypeCode.Single => ToSingle(provider),
            TypeCode.Double => ToDouble(provider),
            TypeCode.Decimal => ToDecimal(provider),
            TypeCode.DateTime => ToDateTime(provider),
            TypeCode.String => ToString(provider),
            _ => throw Cannot(conversionType),
        };
    }

    object IConvertible.ToType(Type conversionType, IFormatProvider? provider) =>
        ToType(conversionType, provider)!;

    public virtual TypeCode GetTypeCode() => TypeCode.Object;

    public virtual bool ToBoolean(IFormatProvider? provider) => throw Cannot(typeof(bool));

    public virtual double ToDouble(IFormatProvider? provider) => throw Cannot(typeof(double));

    public virtual long ToInt64(IFormatProvider? provider) => Convert.ToInt64(ToDouble(provider));

    public virtual ulong ToUInt64(IFormatProvider? provider) => Convert.ToUInt64(ToDouble(provider));

    public virtual decimal ToDecimal(IFormatProvider? provider) => Convert.ToDecimal(ToDouble(provider));

    public virtual string ToString(IFormatProvider? provider) => ToJSONString();

    public float ToSingle(IFormatProvider? provider) => (float)ToDouble(provider);

    public int ToInt32(IFormatProvider? provider) => checked((int)ToInt64(provider));

    public uint ToUInt32(IFormatProvider? provider) => checked((uint)ToInt64(provider));

    public short ToInt16(IFormatProvider? provider) => checked((short)ToInt64(provider));

    public ushort ToUInt16(IFormatProvider? provider) => checked((ushort)ToInt64(provider));

    public sbyte ToSByte(IFormatProvider? provider) => checked((sbyte)ToInt64(provider));

    public byte ToByte(IFormatProvider? provider) => checked((byte)ToInt64(provider));

    public char ToChar(IFormatProvider? provider) => throw Cannot(typeof(char));

    public DateTime ToDateTime(IFormatProvider? provider) => throw Cannot(typeof(DateTime));

    public override string ToString() => ToString(CultureInfo.InvariantCulture);

    public static explicit operator bool(JsonVariant node) => node.ToBoolean(CultureInfo.InvariantCulture);

    public static explicit operator int(JsonVariant node) => node.ToInt32(CultureInfo.InvariantCulture);

    public static explicit operator long(JsonVariant node) => node.ToInt64(CultureInfo.InvariantCulture);

    public static explicit operator float(JsonVariant node) => node.ToSingle(CultureInfo.InvariantCulture);

    public static explicit operator double(JsonVariant node) => node.ToDouble(CultureInfo.InvariantCulture);

    public static explicit operator string(JsonVariant node) => node.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads JSON text into a detached tree; a JSON null gives null.</summary>
    public static JsonVariant? Parse(string text) => JsonReading.Parse(text);

    /// <summary>Reads UTF-8 JSON into a detached tree; a JSON null gives null.</summary>
    public static JsonVariant? Parse(ReadOnlySpan<byte> utf8) => JsonReading.Parse(utf8);

    protected InvalidCastException Cannot(Type type) =>
        new($"JSON: a {GetType().Name} cannot be converted to {type.Name}");

    protected NotSupportedException NotSupported(string what) =>
        new($"JSON: {what} not supported on a {GetType().Name}");
}
