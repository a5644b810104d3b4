/*
 * Checks the helpers that move data records between Lua and C#: index conversion, the shared
 * carrier objects that push a value, and records that fill themselves from a table. Seen counts
 * its InitFromLua calls, so a test can tell a record that was filled from one that was only
 * created.
 */
using static OstraEngine.Lua.LuaNative;

namespace Tessel.Tests.Lua;

public class RecordTests
{
    sealed class Seen : IDataFromLua
    {
        public int calls;
        public string? name;

        /// <summary>
        /// May be called with a slot that holds no table, in which case the name becomes null.
        /// </summary>
        public void InitFromLua(IntPtr L, int index)
        {
            calls++;
            name = LuaExt.IsTable(L, index) ? TableAPI.GetString(L, index, "name", null) : null;
        }
    }

    [Theory]
    [InlineData(-1, 3)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void AbsIndex_makes_top_relative_indices_absolute(int index, int expected)
    {
        using var s = new LuaScripts();
        s.Push("return 1, 2, 3");
        // With three values on the stack, -1 becomes 3 + 1 - 1 = 3; positive indices and 0 stay as
        // they are.
        I2V.AbsIndex(s.L, ref index);
        Assert.Equal(expected, index);
    }

    [Fact]
    public void A_carrier_is_one_shared_object_that_pushes_its_last_value()
    {
        using var s = new LuaScripts();
        var first = IntToLua.Apply(1);
        var second = IntToLua.Apply(2);
        // The second Apply overwrote the value of the first, so a carrier has to be pushed before
        // the next Apply of its kind.
        Assert.Same(first, second);
        LuaIndexPush.PushAnyObject(s.L, second);
        LuaIndexPush.PushAnyObject(s.L, FloatToLua.Apply(2f));
        LuaIndexPush.PushAnyObject(s.L, FloatToLua.Apply(2.5f));
        LuaIndexPush.PushAnyObject(s.L, Vector2ToLua.Apply(new OstraEngine.Vector2(1, 2)));
        Assert.Equal(2, LuaExt.ToInteger(s.L, 1));
        // A whole float such as 2 is pushed as an integer, while 2.5 stays a float.
        Assert.True(LuaExt.IsLong(s.L, 2));
        Assert.False(LuaExt.IsLong(s.L, 3));
        Assert.Equal("OstraEngine.Vector2", LuaExt.Class(s.L, 4));
    }

    [Fact]
    public void Records_fill_themselves_from_their_sub_tables()
    {
        using var s = new LuaScripts();
        s.Push("return {unit = {name = 'hero'}}, nil");
        var seen = new Seen();
        // A missing field still calls InitFromLua once, which clears the record; ToData on nil
        // below creates a record without calling it.
        DataAPI.GetDataValue(s.L, 1, "missing", seen);
        Assert.Equal(1, seen.calls);
        Assert.Null(seen.name);
        Assert.Equal("hero", DataAPI.GetDataValue<Seen>(s.L, 1, "unit").name);
        DataAPI.ToData<Seen>(s.L, 2, out var fresh);
        Assert.NotNull(fresh);
        Assert.Equal(0, fresh.calls);
        Assert.Equal(2, lua_gettop(s.L));
    }
}
