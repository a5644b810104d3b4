/*
 * Checks the Content of a role, the slot that holds its chosen action with weapon, target and
 * repeat mode. Each test builds roles with Battle, fills the slot through Init, then calls
 * Prepare, SetReady, Start, Uninit or Reset and reads the state back. Every action stop the stage
 * announces is collected in stops, so a test can also show that none was announced.
 */
using System.Collections.Generic;
using World;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public class ActionContentTests
{
    private readonly Battle battle = new();
    private readonly List<string> stops = new();

    public ActionContentTests()
    {
        BattleTests.AddBow(battle);
        battle.stage.onActionStop += (o, a) => stops.Add(a.ToString()!);
        // The loader is static and is replaced for each test, which is one reason these tests must
        // not run in parallel. A weapon's dat is ten times its id, and id 9 has no durability left
        // while the others have 5 of 5.
        CFG_Weapon.Loader = weapon =>
        {
            weapon.SetData(new CFG_Weapon.FormCfg { id = weapon.id, dat = weapon.id * 10 },
                new CFG_Weapon.FormDura { dura = weapon.id == 9 ? 0 : 5, maxDura = 5 }, 0);
        };
    }

    /// <summary>
    /// Each call makes a new object, so a test that needs the same action twice must keep the first
    /// one.
    /// </summary>
    private static IAction Skill(int id, ACTOper oper = ACTOper.OneShot)
    {
        var form = new CFG_Action.FormAct { oper = oper, ready = 2, cast = 1, post = 2, maxRange = 3 };
        return new CFG_Skill(id, $"s{id}", ACTType.SKILL, 0, form, new CFG_Skill.FormSkill { SubIds = Array.Empty<int>(), acts = Array.Empty<string>() },
            new CFG_Skill.FormTarget { tarType = TARType.Unit, Target = new CFG_Target() }, null);
    }

    [Fact]
    public void Choosing_the_chosen_action_again_changes_the_repeat_but_announces_no_stop()
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        var skill = Skill(5);
        player.Content.Init(null, skill, null, ACTOper.OneShot);

        player.Content.Init(null, skill, null, ACTOper.Loop);
        Assert.Empty(stops);
        Assert.Equal(ACTOper.Loop, player.Content.oper);

        // A different action replaces the chosen one, and the stop names the old action, not the
        // new.
        player.Content.Init(null, Skill(6), null, ACTOper.Loop);
        Assert.Equal(new[] { skill.ToString() }, stops);
    }

    /// <summary>
    /// The action changes in both rows; only the weapon decides. Both weapons are separate objects,
    /// so equal ids are enough to keep frame 7, while going from 2 to 3 sets it to 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 7)]
    [InlineData(2, 3, 0)]
    public void Another_weapon_clears_the_ready_frame_and_the_same_keeps_it(int first, int second, int readyAfter)
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        var content = player.Content;
        content.Init(new CFG_Weapon(first), Skill(5), null, ACTOper.Loop);
        content.SetReady(7);

        content.Init(new CFG_Weapon(second), Skill(6), null, ACTOper.Loop);

        Assert.Equal(readyAfter, content.m_ReadyFrame);
    }

    [Fact]
    public void A_worn_out_weapon_prepares_nothing_even_with_a_chosen_action()
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        var enemy = battle.Unit<Role>(2, 3, Vector.one);
        // Action and enemy are both given, so the spent durability of weapon 9 is the only thing
        // that can stop the preparation. No action or target may be left behind.
        player.Content.Init(new CFG_Weapon(9), Skill(5), enemy, ACTOper.Loop);

        Assert.False(player.Content.Prepare());
        Assert.Null(player.Content.m_WillCast);
        Assert.Null(player.Content.currTarget);
    }

    [Theory]
    [InlineData(ACTOper.Loop, true)]
    [InlineData(ACTOper.Auto, false)]
    [InlineData(ACTOper.OneShot, false)]
    public void Only_a_looping_action_stays_prepared_without_target(ACTOper oper, bool prepared)
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        player.Content.Init(null, Skill(5), null, oper);

        Assert.Equal(prepared, player.Content.Prepare());
    }

    [Fact]
    public void The_ready_frame_is_both_preparing_and_ready()
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        battle.Step();
        // Ready frame 1 is the frame reached by the single step, where preparing and ready
        // overlap. A further SetReady is refused with false.
        player.Content.SetReady(1);

        Assert.True(player.Content.IsPreparing());
        Assert.True(player.Content.IsReady());
        Assert.False(player.Content.SetReady(4));
    }

    [Fact]
    public void Cooldowns_hold_only_local_actors_and_real_action_ids()
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        var remote = battle.Unit<Role>(2, 3, Vector.one);
        foreach (var content in new[] { player.Content, remote.Content })
        {
            // Both roles get the same entries, due at frame 10 while the stage has not stepped.
            // Only the Player's id 5 counts as cooling; id 0 and the plain Role do not.
            content.m_NextFrames[5] = 10;
            content.m_NextFrames[0] = 10;
        }

        Assert.True(player.Content.IsCooling(5));
        Assert.False(player.Content.IsCooling(0));
        Assert.False(remote.Content.IsCooling(5));
    }

    [Fact]
    public void Dropping_the_choice_while_another_action_casts_keeps_the_slot()
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        var chosen = Skill(5);
        player.Content.Init(null, chosen, null, ACTOper.Loop);
        // Another action is now casting than the one in the slot, so Uninit leaves the choice in
        // place and announces no stop.
        player.Content.Start(Skill(6));

        player.Content.Uninit(ACTOper.OneShot);

        Assert.Same(chosen, player.Content.template);
        Assert.Empty(stops);
    }

    [Fact]
    public void A_reset_keeps_the_remote_flags_and_the_weapon_id()
    {
        var remote = battle.Unit<Role>(2, 3, Vector.one);
        var content = remote.Content;
        content.Init(new CFG_Weapon(2), Skill(5), null, ACTOper.Loop);
        content.waiting = true;

        content.Reset();

        Assert.Null(content.template);
        Assert.True(content.invalid);
        Assert.True(content.waiting);
        // Weapon 2 was loaded with dat 2 * 10 = 20, and that number outlives the reset although
        // the chosen action is gone.
        Assert.Equal(20, content.m_WeaponDat);
    }
}
