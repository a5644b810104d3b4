/*
 * Runs the stage hub, a StageView, over a stage with launched units and checks what reaches the
 * scripts and what happens to views, reeds and waiting units. Each test calls LaunchWithUnits
 * before Hub, then changes a unit, the stage or the hub, and reads the result back. Script events
 * come from Events as one text whose entries are parted by '|'. Some effects show at once, while
 * others need UpdateLogic for a logic tick or Step for engine frames, so the calls between a
 * change and its assertion matter.
 */
using OstraEngine;
using Tessel.Tests.World.Control;
using World;
using World.Control;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>The hub in a running battle: its start, and the stage events it passes on to the scripts.</summary>
public class StageEventTests : ControlTest
{
    /// <summary>
    /// Launches the hub and runs one frame before handing it over. The units must be launched
    /// first, as the hub is started on a running battle.
    /// </summary>
    private StageView Hub()
    {
        var view = new SceneObject("stage root").AddComponent<StageView>();
        view.Launch();
        Step();
        return view;
    }

    [Fact]
    public void The_first_navigation_build_tells_the_scripts_the_device_tier_once()
    {
        LaunchWithUnits();
        Hub();

        // The build needs real time as well as frames, so each round sleeps 2 ms and steps once,
        // for at most 200 rounds. Running out does not fail here; the assertion below then shows
        // the events that did arrive.
        for (var i = 0; i < 200 && !Events().Contains("INIT_SELF", StringComparison.Ordinal); i++)
        {
            Thread.Sleep(2);
            Step();
        }

        Assert.Contains("INIT_SELF " + QualityAdjuster.GetQuality(), Events());
    }

    [Fact]
    public void Lines_drawn_during_the_battle_are_placed_for_the_main_camera()
    {
        // The main camera sits on a layer of its own, so a line placed for another camera shows on another layer.
        const int cameraLayer = 17;
        var main = new SceneObject("Main Camera") { Tag = Tags.MainCamera, Layer = cameraLayer };
        main.AddComponent<Camera>();
        LaunchWithUnits();
        Hub();

        var line = new Tessel.Lines.DrawnLine("route", [Vector3.Zero, new Vector3(3f, 0f, 3f)], 2f);
        line.Draw3D();

        // The line's holder must have taken layer 17 from the tagged camera, which was made before
        // the hub and the line.
        Assert.Equal(cameraLayer, line.holder!.Layer);
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void Health_changes_of_every_object_reach_the_scripts_and_deaths_only_with_an_id()
    {
        var (player, enemy) = LaunchWithUnits();
        Hub();

        // Two hits, of 30 and then 100, must give two health entries for id 2, and the second
        // kills. The space after the 2 in the prefix keeps ids such as 20 from being counted.
        enemy.ChangeHp(new VarChange(-30, null, player, null));
        enemy.ChangeHp(new VarChange(-100, null, player, null));
        ctrl.UpdateLogic();

        var events = Events().Split('|');
        Assert.Equal(2, events.Count(e => e.StartsWith("HEALTH_CHANGED 2 ", StringComparison.Ordinal)));
        Assert.Contains("OBJ_DEAD 2", events);
    }

    [Fact]
    public void Leaving_is_told_once_per_change()
    {
        LaunchWithUnits();
        var hub = Hub();

        // The first false matches the starting state and the second true repeats the first, so
        // four calls give just two entries: true, then false.
        hub.DelayLeave(false);
        hub.DelayLeave(true);
        hub.DelayLeave(true);
        hub.DelayLeave(false);

        Assert.Equal(["LEAVING_STAGE true", "LEAVING_STAGE false"], Events().Split('|').Where(e => e.StartsWith("LEAVING", StringComparison.Ordinal)));
    }

    [Fact]
    public void Shift_rate_changes_reach_the_scripts_for_every_object()
    {
        var (_, enemy) = LaunchWithUnits();
        Hub();

        // The setter itself raises the event: no frame or logic tick runs before the check.
        enemy.shiftingRate = 0.5f;

        Assert.Contains("SHIFT_RATE_CHANGE 2 0.5", Events());
    }

    [Fact]
    public void Leaving_during_the_navigation_build_and_a_fog_computation_logs_nothing_and_keeps_no_mesh()
    {
        LaunchWithUnits();
        var hub = Hub();
        var camera = new SceneObject("camera");
        camera.AddComponent<Camera>();
        var fog = camera.AddComponent<FogOfWarEffect>();
        fog.effectShader = Shader.Find("Ostra/Unlit");
        fog.ReInit(100f, 100f, new Vector3(50f, 0f, 50f), 2, 5);
        FogOfWarEffect.UpdateFOWFieldData(new FOWFieldData(new Vector3(60f, 0f, 60f), 30f));
        Step();
        // Taken while the hub is alive, so that the mesh can still be asked about its build after
        // the hub is destroyed.
        var mesh = hub.navMesh!;

        EngineObject.Destroy(hub.SceneObject);
        EngineObject.Destroy(camera);
        Step(3);
        // Gives background work still under way time to end; the step after it lets late results
        // arrive when their owners are already gone, which must log nothing.
        Thread.Sleep(50);
        Step();

        Assert.False(mesh.IsBuilding);
        Assert.Null(StageView.Instance);
        Assert.Null(FogOfWarEffect.Instance);
        Assert.Empty(Lines(LogLevel.Error));
        Assert.Empty(Lines(LogLevel.Exception));
    }

    [Fact]
    public void A_view_that_went_over_to_another_object_outlives_the_leaving_of_the_old_one()
    {
        var (_, enemy) = LaunchWithUnits();
        Hub();
        var view = new SceneObject("enemy").AddComponent<HumanView>();
        view.Subscribe(enemy);
        var twin = Unit<Human>(3, 3, new Vector(14, 0, 10));
        view.Subscribe(twin);
        // The view now shows the twin, but the enemy still points to it. Its leaving must
        // therefore compare the view's current object and not just destroy the view it refers to.
        enemy.view = view;

        stage.ObjLeave(enemy);
        // The same 45 frames are enough for the view to go when the twin leaves, so surviving them
        // here shows that it was spared and not merely late.
        Step(45);
        Assert.True(EngineObject.IsAlive(view));

        stage.ObjLeave(twin);
        Step(45);
        Assert.False(EngineObject.IsAlive(view));
    }

    [Fact]
    public void A_reed_object_shows_its_beds_only_once_it_has_joined_the_stage()
    {
        var layout = new SceneObject("layout");
        var edit = layout.AddComponent<StageEdit>();
        edit.templateId = 1;
        edit.start = new SceneObject("start").Transform;
        edit.size = new Vector2(10f, 10f);
        var bedObj = new SceneObject("reeds");
        bedObj.Transform.SetParent(layout.Transform, false);
        var bed = bedObj.AddComponent<ReedEdit>();
        bed.points = [new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 4f), new Vector3(0f, 0f, 4f)];
        var (player, _) = LaunchWithUnits(new Vector(30, 0, 30));
        Hub();
        Assert.Same(edit, StageView.M);
        player.shiftingRate = 0.5f;

        // Raised while the object is being created: it has not joined and has no group yet.
        var reed = new ReedObj();
        reed.InitBase(stage, new BaseData { id = 40 }, ObjData.Empty, true);
        stage.StatusChange(reed, 1);
        Assert.Null(bed.obj);

        // Group 0 picks the layout's only bed. Once the reed has joined, the same status change
        // that did nothing before ties the bed to it.
        reed.InitReedbed(0);
        ctrl.JoinObj(reed);
        stage.StatusChange(reed, 1);
        Assert.Same(reed, bed.obj);
        // The point (2, 2) lies inside the bed's square, which runs from 0 to 4 on x and z.
        player.WarpAt(new Vector(2, 0, 2));
        Assert.True(stage.InsideReedbed(player));
    }

