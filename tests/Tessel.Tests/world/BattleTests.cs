using System.Collections.Generic;
using World;

namespace Tessel.Tests.World;

/// <summary>A whole fight through the real pipeline: close in, cast, a missile flies, a buff confines, the target dies.</summary>
[Collection(BattleCollection.NAME)]
public class BattleTests
{
    private const int SKILL = 1001;
    private const int ARROW = 2001;
    private const int STUN = 3001;

    /// <summary>
    /// A looping shot: ready 3, cast 5, post 10, range 5 m, at one enemy, by a bullet of 15 m/s whose hit takes a
    /// quarter of the target's hit points.
    /// </summary>
    internal static void AddBow(Battle battle)
    {
        var form = new CFG_Action.FormAct
        {
            mode = ACTMode.NONE, oper = ACTOper.Loop, ready = 3, cast = 5, post = 10, minRange = 0, maxRange = 5,
        };
        var single = new CFG_Target(RangeType.Single, 4, 1, TARFilter.Nearest, new[] { 0 });
        var skill = new CFG_Skill(SKILL, "bow", ACTType.SKILL, 0, form,
            new CFG_Skill.FormSkill { SubIds = new[] { ARROW }, acts = new[] { "shoot" } },
            new CFG_Skill.FormTarget { tarSet = 4, tarType = TARType.Unit, Target = single }, null);
        battle.actions[SKILL] = skill;
        battle.subSkills[ARROW] = owner =>
        {
            var bullet = new CFG_Bullet(new CFG_Bullet.Form { mode = BulletMode.Normal, speed = 15, Params = Array.Empty<int>() });
            var sub = new CFG_SubSk(owner, ARROW, new CFG_SubSk.Form { freq = 1 }, new CFG_Target(single), bullet);
            sub.AddEffect(new DamageEffect(sub, 1, "damage", 0, 1));
            return sub;
        };
        var stun = new SimpleBuff(STUN, null);
        stun.Funcs.Add(SimpleBuff.STUN);
        battle.buffs[STUN] = stun;
    }

    /// <summary>Plays the fight and returns its events; the commands come on fixed frames.</summary>
    internal static List<string> Fight()
    {
        var battle = new Battle();
        AddBow(battle);
        battle.Record();
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        var enemy = battle.Unit<Role>(2, 3, new Vector(0, 0, 8));
        battle.Step(player);

        var bow = ConfigEntry<IAction>.Load(SKILL);
        ObjectExt.DoAction(player, null, bow, enemy, ACTOper.Loop);
        battle.StepUntil(() => battle.frame == 48, 100, player);

        var duration = 10;
        Assert.NotNull(ConfigEntry<SimpleBuff>.Load(STUN)!.Execute(null, player, ref duration));
        Assert.Equal(1, player.nConfine);
        battle.StepUntil(() => battle.frame == 60, 100, player);
        Assert.Equal(0, player.nConfine);

        ObjectExt.DoAction(player, null, bow, enemy, ACTOper.Loop);
        battle.StepUntil(() => enemy.IsNull(), 100, player);
        Assert.DoesNotContain(enemy, battle.stage.objs);
        return battle.events;
    }

    private static IEnumerable<string> Volley(int success, int hp)
    {
        // The bullet flies 5.5 m at 15 m/s: int(5.5 / 15 * 30 + 0.5) = 11 frames, and hits on the update after.
        var hit = success + 12;
        return new[]
        {
            $"{success} success #1", $"{success} born #0", $"{success} fire #1",
            $"{hit} hit #1", $"{hit} health #2 {hp}", $"{hit} effecting #2", $"{hit} beingHit #2",
            $"{hit} dead #0", $"{hit} leave #0",
        };
    }

    [Fact]
    public void A_player_closes_in_shoots_is_stunned_and_finishes_off_its_target()
    {
        var events = Fight();

        // 7.5 m to the enemy's edge at 0.1 m a frame: in range after 25 steps of the view (frames 3 to 27).
        var expected = new List<string> { "0 born #1", "0 born #2", "27 ready #1", "30 start #1" };
        expected.AddRange(Volley(35, 75)[..3]);
        expected.AddRange(new[] { "40 finish #1", "41 start #1" });
        expected.AddRange(Volley(46, 50)[..3]);
        expected.AddRange(Volley(35, 75)[3..]);
        // The stun breaks the post time of the second shot; its arrow is already in the air.
        expected.AddRange(new[] { "48 stop #1", "48 break #1" });
        expected.AddRange(Volley(46, 50)[3..]);
        expected.Add("60 start #1");
        expected.AddRange(Volley(65, 25)[..3]);
        expected.Add("71 start #1");
        expected.AddRange(Volley(76, 0)[..3]);
        expected.AddRange(Volley(65, 25)[3..]);
        expected.Add("82 start #1");
        expected.AddRange(Volley(87, 0)[..3]);
        expected.AddRange(Volley(76, 0)[3..]);
        expected.AddRange(new[] { "89 dead #2", "89 leave #2" });

        Assert.Equal(expected, events);
    }

    [Fact]
    public void The_same_commands_give_the_same_events_twice()
    {
        Assert.Equal(Fight(), Fight());
    }
}
