/*
 * Checks StageView, which converts between logic and scene coordinates, pools view data and
 * gathers navigation sources, along with the JSON payload builders. The constructor puts a
 * StageView on a moved and rotated root, and the conversion test reaches it through static calls,
 * so that placement decides its expected numbers. The build volume test swaps this view for one on
 * an unmoved root. The payload tests need no view and work from logic objects and a Stage stepped
 * by hand.
 */
using OstraEngine;
using Tessel.Json;
using World;
using World.Control;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>The battle scene's hub without a battle: its transform, its services and its navigation sources.</summary>
public class StageViewTests : ClientTest
{
    private readonly StageView view;

    /// <summary>
    /// The quarter turn and the uneven position make a swapped axis or a lost sign show up in the
    /// conversion test.
    /// </summary>
    public StageViewTests()
    {
        var root = new SceneObject("stage");
        root.Transform.Position = new Vector3(10f, 2f, -4f);
        root.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        view = root.AddComponent<StageView>();
        view.origin = new Vector3(0.5f, 0f, 0.5f);
    }

    [Fact]
    public void Logic_and_scene_positions_convert_both_ways_with_the_height_lift()
    {
        var local = new Vector(3f, 0f, 7f);

        var world = StageView.Local2World(local);
        var back = StageView.World2Local(world);

        // The turn sends logic (3, 0, 7) to (7, 0, -3), and origin is added after it, unrotated: x
        // is 10 + 7 + 0.5 = 17.5 and z is -4 - 3 + 0.5 = -6.5. A rotated origin would give z =
        // -7.5. The 0.01 in y is the lift, which the way back removes.
        Near(new Vector3(10f + 7f + 0.5f, 2.01f, -4f - 3f + 0.5f), world);
        Near(new Vector3(3f, 0f, 7f), new Vector3(back.x, back.y, back.z));
        // Directions take the turn alone, so neither the root's position, the origin nor the lift
        // appears in the result.
        Near(new Vector3(1f, 0f, 0f), StageView.FwdLocal2World(Vector.forward));
        var f = StageView.FwdWorld2Local(new Vector3(1f, 0f, 0f));
        Near(new Vector3(0f, 0f, 1f), new Vector3(f.x, f.y, f.z));
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Deferred_view_data_is_pooled_and_kept_per_object_only_when_asked()
    {
        var obj = new ReedObj();

        var a = view.GetTmpData(obj, false);
        var b = view.GetTmpData(obj, false);
        Assert.NotSame(a, b);

        // Passing true stores the record under the object, so the later request gets the same
        // instance with rewind still set, until SetCacheData applies it.
        var kept = view.GetTmpData(obj, true);
        kept.rewind = true;
        Assert.Same(kept, view.GetTmpData(obj, true));

        // Applied and back in the pool: the next request for the object is a cleared record.
        view.SetCacheData(obj);
        Assert.False(kept.rewind);
        Assert.False(view.GetTmpData(obj, false).rewind);
    }


    [Fact]
    public void Sources_are_kept_by_view_and_any_change_rebuilds_once_at_the_next_frame()
    {
        var holder = new SceneObject("holder");
        var v1 = holder.AddComponent<InertView>();
        var v2 = new SceneObject("other").AddComponent<InertView>();
        Step();
        Assert.False(view.navMeshDirty);

        // Removing a view that has no sources changes nothing, so it must not cause a rebuild.
        view.RemoveNavMeshBuild(v1);
        Assert.False(view.navMeshDirty);

        for (var i = 0; i < 3; i++)
            view.AddNavMeshBuild(v1, new NavMeshBuildSource { Shape = NavMeshBuildSourceShape.ModifierBox, Size = Vector3.One });
        view.AddNavMeshBuild(v2, new NavMeshBuildSource { Shape = NavMeshBuildSourceShape.ModifierBox, Size = Vector3.One });
        Assert.False(view.IsNewNavMeshBuild(v1));
        Assert.True(view.navMeshDirty);

        // v1 was added three times, and one removal has to drop all three, which leaves the single
        // entry of v2.
        view.RemoveNavMeshBuild(v1);
        Assert.True(view.IsNewNavMeshBuild(v1));
        Assert.Single(view.navMeshSources);

        Step();
        Assert.False(view.navMeshDirty);
        Assert.True(view.navMesh!.IsBuilding || view.navMesh.TilesRebuilt >= 0);
    }

    [Fact]
    public void The_build_volume_covers_the_map_and_its_margin()
    {
        var plain = new SceneObject("plain stage");
        // The view from the constructor has to be gone before the new one is added, because the
        // bounds are read through StageView.Instance. The step lets the destruction take effect.
        EngineObject.Destroy(view.SceneObject);
        Step();
        plain.AddComponent<StageView>();
        Map.size = new Vector(50f, 0f, 50f);

        var bounds = StageView.Instance!.QuantizedBounds();

        // On x and z the volume runs from 24.5 - 26.5 = -2 to 24.5 + 26.5 = 51 for a map of 50,
        // and vertically it reaches 10 either way from the 0.01 lift.
        Assert.Equal(new Vector3(24.5f, 0.01f, 24.5f), bounds.Center);
        Assert.Equal(new Vector3(53f, 20f, 53f), bounds.Size);
    }

    [Fact]
    public void Script_payloads_refill_one_shared_object_in_a_fixed_key_order()
    {
        var maker = new ReedObj();
        maker.InitBase(new Stage(), new BaseData { id = 17 }, ObjData.Empty, true);

        var heal = JsonVarChange.Get(new VarChange(5, null, maker, null) { value = 60, limit = 100 });
        // The text has to be compared before the next Get, which refills this same object and
        // would change what heal prints.
        Assert.Equal("""{"change":5,"maker":17,"value":60,"limit":100}""", heal.ToJSONString());
        var hurt = JsonVarChange.Get(new VarChange(-8, null, null, null) { value = 52, limit = 100 });
        Assert.Same(heal, hurt);
        Assert.Equal("""{"change":-8,"maker":0,"value":52,"limit":100}""", hurt.ToJSONString());

        // The constructor takes its arguments in another order than the keys are written: 50 is
        // dura and 9 is ammo.
        Assert.Equal("""{"change":-1,"pos":3,"dat":40,"ammo":9,"dura":50}""", JsonDuraChange.Get(new DuraChange(3, 40, 50, 9, -1)).ToJSONString());
        // The maker here is no Human and carries no weapons, which is written as -1 for the weapon
        // and 0 for its times.
        Assert.Equal("""{"major":-1,"majorCD":0,"majorCycle":0,"minor":-1,"minorCD":0,"minorCycle":0}""",
            JsonSwapWeapon.Get(maker).ToJSONString());
    }

    [Fact]
    public void A_weapon_that_became_ready_fifteen_frames_ago_is_half_a_second_past_its_cooldown()
    {
        var stage = new Stage { localMode = true };
        var human = new Human();
        human.InitBase(stage, new BaseData { id = 3 }, ObjData.Empty, true);
        human.Major = new CFG_Weapon(1) { readyFrame = 0, prepare = 30 };
        human.Minor = new CFG_Weapon(2) { readyFrame = 45, prepare = 15 };
        for (var i = 0; i < 15; i++)
            stage.UpdateLogic();

        var payload = JsonSwapWeapon.Get(human);

        // Times are frames divided by 30. After 15 frames the major weapon gives (0 - 15) / 30 =
        // -0.5, not clamped at zero, and the minor one (45 - 15) / 30 = 1. The cycles are prepare
        // / 30, so 30 gives 1 and 15 gives 0.5.
        Assert.Equal(-0.5, ((JsonNumber)payload["majorCD"]!).doubleValue, 5);
        Assert.Equal(1.0, ((JsonNumber)payload["majorCycle"]!).doubleValue, 5);
        Assert.Equal(1.0, ((JsonNumber)payload["minorCD"]!).doubleValue, 5);
        Assert.Equal(0.5, ((JsonNumber)payload["minorCycle"]!).doubleValue, 5);
    }
}
