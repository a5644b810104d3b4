/*
 * Implements the value nodes of the JSON tree: numbers, strings and booleans. JsonReading creates
 * them, and Set then changes a node in place, so every holder of that node sees the new value.
 * Conversions not overridden here come from JsonVariant, where the narrower integers go through
 * ToInt64 with a range check. A number keeps three forms of its value side by side, and its kind
 * decides which one conversions and the JSON text rely on.
 */
using System.Globalization;

namespace Tessel.Json;

/// <summary>A JSON number: a signed or unsigned 64-bit integer when the text was integral, else a double.</summary>
public sealed class JsonNumber : JsonVariant
{
    public enum Kind
    {
        Int64,
        UInt64,
        Double,
    }

    /// <summary>
    /// The three fields and kind are written together, only by the SetLong, SetULong and SetDouble
    /// methods. For -1 they hold -1, 18446744073709551615 and -1.0; beyond 2^53 the double may be
    /// rounded.
    /// </summary>
    private long m_Long;
    private ulong m_ULong;
    private double m_Double;

    public JsonNumber(long value) => SetLong(value);

    public JsonNumber(ulong value) => SetULong(value);

    public JsonNumber(double value) => SetDouble(value);

    public Kind kind { get; private set; }

    /// <summary>
    /// Unchecked view: it wraps for kind UInt64 (9223372036854775808 reads as long.MinValue) and is
    /// 0 for kind Double. ToInt64 converts with a range check instead.
    /// </summary>
    public long longValue => m_Long;

    public ulong ulongValue => m_ULong;

    public double doubleValue => m_Double;

    private void SetLong(long value)
    {
        kind = Kind.Int64;
        (m_Long, m_ULong, m_Double) = (value, unchecked((ulong)value), value);
    }

    private void SetULong(ulong value)
    {
        // Values that fit a long are stored as Int64, so kind UInt64 implies a value above
        // long.MaxValue.
        if (value <= long.MaxValue)
        {
            SetLong((long)value);
            return;
        }
        kind = Kind.UInt64;
        (m_Long, m_ULong, m_Double) = (unchecked((long)value), value, value);
    }

    private void SetDouble(double value)
    {
        // A whole double such as 3.0 stays kind Double, and both integer forms become 0.
        kind = Kind.Double;
        (m_Long, m_ULong, m_Double) = (0, 0, value);
    }

    public override void Set(IConvertible value)
    {
        // The argument's type picks the new kind, whatever the node held before; another
        // JsonNumber passes on its own kind through GetTypeCode.
        switch (value.GetTypeCode())
        {
            case TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64:
                SetLong(value.ToInt64(CultureInfo.InvariantCulture));
                break;
            case TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64:
                SetULong(value.ToUInt64(CultureInfo.InvariantCulture));
                break;
            default:
                // Takes float, double, decimal and bool; a decimal may lose digits, and true
                // becomes 1.0.
                SetDouble(value.ToDouble(CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>
    /// The result is kind Double even for integral text: "5" gives 5.0.
    /// </summary>
    public override void Set(string value) => SetDouble(double.Parse(value, CultureInfo.InvariantCulture));

    public override TypeCode GetTypeCode() => kind switch
    {
        Kind.Int64 => TypeCode.Int64,
        Kind.UInt64 => TypeCode.UInt64,
        _ => TypeCode.Double,
    };

    /// <summary>
    /// The unsigned form serves both integer kinds, since wrapping a nonzero long never yields 0.
    /// </summary>
    public override bool ToBoolean(IFormatProvider? provider) => kind == Kind.Double ? m_Double != 0 : m_ULong != 0;

    public override double ToDouble(IFormatProvider? provider) => m_Double;

    /// <summary>
    /// A double rounds to the nearest integer, ties to even (2.5 gives 2, 3.5 gives 4). Kind UInt64
    /// raises OverflowException here, as its values lie above the long range.
    /// </summary>
    public override long ToInt64(IFormatProvider? provider) => kind switch
    {
        Kind.Int64 => m_Long,
        Kind.UInt64 => checked((long)m_ULong),
        _ => Convert.ToInt64(m_Double),
    };

    /// <summary>
    /// A negative integer raises OverflowException rather than wrapping.
    /// </summary>
    public override ulong ToUInt64(IFormatProvider? provider) => kind switch
    {
        Kind.Int64 => checked((ulong)m_Long),
        Kind.UInt64 => m_ULong,
        _ => Convert.ToUInt64(m_Double),
    };

    public override decimal ToDecimal(IFormatProvider? provider) => kind switch
    {
        Kind.Int64 => m_Long,
        Kind.UInt64 => m_ULong,
        _ => (decimal)m_Double,
    };

    public override string ToString(IFormatProvider? provider) => ToJSONString();

    /// <summary>
    /// The kind may not survive a round trip: the double 3.0 is written as 3 and read back as
    /// Int64.
    /// </summary>
    public override string ToJSONString(bool prettyPrinted = false) => kind switch
    {
        Kind.Int64 => m_Long.ToString(CultureInfo.InvariantCulture),
        Kind.UInt64 => m_ULong.ToString(CultureInfo.InvariantCulture),
        // JSON has no form for these; null is what readers of such a document can cope with.
        _ when !double.IsFinite(m_Double) => "null",
        _ => m_Double.ToString("R", CultureInfo.InvariantCulture),
    };
}

/// <summary>A JSON string; it converts to numbers and booleans by parsing its text.</summary>
public sealed class JsonString : JsonVariant
{
    public JsonString(string value) => this.value = value;

    public string value { get; private set; }

    public override void Set(string value) => this.value = value;

    public override void Set(IConvertible value) => this.value = value.ToString(CultureInfo.InvariantCulture);

    public override TypeCode GetTypeCode() => TypeCode.String;

    /// <summary>
    /// Accepts "true" and "false" in any letter case; other text such as "1" raises
    /// FormatException.
    /// </summary>
    public override bool ToBoolean(IFormatProvider? provider) => bool.Parse(value);

    public override double ToDouble(IFormatProvider? provider) => double.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);

    public override long ToInt64(IFormatProvider? provider) => long.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public override ulong ToUInt64(IFormatProvider? provider) => ulong.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public override decimal ToDecimal(IFormatProvider? provider) => decimal.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives the bare text, whereas ToJSONString quotes it.
    /// </summary>
    public override string ToString(IFormatProvider? provider) => value;

    public override string ToJSONString(bool prettyPrinted = false) => JsonWriting.Quote(value);
}

/// <summary>A JSON boolean; as a number it is 1 or 0.</summary>
public sealed class JsonBool : JsonVariant
{
    public JsonBool(bool value) => this.value = value;

    public bool value { get; private set; }

    /// <summary>
    /// A number becomes false only for zero, and a string is parsed as in the overload below.
    /// </summary>
    public override void Set(IConvertible value) => this.value = value.ToBoolean(CultureInfo.InvariantCulture);

    public override void Set(string value) => this.value = bool.Parse(value);

    public override TypeCode GetTypeCode() => TypeCode.Boolean;

    public override bool ToBoolean(IFormatProvider? provider) => value;

    /// <summary>
    /// The inherited integer and decimal conversions build on this one, so ToInt32 also gives 1 or
    /// 0.
    /// </summary>
    public override double ToDouble(IFormatProvider? provider) => value ? 1 : 0;

    public override string ToString(IFormatProvider? provider) => ToJSONString();

    public override string ToJSONString(bool prettyPrinted = false) => value ? "true" : "false";
}
