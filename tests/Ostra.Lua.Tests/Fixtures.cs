/*
 * Supplies what the tests run against: a Lua state with native functions that throw, call back or
 * allocate, and managed types whose members scripts read, write and call. A Scripted owns its
 * LuaEnv and must be disposed; its constructor opens a list of types to scripts and registers the
 * functions as globals before any chunk runs. Hidden and HiddenGadget are left off that list, so
 * that tests can check what a script sees of them.
 */
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

namespace OstraEngine.Lua.Tests;

/// <summary>A state with a few native functions, and a way to read back what a chunk returns.</summary>
sealed class Scripted : IDisposable
{
    public LuaEnv Env { get; } = new();
    public IntPtr L => Env.L;
    public List<string> Logged { get; } = [];

    public Scripted()
    {
        NativeTypes.Allow(typeof(Gadget), typeof(GadgetBase), typeof(Widgetry.Dial), typeof(Widgetry.Dial.Mode), typeof(Counter));
        Function("fail", static L => throw new LuaException("native failure"));
        Function("crash", static L => throw new InvalidOperationException("managed failure"));
        Function("twice", static L =>
        {
            lua_pushinteger(L, lua_tointeger(L, 1) * 2);
            return 1;
        });
        // Calls its argument from managed code under a protected call and rethrows what it raises.
        Function("through", static L =>
        {
            var env = LuaEnv.From(L);
            var top = lua_gettop(L);
            // The protected call consumes this copy. The height was taken before the push, so
            // ThrowError gets the level that lies below the error value.
            lua_pushvalue(L, 1);
            if (lua_pcall(L, 0, 1, 0) != LUA_OK)
                env.ThrowError(L, top);
            return 1;
        });
        Function("newtables", static L =>
        {
            var n = (int)lua_tointeger(L, 1);
            for (var i = 0; i < n; i++)
            {
                lua_createtable(L, 0, 0);
                // Pops the new table, so each becomes garbage at once and the stack does not grow
                // with n.
                lua_settop(L, -2);
            }
            return 0;
        });
    }

    public void Function(string name, LuaCFunction function)
    {
        NativeFunctions.Push(L, function);
        LuaEnv.SetGlobal(L, name);
    }

    /// <summary>Runs a chunk and gives back its first result as text (nil as null); the stack is left as it was.</summary>
    public string? Run(string chunk)
    {
        var top = lua_gettop(L);
        // The leading '=' makes Lua use the rest of the chunk name as it is, hence messages that
        // start with "test:1:".
        var count = Env.DoString(chunk, "=test");
        // Results start just above the old top. No result and a nil result both give null.
        var result = count > 0 ? (lua_type(L, top + 1) == LUA_TNIL ? null : Env.TryToString(L, top + 1)) : null;
        lua_settop(L, top);
        return result;
    }

    public void Dispose() => Env.Dispose();
}

public class GadgetBase
{
    public static int Made;
    public static string Family => "gadgets";
    public static string Motto = "none";
    public string Label { get; set; } = "plain";
}

public sealed class Gadget : GadgetBase
{
    public Gadget() => Made++;
    /// <summary>
    /// Chains to the parameterless constructor, so Made goes up by one whichever constructor is
    /// used.
    /// </summary>
    public Gadget(double size) : this() => Size = size;

    public double Size { get; set; }
    public float Weight = 1.5f;
    /// <summary>
    /// Readable but not assignable, which lets a test check that a script's write is refused.
    /// </summary>
    public readonly int Fixed = 7;
    public const int Limit = 99;
    public byte[] Payload { get; set; } = [1, 2, 3];
    public Action<int>? OnChanged;
    public Func<int, int>? Transform;
    public Gadget? Partner { get; set; }

    public string Describe() => "gadget " + Size;
    public string Describe(string prefix) => prefix + Size;
    public string Describe(int times) => string.Concat(Enumerable.Repeat("g", times));
    public int Sum(int a, int b = 10) => a + b;
    public void Change(int value)
    {
        Size = value;
        OnChanged?.Invoke(value);
    }
    /// <summary>
    /// Unlike OnChanged, Transform must be set before the call; a null one throws.
    /// </summary>
    public int Apply(int value) => Transform!(value);
    public void Explode() => throw new InvalidOperationException("boom");
    public static Gadget Make(double size) => new(size);
    public int Length(LuaTable table) => table.Length;
}

public sealed class Counter
{
    public double Value { get; set; } = 3.5;
}

public sealed class Hidden
{
    public int Secret { get; set; } = 42;
}

/// <summary>
/// Derives from an open type without being open itself: Label is within a script's reach, Secret is
/// not.
/// </summary>
public sealed class HiddenGadget : GadgetBase
{
    public int Secret { get; set; } = 5;
}

public static class Widgetry
{
    public sealed class Dial
    {
        /// <summary>
        /// High skips ahead to 5, so a test can tell the enum's value from its position, 2.
        /// </summary>
        public enum Mode { Off, Low, High = 5 }
        public Mode Setting { get; set; } = Mode.Low;
    }
}
