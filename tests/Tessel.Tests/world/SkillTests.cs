/*
 * Exercises skill casting and the actor's action states on a small simulated battle. A test places
 * units, calls Step so they join the stage, then starts a skill directly through OnSuccess or as a
 * request through DoAction, and steps on. Results are read from the actor's state or from events
 * the stage raises, which handlers turn into strings or ids. Because frame numbers are part of
 * many expectations, the number of steps before and after a request matters. Sub-skills and
 * replacement actions are found by id in the battle's tables, so a test fills those before the
 * cast.
 */
using System.Collections.Generic;
using World;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public class SkillTests
{
    private readonly Battle battle = new();
    private readonly List<string> heard = new();

    public SkillTests()
    {
        // The frame is formatted while the event is raised, so each entry keeps the moment it
        // happened. A missile without a cast target would throw here rather than be logged.
        battle.stage.onFireMissile += (o, p) => heard.Add($"{battle.frame} fire at #{((Missile)p).castTarget!.id}");
        battle.stage.onBeingHit += (o, p) => heard.Add($"{battle.frame} hit #{o.id}");
    }

    /// <summary>
    /// The id is fixed at 50, which the cooldown and health rule tests rely on. Leaving out the
    /// form gives a zeroed one, enough for tests that call OnSuccess themselves.
    /// </summary>
    private CFG_Skill Skill(int[] subs, CFG_Target target, CFG_Action.FormAct form = default) =>
        new(50, "s", ACTType.SKILL, 0, form, new CFG_Skill.FormSkill { SubIds = subs, acts = Array.Empty<string>() },
            new CFG_Skill.FormTarget { tarSet = 4, tarType = TARType.Unit, Target = target }, null);

    private void AddSub(int id, int freq, int interval, CFG_Bullet? bullet)
    {
        // Registers a factory rather than an instance, because a sub-skill needs its owner at
        // construction. With a null bullet the damage lands at once; with one, missiles are fired.
        battle.subSkills[id] = owner =>
        {
            var single = new CFG_Target(RangeType.Single, 4, 0, TARFilter.Nearest, Array.Empty<int>());
            var sub = new CFG_SubSk(owner, id, new CFG_SubSk.Form { freq = freq, interval = interval }, single, bullet);
            sub.AddEffect(new DirectDamage(sub, 1, "directDamage"));
            return sub;
        };
    }

    [Fact]
    public void A_series_fires_its_later_volleys_at_the_same_group_of_units()
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        battle.Unit<Role>(2, 3, new Vector(0, 0, 4));
        battle.Unit<Role>(3, 3, new Vector(1, 0, 4));
        battle.Unit<Role>(4, 3, new Vector(-1, 0, 4));
        // Joins the units and brings the battle to frame 1, the frame of the first volleys
        // expected below.
        battle.Step();
        var bullet = new CFG_Bullet(new CFG_Bullet.Form { mode = BulletMode.Normal, speed = 300, Params = Array.Empty<int>() });
        AddSub(61, 1, 0, bullet);
        AddSub(62, 2, 5, bullet);
        // Range parameters are in thousandths of a metre, so 2000 is 2 m. Units 3 and 4 stand 1 m
        // to either side of unit 2 and fall inside.
        var skill = Skill(new[] { 61, 62 }, new CFG_Target(RangeType.Circle, 4, 0, TARFilter.Nearest, new[] { 2000 }));

        // The three units within 2 m of the one aimed at form the cast's group; the single volley of the first
        // sub-skill must leave it to the series of the second.
        IObj? target = battle.stage.FindById(2, false);
        // Replaces the single unit with the group through the ref argument, so OnSuccess has to
        // receive the updated variable.
        skill.ClampTarget(player, ref target);
        Assert.IsType<TargetGroup>(target);
        skill.OnSuccess(player, target);
        // Six steps run frames 1 to 6, just enough for the second volley of sub-skill 62 at 1 + 5
        // = 6.
        for (var i = 0; i < 6; i++)
            battle.Step();

        var volley = new[] { "fire at #2", "fire at #3", "fire at #4" };
        var expected = new List<string>();
        // Frame 1 appears twice because sub-skill 61 and the first volley of 62 both fire then;
        // frame 6 is the second volley of 62. With three units each, nine entries are expected.
        foreach (var frame in new[] { 1, 1, 6 })
            expected.AddRange(Array.ConvertAll(volley, v => $"{frame} {v}"));
        Assert.Equal(expected, heard.FindAll(h => h.Contains("fire", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_server_list_shorter_than_the_sub_skills_leaves_the_rest_without_target()
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        var enemy = battle.Unit<Role>(2, 3, new Vector(0, 0, 4));
        battle.Step();
        AddSub(71, 1, 0, null);
        AddSub(72, 1, 0, null);
        var skill = Skill(new[] { 71, 72 }, new CFG_Target());

        // The list holds one target for two sub-skills: 71 takes the enemy and 72 gets none. A
        // reused entry would show up as a second hit. No step follows, so the hit carries frame 1.
        skill.OnSuccess(player, new PresetTargetList(new List<IObj> { enemy }, enemy.coord, battle.stage));

        Assert.Equal(new[] { "1 hit #2" }, heard);
    }

    [Fact]
    public void A_unit_too_near_is_backed_away_from_by_the_middle_of_the_range_beyond_its_edge()
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        var enemy = battle.Unit<Role>(2, 3, new Vector(0, 0, 1));
        battle.Step();
        var skill = Skill(Array.Empty<int>(), new CFG_Target(), new CFG_Action.FormAct { oper = ACTOper.Loop, minRange = 3, maxRange = 5 });

        ObjectExt.DoAction(player, null, skill, enemy, ACTOper.Loop);
        battle.Step();
        // The first step decides to back off and the second takes up the destination. From the
        // enemy at z 1, going 4.5 m back gives 1 - 4.5 = -3.5.
        battle.Step();

        // (3 + 5) / 2 = 4 m plus the target's half width of 0.5 m, away from the target.
        Assert.Equal(new Vector(0, 0, -3.5f), player.destination);
        Assert.Equal(1, player.movingRate);
    }

    [Fact]
    public void A_worn_out_major_weapon_of_a_local_human_leaves_the_action_before_the_wear_is_reported()
    {
        CVar.BAG_CAP = 10;
        // Both weapons get one point of durability, so a single -1 wears either of them out. The
        // loader is static and is set before InitHuman equips the player.
        CFG_Weapon.Loader = w => w.SetData(new CFG_Weapon.FormCfg { id = w.id, dat = 5 }, new CFG_Weapon.FormDura { dura = 1, maxDura = 1 }, 0);
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        player.InitHuman(CVar.MAJOR_POS, CVar.MINOR_POS);
        battle.Step();
        var order = new List<string>();
        battle.stage.onFSMTransition += (o, p) => order.Add("transition");
        battle.stage.onDuraChanged += (o, c) => order.Add($"dura {c.pos}");

        Assert.True(player.OnEvent((int)EVENT.ENTER_ACTION));
        // Drops the transition logged on entering the action, so that the only one left to record
        // is the one leaving it.
        order.Clear();
        // The minor weapon goes first as the counterexample: its wear is reported but the player
        // stays in ACTION. Only the major weapon's end forces the change to IDLE, and that
        // transition precedes its report.
        ObjectExt.ChangeDura(player, player.Minor, -1);
        Assert.Equal(FSM_STATE.ACTION, ObjectExt.GetFSMState(player));
        ObjectExt.ChangeDura(player, player.Major, -1);

        Assert.Equal(new[] { $"dura {CVar.MINOR_POS}", "transition", $"dura {CVar.MAJOR_POS}" }, order);
        Assert.Equal(FSM_STATE.IDLE, ObjectExt.GetFSMState(player));
    }

    [Fact]
    public void A_remote_start_without_action_does_nothing()
    {
        var remote = battle.Unit<Role>(2, 3, Vector.one);
        battle.Step();

        HFSM_RemoteState.PrepareAction(remote, null, null, null, true);
        // Gives the state machine a frame in which it would pick up anything the null request had
        // left behind.
        battle.Step();

        Assert.True(remote.Content.idle);
        Assert.True(remote.Content.invalid);
    }

    [Theory]
    [InlineData(ACTOper.Loop, true)]
    [InlineData(ACTOper.OneShot, false)]
    [InlineData(ACTOper.Auto, false)]
    public void A_cooling_action_waits_when_it_loops_and_is_dropped_otherwise(ACTOper oper, bool kept)
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        battle.Step();
        var skill = Skill(Array.Empty<int>(), new CFG_Target(), new CFG_Action.FormAct { oper = oper, post = 3 });
        ObjectExt.DoAction(player, null, skill, player, oper);
        // Written between the request and the steps, so it is the steps that meet the cooldown.
        // Frame 100 lies far beyond the two frames run here.
        player.Content.m_NextFrames[skill.id] = 100;

        battle.Step();
        battle.Step();

        // A kept template means the looping action is still waiting for its cooldown. The actor is
        // idle in either case, so idle alone would not tell the two outcomes apart.
        Assert.Equal(kept, player.Content.template != null);
        Assert.True(player.Content.idle);
    }

    [Fact]
    public void While_preparing_the_range_is_widened_so_a_small_step_back_keeps_the_actor_ready()
    {
        battle.stage.G.ACTION_RANGE_ADD = 0.5f;
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        // Range is measured to the target's edge: 5.5 - 0.5 = 5 m, exactly the maximum range, so
        // preparation can begin.
        var enemy = battle.Unit<Role>(2, 3, new Vector(0, 0, 5.5f));
        battle.Step();
        var readies = new List<int>();
        battle.stage.onActionReady += (o, a) => readies.Add(battle.frame);
        var skill = Skill(Array.Empty<int>(), new CFG_Target(), new CFG_Action.FormAct { oper = ACTOper.Loop, ready = 10, cast = 1, post = 2, maxRange = 5 });
        ObjectExt.DoAction(player, null, skill, enemy, ACTOper.Loop);
        battle.Step();

        // Ready on frame 1 until frame 11; 0.3 m further stays within the 0.5 m allowed, 0.6 m does not.
        enemy.pos = new Vector(0, 0, 5.8f);
        battle.Step();
        Assert.Equal(11, player.Content.m_ReadyFrame);

        // The edge is at 5.6 m, past the widened range, so preparation is cancelled and the ready
        // frame returns to 0.
        enemy.pos = new Vector(0, 0, 6.1f);
        battle.Step();
        Assert.Equal(0, player.Content.m_ReadyFrame);
        Assert.Equal(new[] { 1 }, readies);
    }

    [Theory]
    [InlineData(51, 51)]
    [InlineData(999, 50)]
    public void A_health_rule_swaps_the_cast_for_a_known_action_and_keeps_it_for_an_unknown_one(int swapTo, int cast)
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        var enemy = battle.Unit<Role>(2, 3, new Vector(0, 0, 2));
        battle.Step();
        var form = new CFG_Action.FormAct { oper = ACTOper.OneShot, cast = 2, post = 4, maxRange = 5 };
        // Both skills share the same form, so only the id and the rules can make a difference to
        // what starts.
        CFG_Skill Make(int id, List<CFG_Action.Advanced>? rules) => new(id, "s", ACTType.SKILL, 0, form,
            new CFG_Skill.FormSkill { SubIds = Array.Empty<int>(), acts = Array.Empty<string>() },
            new CFG_Skill.FormTarget { tarSet = 4, tarType = TARType.Unit, Target = new CFG_Target() }, rules);
        var skill = Make(50, new List<CFG_Action.Advanced> { new(AdvancedCond.onHp, 0, swapTo) });
        // Only 51 is registered. The rule naming 999 finds no action, and the original skill 50 is
        // cast.
        battle.actions[51] = Make(51, null);
        var started = new List<int>();
        // The started action travels inside the timer's param. The global:: prefix is needed
        // because within this namespace a bare World means Tessel.Tests.World.
        battle.stage.onActionStart += (o, p) => started.Add(((IAction)((global::World.Timer)p).param!).id);

        ObjectExt.DoAction(player, null, skill, enemy, ACTOper.OneShot);
        battle.StepUntil(() => started.Count > 0, 5);

        Assert.Equal(new[] { cast }, started);
    }

    [Fact]
    public void Seeking_walks_to_a_tenth_of_a_metre_short_of_the_target_and_ends_in_range()
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        var enemy = battle.Unit<Role>(2, 3, new Vector(0, 0, 8));
        battle.Step();
        var skill = Skill(Array.Empty<int>(), new CFG_Target(), new CFG_Action.FormAct { oper = ACTOper.Loop, ready = 30, maxRange = 3 });
        ObjectExt.DoAction(player, null, skill, enemy, ACTOper.Loop);
        Assert.True(player.OnEvent((int)EVENT.ENTER_SEEK));

        // The role takes the point it is sent to as its destination at the start of the next frame.
        battle.Step();
        battle.Step();
        Assert.Equal(FSM_STATE.SEEK, ObjectExt.GetFSMState(player));
        Assert.Equal(new Vector(0, 0, 7.9f), player.destination);
        Assert.Equal(1, player.movingRate);

        // From z 6 the enemy's centre is 2 m away, within the maximum range of 3, so the next step
        // ends the seek and returns to ACTION.
        player.WarpAt(new Vector(0, 0, 6));
        battle.Step();
        Assert.Equal(FSM_STATE.ACTION, ObjectExt.GetFSMState(player));
    }
}
