/*
 * Tests what a unit's model does when the unit is hurt or dies: hiding parts, showing a death
 * fitted to the killing skill, falling as a ragdoll, collapsing the head and lengthening the stay
 * of the body. The reactions are components on the model, and SetAction ties the model to the
 * view. After that the tests change the unit first and then tell the view through OnHealthChanged
 * or OnObjDead, as the view acts on those calls.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.View;

public class ReactionTests : ClientTest
{
    private readonly ViewKit kit = new();

    /// <summary>
    /// Leaves SetAction to the caller, because the reactions have to be on the model before it is
    /// called.
    /// </summary>
    private (Role unit, EntityView view, ObjAnim driver) BoundUnit()
    {
        var unit = kit.Role(1);
        var view = ViewKit.NewView<EntityView>();
        view.Subscribe(unit);
        var driver = ViewKit.NewModel<ObjAnim>(view, out _);
        return (unit, view, driver);
    }

    /// <summary>A death reaction that keeps a copy of the record it was shown.</summary>
    private sealed class WatchDeath : Behaviour, IDeadAction
    {
        public (bool valid, int type, int value) seen;

        public void InitAction(IEntity entity)
        {
        }

        public void ShowAction(IEntity entity, DisplayValue display) => seen = (display.valid, display.type, display.value);
    }

    /// <summary>
    /// In these rows a skill with ready 2 gives type 2 with value 2. With cast 1 the range decides:
    /// 1.2 gives type 1, and 5 gives type 2 with value 3.
    /// </summary>
    [Theory]
    // ready, cast, max range -> type; value 2 and 3 are the head shot and the waist cut, -1 any part mask
    [InlineData(2, 0, 5f, 2, 2)]
    [InlineData(0, 1, 1.2f, 1, -1)]
    [InlineData(0, 1, 5f, 2, 3)]
    public void A_kill_in_a_local_stage_is_shown_by_the_killing_action(int ready, int cast, float range, int type, int value)
    {
        var (unit, view, driver) = BoundUnit();
        var watch = driver.SceneObject.AddComponent<WatchDeath>();
        view.SetAction(driver, null);

        unit.Kill();
        // Comes before OnObjDead because this change carries the killing skill, from which the
        // record shown at death is made.
        view.OnHealthChanged(new VarChange { change = -100, value = 0, limit = 100, action = ViewKit.Skill(5, maxRange: range, ready: ready, cast: cast) });
        view.OnObjDead();

        Assert.True(watch.seen.valid);
        Assert.Equal(type, watch.seen.type);
        // A negative expectation marks a row whose value is not fixed, so any mask of five bits, 0
        // to 31, is accepted.
        if (value >= 0)
            Assert.Equal(value, watch.seen.value);
        else
            Assert.InRange(watch.seen.value, 0, 31);
    }

    /// <summary>
    /// The limit itself counts as hurt: 50 of 100 equals the rate of 0.5 and hides the arm, while
    /// 51 keeps it.
    /// </summary>
    [Theory]
    [InlineData(51, true)]
    [InlineData(50, false)]
    public void A_part_hides_at_or_below_its_health_fraction(int hp, bool shown)
    {
        var (unit, view, driver) = BoundUnit();
        var part = new SceneObject("Arm").Transform;
        part.SetParent(driver.Transform, false);
        var hurt = driver.SceneObject.AddComponent<DeactiveHurt>();
        hurt.m_HealthRate = 0.5f;
        hurt.m_Target = part;
        view.SetAction(driver, null);

        unit.Health.Set(hp, -1);
        view.OnHealthChanged(new VarChange { change = hp - 100, value = hp, limit = 100 });

        Assert.Equal(shown, part.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Death_reactions_add_up_the_stay_of_the_body()
    {
        var (unit, view, driver) = BoundUnit();
        driver.SceneObject.AddComponent<DelayedDead>().m_Delay = 1f;
        driver.SceneObject.AddComponent<DelayedDead>().m_Delay = 0.5f;
        view.SetAction(driver, null);

        unit.Kill();
        view.OnObjDead();

        // Both components sit on one model and their delays are summed, 1 + 0.5, rather than the
        // longer one winning.
        Assert.Equal(1.5f, view.recycleDelay, 3);
    }

    [Fact]
    public void A_ragdoll_frees_the_bodies_a_frame_after_the_death_and_adds_its_stay()
    {
        var (unit, view, driver, body) = RagdollUnit();

        unit.Kill();
        view.OnObjDead();
        // Read before any frame passes, to show that the body is still kinematic right after the
        // death and is freed only by the steps that follow.
        var before = body.IsKinematic;
        Step(2);

        Assert.True(before);
        Assert.False(body.IsKinematic);
        Assert.Equal(5f, view.recycleDelay, 3);
    }

    [Fact]
    public void A_model_recycled_as_its_unit_dies_is_not_felled_afterwards()
    {
        var (unit, view, driver, body) = RagdollUnit();
        unit.Kill();
        view.OnObjDead();

        ((IPoolable)driver.SceneObject.GetComponent<RagdollSwitch>()!).OnRecycle();
        // The recycling falls between the death and the delayed release. Two steps are enough for
        // the release in the test above, so three would expose one that was still pending.
        Step(3);

        Assert.True(body.IsKinematic);
        Assert.False(driver.SceneObject.GetComponent<RagdollSwitch>()!.ragdollRunning);
    }

    private (Role, EntityView, ObjAnim, Rigidbody) RagdollUnit()
    {
        var (unit, view, driver) = BoundUnit();
        // The bone and its body are in place before SetAction, so the switch can find them when
        // the model is set up.
        var bone = new SceneObject("Spine");
        bone.Transform.SetParent(driver.Transform, false);
        var body = bone.AddComponent<Rigidbody>();
        driver.SceneObject.AddComponent<RagdollSwitch>();
        view.SetAction(driver, null);
        return (unit, view, driver, body);
    }

    [Fact]
    public void A_head_shot_keeps_the_head_collapsed_until_the_model_is_recycled_with_its_head_as_made()
    {
        new SceneObject("Ticks").AddComponent<TickManager>();
        var (unit, view, driver) = BoundUnit();
        var death = driver.SceneObject.AddComponent<SpecialDeath>();
        var head = new SceneObject("Head").Transform;
        head.SetParent(driver.Transform, false);
        // A scale other than one, so that putting back the head's own scale can be told from
        // resetting it to one.
        var made = new Vector3(0.9f, 0.9f, 0.9f);
        head.LocalScale = made;
        death.m_Head = head;
        view.SetAction(driver, null);
        // Sets the head shot directly instead of deriving it from a health change, and does so
        // before the death that shows it.
        view.SetDeadDisplay(kit.Role(2, camp: 2), 2, (int)DeadType.HeadShot);

        unit.Kill();
        view.OnObjDead();
        Step(2);
        var collapsed = head.LocalScale;
        ((IPoolable)death).OnRecycle();
        // Frames after the recycling show that nothing collapses the head again once its scale is
        // restored.
        Step(2);

        Assert.Equal(Vector3.Zero, collapsed);
        Assert.Equal(made, head.LocalScale);
        Assert.Empty(death.hiddenBones);
    }
}
