/*
 * Flies bullets in a stepped battle and checks that a MissileView follows its Missile, stops at
 * the target and lets go on arrival or when recycled. Each test hooks onFireMissile to subscribe
 * the bullet, fires with Missile.SingleFire and then steps the battle. Speeds come from Sub, and
 * distances are chosen so that the number of steps to arrival can be worked out.
 */
using FX;
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.View;

public class MissileViewTests : ClientTest
{
    private readonly ViewKit kit = new();

    /// <summary>
    /// Builds the smallest sub-skill that can fire: a single unit target and a bullet whose speed
    /// is the only thing the tests vary.
    /// </summary>
    private static CFG_SubSk Sub(int speed)
    {
        var single = new CFG_Target(RangeType.Single, 4, 0, TARFilter.Nearest, [0]);
        var skill = new CFG_Skill(41, "s", ACTType.SKILL, 0, new CFG_Action.FormAct(),
            new CFG_Skill.FormSkill { SubIds = [], acts = [] },
            new CFG_Skill.FormTarget { tarSet = 4, tarType = TARType.Unit, Target = single }, null);
        return new CFG_SubSk(skill, 42, new CFG_SubSk.Form { tarType = TARType.Unit, freq = 1 }, single,
            new CFG_Bullet(new CFG_Bullet.Form { speed = speed, Params = [] }));
    }

    [Fact]
    public void A_bullet_flies_level_at_a_target_without_a_bone_and_leaves_its_missile_on_arrival()
    {
        var archer = kit.battle.Unit<Player>(1, 2, Vector.zero);
        var target = kit.battle.Unit<Role>(2, 3, new Vector(0, 0, 6));
        kit.battle.Step();
        var bullet = new SceneObject("Bullet").AddComponent<MissileView>();
        bullet.m_ToPoint = FXPoint.Body;
        bullet.Transform.Position = new Vector3(0, 1.5f, 0);
        Missile? missile = null;
        // The handler runs inside SingleFire, so the bullet is already bound when the start
        // position is read, before any battle step.
        kit.battle.stage.onFireMissile += (_, m) =>
        {
            missile = (Missile)m;
            bullet.Subscribe(missile);
        };

        Missile.SingleFire(archer, target, default, Sub(30));
        var start = bullet.Transform.Position;
        for (var i = 0; i < 3; i++)
            kit.battle.Step();
        var midway = bullet.Transform.Position;
        for (var i = 0; i < 10; i++)
            kit.battle.Step();

        Assert.Equal(new Vector3(0, 1.5f, 0), start);
        Assert.Equal(1.5f, midway.Y, 3);
        // A step is 1/30 s, so 30 m/s makes 1 m a step: about 3 m after three steps. The target
        // stands at 6 m, so the ten further steps are more than enough to arrive.
        Assert.InRange(midway.Z, 2f, 4f);
        Assert.Null(missile!.view);
        Assert.Null(bullet.obj);
    }

    [Fact]
    public void A_straight_flight_ends_at_its_target_and_never_beyond()
    {
        var archer = kit.battle.Unit<Player>(1, 2, Vector.zero);
        var target = kit.battle.Unit<Role>(2, 3, new Vector(0, 0, 10));
        kit.battle.Step();
        var bullet = new SceneObject("Bullet").AddComponent<MissileView>();
        bullet.m_ToPoint = FXPoint.Foot;
        Missile? missile = null;
        kit.battle.stage.onFireMissile += (_, m) =>
        {
            missile = (Missile)m;
            bullet.Subscribe(missile);
        };

        // 10 m at 15 m/s: 20 frames, and one more step at which the missile arrives and its view is placed last.
        Missile.SingleFire(archer, target, default, Sub(15));
        var farthest = float.MinValue;
        var last = 0f;
        // Added after SingleFire has bound the bullet, so it runs after any Flying handler the
        // view added in Subscribe and reads the position already set for that step.
        missile!.Flying += (_, _) =>
        {
            last = bullet.Transform.Position.Z;
            farthest = System.Math.Max(farthest, last);
        };
        // Four steps more than the 21 that the flight needs, so that a bullet flying on past its
        // target would be noticed.
        for (var i = 0; i < 25; i++)
            kit.battle.Step();

        Assert.Null(bullet.obj);
        Assert.Equal(10f, last, 4);
        Assert.True(farthest <= 10f + 1e-4f, $"the bullet flew on to z = {farthest}");
    }

    [Theory]
    [InlineData(false)]
    // The missile may have let go of its view already; its handlers must still come off.
    [InlineData(true)]
    public void A_bullet_recycled_in_flight_is_neither_steered_nor_stopped_by_its_old_missile(bool missileForgotView)
    {
        var archer = kit.battle.Unit<Player>(1, 2, Vector.zero);
        var target = kit.battle.Unit<Role>(2, 3, new Vector(0, 0, 6));
        kit.battle.Step();
        var bullet = new SceneObject("Bullet").AddComponent<MissileView>();
        Missile? missile = null;
        kit.battle.stage.onFireMissile += (_, m) =>
        {
            // Keeps to the first missile, so a later shot cannot bind the bullet again and hide
            // what the old missile still does to it.
            missile ??= (Missile)m;
            if (ReferenceEquals(missile, m))
                bullet.Subscribe(missile);
        };
        Missile.SingleFire(archer, target, default, Sub(30));
        for (var i = 0; i < 3; i++)
            kit.battle.Step();

        if (missileForgotView)
            missile!.view = null;
        ((IPoolable)bullet).OnRecycle();
        ((IPoolable)bullet).OnRestart();
        // Placed away from the line of flight, where x is 0. The twelve further steps take the old
        // missile past its 6 m, so a handler left behind would move the bullet or raise
        // reachedCount.
        bullet.Transform.Position = new Vector3(5, 0, 5);
        for (var i = 0; i < 12; i++)
            kit.battle.Step();

        Assert.False(bullet.IsNull());
        Assert.Null(bullet.obj);
        Assert.Equal(new Vector3(5, 0, 5), bullet.Transform.Position);
        Assert.Equal(0, bullet.reachedCount);
    }
}
