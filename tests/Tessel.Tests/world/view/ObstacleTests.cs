/*
 * Tests how the view of a building blocks the navigation mesh, either with a carving
 * NavMeshObstacle or with a modifier volume registered in StageView.navMeshSources. ObstacleOf
 * binds a view, gives its model an obstacle kind and calls SetAction, which sets the blocking up.
 * Death and recycling must withdraw it, and a model loaded later for a dead building must not
 * bring it back.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.View;

public class ObstacleTests : ClientTest
{
    private readonly ViewKit kit = new();

    private NavMeshObstacle? ObstacleOf(IObj obj, ObjAnim.Obstacle kind)
    {
        var view = ViewKit.NewView<EntityView>();
        view.Subscribe(obj);
        var driver = ViewKit.NewModel<ObjAnim>(view, out _);
        // Set before SetAction, which reads the kind. The obstacle is then looked for on the
        // view's object, not on the model, and is null if none was made.
        driver.m_Obstacle = kind;
        view.SetAction(driver, null);
        return view.SceneObject.GetComponent<NavMeshObstacle>();
    }

    /// <summary>
    /// A box side is the footprint less twice the agent radius and a further 0.01: 4 - 1 - 0.01 =
    /// 2.99. A capsule takes half the width: 2 - 0.5 - 0.01 = 1.49, and 0.1 where 0.8 would leave
    /// less than nothing. A circle with unequal sides becomes a box, and a footprint without depth
    /// keeps its width of 3 and gets a depth of 0.5.
    /// </summary>
    [Theory]
    // kind, width, depth -> shape, size x, size z, capsule radius (agent radius 0.5)
    [InlineData(ObjAnim.Obstacle.Circle, 4f, 4f, NavMeshObstacleShape.Capsule, 0f, 0f, 1.49f)]
    [InlineData(ObjAnim.Obstacle.Circle, 0.8f, 0.8f, NavMeshObstacleShape.Capsule, 0f, 0f, 0.1f)]
    [InlineData(ObjAnim.Obstacle.Circle, 4f, 2f, NavMeshObstacleShape.Box, 2.99f, 0.99f, 0f)]
    [InlineData(ObjAnim.Obstacle.Rect, 4f, 4f, NavMeshObstacleShape.Box, 2.99f, 2.99f, 0f)]
    [InlineData(ObjAnim.Obstacle.Rect, 3f, 0f, NavMeshObstacleShape.Box, 3f, 0.5f, 0f)]
    public void A_blocking_building_carves_by_its_footprint(ObjAnim.Obstacle kind, float w, float d,
        NavMeshObstacleShape shape, float sizeX, float sizeZ, float radius)
    {
        var obstacle = ObstacleOf(kit.Building(1, new Vector(w, 1, d)), kind)!;

        Assert.True(obstacle.Enabled);
        Assert.True(obstacle.Carving);
        Assert.Equal(shape, obstacle.Shape);
        if (shape == NavMeshObstacleShape.Capsule)
        {
            Assert.Equal(radius, obstacle.Radius, 3);
            return;
        }
        Assert.Equal(sizeX, obstacle.Size.X, 3);
        Assert.Equal(sizeZ, obstacle.Size.Z, 3);
    }

    [Fact]
    public void Roles_destroyed_buildings_and_models_without_an_obstacle_do_not_carve()
    {
        var role = ObstacleOf(kit.Role(1), ObjAnim.Obstacle.Rect);
        var none = ObstacleOf(kit.Building(2, new Vector(4, 1, 4)), ObjAnim.Obstacle.None);
        var building = kit.Building(3, new Vector(4, 1, 4));
        var standing = ObstacleOf(building, ObjAnim.Obstacle.Rect)!;
        var view = (EntityView)building.view!;

        view.OnObjDead();

        // The pattern accepts a missing obstacle as well as a disabled one, since either way
        // nothing is carved.
        Assert.True(role is not { Enabled: true });
        Assert.True(none is not { Enabled: true });
        Assert.False(standing.Enabled);
    }

    /// <summary>
    /// Makes a building with health, so that Kill can end it, and with the obstacle flag set. All
    /// three Init calls come before Join, so the stage receives a complete entity.
    /// </summary>
    private LivingEntity Destroyable(int id)
    {
        var building = new LivingEntity();
        building.InitBase(kit.battle.stage, new BaseData { id = id, dat = id, camp = 1, pos = Vector.zero }, ObjData.Empty, true);
        var attrs = Battle.Attrs(100);
        building.InitLiving(new CFG_Attr(attrs), new CFG_Attr(attrs));
        building.InitEntity(new EntityData { size = new Vector(4, 1, 4), forward = Vector.forward, obstacle = true }, -1);
        kit.battle.stage.Join(building);
        return building;
    }

    [Fact]
    public void A_destroyed_building_does_not_block_again_when_its_model_loads_anew()
    {
        var building = Destroyable(1);
        Assert.True(ObstacleOf(building, ObjAnim.Obstacle.Rect)!.Enabled);
        // The building dies, its view hears of it, and the view is recycled. The next ObstacleOf
        // then binds a fresh view and model to an entity that is already dead.
        building.Kill();
        ((EntityView)building.view!).OnObjDead();
        ((IPoolable)building.view!).OnRecycle();

        var reloaded = ObstacleOf(building, ObjAnim.Obstacle.Rect);

        Assert.True(reloaded is not { Enabled: true });
    }

    [Fact]
    public void A_modifier_volume_is_registered_once_and_withdrawn_when_the_view_is_recycled_or_its_entity_dies()
    {
        // The stage view has to exist before SetAction, because its list is where the volumes are
        // registered.
        var hub = new SceneObject("stage root").AddComponent<StageView>();
        var replaced = kit.Building(1, new Vector(4, 1, 2));
        var view = ViewKit.NewView<EntityView>();
        view.Subscribe(replaced);
        var driver = ViewKit.NewModel<ObjAnim>(view, out _);
        driver.m_Obstacle = ObjAnim.Obstacle.DynamicRect;
        view.SetAction(driver, null);
        // Repeated on purpose: setting the same model again must leave one source for this view,
        // not two.
        view.SetAction(driver, null);
        var registered = hub.navMeshSources.Count(s => ReferenceEquals(s.Component, view));
        var dying = Destroyable(2);
        var other = ViewKit.NewView<EntityView>();
        other.Subscribe(dying);
        var otherDriver = ViewKit.NewModel<ObjAnim>(other, out _);
        otherDriver.m_Obstacle = ObjAnim.Obstacle.DynamicRect;
        other.SetAction(otherDriver, null);

        // Replaced by another view: recycled without a death or leave.
        ((IPoolable)view).OnRecycle();
        dying.Kill();
        other.OnObjDead();

        Assert.Equal(1, registered);
        Assert.True(view.SceneObject.GetComponent<NavMeshObstacle>() is not { Enabled: true });
        // One view was recycled with its entity alive and the other saw its entity die, so the
        // list is empty only if both ways withdraw the volume.
        Assert.Empty(hub.navMeshSources);
    }
}
