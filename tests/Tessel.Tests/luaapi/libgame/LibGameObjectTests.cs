/*
 * Runs Lua chunks against the libgame functions that make, replace and re-dress stage objects,
 * then checks the stage from C#. Description writes the Lua table for one object, Game runs a
 * chunk with the library bound to g, and stage.FindById or the unit's own fields show what came of
 * it. A stage must be running before an object can join it, so the tests launch one before they
 * expect a result.
 */
using OstraEngine;
using Tessel.Tests.World.Control;
using World;
using World.View;

namespace Tessel.Tests.LuaApi.LibGame;

/// <summary>Stage objects made, taken over and re-dressed from their Lua descriptions.</summary>
public sealed class LibGameObjectTests : ControlTest
{
    protected override bool WithHub => true;

    /// <summary>
    /// The two Attr tables differ so that a test can tell which one counts: a created object has 60
    /// health, from Init, not the outer 80.
    /// </summary>
    private static string Description(int id, string klass = "Role") => $$"""
        { class = "{{klass}}", View = { model = "Tank" },
          Data = { Init = { id = {{id}}, camp = 3, coord = { x = 10, y = 0, z = 10 }, size = { x = 1, y = 2, z = 1 },
              Attr = { hp = 60, move = 4, sneak = 1 } }, Attr = { hp = 80, move = 4, sneak = 1 } } }
        """;

    private string? Game(string chunk) => LuaText("local g = require 'libgame' " + chunk);

    [Fact]
    public void A_created_object_joins_and_a_refused_join_leaves_the_living_one()
    {
        // Without a running stage nothing is made, and nothing fails.
        Game($"g.CreateObj({Description(7)})");
        ctrl.Launch();
        Assert.Null(stage.FindById(7, true));
        Game($"g.CreateObj({Description(7)})");
        var made = Assert.IsType<Role>(stage.FindById(7, true));
        Assert.Equal(60, made.Health.GetValue());
        Game($"g.CreateObj({Description(7, "Human")})");
        Assert.Same(made, stage.FindById(7, true));
        // Here select('#') counts returned values, so "0" means the call gave no result at all,
        // not a nil.
        Assert.Equal("0", Game("return select('#', g.CreateObj(nil))"));
    }

    [Fact]
    public void A_corpse_takes_over_the_view_of_a_human_that_has_one_and_otherwise_gets_its_own()
    {
        var (_, enemy) = LaunchWithUnits();
        // Unit 2 has no view yet, so there is nothing to take over and no value comes back, but
        // corpse 30 still joins the stage.
        Assert.Equal("0", Game($"return select('#', g.CreateCorpse({Description(30)}, 2))"));
        Assert.NotNull(stage.FindById(30, true));

        var view = new SceneObject("enemy").AddComponent<HumanView>();
        view.Subscribe(enemy);
        Assert.Equal("true", Game($"return tostring(g.CreateCorpse({Description(31)}, 2))"));
        // The view that was subscribed to the enemy now points at corpse 31.
        Assert.Same(stage.FindById(31, true), view.obj);
    }

    [Fact]
    public void Replacing_a_view_stores_marks_and_model_and_moves_the_layer_keeping_the_end()
    {
        ctrl.Launch();
        var unit = Unit<Role>(4, 3, new Vector(5, 0, 5), disappear: 500);
        unit.Data = new ObjData(0, 0, null, new Dictionary<string, string> { ["model"] = "Tank" }, null);
        // The fractional mapLayer is cut, not rounded: 2.9 becomes layer 2.
        Game("g.ReplaceView(4, { mapIco = 'skull', mapLayer = 2.9, model = 'Ship' })");
        Assert.Equal("skull", unit.Data.GetExtend("mapIco"));
        Assert.Null(unit.Data.GetExtend("mapItor"));
        Assert.Equal(2, unit.layer);
        Assert.Equal(500, unit.disappear);
        Assert.Equal(new Vector(1, 2, 1), unit.size);
        // Without a visible view the new name waits for the next load.
        Assert.Equal("Ship", unit.Data.GetExtend("model"));

        // Neither call pairs a known unit id with a table of settings, so unit 4 keeps its data as
        // it was.
        Game("g.ReplaceView(V, { mapItor = 'arrow' }) g.ReplaceView(4, 'x')");
        Assert.Null(unit.Data.GetExtend("mapItor"));
        Game("g.ReplaceView(4, { mapItor = 'arrow' })");
        Assert.Equal("arrow", unit.Data.GetExtend("mapItor"));
        // The last table had no mapLayer, and the layer set earlier stays.
        Assert.Equal(2, unit.layer);
    }
}
