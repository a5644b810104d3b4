/*
 * Reads settings from a Lua table into an L_Settings that already holds other values. Keys are
 * flat strings containing dots, so the nested table in the last case matches none and gives the
 * defaults. Numbers lose their fraction towards zero: 3.9 becomes 3 and -2.5 becomes -2.
 */
using OstraEngine.Lua;
using World;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public class SettingsTests
{
    [Theory]
    [InlineData("{ ['battle.focus.preferredHp'] = true, ['battle.focus.lockOnHit'] = true, ['battle.focus.showNearby'] = 3.9 }",
        TARFilter.Thinnest, true, 3)]
    [InlineData("{ ['battle.focus.preferredHp'] = false, ['battle.focus.showNearby'] = -2.5 }", TARFilter.Nearest, false, -2)]
    [InlineData("{ battle = { focus = { preferredHp = true, lockOnHit = true, showNearby = 4 } } }", TARFilter.Nearest, false, 0)]
    public void Settings_read_their_dotted_keys_with_defaults(string table, TARFilter filter, bool lockOnHit, int showNearby)
    {
        using var lua = new LuaEnv();
        lua.DoString("return " + table);
        // Starting values differ from the defaults, so a missing key must reset its field and not
        // merely leave it alone.
        var settings = new L_Settings { targetFilter = TARFilter.Farthest, focus_lockOnHit = true, focus_showNearby = 9 };
        settings.InitFromLua(lua.L, -1);
        Assert.Equal((filter, lockOnHit, showNearby), (settings.targetFilter, settings.focus_lockOnHit, settings.focus_showNearby));
        Assert.Equal(filter == TARFilter.Thinnest, settings.focus_preferredHp);
        // Only the table is left on the Lua stack: reading must pop whatever it pushes.
        Assert.Equal(1, LuaNative.lua_gettop(lua.L));
    }
}
