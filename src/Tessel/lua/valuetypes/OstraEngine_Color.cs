/*
 * Carries Color values between C# and Lua, where a colour is a table of four numbers. PushX
 * creates the table and ToColor turns a Lua value back into a struct, accepting several forms so
 * that scripts may pass a colour as they find handy. The handlers that Wrap registers read their
 * operands through ToColor and mostly answer through Pushed, which makes a new table, so operands
 * stay as they were. Update is the way to change an existing table in place.
 */
using System.Globalization;
using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;
using static ValueTypeLib;

/// <summary>Color in Lua: a table {r, g, b, a} with the shared metatable "OstraEngine.Color"; it also reads packed
/// 0xRRGGBBAA numbers and HTML colour strings.</summary>
public static class OstraEngine_Color
{
    public const string Name = "OstraEngine.Color";
    const string Lib = "OstraEngine_Color.";

    public static void PushX(IntPtr L, Color c)
    {
        NewValueTable(L, 4);
        TableAPI.SetDict(L, "r", c.R);
        TableAPI.SetDict(L, "g", c.G);
        TableAPI.SetDict(L, "b", c.B);
        TableAPI.SetDict(L, "a", c.A);
        SetClass(L, Name);
    }

    /// <summary>
    /// Unreadable input never throws here but becomes the clear colour, with a warning unless it
    /// was nil. The real Lua type decides, so the text "255" goes to the HTML parser while the
    /// number 255 is unpacked as a packed colour.
    /// </summary>
    public static Color ToColor(IntPtr L, int index)
    {
        var type = lua_type(L, index);
        switch (type)
        {
            case LUA_TNIL:
                return Color.Clear;
            case LUA_TNUMBER:
                return Unpack(LuaExt.ToInteger(L, index));
            case LUA_TSTRING:
                var text = LuaExt.ToString(L, index);
                if (ColorUtility.TryParseHtmlString(text, out var parsed))
                    return parsed;
                LogMgr.W("Can't parse \"{0}\" to a OstraEngine.Color. Fallback to Color.clear.", text);
                return Color.Clear;
            case LUA_TTABLE:
                return new Color(Field(L, index, "r"), Field(L, index, "g"), Field(L, index, "b"), Field(L, index, "a"));
            default:
                LogMgr.W("Can't convert a {0} to a OstraEngine.Color. Fallback to Color.clear.", LuaExt.TypeName((LuaTypes)type));
                return Color.Clear;
        }
    }

    /// <summary>
    /// Opaque red, 0xFF0000FF, is -16776961 as a signed int. The unchecked cast keeps those 32 bits
    /// and yields 0xFF0000FF again, where a checked one would throw for a negative value.
    /// </summary>
    static Color Unpack(int packed) => ColorTools.ToColor(unchecked((uint)packed));

    /// <summary>
    /// Narrower than what ToColor can read: packed numbers, strings and untagged tables are not
    /// colours by this test, which matters to Lua_Mul.
    /// </summary>
    public static bool IsColor(IntPtr L, int index) => LuaExt.IsClass(L, index, Name);

    /// <summary>
    /// Overwrites the four fields of the table at index, so other references to that table see the
    /// new colour.
    /// </summary>
    public static void Update(IntPtr L, int index, Color c)
    {
        TableAPI.SetNumber(L, index, "r", c.R);
        TableAPI.SetNumber(L, index, "g", c.G);
        TableAPI.SetNumber(L, index, "b", c.B);
        TableAPI.SetNumber(L, index, "a", c.A);
    }

    /// <summary>
    /// The list of instance methods is empty but holds its place, since the lists are told apart by
    /// position. Named colours are pushed anew on each read, so a script that edits the table it
    /// got does not alter the next one. In __tostring the leading letters are trimmed before "RGBA"
    /// is added, so text starting with "RGBA(" does not get the prefix twice.
    /// </summary>
    public static void Wrap(IntPtr L) => LuaExt.WrapRegister(L, typeof(Color), _CreateColor,
        [],
        [
            Get("grayscale", L => { PushNumber(L, ToColor(L, 1).Grayscale); return 1; }),
            Get("linear", L => Pushed(L, ToColor(L, 1).Linear)), Get("gamma", L => Pushed(L, ToColor(L, 1).Gamma)),
        ],
        [
            M("Lerp", L => TwoAndT(L, "Lerp", Color.Lerp)), M("LerpUnclamped", L => TwoAndT(L, "LerpUnclamped", Color.LerpUnclamped)),
            M("RGBToHSV", RGBToHSV), M("HSVToRGB", HSVToRGB), M("TryParseHtmlString", TryParseHtmlString),
        ],
        [
            Get("red", L => Pushed(L, Color.Red)), Get("green", L => Pushed(L, Color.Green)), Get("blue", L => Pushed(L, Color.Blue)),
            Get("white", L => Pushed(L, Color.White)), Get("black", L => Pushed(L, Color.Black)), Get("yellow", L => Pushed(L, Color.Yellow)),
            Get("cyan", L => Pushed(L, Color.Cyan)), Get("magenta", L => Pushed(L, Color.Magenta)), Get("gray", L => Pushed(L, Color.Gray)),
            Get("grey", L => Pushed(L, Color.Grey)), Get("clear", L => Pushed(L, Color.Clear)),
        ],
        [
            M("__add", L => Two(L, "op_Addition", (a, b) => a + b)), M("__sub", L => Two(L, "op_Subtraction", (a, b) => a - b)), M("__mul", Lua_Mul),
            M("__div", Lua_Div), M("__eq", Lua_Eq),
            M("__tostring", L => { LuaExt.PushString(L, "RGBA" + ToColor(L, 1).ToString("F3", CultureInfo.InvariantCulture).TrimStart('R', 'G', 'B', 'A')); return 1; }),
        ]);

