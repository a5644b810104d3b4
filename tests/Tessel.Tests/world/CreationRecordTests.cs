/*
 * Turns Lua tables into creation records and checks where each value lands, which defaults fill
 * the gaps and that nothing leaks between reads. Read runs a chunk that stores the table in a
 * global, then has DataUtil convert the value on top of the Lua stack. The reads of one test share
 * a Lua environment, and xUnit makes a new instance for each test, so Dispose closes the
 * environment after each one.
 */
using OstraEngine.Lua;
using World;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public sealed class CreationRecordTests : IDisposable
{
    private readonly LuaEnv env = new();

    private L_OBJData Read(string table)
    {
        var L = env.L;
        Assert.Equal(LuaThreadStatus.LUA_OK, LuaExt.L_DoString(L, "record = " + table));
        LuaExt.GetGlobal(L, "record");
        var record = DataUtil.Get<L_OBJData>(L, -1);
        LuaExt.Pop(L, 1);
        // An empty stack here shows that the conversion left it balanced; a leftover value would
        // shift later reads that count from the bottom.
        Assert.Equal(0, LuaExt.GetTop(L));
        return record;
    }

    [Fact]
    public void A_record_reads_identity_body_view_and_data()
    {
        var record = Read("""
            {
                class = "Human",
                View = {
                    prefab = "units/hero", bodyMat = 2, FxBundles = { "hero", "" }, SfxBanks = { "hero" },
                    Fxes = { walk = "fx_walk", scale = 1.5 }, Affixes = { { path = "a/b", index = 1 } },
                    model = { skin = "tan", hair = "long", dress = 3, Dresses = { "coat" } },
                },
                Data = {
                    Init = { id = 16777217, camp = 2, coord = { x = 1, y = 0, z = 2 }, angle = 90, disappear = 0,
                        Opers = { { type = 1, level = 2, id = 9 } }, Attr = { hp = 100 }, Death = { type = 3, value = 4 } },
                    Attr = { hp = 80, move = 3 }, Skills = { 501, 601 }, Weapons = { majorId = 12 },
                },
            }
            """);

        // 16777217 is 2^24 + 1, the first whole number that single precision can't hold, so the
        // check fails if the id passes through a float on its way.
        Assert.Equal(("Human", 16777217, 2, 0), (record.klass, record.Init!.id, record.Init.camp, record.Init.disappear));
        Assert.Equal(new Vector(1, 0, 2), record.Init.pos);
        Assert.Equal(new Vector(1, 0, 0), Vector.R(record.Init.forward, 1000));
        Assert.Equal(new[] { new OperData(1, 2) }, record.Init.opers);
        // The attributes under Init and those directly under Data are kept apart: 100 hit points
        // in one, 80 in the other.
        Assert.Equal((100f, 80f, 3f), (record.Init.Attr![ATTR.Hp], record.Attr[ATTR.Hp], record.Attr[ATTR.Move]));
        Assert.Equal(new[] { 501, 601 }, record.actionIds);
        // Keys missing from a given Data table have their own defaults: 0 for the minor weapon, -1
        // for the group.
        Assert.Equal((12, 0, -1), (record.majorId, record.minorId, record.group));
        var view = record.View!;
        // A model given as a table fills objImage and leaves view.model null.
        Assert.Equal(("units/hero", 2, (string?)null), (view.template, view.bodyMat, view.model));
        Assert.Equal(new[] { "FX/hero/", "FMOD/hero/" }, view.Bundles);
        Assert.Equal("fx_walk", view.Fxes["walk"]);
        // Fxes is split by value type: strings stay in the map, numbers go to this list.
        Assert.Equal(new[] { new StrNumPair("scale", 1.5f) }, view.Numbers);
        // The index changes from Lua's count from one to a count from zero, so 1 becomes 0.
        Assert.Equal(new[] { new StrNumPair("a/b", 0) }, view.Affixes);
        Assert.Equal(("tan", "long", DressType.Head | DressType.Body), (view.objImage.skin, view.objImage.hair, view.objImage.dress));
        Assert.Equal(new[] { "coat" }, view.Dresses);
        Assert.Equal((3, 4), (((EntityData)record.Init).deadType, ((EntityData)record.Init).deadValue));
    }

    [Fact]
    public void Nothing_of_one_record_carries_over_to_the_next()
    {
        Read("""{ Data = { Init = { id = 1, Death = { type = 3, value = 4 } } }, View = { model = "a" } }""");

        var next = Read("""{ class = "Role", Data = { Init = { id = 2 } } }""");

        // The first record set a death type and value, and this one leaves them out; they have to
        // read 0, not 3 and 4. A missing disappear is -1, which differs from the explicit 0 of the
        // test above.
        Assert.Equal((0, 0, -1), (next.Init!.deathType, next.Init.deathValue, next.Init.disappear));
        Assert.Null(next.View!.model);
        var bare = Read("""{ class = "Object" }""");
        // Without a Data table the group is 0, not the -1 that a table without a group gives, and
        // Init is still there to read.
        Assert.Equal((0, 0, 0), (bare.group, bare.majorId, bare.actionIds.Count));
        Assert.Equal((0f, -1), (bare.Init!.Attr![ATTR.Hp], bare.Init.disappear));
    }

    [Fact]
    public void Extensions_change_on_a_record_that_has_them_and_never_on_the_empty_one()
    {
        var data = Read("""{ View = { Fxes = { walk = "fx_walk", scale = 2 } } }""").View!.ToData();

        data.SetExtend("walk", "");
        data.SetExtend("run", "fx_run");
        data.SetNumber("scale", 3);
        // ObjData.Empty is a shared instance, so a write that took effect would show in each
        // object that uses it. Both calls leave it unchanged, and GetNumber returns the fallback
        // of 7.
        ObjData.Empty.SetExtend("walk", "x");
        ObjData.Empty.SetNumber("scale", 1);

        Assert.Equal((null, "fx_run", 3f), (data.GetExtend("walk"), data.GetExtend("run"), data.GetNumber("scale", 0)));
        Assert.Equal(((string?)null, 7f), (ObjData.Empty.GetExtend("walk"), ObjData.Empty.GetNumber("scale", 7)));
    }

    public void Dispose() => env.Dispose();
}
