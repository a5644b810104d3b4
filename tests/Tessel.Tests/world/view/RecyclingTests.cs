/*
 * Takes views and models back into their pools by hand, calling OnRecycle and sometimes OnRestart
 * through IPoolable, and checks what the earlier use left behind. The kit supplies the battle, its
 * units and ready-made views and models, while the human tests build a small template and work on
 * its instance. Weapons arrive in two steps: LoadObjAffix asks for a path in a slot, then
 * AttachAffix delivers the object, so a test can recycle the view between the two.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.View;

/// <summary>A view or model taken back by its pool in any state shows nothing of its last life when used again.</summary>
public class RecyclingTests : ClientTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test has a kit and a battle
    /// of its own.
    /// </summary>
    private readonly ViewKit kit = new();

    [Fact]
    public void A_bullet_recycled_in_flight_leaves_its_missile_and_can_follow_the_next()
    {
        var view = new SceneObject("Bullet").AddComponent<MissileView>();
        var first = Missile.Get(kit.battle.stage);
        var second = Missile.Get(kit.battle.stage);
        view.Subscribe(first);

        ((IPoolable)view).OnRecycle();
        ((IPoolable)view).OnRestart();
        // Binding to a second missile tests both ends of the old link: the first missile must have
        // let go of the view, and the view must now name the second.
        view.Subscribe(second);

        Assert.Null(first.view);
        Assert.Same(view, second.view);
        Assert.Same(second, view.obj);
    }

    [Fact]
    public void A_human_recycled_while_its_weapon_loads_does_not_dress_the_next_owner()
    {
        var template = SceneObject.CreateTemplate("Human");
        var hand = SceneObject.CreateTemplate("RHand");
        hand.Transform.SetParent(template.Transform, false);
        template.AddComponent<NavMeshAgent>();
        // The hand is the one prop, at index 0, and the weapon is later looked for under
        // m_Props[0], so AFFIX_RHAND must address that index.
        template.AddComponent<HumanView>().m_Props = [hand.Transform];
        var view = EngineObject.Instantiate(template).GetComponent<HumanView>()!;
        var weapon = SceneObject.CreateTemplate("Bow");
        weapon.AddComponent<AffixView>();
        view.Subscribe(kit.Role(1));

        view.LoadObjAffix("Weapon/Bow/Bow", HumanView.AFFIX_RHAND);
        ((IPoolable)view).OnRecycle();
        view.Subscribe(kit.Role(2));
        // This is the slot and path that the first owner asked for, delivered late. The second
        // owner asked for nothing, so a request must end with the life that made it, or the weapon
        // would land in the wrong hand.
        view.AttachAffix(weapon, HumanView.AFFIX_RHAND, "Weapon/Bow/Bow");

        Assert.Empty(view.Affixes);
        Assert.Equal(0, view.m_Props[0]!.ChildCount);
    }

    [Fact]
    public void A_wanted_affix_is_attached_under_its_prop_point()
    {
        var template = SceneObject.CreateTemplate("Human");
        var hand = SceneObject.CreateTemplate("RHand");
        hand.Transform.SetParent(template.Transform, false);
        template.AddComponent<NavMeshAgent>();
        template.AddComponent<HumanView>().m_Props = [hand.Transform];
        var view = EngineObject.Instantiate(template).GetComponent<HumanView>()!;
        var weapon = SceneObject.CreateTemplate("Bow");
        weapon.AddComponent<AffixView>();

        // The request must come first: as the test above shows, an object that is not awaited is
        // dropped on delivery.
        view.LoadObjAffix("Weapon/Bow/Bow", HumanView.AFFIX_RHAND);
        view.AttachAffix(weapon, HumanView.AFFIX_RHAND, "Weapon/Bow/Bow");

        Assert.Single(view.Affixes);
        Assert.Equal("AFFIX-0", view.m_Props[0]!.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void A_broken_weapon_takes_its_fire_point_with_it()
    {
        var template = SceneObject.CreateTemplate("Human");
        var hand = SceneObject.CreateTemplate("RHand");
        hand.Transform.SetParent(template.Transform, false);
        template.AddComponent<NavMeshAgent>();
        template.AddComponent<HumanView>().m_Props = [hand.Transform];
        var view = EngineObject.Instantiate(template).GetComponent<HumanView>()!;
        var weapon = SceneObject.CreateTemplate("Gun");
        weapon.AddComponent<AffixView>();
        SceneObject.CreateTemplate("FIRE").Transform.SetParent(weapon.Transform, false);
        var player = kit.battle.Unit<Player>(1, 1, Vector.zero);
        view.Subscribe(player);
        view.LoadObjAffix("Weapon/Gun/Gun", HumanView.AFFIX_RHAND);
        view.AttachAffix(weapon, HumanView.AFFIX_RHAND, "Weapon/Gun/Gun");
        // Kept from before the break, because firePoint is read again afterwards and must then
        // differ from this one.
        var muzzle = view.firePoint;

        view.OnDuraChanged(new DuraChange(CVar.MAJOR_POS, 0, 0, 0, -1));

        Assert.Equal("FIRE", muzzle!.SceneObject.Name);
        Assert.NotSame(muzzle, view.firePoint);
        Assert.Empty(view.Affixes);
    }

    [Fact]
    public void A_detached_hand_falls_back_to_the_body_s_muzzle_and_a_recycled_view_keeps_none_of_the_weapon_s()
    {
        var template = SceneObject.CreateTemplate("Human");
        var hand = SceneObject.CreateTemplate("RHand");
        hand.Transform.SetParent(template.Transform, false);
        SceneObject.CreateTemplate("FIRE").Transform.SetParent(template.Transform, false);
        template.AddComponent<NavMeshAgent>();
        template.AddComponent<HumanView>().m_Props = [hand.Transform];
        var view = EngineObject.Instantiate(template).GetComponent<HumanView>()!;
        var body = view.Transform.Find("FIRE");
        var weapon = SceneObject.CreateTemplate("Gun");
        weapon.AddComponent<AffixView>();
        // The weapon's point is named WFIRE here and FIRE in the test above, and both become the
        // view's firePoint. Here the name also tells it apart from the body's own FIRE.
        SceneObject.CreateTemplate("WFIRE").Transform.SetParent(weapon.Transform, false);
        view.Subscribe(kit.Role(1));

        view.LoadObjAffix("Weapon/Gun/Gun", HumanView.AFFIX_RHAND);
        view.AttachAffix(weapon, HumanView.AFFIX_RHAND, "Weapon/Gun/Gun");
        var armed = view.firePoint;
        view.DetachAffix(HumanView.AFFIX_RHAND);
        var detached = view.firePoint;
        view.LoadObjAffix("Weapon/Gun/Gun", HumanView.AFFIX_RHAND);
        view.AttachAffix(weapon, HumanView.AFFIX_RHAND, "Weapon/Gun/Gun");
        var rearmed = view.firePoint;
        ((IPoolable)view).OnRecycle();

        Assert.Equal("WFIRE", armed!.SceneObject.Name);
        Assert.Same(body, detached);
        Assert.Equal("WFIRE", rearmed!.SceneObject.Name);
        // This asks that the weapon's point is let go; which point the pooled view holds instead
        // is left open.
        Assert.NotSame(rearmed, view.firePoint);
    }

    [Fact]
    public void A_group_model_taken_back_holds_its_parts_where_they_were_authored()
    {
        var template = SceneObject.CreateTemplate("Group");
        var part = SceneObject.CreateTemplate("Tower");
        part.Transform.SetParent(template.Transform, false);
        part.Transform.LocalPosition = new Vector3(1, 0, 2);
        template.AddComponent<BuildingGroupView>().m_SubBuildings = [part];
        var group = EngineObject.Instantiate(template).GetComponent<BuildingGroupView>()!;
        var tower = group.m_SubBuildings[0]!.Transform;
        var partView = new SceneObject("TowerView");
        partView.Transform.LocalScale = new Vector3(2, 2, 2);
        // Keeping the world pose under a parent of scale 2 gives the tower a local scale of 0.5.
        // The recycle thus has three things to undo: the parent, the scale and, after the next
        // line, the position.
        tower.SetParent(partView.Transform, true);
        tower.Position = new Vector3(50, 0, 50);

        ((IPoolable)group).OnRecycle();

        Assert.Same(group.Transform, tower.Parent);
        Assert.Equal(new Vector3(1, 0, 2), tower.LocalPosition);
        Assert.Equal(Vector3.One, tower.LocalScale);
    }

    [Fact]
    public void A_rider_recycled_on_its_vehicle_gets_off_and_forgets_it()
    {
        // No call below is handed the stage, yet the recycled rider must end up under it and not
        // under the car.
        var stage = new SceneObject("stage").AddComponent<StageView>();
        var car = ViewKit.NewView<VehicleView>("Car");
        var rider = ViewKit.NewView<RoleView>("Rider");
        rider.Subscribe(kit.Role(1));
        var driver = ViewKit.NewModel<RoleAnim>(rider, out _);
        rider.SetAction(driver, null);

        car.AsParentOfView(rider);
        rider.AsChildOfView(car);
        ((IPoolable)rider).OnRecycle();
        ((IPoolable)driver).OnRecycle();

        Assert.Same(stage.Transform, rider.Transform.Parent);
        // FollowView sits on the driver, which is pooled apart from its view and so needed a
        // recycle call of its own.
        Assert.Null(driver.FollowView);
    }

    [Fact]
    public void A_vehicle_recycled_while_driven_has_stopped_its_engine()
    {
        new SceneObject("stage").AddComponent<StageView>();
        var car = kit.battle.Unit<Vehicle>(1, 2, Vector.zero);
        car.InitVehicle(true);
        var view = ViewKit.NewView<VehicleView>("Car");
        view.Subscribe(car);
        var driver = ViewKit.NewModel<VehicleAnim>(view, out _);
        view.SetAction(driver, null);
        // The state callback is called directly with a made-up state carrying the driving hash, so
        // the engine starts without a controller playing. The animator passed is null, so this
        // path must not use it.
        driver.OnStateMachineEnter(null!, new AnimatorStateInfo(VehicleAnim.ANIM_STATE_DRIVING, 0, 0, 0f, 1f, 1f, true), 0);
        // Read before the recycle and asserted below: a false at the end would prove nothing if
        // the engine had not started.
        var started = driver.vehicleStarted;

        ((IPoolable)view).OnRecycle();

        Assert.True(started);
        Assert.False(driver.vehicleStarted);
    }

    [Theory]
    [InlineData(true)]
    // Unloaded when it leaves the visible grids: the model goes back to its pool while the view stays bound.
    [InlineData(false)]
    public void A_view_recycled_while_it_fades_stops_writing_to_the_renderers_of_its_model(bool recycled)
    {
        new SceneObject("stage").AddComponent<StageView>();
        var view = ViewKit.NewView<RoleView>("Fading");
        view.Subscribe(kit.Role(1));
        var driver = ViewKit.NewModel<RoleAnim>(view, out var skin);
        view.SetAction(driver, null);
        view.FadeView(1f, 0f, 1f);
        Step(5);
        var halfway = MeshTools.GetColor(skin, ShaderIDs.Color).A;

        // The model's renderer now serves another unit, at full strength.
        if (recycled)
            ((IPoolable)view).OnRecycle();
        else
            view.UnloadView();
        // Alpha is put back to 1 by hand; a fade still running would pull it down again in the ten
        // frames that follow.
        MeshTools.SetColor(skin, ShaderIDs.Color, Color.White);
        Step(10);

        // A value between the two ends shows that the fade was really under way when it was cut
        // off.
        Assert.InRange(halfway, 0.05f, 0.95f);
        Assert.Equal(1f, MeshTools.GetColor(skin, ShaderIDs.Color).A, 3);
    }

    [Fact]
    public void A_name_plate_sits_out_of_sight_while_pooled()
    {
        var plate = new SceneObject("Plate");
        var rect = plate.AddComponent<RectTransform>();
        var hud = plate.AddComponent<UnitPlateHud>();

        ((IPoolable)hud).OnRecycle();
        // Read between the two calls, because OnRestart moves the plate from z = -9999 back to
        // zero.
        var pooled = rect.AnchoredPosition3D;
        ((IPoolable)hud).OnRestart();

        Assert.Equal(new Vector3(0, 0, -9999), pooled);
        Assert.Equal(Vector3.Zero, rect.AnchoredPosition3D);
        Assert.True(hud.Enabled);
    }
}
