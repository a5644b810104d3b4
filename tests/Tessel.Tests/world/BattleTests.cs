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
            mode = ACTMode.NONE,
            oper = ACTOper.Loop,
            ready = 3,
            cast = 5,
            post = 10,
            minRange = 0,
            maxRange = 5,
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
    internal static List<string> Fight() =>
        Fight(AddBow, battle => (battle.Unit<Player>(1, 2, Vector.zero), battle.Unit<Role>(2, 3, new Vector(0, 0, 8))));

    /// <summary>Plays the fight with the configuration and the two fighters that the caller provides.</summary>
    internal static List<string> Fight(Action<Battle> install, Func<Battle, (Player, Role)> fighters)
    {
        var battle = new Battle();
        install(battle);
        battle.Record();
        var (player, enemy) = fighters(battle);
        battle.Step(player);

        var bow = ConfigEntry<IAction>.Load(SKILL);
        ObjectExt.DoAction(player, null, bow, enemy, ACTOper.Loop);
        battle.StepUntil(() => battle.frame == 48, 100, player);

        var duration = 10;
        Assert.NotNull(ConfigEntry<SimpleBuff>.Load(STUN)!.Execute(null, player, ref duration));
        Assert.Equal(1, player.nConfine);
        battle.StepUntil(() => battle.frame == 60, 100, player);
        Assert.Equal(0, player.nConfine);

        var left = false;
        battle.stage.onObjLeave += o => left |= o == enemy;
        ObjectExt.DoAction(player, null, bow, enemy, ACTOper.Loop);
        battle.StepUntil(() => left, 100, player);
        Assert.DoesNotContain(enemy, battle.stage.objs);
        return battle.events;
    }

    // A shot that succeeds on a frame fires an arrow; the arrow flies 5.5 m at 15 m/s, int(5.5 / 15 * 30 + 0.5) = 11
    // frames, and hits on the update after its last one.
    private static string[] Fired(int frame) => new[] { $"{frame} success #1", $"{frame} born #0", $"{frame} fire #1" };

    private static string[] Arrives(int fired, int hp)
    {
        var frame = fired + 12;
        return new[]
        {
            $"{frame} hit #1", $"{frame} health #2 {hp}", $"{frame} effecting #2", $"{frame} beingHit #2",
            $"{frame} dead #0", $"{frame} leave #0",
        };
    }

    [Fact]
    public void A_player_closes_in_shoots_is_stunned_and_finishes_off_its_target()
    {
        var events = Fight();

        var expected = new List<string> { "0 born #1", "0 born #2" };
        // 7.5 m to the enemy's edge at 0.1 m a frame: in range after the view's 25 steps of frames 3 to 27.
        expected.AddRange(new[] { "27 ready #1", "30 start #1" });
        expected.AddRange(Fired(35));
        // A repeat starts the frame after the post time, without waiting the ready time again.
        expected.AddRange(new[] { "40 finish #1", "41 start #1" });
        expected.AddRange(Fired(46));
        expected.AddRange(Arrives(35, 75));
        // The stun breaks the post time of the second shot and drops the choice; its arrow is already flying.
        expected.AddRange(new[] { "48 stop #1", "48 break #1" });
        expected.AddRange(Arrives(46, 50));
        // Ordered again once the stun is over, the player is still ready and shoots at once.
        expected.Add("60 start #1");
        expected.AddRange(Fired(65));
        expected.AddRange(new[] { "70 finish #1", "71 start #1" });
        expected.AddRange(Fired(76));
        expected.AddRange(Arrives(65, 25));
        expected.AddRange(new[] { "81 finish #1", "82 start #1" });
        expected.AddRange(Fired(87));
        expected.AddRange(Arrives(76, 0)[..5]);
        // The fifth arrow, one frame into its flight, finds its target dead and makes its arrival hit at once; both
        // spent arrows leave after the frame's updates.
        expected.AddRange(Arrives(76, 0)[..5]);
        expected.AddRange(new[] { "88 leave #0", "88 leave #0", "89 dead #2", "89 leave #2" });

        Assert.Equal(expected, events);
    }

    [Fact]
    public void The_same_commands_give_the_same_events_twice()
    {
        Assert.Equal(Fight(), Fight());
    }
}
