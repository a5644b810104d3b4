/*
 * Applies damage, reload and buff effects to units of a small battle and checks the counters, hit
 * points and ammunition they leave behind. The constructor sets static configuration, including a
 * weapon loader that reads the ammo field whenever it runs, so a test has to set that field before
 * it equips a weapon. Buffs raise counters on their target when executed and give them back when
 * their time runs out or, for sleep, when the target loses hit points.
 */
using System.Collections.Generic;
using World;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public class EffectTests
{
    private readonly Battle battle = new();

    public EffectTests()
    {
        CVar.BAG_CAP = 10;
        CFG_Weapon.Loader = weapon => weapon.SetData(new CFG_Weapon.FormCfg { id = weapon.id, dat = 70 },
            new CFG_Weapon.FormDura { dura = 40, maxDura = 40, ammo = ammo, maxAmmo = 60 }, 0);
    }

    private int ammo;

    /// <summary>
    /// A quarter of 3 truncates to 0, so the hit points stay at 3, yet the health event is still
    /// raised. Outside local mode the hit is reported and the effecting event heard, but the health
    /// isn't touched.
    /// </summary>
    [Theory]
    [InlineData(true, 100, 75, 1)]
    [InlineData(true, 3, 3, 1)]
    [InlineData(false, 100, 100, 0)]
    public void Damage_takes_a_quarter_of_the_limit_and_only_in_local_mode(bool local, int limit, int left, int healthEvents)
    {
        battle.stage.localMode = local;
        var attacker = battle.Unit<Role>(1, 2, Vector.zero);
        var target = battle.Unit<Role>(2, 3, Vector.one, hp: limit);
        var heard = new List<HitResult>();
        var healths = 0;
        battle.stage.onEffecting += (o, p) => heard.Add(((CFG_Effect.Effecting)p).hit);
        battle.stage.onHealthChanged += (o, c) => healths++;

        var hit = CFG_Effect.ExecEffect(attacker, target, new DamageEffect(null, 1, "damage", 0, 1), true);

        Assert.Equal(HitResult.Hit, hit);
        Assert.Equal(left, target.Health.GetValue());
        Assert.Equal(new[] { HitResult.Hit }, heard);
        Assert.Equal(healthEvents, healths);
    }

    [Theory]
    [InlineData(15, 20)]
    [InlineData(25, 25)]
    public void A_limit_percent_reload_fills_up_to_that_share_of_the_durability_limit(int before, int after)
    {
        battle.stage.localMode = true;
        ammo = before;
        var human = battle.Unit<Human>(1, 2, Vector.zero);
        human.InitHuman(12, -1);

        // The 500 counts in thousandths of the durability limit: half of 40 is 20, where half of
        // the ammunition limit of 60 would be 30. The reload only fills up, so 25 stays 25.
        CFG_Effect.ExecEffect(human, human, new ReloadEffect(null, 1, "reload", ReloadEffect.Mode.LimitPercent, 500), true);

        Assert.Equal(after, human.Major.Ammo.GetValue());
    }

    private static SimpleBuff Buff(params string[] words)
    {
        var buff = new SimpleBuff(31, null);
        buff.Funcs.AddRange(words);
        return buff;
    }

    /// <summary>An actor that acts on this side but cannot turn.</summary>
    private sealed class LocalActor : CActor
    {
        public override bool IsLocal() => true;
    }

    private CActor Actor(int id)
    {
        var actor = new LocalActor();
        actor.InitBase(battle.stage, new BaseData { id = id, camp = 2 }, ObjData.Empty, true);
        var attrs = Battle.Attrs(10);
        actor.InitLiving(new CFG_Attr(attrs), new CFG_Attr(attrs));
        actor.InitEntity(new EntityData { size = Vector.one, forward = Vector.forward }, 0);
        return actor;
    }

    /// <summary>
    /// The hold word doesn't fit an actor that can't turn, and one unfit word cancels the whole
    /// buff: with stun and hold together, the confine counter stays 0 and the result is null. The
    /// glow word has no counter to raise but isn't refused, so its buff still runs.
    /// </summary>
    [Theory]
    [InlineData(new[] { "stun" }, true, 1, true)]
    [InlineData(new[] { "hold" }, false, 0, false)]
    [InlineData(new[] { "stun", "hold" }, false, 0, false)]
    [InlineData(new[] { "glow" }, false, 0, true)]
    public void A_buff_raises_only_the_counters_that_fit_its_target_and_applies_nothing_when_a_word_does_not(string[] words,
        bool confined, int confine, bool timer)
    {
        var actor = Actor(5);
        var duration = 30;

        var unique = Buff(words).Execute(null, actor, ref duration);

        Assert.Equal(timer, unique != null);
        Assert.Equal(confine, actor.nConfine);
        Assert.Equal(!confined, actor.actionable);
    }

    [Fact]
    public void A_buff_releases_its_counters_once_when_it_runs_out()
    {
        var role = battle.Unit<Player>(1, 2, Vector.zero);
        battle.Step();
        var duration = 3;

        Buff("stun", "hold").Execute(null, role, ref duration);
        Assert.Equal((1, 1), (role.nConfine, role.nHold));
        // Five steps go past the duration of 3, so a second release would show as -1.
        for (var i = 0; i < 5; i++)
            battle.Step();

        Assert.Equal((0, 0), (role.nConfine, role.nHold));
    }

    [Fact]
    public void Losing_hit_points_wakes_a_sleeping_actor()
    {
        var role = battle.Unit<Player>(1, 2, Vector.zero);
        battle.Step();
        var duration = 100;
        Buff("sleep").Execute(null, role, ref duration);
        battle.Step();
        Assert.Equal(1, role.nConfine);

        // There is no step between the loss and the check, so the wake-up happens inside ChangeHp,
        // with most of the 100 frames still left.
        role.ChangeHp(new VarChange(-1, null, null, null));

        Assert.Equal(0, role.nConfine);
    }
}
