/*
 * Checks that members of a C# object convert in both directions: a Holder is put in the global h,
 * a script reads and calls it, then assigns plain tables and strings that must arrive as typed
 * values.
 */
using OstraEngine;
using OstraEngine.Lua;
using Tessel.Json;

namespace Tessel.Tests.Lua;

public sealed class Holder
{
    public Vector3 Position { get; set; } = new(1, 2, 3);
    public Color Tint = Color.Red;
    public Side Facing { get; set; } = Side.Right;
    public JsonVariant? Data { get; set; } = JsonVariant.Parse("""{"hp": 5}""");
    /// <summary>
    /// The product depends on all three parts: {x = 2, y = 3, z = 4} gives 24.
    /// </summary>
    public float Scale(Vector3 v) => v.X * v.Y * v.Z;
}

public class NativeMembersTests
{
    [Fact]
    public void Value_types_enums_and_JSON_cross_member_access_as_tables()
    {
        using var s = new LuaScripts();
        NativeTypes.Allow(typeof(Holder));
        var holder = new Holder();
        s.Env.Translator.Push(s.L, holder);
        LuaEnv.SetGlobal(s.L, "h");
        Assert.Equal("OstraEngine.Vector3 (1.0, 2.0, 3.0)", s.Run("return getmetatable(h.Position).__name .. ' ' .. tostring(h.Position)"));
        Assert.Equal("Right(2) 5 24", s.Run("return tostring(h.Facing) .. ' ' .. h.Data.hp .. ' ' .. h:Scale({x = 2, y = 3, z = 4})"));
        // The script writes to the same object that C# holds. The colour text has no alpha part,
        // so alpha becomes 1.
        s.Run("h.Position = {x = 7, y = 8, z = 9} h.Tint = '#00FF00' h.Facing = 'Left' h.Data = {hp = 9}");
        Assert.Equal(new Vector3(7, 8, 9), holder.Position);
        Assert.Equal(new Color(0, 1, 0, 1), holder.Tint);
        Assert.Equal(Side.Left, holder.Facing);
        Assert.Equal("""{"hp":9}""", holder.Data!.ToJSONString());
    }
}
