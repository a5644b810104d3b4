/*
 * Exercises a human's weapon handling, bonuses, movement and health on a fresh Battle for each
 * test case. The constructor installs a static weapon loader, and InitHuman and SetWeapon reach it
 * by slot number. The tests subscribe to the events of battle.stage before the step they examine,
 * collect what is raised, and then compare both the events and the state left behind.
 */
using System.Collections.Generic;
using World;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public class HumanTests
{
    private readonly Battle battle = new();

    public HumanTests()
    {
        // The bag limit and the loader are static and outlast the test instance, so they are set
        // again before each case.
        CVar.BAG_CAP = 10;
        // Slot 12 holds a bow (reload 501, skills 601 and 602, Move +0.5); slot 13 a sling of the same kind; slot 14
        // a spear (Move +0.2).
        CFG_Weapon.Loader = weapon =>
        {
            // Slots 12 and 13 share dat 70 and so count as one kind; slot 14 gets dat 80. The Move
            // bonus below follows from dat.
            var dat = weapon.id == 14 ? 80 : 70;
            weapon.SetData(new CFG_Weapon.FormCfg { id = weapon.id, dat = dat, prepare = 9 },
                new CFG_Weapon.FormDura { dura = 5, maxDura = 5 }, 501);
            weapon.Skills.AddRange(new[] { 601, 602 });
            weapon.attrs[ATTR.Move] = dat == 70 ? 0.5f : 0.2f;
        };
    }

    [Fact]
    public void A_human_takes_the_actions_and_bonuses_of_its_major_weapon_after_its_own()
    {
        var human = battle.Unit<Human>(1, 2, Vector.zero, move: 3);
        human.actionIds.Add(400);
        var swaps = 0;
        battle.stage.onSwapWeapon += (o, w) => swaps++;

        human.InitHuman(12, -1);

        // The human's own 400 stays in front, followed by the weapon's reload 501 and its skills,
        // so index 1 is 501 here.
        Assert.Equal(new[] { 400, 501, 601, 602 }, human.actionIds);
        Assert.Equal(1, human.actionIndex);
        // The base of 3 plus the bow's 0.5.
        Assert.Equal(3.5f, human.GetAttr(ATTR.Move));
        Assert.Equal(1, swaps);
    }

    [Theory]
    [InlineData(13, 1, 3.5f)]
    [InlineData(14, 1, 3.2f)]
    public void A_weapon_change_swaps_the_bonuses_in_one_step_and_resets_the_action_only_for_another_kind(int slot,
        int index, float move)
    {
        var human = battle.Unit<Human>(1, 2, Vector.zero, move: 3);
        human.InitHuman(12, -1);
        human.SelectAction(2);
        var changes = new List<float>();
        // Subscribed after InitHuman, so the bonus of the first weapon is not recorded.
        battle.stage.onAttrChanged += (o, p) => changes.Add(((CFG_Attr.Changed)p).newValue);

        human.SetWeapon(slot, -1, false);

        // The sling keeps the selected index 2, and the row's index counts only for the spear,
        // which falls back to 1.
        Assert.Equal(slot == 13 ? 2 : index, human.actionIndex);
        Assert.Equal(move, human.GetAttr(ATTR.Move));
        // From bow to sling the sum stays 3.5 and nothing is raised. From bow to spear one event
        // goes straight from 3.5 to 3.2; removing and adding the bonus separately would also show
        // 3.
        Assert.Equal(slot == 13 ? Array.Empty<float>() : new[] { move }, changes);
        // The new weapon is taken up now and ready after its 9 frames of preparation.
        Assert.Equal(9, human.Content.gcdFrame);
    }

    [Fact]
    public void The_player_reports_a_new_grid_cell_with_the_cell_it_left()
    {
        var player = battle.Unit<Player>(1, 2, new Vector(10.4f, 0, 3.6f));
        var cells = new List<Vector>();
        battle.stage.onGridChange += (o, last) => cells.Add(last);

        // Coordinates round to the nearest whole cell: 10.4 gives 10 and 3.6 gives 4.
        Assert.Equal(new Vector(10, 0, 4), player.grid);
        // Still rounds to (10, 4), so this move must raise nothing; only the next one, to 10.6,
        // enters cell 11.
        player.pos = new Vector(10.45f, 0, 3.9f);
        player.pos = new Vector(10.6f, 0, 3.9f);

        Assert.Equal(new[] { new Vector(10, 0, 4) }, cells);
        Assert.Equal(new Vector(11, 0, 4), player.grid);
    }

    [Theory]
    [InlineData(ACTMode.FreeMove, false)]
    [InlineData(ACTMode.NONE, true)]
    public void A_free_moving_action_without_target_leaves_a_walk_to_a_point_alone(ACTMode mode, bool towards)
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        battle.Step();
        player.MoveTo(new Vector(5, 0, 0), 1);
        var action = new CFG_Skill(9, "s", ACTType.SKILL, 0, new CFG_Action.FormAct { mode = mode },
            new CFG_Skill.FormSkill { SubIds = Array.Empty<int>(), acts = Array.Empty<string>() },
            new CFG_Skill.FormTarget { Target = new CFG_Target() }, null);

        player.OnAction(action, null, ActProc.Start);

        // The walk started by MoveTo survives a FreeMove action and is ended by one of mode NONE.
        Assert.Equal(!towards, player.autoMove);
    }

    [Theory]
    [InlineData(60, 60)]
    [InlineData(90, 80)]
    public void A_lower_hit_point_limit_keeps_a_server_hit_still_to_be_shown(int cache, int expected)
    {
        var role = battle.Unit<Role>(1, 2, Vector.zero, hp: 100);
        role.Health.Set(95, -1);
        role.Health.cache = cache;

        // The limit drops from 100 to 80 and pulls the value 95 down with it. The cache becomes
        // the smaller of itself and 80: 60 stays, 90 turns into 80.
        role.SetAttr((int)ATTR.Hp, 80);

        Assert.Equal((80, 80, expected), (role.Health.GetValue(), role.Health.GetLimit(), role.Health.cache));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_swap_to_the_weapon_in_hand_leaves_the_action_then_takes_up_its_current_action_or_says_it_has_none(bool known)
    {
        var errors = new List<string>();
        void Heard(OstraEngine.LogMessage m) => errors.Add(m.Text);
        OstraEngine.Log.MessageLogged += Heard;
        var human = battle.Unit<Player>(1, 2, Vector.zero);
        human.InitHuman(12, -1);
        var current = new CFG_Skill(601, "cut", ACTType.SKILL, 0, new CFG_Action.FormAct(),
            new CFG_Skill.FormSkill { SubIds = Array.Empty<int>(), acts = Array.Empty<string>() },
            new CFG_Skill.FormTarget { Target = new CFG_Target() }, null);
        // The weapon's current action is 601, so registering it or not decides whether the swap
        // can find it.
        if (known)
            battle.actions[601] = current;
        battle.Step();
        var other = new CFG_Skill(700, "old", ACTType.SKILL, 0, new CFG_Action.FormAct(),
            new CFG_Skill.FormSkill { SubIds = Array.Empty<int>(), acts = Array.Empty<string>() },
            new CFG_Skill.FormTarget { Target = new CFG_Target() }, null);
        Assert.True(human.OnEvent((int)EVENT.ENTER_ACTION));
        // Puts action 700 in progress on the weapon in hand, so that the swap has something to
        // stop.
        human.Content.Init(human.Major, other, null, ACTOper.Loop);
        // The recorders are attached only now, which keeps the transition into the action state
        // out of the list.
        var order = new List<string>();
        battle.stage.onFSMTransition += (o, p) => order.Add("transition");
        battle.stage.onActionStop += (o, p) => order.Add($"stop {((IAction)p).id}");
        battle.stage.onSwapWeapon += (o, p) => order.Add("swap");

        battle.stage.SwapWeapon(human, human.Major);
        OstraEngine.Log.MessageLogged -= Heard;

        // Without a known action no stop is reported, and the content keeps 700 as its template.
        Assert.Equal(known ? new[] { "transition", "stop 700", "swap" } : new[] { "transition", "swap" }, order);
        Assert.Same(known ? current : other, human.Content.template);
        Assert.Equal(!known, errors.Exists(e => e.StartsWith("武器", StringComparison.Ordinal) && e.EndsWith("没有主技能！", StringComparison.Ordinal)));
    }
}