    /// <summary>
    /// Builds a living unit with 100 health but does not join it to the stage; the caller hands it
    /// to the hub. The two attribute sets are separate objects, so changing one leaves the other
    /// alone.
    /// </summary>
    private Human Waiting(int id)
    {
        var unit = new Human();
        unit.InitBase(stage, new BaseData { id = id, dat = id, camp = 3, pos = new Vector(12, 0, 10) }, ObjData.Empty, true);
        var attrs = new CFG_Attr();
        attrs[ATTR.Hp] = 100;
        unit.InitLiving(new CFG_Attr(attrs), new CFG_Attr(attrs));
        unit.Health.SetCache(100);
        unit.InitEntity(new EntityData { size = new Vector(1, 2, 1), forward = Vector.forward }, -1);
        unit.InitActor((int)ObjAction.Stand);
        unit.InitTurner();
        unit.InitRole();
        unit.InitHuman(CVar.MAJOR_POS, CVar.MINOR_POS);
        return unit;
    }

    [Fact]
    public void Delayed_objects_join_one_per_death_of_their_id_and_take_over_the_dead_ones_view()
    {
        var (player, enemy) = LaunchWithUnits();
        var hub = Hub();
        var view = new SceneObject("enemy").AddComponent<HumanView>();
        view.Subscribe(enemy);
        // Both share the enemy's id 2, so they queue behind it and must come in the order they
        // were handed over.
        var first = Waiting(2);
        var second = Waiting(2);
        hub.DelayedJoin(first);
        hub.DelayedJoin(second);

        enemy.ChangeHp(new VarChange(-100, null, player, null));
        ctrl.UpdateLogic();
        Assert.Same(first, stage.FindById(2, false));
        Assert.Same(first, view.obj);

        // Another tick without a death must not let the second in: one living object holds id 2
        // until the first dies.
        ctrl.UpdateLogic();
        Assert.Single(stage.ForEachObj(), o => o.id == 2 && o.IsAlive(false));
        first.ChangeHp(new VarChange(-100, null, player, null));
        ctrl.UpdateLogic();
        Assert.Same(second, stage.FindById(2, false));
    }
}
