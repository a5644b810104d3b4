/*
 * Starts single casts on a known frame and compares the outcome events that the battle records.
 * Recording begins in the constructor, before a unit exists; each test then steps to its start
 * frame, begins the cast by the remote or the local route, and steps well past the last deadline
 * so that a late or extra event would show. Cast and post times both count from the start of the
 * cast.
 */
using System.Collections.Generic;
using World;

namespace Tessel.Tests.World;

/// <summary>The frames on which the timers of a cast end it in success, finish or break.</summary>
[Collection(BattleCollection.NAME)]
public class CastTimingTests
{
    private readonly Battle battle = new();

    public CastTimingTests()
    {
        battle.Record();
    }

    /// <summary>
    /// The post time includes the cast time: a cast of 10 and a post of 25 begun on frame 100 end
    /// on 110 and 125, not 135. The range of 20 keeps the targets used here, at most 6 m away,
    /// within reach.
    /// </summary>
    private static CFG_Skill Skill(ACTOper oper, int cast, int post, TARType kind = TARType.Unit) =>
        new(11, "s", ACTType.SKILL, 0, new CFG_Action.FormAct { oper = oper, cast = cast, post = post, maxRange = 20 },
            new CFG_Skill.FormSkill { SubIds = Array.Empty<int>(), acts = Array.Empty<string>() },
            new CFG_Skill.FormTarget { tarSet = 4, tarType = kind, Target = new CFG_Target() }, null);

    /// <summary>
    /// Does nothing when the frame has already been reached, so a test can't go back in time with
    /// it.
    /// </summary>
    private void StepTo(int frame)
    {
        while (battle.frame < frame)
            battle.Step();
    }

    private List<string> Outcomes() =>
        battle.events.FindAll(e => e.Contains("success", StringComparison.Ordinal) || e.Contains("finish", StringComparison.Ordinal)
            || e.Contains("break", StringComparison.Ordinal));

    [Fact]
    public void A_remote_instant_cast_succeeds_after_its_cast_time_and_finishes_after_its_post_time()
    {
        var caster = battle.Unit<Role>(1, 2, Vector.zero);
        var target = battle.Unit<Role>(2, 3, new Vector(0, 0, 4));
        StepTo(100);

        HFSM_RemoteState.PrepareAction(caster, null, Skill(ACTOper.OneShot, 10, 25), target, true);
        StepTo(130);

        Assert.Equal(new[] { "110 success #1", "125 finish #1" }, Outcomes());
    }

    [Fact]
    public void A_local_cast_whose_line_of_fire_closes_gets_no_success_but_still_finishes()
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        var target = battle.Unit<Role>(2, 3, new Vector(0, 0, 6));
        StepTo(100);
        player.Content.Init(null, Skill(ACTOper.OneShot, 10, 25), target, ACTOper.OneShot);
        player.Content.Prepare();
        CommonState.CastAction(player);
        StepTo(105);

        // The block stands at z = 3, between the player at 0 and the target at 6, and arrives on
        // frame 105, before the cast would succeed on 110. Only the success is lost; the post
        // timer still ends on 100 + 25.
        battle.stage.AddBlock(new BlockObj(new Vector(0, 0, 3), new Vector(4, 2, 1), Vector.forward, 5));
        StepTo(130);

        Assert.Equal(new[] { "125 finish #1" }, Outcomes());
    }

    [Fact]
    public void A_remote_wait_ends_its_post_time_after_the_server_reports()
    {
        var caster = battle.Unit<Role>(1, 2, Vector.zero);
        var target = battle.Unit<Role>(2, 3, new Vector(0, 0, 4));
        StepTo(190);
        caster.Content.waiting = true;
        HFSM_RemoteState.PrepareAction(caster, null, Skill(ACTOper.OneShot, 4, 12), target, false);
        StepTo(200);

        // Counted from the start, the post time would have ended on 190 + 12 = 202; the flag holds
        // it open until this frame.
        caster.Content.waiting = false;
        StepTo(215);

        // Reported on frame 200: the post time runs to 200 + 12 - 4.
        Assert.Equal(new[] { "208 finish #1" }, Outcomes());
    }

    /// <summary>
    /// The cast starts on frame 100 and needs 15 frames. Released on 140 it succeeds at once and
    /// finishes after the rest of the post time, 140 + 20 - 15 = 145; released on 110 it has run
    /// only 10 frames and breaks.
    /// </summary>
    [Theory]
    [InlineData(140, new[] { "140 success #1", "145 finish #1" })]
    [InlineData(110, new[] { "110 break #1" })]
    public void A_charge_released_after_its_cast_time_succeeds_and_one_released_early_breaks(int release, string[] outcomes)
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        StepTo(100);
        var point = new LocateObj(new Vector(0, 0, 5), battle.stage);
        player.Content.Init(null, Skill(ACTOper.Charged, 15, 20, TARType.Ground), point, ACTOper.Charged);
        player.Content.Prepare();
        CommonState.CastAction(player);
        StepTo(release);

        player.Content.Uninit(ACTOper.OneShot);
        StepTo(160);

        Assert.Equal(outcomes, Outcomes());
    }
}
