/*
 * Checks the life of an EntityView from binding a unit, through loading a model, to death and
 * recycling. The usual order is Subscribe, then NewModel, then SetAction, which finishes loading;
 * a death is Kill on the unit followed by OnObjDead on the view, called here by hand. Several
 * tests turn on that order, such as a unit that is dead before its model arrives. The recycling
 * tests take the view from the scene pool, since its pool status is part of the result.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.View;

public class EntityViewTests : ClientTest
{
    private const int OVER_UI = 9;
    private readonly ViewKit kit = new();

    // A unit can be shown over the UI, on a layer of its own.
    protected override EngineSettings Settings() => new()
    {
        Layers = new Dictionary<int, string> { [OVER_UI] = "OverUI" },
        ContentAssemblies = [typeof(LogMgr).Assembly, GetType().Assembly],
    };

    /// <summary>A death reaction that counts its calls and remembers the record it was shown with.</summary>
    private sealed class CountingDeath : Behaviour, IDeadAction
    {
        /// <summary>
        /// lastValid tells whether the death came with a filled display record or an empty one.
        /// </summary>
        public int inits, shows;
        public bool lastValid;

        public void InitAction(IEntity entity) => inits++;

        public void ShowAction(IEntity entity, DisplayValue display)
        {
            shows++;
            lastValid = display.valid;
        }
    }

    [Fact]
    public void A_model_bound_twice_to_a_dead_object_shows_its_death_once()
    {
        var unit = kit.Role(1);
        // Killed before the view subscribes, so no OnObjDead will follow and SetAction itself has
        // to show the death.
        unit.Kill();
        var view = ViewKit.NewView<EntityView>();
        view.Subscribe(unit);
        var driver = ViewKit.NewModel<ObjAnim>(view, out _);
        var death = driver.SceneObject.AddComponent<CountingDeath>();

        view.SetAction(driver, null);
        view.SetAction(driver, null);

        // The second SetAction adds neither an init nor a show. The record is not valid because
        // nobody watched this death happen.
        Assert.Equal((1, 1, false), (death.inits, death.shows, death.lastValid));
    }

    [Fact]
    public void A_model_bound_to_a_live_object_prepares_its_death_as_seen()
    {
        var unit = kit.Role(1);
        var view = ViewKit.NewView<EntityView>();
        view.Subscribe(unit);
        var driver = ViewKit.NewModel<ObjAnim>(view, out _);
        var death = driver.SceneObject.AddComponent<CountingDeath>();
        view.SetAction(driver, null);

        unit.Kill();
        view.OnObjDead();

        // Binding calls InitAction once while the unit lives, and the show waits for OnObjDead,
        // this time with a valid record.
        Assert.Equal((1, 1, true), (death.inits, death.shows, death.lastValid));
    }

    [Theory]
    [InlineData(2f, 2f, 0f, 0f)]
    [InlineData(4f, 2f, 0f, 1f)]
    [InlineData(2f, 4f, 1f, 0f)]
    public void The_plate_pivot_hangs_over_the_middle_of_the_footprint(float w, float d, float x, float z)
    {
        var building = kit.Building(1, new Vector(w, 1, d));
        // The logic pivot is worked out from the footprint first, since the view's plate position
        // depends on it.
        building.UpdatePovitCoord();
        var view = ViewKit.NewView<EntityView>();
        // The view finds its pivot among its children, so this object has to exist before the
        // model is bound.
        var hud = new SceneObject("HUD").Transform;
        hud.SetParent(view.Transform, false);
        view.Subscribe(building);
        var driver = ViewKit.NewModel<ObjAnim>(view, out _);

        view.SetAction(driver, null);

        Assert.Same(hud, view.pivot);
        // The three cases fit x = d / 2 - 1 and z = w / 2 - 1. A 4 by 2 building gives x = 0 and z
        // = 1, so logic width runs along the scene's z axis.
        Assert.Equal(x, hud.LocalPosition.X, 3);
        Assert.Equal(driver.height, hud.LocalPosition.Y, 3);
        Assert.Equal(z, hud.LocalPosition.Z, 3);
    }

    [Fact]
    public void A_stealthed_enemy_role_loads_hidden()
    {
        var unit = kit.Role(1, camp: 2);
        // Set before the view subscribes, so the model must come up hidden without ever having
        // been shown.
        unit.stealth = true;
        var view = ViewKit.NewView<EntityView>();
        view.Subscribe(unit);
        var driver = ViewKit.NewModel<ObjAnim>(view, out var skin);

        view.SetAction(driver, null);

        Assert.False(skin.Enabled);
        Assert.Equal(0f, MeshTools.GetColor(skin, ShaderIDs.Color).A);
        Assert.False(view.IsVisible());
        Assert.Null(view.hud);
    }

    [Fact]
    public void An_idle_unit_turns_at_its_angular_speed_and_a_busy_one_snaps_to_its_facing()
    {
        var unit = kit.Role(1);
        var view = ViewKit.NewView<EntityView>();
        view.Subscribe(unit);
        view.SetAction(ViewKit.NewModel<ObjAnim>(view, out _), null);
        unit.forward = new Vector(1, 0, 0);

        view.LateTick(0.1f);
        var idleAngle = Vector3.Angle(Vector3.Forward, view.Transform.Forward);
        // A skill being cast makes the unit busy, and the view then takes the facing at once.
        unit.Content.m_Casting = ViewKit.Skill(9);
        unit.turnForward = unit.forward;
        view.LateTick(0.1f);

        // In 0.1 seconds the view turns 0.6 radians, about 34.4 of the 90 degrees needed, which is
        // 6 radians per second.
        Assert.Equal(0.6f * 180f / MathF.PI, idleAngle, 1);
        Assert.Equal(0f, Vector3.Angle(Vector3.Right, view.Transform.Forward), 1);
    }

    [Fact]
    public void A_view_recycled_by_its_own_death_leaves_the_rest_of_the_death_alone()
    {
        // The pool has to exist before AddChildScenely, and the view must come out of it for the
        // recycled status to mean anything.
        ObjectPoolManager.NewScenePool();
        var unit = kit.Role(1);
        var template = SceneObject.CreateTemplate("Unit");
        template.AddComponent<EntityView>();
        var view = ObjectPoolManager.AddChildScenely(null, template, -1)!.GetComponent<EntityView>()!;
        view.Subscribe(unit);
        var driver = ViewKit.NewModel<ObjAnim>(view, out _);
        // This reaction recycles the view in the middle of OnObjDead, so what follows there meets
        // a view that has already lost its entity.
        driver.SceneObject.AddComponent<DestroyDead>();
        view.SetAction(driver, null);

        unit.Kill();
        view.OnObjDead();
        Step();

        Assert.Null(unit.view);
        Assert.Null(view.entity);
        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatusScenely(view.SceneObject));
    }

    [Theory]
    [InlineData(typeof(EntityView))]
    [InlineData(typeof(RoleView))]
    [InlineData(typeof(HumanView))]
    [InlineData(typeof(PetView))]
    public void A_model_loaded_for_a_dead_unit_whose_death_recycles_the_view_ends_the_binding_there(Type viewType)
    {
        ObjectPoolManager.NewScenePool();
        var unit = kit.Role(1);
        // The unit is dead before binding, so SetAction shows the death and the view is recycled
        // inside that call. The derived views run through the same case, because their own binding
        // steps must not carry on afterwards.
        unit.Kill();
        var template = SceneObject.CreateTemplate("Unit");
        // Added ahead of the view, so that a view type which looks for an agent on its object
        // finds one.
        template.AddComponent<NavMeshAgent>();
        template.AddComponent(viewType);
        var view = ObjectPoolManager.AddChildScenely(null, template, -1)!.GetComponent<EntityView>()!;
        view.Subscribe(unit);
        var driver = ViewKit.NewModel<RoleAnim>(view, out _);
        ViewKit.Animated(driver.SceneObject);
        driver.SceneObject.AddComponent<DestroyDead>();

        view.SetAction(driver, null);
        Step();

        Assert.Null(unit.view);
        Assert.Null(view.entity);
        Assert.False(view.IsLoaded());
        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatusScenely(view.SceneObject));
    }

    [Theory]
    // logic forward x, z, with an agent -> debug line
    [InlineData(0f, 1f, false, "(2.000, 3.000)-0")]
    [InlineData(1f, 0f, false, "(2.000, 3.000)-90")]
    [InlineData(0f, -1f, false, "(2.000, 3.000)-180")]
    [InlineData(-1f, 0f, true, "(2.000, 3.000)-270 0.00m/s")]
    public void The_debug_line_reads_the_grid_coordinate_the_facing_in_whole_degrees_and_the_agent_speed(float x, float z,
        bool withAgent, string line)
    {
        // The height is left out of the line, so (2, 0, 3) prints as x and z.
        var unit = kit.battle.Unit<Role>(1, 1, new Vector(2, 0, 3));
        unit.forward = new Vector(x, 0, z);
        var agent = withAgent ? new SceneObject("Agent").AddComponent<NavMeshAgent>() : null;

        // Facing is counted from logic z towards x over a full turn, so (-1, 0) reads 270 and not
        // -90. The speed is appended when an agent is given, and a standing one shows 0.00.
        Assert.Equal(line, EntityView.DebugText(unit, agent));
    }

    [Fact]
    public void A_unit_shown_over_the_ui_is_taken_off_its_holder_and_stops_following_when_recycled()
    {
        var canvas = new SceneObject("Canvas");
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(canvas.Transform, false);
        var view = ViewKit.NewView<EntityView>();
        // The layer marks the unit as shown over the UI, the case in which recycling has to undo
        // the follow component and the holder.
        view.SceneObject.Layer = OVER_UI;
        view.Transform.SetParent(holder.Transform, false);
        var follow = view.SceneObject.AddComponent<Tessel.UGUI.FollowUITarget>();
        view.Subscribe(kit.Role(1));

        ((IPoolable)view).OnRecycle();

        Assert.False(follow.Enabled);
        // The view moves one level up, from the holder to the holder's own parent, so it no longer
        // depends on the holder.
        Assert.Same(canvas.Transform, view.Transform.Parent);
        Assert.Null(view.entity);
    }
}