    static int Pushed(IntPtr L, Color c)
    {
        PushX(L, c);
        return 1;
    }

    /// <summary>
    /// Values start at slot 2, and the count leaves slot 1 out. Three numbers give an opaque colour
    /// with alpha 1, none gives the clear colour, and one, two or more than four throw.
    /// </summary>
    static int _CreateColor(IntPtr L) => (lua_gettop(L) - 1) switch
    {
        0 => Pushed(L, Color.Clear),
        3 => Pushed(L, new Color(ValueTypeLib.Number(L, 2), ValueTypeLib.Number(L, 3), ValueTypeLib.Number(L, 4), 1f)),
        4 => Pushed(L, new Color(ValueTypeLib.Number(L, 2), ValueTypeLib.Number(L, 3), ValueTypeLib.Number(L, 4), ValueTypeLib.Number(L, 5))),
        _ => throw Invalid("invalid arguments to method: Color.New"),
    };

    static int Two(IntPtr L, string name, Func<Color, Color, Color> op)
    {
        Count(L, 2, Lib + name);
        return Pushed(L, op(ToColor(L, 1), ToColor(L, 2)));
    }

    static int TwoAndT(IntPtr L, string name, Func<Color, Color, float, Color> op)
    {
        Count(L, 3, Lib + name);
        return Pushed(L, op(ToColor(L, 1), ToColor(L, 2), ValueTypeLib.Number(L, 3)));
    }

    /// <summary>
    /// Returns hue, saturation and value as three separate results. The expected count is four
    /// although only slot 1 is read, so callers also pass something for the three outputs.
    /// </summary>
    static int RGBToHSV(IntPtr L)
    {
        Count(L, 4, Lib + "RGBToHSV");
        Color.RGBToHSV(ToColor(L, 1), out var h, out var s, out var v);
        PushNumber(L, h);
        PushNumber(L, s);
        PushNumber(L, v);
        return 3;
    }

    static int HSVToRGB(IntPtr L) => lua_gettop(L) switch
    {
        3 => Pushed(L, Color.HSVToRGB(ValueTypeLib.Number(L, 1), ValueTypeLib.Number(L, 2), ValueTypeLib.Number(L, 3))),
        4 => Pushed(L, Color.HSVToRGB(ValueTypeLib.Number(L, 1), ValueTypeLib.Number(L, 2), ValueTypeLib.Number(L, 3), LuaIndexChk.ChkBoolean(L, 4))),
        _ => throw Invalid("invalid arguments to method: Color.HSVToRGB"),
    };

    /// <summary>
    /// Only the colour reaches Lua; the parser's success flag is dropped and, unlike in ToColor, no
    /// warning is logged.
    /// </summary>
    static int TryParseHtmlString(IntPtr L)
    {
        ColorUtility.TryParseHtmlString(LuaExt.ToString(L, 1), out var color);
        return Pushed(L, color);
    }

    /// <summary>
    /// Lua passes operands in the order written, so both 2 * c and c * 2 must be handled. Both
    /// sides are tested by class, hence a colour times an HTML string throws although ToColor could
    /// parse the string.
    /// </summary>
    static int Lua_Mul(IntPtr L)
    {
        if (lua_gettop(L) != 2)
            throw Invalid("invalid arguments to method: Color.op_Multiply");
        if (IsNumber(L, 1) && IsColor(L, 2))
            return Pushed(L, (float)lua_tonumber(L, 1) * ToColor(L, 2));
        if (IsColor(L, 1) && IsNumber(L, 2))
            return Pushed(L, ToColor(L, 1) * (float)lua_tonumber(L, 2));
        if (IsColor(L, 1) && IsColor(L, 2))
            return Pushed(L, ToColor(L, 1) * ToColor(L, 2));
        throw Invalid("invalid arguments to method: Color.op_Multiply");
    }

    static int Lua_Div(IntPtr L)
    {
        Count(L, 2, Lib + "op_Division");
        return Pushed(L, ToColor(L, 1) / ValueTypeLib.Number(L, 2));
    }

    /// <summary>
    /// Lua consults __eq only for two distinct objects of the same kind, so comparing a colour
    /// table with a packed number is false without reaching this code.
    /// </summary>
    static int Lua_Eq(IntPtr L)
    {
        Count(L, 2, Lib + "op_Equality");
        lua_pushboolean(L, ToColor(L, 1) == ToColor(L, 2) ? 1 : 0);
        return 1;
    }
}
