/*
 * Checks how scripts reach managed objects and types: reading and writing fields, properties and
 * statics, choosing overloads, turning Lua functions into delegates, and refusing what is not
 * open. Most tests start from WithGadget, which puts a Gadget of size 2 into the global g, then
 * run a chunk and look at its text result or at the managed object itself. Types are reached by
 * their full name under the global Native.
 */
namespace OstraEngine.Lua.Tests;

public class MemberAccessTests
{
    /// <summary>
    /// Hands out the same instance that the script sees as g, so a test can check writes from the
    /// managed side. The caller disposes the returned state.
    /// </summary>
    static Scripted WithGadget(out Gadget gadget)
    {
        var s = new Scripted();
        gadget = new Gadget(2);
        s.Env.Translator.Push(s.L, gadget);
        LuaEnv.SetGlobal(s.L, "g");
        return s;
    }

    [Theory]
    [InlineData("return g.Size", "2")]
    [InlineData("return g.Weight", "1.5")]
    [InlineData("return g.Fixed", "7")]
    [InlineData("return Native.OstraEngine.Lua.Tests.Gadget.Limit", "99")]
    [InlineData("return g.Label", "plain")]
    [InlineData("return g:Describe()", "gadget 2")]
    [InlineData("return g:Describe('size ')", "size 2")]
    [InlineData("return g:Describe(3)", "ggg")]
    [InlineData("return g:Sum(1)", "11")]
    [InlineData("return g:Sum(1, 2)", "3")]
    [InlineData("return #g.Payload .. ':' .. g.Payload:byte(3)", "3:3")]
    [InlineData("return tostring(g.NoSuchMember)", "nil")]
    [InlineData("return g:Length({1, 2, 3})", "3")]
    [InlineData("return Native.OstraEngine.Lua.Tests.Gadget.Family", "gadgets")]
    [InlineData("return Native.OstraEngine.Lua.Tests.Gadget.Make(4).Size", "4")]
    [InlineData("return Native.OstraEngine.Lua.Tests.Gadget(5).Size", "5")]
    [InlineData("return Native.OstraEngine.Lua.Tests.Widgetry.Dial.Mode.High", "5")]
    [InlineData("return tostring(typeof(Native.OstraEngine.Lua.Tests.Gadget))", "OstraEngine.Lua.Tests.Gadget")]
    [InlineData("return tostring(Native.OstraEngine.Lua.Tests.Hidden)", "nil")]
    [InlineData("return tostring(Native.System)", "nil")]
    public void Scripts_read_members_through_cached_delegates(string chunk, string expected)
    {
        using var s = WithGadget(out _);
        Assert.Equal(expected, s.Run(chunk));
    }

    [Fact]
    public void Writes_reach_fields_properties_and_statics()
    {
        using var s = WithGadget(out var gadget);
        // Motto is declared on GadgetBase but written through Gadget, so the lookup has to find
        // inherited statics. The string given to Payload must arrive as its bytes.
        s.Run("g.Size = 8 g.Weight = 0.25 g.Label = 'set' g.Payload = 'xyz' g.Partner = g Native.OstraEngine.Lua.Tests.Gadget.Motto = 'inherited static'");
        Assert.Equal(8, gadget.Size);
        Assert.Equal(0.25f, gadget.Weight);
        Assert.Equal("set", gadget.Label);
        Assert.Equal("xyz"u8.ToArray(), gadget.Payload);
        // The object must come back as the same reference after its trip through Lua, not as a
        // copy.
        Assert.Same(gadget, gadget.Partner);
        Assert.Equal("inherited static", GadgetBase.Motto);
    }

    /// <summary>
    /// A readonly field and a property without a setter are reported as missing members when
    /// written, although reading them works. Calling Describe with a dot passes no object, hence
    /// "bad self".
    /// </summary>
    [Theory]
    [InlineData("g.NoSuchMember = 1", "has no member 'NoSuchMember'")]
    [InlineData("g.Fixed = 1", "has no member 'Fixed'")]
    [InlineData("g:Describe({})", "no overload of OstraEngine.Lua.Tests.Gadget.Describe takes (table)")]
    [InlineData("g.Describe()", "bad self")]
    [InlineData("g:Explode()", "InvalidOperationException: boom")]
    [InlineData("Native.OstraEngine.Lua.Tests.Gadget.Family = 'x'", "has no member 'Family'")]
    public void Misuse_raises_a_Lua_error(string chunk, string expected)
    {
        using var s = WithGadget(out _);
        Assert.Contains(expected, s.Run($"local ok, e = pcall(function() {chunk} end) return tostring(e)"));
    }

    [Fact]
    public void Lua_functions_become_delegates()
    {
        using var s = WithGadget(out var gadget);
        s.Run("seen = 0 g.OnChanged = function(v) seen = v end g.Transform = function(v) return v * 3 end");
        // Change passes 6 to the Lua function held in OnChanged, which stores it in the global
        // seen. Apply(7) below needs the result converted back to an int: 7 * 3 = 21.
        gadget.Change(6);
        Assert.Equal("6", s.Run("return seen"));
        Assert.Equal("21", s.Run("return g:Apply(7)"));
        s.Run("g.Transform = function(v) error('from lua') end");
        // The error starts in Lua, passes through the managed Apply and must be catchable in Lua
        // again. Apply is called without a colon, so g is passed as self by hand.
        Assert.Contains("from lua", s.Run("local ok, e = pcall(g.Apply, g, 1) return tostring(e)"));
    }

    [Fact]
    public void An_object_outside_the_allow_list_shows_only_its_allowed_base()
    {
        using var s = new Scripted();
        s.Env.Translator.Push(s.L, new HiddenGadget());
        LuaEnv.SetGlobal(s.L, "h");
        s.Env.Translator.Push(s.L, new Hidden());
        LuaEnv.SetGlobal(s.L, "x");
        // Reading a closed member gives nil without an error, and tostring is there because nil
        // cannot be concatenated. Writing one raises, as the next check shows.
        Assert.Equal("plain nil nil", s.Run("return h.Label .. ' ' .. tostring(h.Secret) .. ' ' .. tostring(x.Secret)"));
        Assert.Contains("not open to scripts", s.Run("local ok, e = pcall(function() x.Secret = 1 end) return e"));
    }
}
