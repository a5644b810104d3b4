/*
 * Checks components that sit on scene objects: an effect chosen by gender, an obstacle switched by
 * an animator state, a child model picked by index or name, and the walking speed of a remote
 * unit. xUnit creates the class anew for each case, so every case gets its own kit and battle, and
 * no units carry over.
 */
using FX;
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.View;

public class TemplateComponentTests : ClientTest
{
    private readonly ViewKit kit = new();

    /// <summary>An effect controller for the gender choice to hand out.</summary>
    private sealed class Ctrl : FxEmpty
    {
    }

    private sealed class Fx : FxObj
    {
        /// <summary>
        /// The controller is looked up on the effect's own object, which is why Effect adds a Ctrl
        /// to the same object.
        /// </summary>
        public override IFxCtrl? fxCtrl => SceneObject.GetComponent<IFxCtrl>();
    }

    private static Fx Effect(string name)
    {
        var go = new SceneObject(name);
        go.AddComponent<Ctrl>();
        return go.AddComponent<Fx>();
    }

    [Fact]
    public void A_female_holder_gets_the_female_effect_or_else_the_male_one()
    {
        var choice = new SceneObject("Cfg").AddComponent<FxSelectByGender>();
        choice.m_MaleFx = Effect("male");
        var woman = new Human();
        woman.InitBase(kit.battle.stage, new BaseData { id = 1 }, new ObjData(0, 2, null, null, null), true);

        // Asked before a female effect is set, so the choice has to fall back to the male one.
        var without = choice.Get(0, woman);
        choice.m_FemaleFx = Effect("female");

        Assert.Same(choice.m_MaleFx.SceneObject.GetComponent<Ctrl>(), without);
        Assert.Same(choice.m_FemaleFx.SceneObject.GetComponent<Ctrl>(), choice.Get(0, woman));
        // Index 1 and a holder that is a plain string both give null, with no exception.
        Assert.Null(choice.Get(1, woman));
        Assert.Null(choice.Get(0, "not a stage object"));
    }

    [Theory]
    [InlineData(NavObstacleState.ObstacleState.Enable, NavObstacleState.ObstacleState.Disable, true, false)]
    [InlineData(NavObstacleState.ObstacleState.None, NavObstacleState.ObstacleState.None, false, false)]
    public void A_state_switches_the_obstacle_of_its_animator_while_it_plays(NavObstacleState.ObstacleState enter,
        NavObstacleState.ObstacleState exit, bool during, bool after)
    {
        var animator = ViewKit.Animated(new SceneObject("Gate"));
        var obstacle = animator.SceneObject.AddComponent<NavMeshObstacle>();
        // The obstacle starts disabled, so the Enable row shows a real change on entry, and the
        // None row shows that neither call touches it.
        obstacle.Enabled = false;
        var state = new NavObstacleState { m_Enter = enter, m_Exit = exit };

        state.OnStateEnter(animator, default, 0);
        var inside = obstacle.Enabled;
        state.OnStateExit(animator, default, 0);

        Assert.Equal((during, after), (inside, obstacle.Enabled));
    }

    [Fact]
    public void A_multi_model_gives_the_child_asked_for_or_a_random_one()
    {
        var multi = new SceneObject("Trees").AddComponent<MultiView>();
        var names = new[] { "oak", "pine", "birch" };
        foreach (var name in names)
            new SceneObject(name).Transform.SetParent(multi.Transform, false);

        Assert.Equal("pine", multi.Get(1)!.Name);
        Assert.Equal("birch", multi.Get("birch")!.Name);
        Assert.Null(multi.Get("elm"));
        // Children are indexed from 0 in the order they were attached, so 0 to 2 are valid here.
        // Both -1 and 3 fall outside and give a random child, so only membership in the list can
        // be checked.
        Assert.Contains(multi.Get(-1)!.Name, names);
        Assert.Contains(multi.Get(3)!.Name, names);
    }

    [Theory]
    [InlineData(0.5f, 1f, 3f)]
    [InlineData(-3f, 1.1f, 3.3f)]
    [InlineData(3f, 1f, 3f)]
    public void A_remote_unit_behind_its_logic_position_walks_a_tenth_faster(float viewZ, float factor, float speed)
    {
        var unit = kit.battle.Unit<Role>(1, 1, Vector.zero);
        var view = ViewKit.NewView<RoleView>();
        view.Subscribe(unit);
        var agent = view.agent!;
        // The speed is set after Subscribe, so the factor works on a known base of 3. With the
        // view at z -3 from the unit's position the agent gets 3 * 1.1 = 3.3; at 0.5 or 3 it stays
        // at 3.
        agent.Speed = 3f;
        view.Transform.Position = StageView.Local2World(unit.coord) + new Vector3(0, 0, viewZ);
        var dest = Vector3.Zero;

        view.RemoteObjMoving(unit, ref dest);

        Assert.Equal(speed, agent.Speed, 3);
        Assert.Equal(3f * factor, agent.Speed, 3);
    }
}
