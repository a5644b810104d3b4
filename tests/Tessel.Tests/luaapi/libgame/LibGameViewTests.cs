/*
 * Drives the libgame functions that change what a battle shows and checks the scene objects and
 * components behind it. The fog tests attach a view to the enemy with Subscribe, set a role by
 * unit id and read the StageFOWStalker and StageFOWExplorer components on the view's object. The
 * others follow pooled plates, looping effects and recycled objects, handing objects to Lua as
 * globals where a script needs them. Removal and delays take effect through Step, so those tests
 * step before they look.
 */
using FX;
using OstraEngine;
using Tessel.Tests.World.Control;
using World;
using World.View;

namespace Tessel.Tests.LuaApi.LibGame;

/// <summary>What the scripts change in the views of a running battle: fog roles and pooled objects.</summary>
public sealed class LibGameViewTests : ControlTest
{
    protected override bool WithHub => true;

    private string? Game(string chunk) => LuaText("local g = require 'libgame' " + chunk);

    [Fact]
    public void Fog_roles_switch_the_stalker_and_the_explorer_and_an_explorer_is_shown()
    {
        var (_, enemy) = LaunchWithUnits();
        var view = new SceneObject("enemy").AddComponent<HumanView>();
        view.Subscribe(enemy);

        // Role 2 switches on the stalker and role 1 the explorer. Role 3 leaves an active explorer
        // on, and 0 switches it off.
        Game("g.SetFOWStatus(2, 2)");
        Assert.True(view.SceneObject.GetComponent<StageFOWStalker>()!.active);
        Assert.Null(view.SceneObject.GetComponent<StageFOWExplorer>());

        // The enemy is hidden first, so that its being visible afterwards can only come from the
        // explorer role.
        enemy.stealth = true;
        enemy.visible = false;
        Game("g.SetFOWStatus(2, 1)");
        Assert.False(view.SceneObject.GetComponent<StageFOWStalker>()!.active);
        Assert.True(view.SceneObject.GetComponent<StageFOWExplorer>()!.active);
        Assert.True(enemy.visible);

        Game("g.SetFOWStatus(2, 3)");
        Assert.True(view.SceneObject.GetComponent<StageFOWExplorer>()!.active);
        Game("g.SetFOWStatus(2, 0)");
        Assert.False(view.SceneObject.GetComponent<StageFOWExplorer>()!.active);

        // A unit whose view is no role view is left alone.
        var plain = Unit<Role>(6, 3, new Vector(5, 0, 5));
        // Unit 6 has no view and unit 77 does not exist; neither call may raise.
        Game("g.SetFOWStatus(6, 2) g.SetFOWStatus(77, 2)");
        Assert.Null(plain.view);
    }

    [Fact]
    public void An_explorer_sees_while_its_model_loads_and_stops_when_the_view_unloads()
    {
        var (_, enemy) = LaunchWithUnits();
        var view = new SceneObject("enemy").AddComponent<RoleView>();
        view.Enabled = false;
        view.Subscribe(enemy);
        // A set loading time marks a model as on its way, which lets the explorer run although the
        // view itself is disabled.
        view.loadingTimestamp = 1f;

        Game("g.SetFOWStatus(2, 1)");
        var explorer = view.SceneObject.GetComponent<StageFOWExplorer>()!;
        Assert.True(explorer.Enabled);

        view.UnloadView();
        Assert.False(explorer.Enabled);
        // A disabled view with no model on the way keeps its explorer off.
        Game("g.SetFOWStatus(2, 1)");
        // Two separate flags: active holds the role the script asked for, Enabled whether the
        // explorer runs now.
        Assert.True(explorer.active);
        Assert.False(explorer.Enabled);
    }

    [Fact]
    public void A_plate_back_in_its_pool_is_neither_found_nor_recycled_again_by_its_old_name()
    {
        LaunchWithUnits();
        // Info lines must be let through, or the check below that no "already recycled" message
        // was logged would pass without proving anything.
        LogMgr.logLevel = LogMgr.LogLevel.I;
        var root = new SceneObject("plates");
        // The plate root is a private field, set by reflection so that the plates made here are
        // found by name beneath it.
        typeof(StageView).GetField("m_PlateRoot", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(hub, root.Transform);
        var template = new SceneObject("UnitPlate");
        template.AddComponent<UnitPlateHud>();
        template.SetActive(false);
        var gone = ObjectPoolManager.AddChildScenely(root, template, -1)!;
        gone.Name = "Plate2";
        var other = ObjectPoolManager.AddChildScenely(root, template, -1)!;
        other.Name = "Plate3";

        // The unit's view unloads, then it dies: both tell the scripts, and each removes the plate.
        Game("g.DelUnitHud('Plate2') g.DelUnitHud('Plate2')");
        Step();

        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatusScenely(gone));
        Assert.Equal("0", Game("return select('#', g.FindUnitHud('Plate2'))"));
        Assert.DoesNotContain(Lines(LogLevel.Info), line => line.Contains("已经被回收", StringComparison.Ordinal));
        // Pooled is the status of an instance still in use, Recycled that of one handed back; the
        // neighbouring plate must not be touched.
        Assert.Equal(PoolStatus.Pooled, ObjectPoolManager.GetPoolStatusScenely(other));
    }

    [Fact]
    public void A_looping_effect_on_a_target_blocks_a_second_copy_unless_repeats_are_allowed()
    {
        ObjectPoolManager.NewScenePool();
        LaunchWithUnits();
        var template = new SceneObject("Aura");
        template.AddComponent<FxEmpty>();
        template.SetActive(false);
        LuaExt.PushLightUserData(Lua, template);
        LuaExt.SetGlobal(Lua, "aura");

        // The first number counts return values and the second the list's entries: one table
        // holding one effect.
        Assert.Equal("1 1", Game("local t = g.PlayFx(0, 'aura', 2, false, aura) return select('#', t) .. ' ' .. #t"));
        Assert.Equal("0", Game("return select('#', g.PlayFx(0, 'aura', 2, false, aura))"));
        Assert.Equal("1", Game("return #g.PlayFx(0, 'aura', 2, true, aura)"));
        // Nothing spawned is a nil result, which scripts tell from no result at all.
        Assert.Equal("1 nil", Game("local n = select('#', g.PlayFx(0, 'unknown', 2)) return n .. ' ' .. tostring(g.PlayFx(0, 'unknown', 2))"));

        Game("g.StopFx(2, 'aura', true)");
        // Two copies were looping by now, and the stop by name must leave neither.
        Assert.False(FxInst.HasLoopFx(stage.FindById(2, false), "aura"));
    }

    [Fact]
    public void Outside_a_battle_a_recycled_object_is_destroyed_after_its_delay()
    {
        EngineObject.Destroy(hub!.SceneObject);
        Step();
        var obj = new SceneObject("plate");
        LuaExt.PushLightUserData(Lua, obj);
        LuaExt.SetGlobal(Lua, "plate");
        Game("g.Recycle(plate, 2)");
        // 30 steps of 1/30 s make one second, short of the delay of 2. The 31 after them bring it
        // to about 2.03 s, just past it.
        Step(30, 1f / 30f);
        Assert.True(EngineObject.IsAlive(obj));
        Step(31, 1f / 30f);
        Assert.False(EngineObject.IsAlive(obj));
    }
}
