/*
 * Checks the animation and movement helpers behind the views: motion names for affixes, idle state
 * lookup, pets that follow a parent, and the fade time of a rewind. The tests are independent and
 * share just the kit and the log level.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.View;

public class DriverTests : ClientTest
{
    private readonly ViewKit kit = new();

    /// <summary>
    /// Set for each test, because the idle state test reads warnings from the log.
    /// </summary>
    public DriverTests() => LogMgr.logLevel = LogMgr.LogLevel.W;

    /// <summary>
    /// The first and last words are dropped and the middle stays whole, so slash_long_sword_end
    /// gives long_sword. With one or two words nothing is left and the result is null.
    /// </summary>
    [Theory]
    [InlineData("fire_gun_loop", "gun")]
    [InlineData("slash_long_sword_end", "long_sword")]
    [InlineData("fire_loop", null)]
    [InlineData("idle", null)]
    public void An_affix_plays_the_middle_of_its_owner_s_motion(string motion, string? state) =>
        Assert.Equal(state, AffixView.AffixMotion(motion));

    [Fact]
    public void An_idle_state_of_an_unknown_weapon_or_kind_is_refused_with_a_warning()
    {
        var animator = ViewKit.Animated(new SceneObject("Model"));

        Assert.False(AnimState.GetStateHash(animator, IdleState.normal, 3, out _));
        // The cast makes a value with no defined idle state. A refusal still assigns the out
        // parameter, as 0.
        Assert.False(AnimState.GetStateHash(animator, (IdleState)7, 3, out var hash));
        Assert.Equal(0, hash);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("未定义武器类型：3", StringComparison.Ordinal));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("未定义的待机状态7", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pet_of_a_stage_without_a_smell_frequency_subscribes()
    {
        var pet = kit.battle.Unit<Pet>(3, 1, Vector.zero);
        var view = ViewKit.NewView<PetView>();

        view.Subscribe(pet);

        Assert.Same(view, pet.view);
        Assert.Null(view.parent);
    }

    [Fact]
    public void A_pet_left_far_behind_without_a_path_is_teleported_beside_its_parent()
    {
        var parent = kit.battle.Unit<Role>(1, 1, new Vector(10, 0, 10));
        var pet = kit.battle.Unit<Pet>(2, 1, Vector.zero);
        var view = ViewKit.NewView<PetView>();
        view.Subscribe(pet);
        view.parent = parent;
        // Lines the view up with the pet's logic position, so the distance to the parent is the
        // same in the scene and in the logic.
        view.Transform.Position = StageView.Local2World(pet.pos);

        view.UpdateMoving();

        // The pet starts about 14 units away at the origin and lands one unit along x from its
        // parent at (10, 10).
        Assert.Equal(11f, pet.pos.x, 3);
        Assert.Equal(10f, pet.pos.z, 3);
        Assert.Equal(0f, view.followRate);
        // Off the mesh the agent heads for its parent, not for the scene origin.
        Assert.Equal(StageView.Local2World(parent.coord), view.autoDest);
    }

    [Fact]
    public void A_rewind_switches_at_once_only_while_every_layer_shows_an_idle_state()
    {
        var driver = new SceneObject("Model").AddComponent<RoleAnim>();
        driver.m_Anim = ViewKit.Animated(driver.SceneObject);
        Step();

        var allIdle = driver.CalcFadeTime();
        // One layer leaving its idle state is enough to change the answer from 0 to 0.1, even with
        // the others still idle.
        driver.anim!.Play("hit", 2);
        Step();

        Assert.Equal(0f, allIdle);
        Assert.Equal(0.1f, driver.CalcFadeTime());
    }
}
