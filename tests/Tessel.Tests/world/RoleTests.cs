/*
 * Checks how a role moves, turns, sneaks, hides and changes state over battle frames. Setters and
 * calls such as MoveTo only record a wish; the battle's Step then carries it out, so tests step
 * once to bring the unit on stage, act, and step again. Role stands for a unit driven from
 * elsewhere, which glides to its target itself, and Player for the local one, whose position its
 * view moves.
 */
using System.Collections.Generic;
using World;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public class RoleTests
{
    private readonly Battle battle = new();

    [Fact]
    public void A_remote_role_glides_a_tenth_of_a_metre_a_frame_and_stops_reporting_on_arrival()
    {
        var role = battle.Unit<Role>(1, 2, Vector.zero);
        battle.Step();
        var moves = new List<int>();
        // Records the frames on which movement is reported, so both a missing and a surplus report
        // would show.
        battle.stage.onObjMoving += (o, p) => moves.Add(battle.frame);

        role.MoveTo(new Vector(1, 0, 0), 1);
        // Twelve frames are two more than the metre needs at 0.1 m each; frames 11 and 12 must
        // stay silent.
        for (var i = 0; i < 12; i++)
            battle.Step();

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, moves);
        Assert.Equal(new Vector(1, 0, 0), role.pos);
    }

    [Fact]
    public void A_remote_role_without_moving_rate_still_creeps_at_the_least_speed()
    {
        var role = battle.Unit<Role>(1, 2, Vector.zero);
        battle.Step();

        role.MoveTo(new Vector(1, 0, 0), 0);
        battle.Step();

        // The least speed is 0.1 m/s, so one frame covers 0.1 * FRAME_TIME. Without that floor a
        // rate of 0 would never bring the role to its target.
        Assert.Equal(0.1f * CVar.FRAME_TIME, role.pos.x);
    }

    [Fact]
    public void A_local_role_heads_three_metres_ahead_but_leaves_moving_to_its_view()
    {
        var player = battle.Unit<Player>(1, 2, new Vector(10, 0, 10));
        battle.Step();

        player.MoveTowards(new Vector(1, 0, 0), 1);
        battle.Step();
        battle.Step();

        // The start (10, 10) plus 3 m along +x gives x = 13. The position stays put even after two
        // frames.
        Assert.Equal(new Vector(13, 0, 10), player.destination);
        Assert.Equal(new Vector(10, 0, 10), player.pos);
    }

    [Fact]
    public void Sneaking_while_acting_leaves_the_action_before_subscribers_hear_of_the_new_rate()
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        battle.Step();
        // The role must really be acting first, otherwise the setter would have no action to
        // leave.
        Assert.True(player.OnEvent((int)EVENT.ENTER_ACTION));
        var heard = new List<string>();
        battle.stage.onFSMTransition += (o, p) => heard.Add("transition");
        // Reads the rate from the role as well as from the argument: during the event the role
        // still holds the old 1 while the argument brings 0.5. Subscribers can rely on seeing
        // both.
        battle.stage.onShiftRateChange += (o, rate) => heard.Add($"rate {((Role)o).shiftingRate} -> {rate}");

        player.shiftingRate = 0.5f;

        Assert.Equal(new[] { "transition", "rate 1 -> 0.5" }, heard);
        Assert.Equal(FSM_STATE.IDLE, ObjectExt.GetFSMState(player));
    }

    [Theory]
    [InlineData(4, 0.25f)]
    [InlineData(2, 0.5f)]
    [InlineData(0, 1f)]
    public void A_sneaking_role_moves_at_sneak_over_move_and_at_full_rate_without_move(float move, float rate)
    {
        var role = battle.Unit<Role>(1, 2, Vector.zero, move: 3);
        // With sneak speed 1 the rate is 1 / move: 1 / 4 = 0.25 and 1 / 2 = 0.5. Move 0 would
        // divide by zero, so the rate becomes 1 and the speed stays 0.
        role.currentAttrs![ATTR.Sneak] = 1;
        // A rate below 1 marks the role as sneaking, so the change of Move below has to work the
        // rate out again.
        role.shiftingRate = 0.25f;

        role.SetAttr((int)ATTR.Move, move);

        Assert.Equal(rate, role.shiftingRate);
        Assert.Equal(move * rate, role.GetShiftingSpeed());
    }

    /// <summary>
    /// A quarter turn is about 1.57 rad, far more than one frame allows, so the limit shows. A hold
    /// count above 0 stops the turn altogether.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_turner_turns_at_most_its_turn_speed_a_frame_unless_held(int hold, bool held)
    {
        var role = battle.Unit<Role>(1, 2, Vector.zero);
        battle.Step();
        role.nHold = hold;

        role.turnForward = new Vector(1, 0, 0);
        battle.Step();

        // Turn 6 rad/s is 0.2 rad a frame; the facing is kept on a 1/1000 grid.
        var expected = held ? Vector.forward : Vector.R(new Vector(MathF.Sin(0.2f), 0, MathF.Cos(0.2f)), 1000);
        Assert.Equal(expected, role.forward);
    }

    /// <summary>
    /// Stealth hides the role from camp 3 but not from its own camp 2, while visible = false hides
    /// it even from its own. Selection ignores the camp: stealth blocks it for friends too.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2, true)]
    [InlineData(true, false, 3, true)]
    [InlineData(true, true, 2, true)]
    [InlineData(true, true, 3, false)]
    [InlineData(false, false, 2, false)]
    public void Stealth_shows_a_role_to_its_own_camp_only_and_makes_it_unselectable(bool visible, bool stealth, int viewerCamp,
        bool seen)
    {
        var role = battle.Unit<Role>(1, 2, Vector.zero);
        var viewer = battle.Unit<Role>(2, viewerCamp, Vector.one);
        role.visible = visible;
        role.stealth = stealth;

        Assert.Equal(seen, role.IsVisible(viewer));
        Assert.Equal(visible && !stealth, role.IsSelectable(viewer));
    }

    [Fact]
    public void From_seeking_on_top_of_acting_leaving_the_action_returns_to_idle()
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        battle.Step();

        Assert.True(player.OnEvent((int)EVENT.ENTER_ACTION));
        // Seeking is accepted while the action is still open; leaving the action then ends both
        // and doesn't fall back to SEEK.
        Assert.True(player.OnEvent((int)EVENT.ENTER_SEEK));
        Assert.Equal(FSM_STATE.SEEK, ObjectExt.GetFSMState(player));
        Assert.True(player.OnEvent((int)EVENT.LEAVE_ACTION));

        Assert.Equal(FSM_STATE.IDLE, ObjectExt.GetFSMState(player));
    }
}
