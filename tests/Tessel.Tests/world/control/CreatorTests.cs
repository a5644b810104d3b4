/*
 * Builds object descriptions as Lua tables, reads them into L_OBJData records and hands those to
 * Creator.CreateObj, then checks which object comes back and what state it is in. The constructor
 * launches the controller first, and every description comes from Describe, whose two optional
 * fragments are spliced into the table at different depths. The health values differ between the
 * two attribute tables, so the tests can tell which one filled a field.
 */
using World;
using World.Control;

namespace Tessel.Tests.World.Control;

/// <summary>The object factory's object half: the class of a description and its initialisation chain.</summary>
public sealed class CreatorTests : ControlTest
{
    protected override bool WithHub => true;

    public CreatorTests() => ctrl.Launch();

    /// <summary>Reads a description written in Lua, as the game library reads its argument.</summary>
    private L_OBJData Describe(string klass, string init = "", string data = "")
    {
        var L = Lua;
        // The stack height is kept so that the table returned by the chunk can be dropped after
        // reading; otherwise each call would leave one more value on the shared Lua stack.
        var top = LuaExt.GetTop(L);
        // Only doubled braces are C# holes here, so single ones stay Lua's. The init fragment
        // lands inside Data.Init, the data fragment beside it in Data.
        LuaScriptMgr.Instance!.Env.DoString($$"""
            return { class = "{{klass}}", View = { model = "Tank" },
                Data = { Init = { id = 7, camp = 3, coord = { x = 10, y = 0, z = 10 }, size = { x = 1, y = 2, z = 1 },
                    Attr = { hp = 60, move = 4, sneak = 1 }, {{init}} },
                    Attr = { hp = 80, move = 4, sneak = 1 }, Skills = { 1001, 2001 }, {{data}} } }
            """);
        var record = DataUtil.Get<L_OBJData>(L, -1);
        LuaExt.SetTop(L, top);
        return record;
    }

    [Fact]
    public void A_player_is_re_used_only_when_exactly_a_player_and_comes_fully_initialised()
    {
        var data = Describe("Player", data: "Weapons = { majorId = 22, minorId = 21 }");
        var old = new Player();
        Assert.Same(old, Creator.CreateObj(old, data));
        // A Human does not satisfy the class Player, so a new object must come back instead of the
        // one passed.
        var human = new Human();
        var made = Creator.CreateObj(human, data);
        Assert.IsType<Player>(made);
        var player = (Player)made!;
        Assert.Equal(7, player.id);
        // The current health comes from Init.Attr (60), the limit from Data.Attr (80).
        Assert.Equal(60, player.Health.GetValue());
        Assert.Equal(80, player.Health.GetLimit());
        Assert.Equal([1001, 2001], player.actionIds.Take(2));
        Assert.Equal(522, player.Major.dat);
        // Creating an object does not enter it on the stage.
        Assert.Null(stage.FindById(7, true));
    }

    [Fact]
    public void An_object_class_re_uses_any_object_and_touches_only_its_base_and_offers()
    {
        var human = new Human();
        var made = Creator.CreateObj(human, Describe("Object", "Opers = { { type = 1, level = 0 } }"));
        Assert.Same(human, made);
        Assert.Equal(7, human.id);
        Assert.True(human.HasOper(1, 0));
        // The description gives hp 80, so a limit of 0 shows that the attributes were not applied
        // for this class.
        Assert.Equal(0, human.Health.GetLimit());
    }

    /// <summary>
    /// The sneaking rate is sneak / move = 1 / 4 = 0.25. The angle of 90 and the way from (10, 10)
    /// to (20, 10) both point along +x, so a turned unit has a forward x of sin 90 = 1.
    /// </summary>
    [Theory]
    [InlineData(ObjAction.Stand, 1f, false, 0f)]
    [InlineData(ObjAction.Move, 1f, true, 90f)]
    [InlineData(ObjAction.Sneak, 0.25f, false, 90f)]
    [InlineData(ObjAction.SneakMove, 0.25f, true, 0f)]
    public void The_initial_state_sets_the_rate_the_walk_and_the_facing(ObjAction state, float rate, bool moving, float facing)
    {
        var role = (Role)Creator.CreateObj(null, Describe("Role", $"state = {(int)state}, tarAngle = 90, tarCoord = {{ x = 20, y = 0, z = 10 }}"))!;
        Assert.Equal(rate, role.shiftingRate);
        Assert.Equal(moving, role.IsMoveing());
        Assert.Equal(new Vector(20, 0, 10), role.moveTarget);
        Assert.Equal(MathF.Sin(facing * MathF.PI / 180f), role.turnForward.x, 3);
    }

    [Fact]
    public void A_sneaking_unit_without_a_move_attribute_sneaks_at_rate_1()
    {
        var data = Describe("Role", $"state = {(int)ObjAction.Sneak}");
        // Set to zero after reading, because Describe fixes move at 4. The rate must then fall
        // back to 1 instead of dividing by zero.
        data.Attr[ATTR.Move] = 0;
        var role = (Role)Creator.CreateObj(null, data)!;
        Assert.Equal(1f, role.shiftingRate);
    }

    [Fact]
    public void A_reed_bed_keeps_no_view_data_and_its_group_defaults_to_minus_1()
    {
        var reed = (ReedObj)Creator.CreateObj(null, Describe("Reedbed"))!;
        Assert.Same(ObjData.Empty, reed.Data);
        Assert.Equal(-1, reed.group);
        var grouped = (ReedObj)Creator.CreateObj(null, Describe("Reedbed", data: "group = 4"))!;
        Assert.Equal(4, grouped.group);
    }

    [Theory]
    [InlineData("Pet", typeof(Pet))]
    [InlineData("Vehicle", typeof(Vehicle))]
    [InlineData("Actor", typeof(CActor))]
    [InlineData("Entity", typeof(Entity))]
    public void Each_class_name_makes_its_class(string klass, Type type)
    {
        Assert.IsType(type, Creator.CreateObj(null, Describe(klass)));
    }

    [Fact]
    public void An_unknown_class_gives_back_what_was_passed()
    {
        // The fallback is the argument itself, so passing null gives null.
        var old = new Role();
        Assert.Same(old, Creator.CreateObj(old, Describe("Dragon")));
        Assert.Null(Creator.CreateObj(null, Describe("Dragon")));
    }
}
