/*
 * Builds action messages field by field, delivers them to a running stage and checks what the
 * named unit then does: where it stands and walks, which cast it holds and which hit reports reach
 * the peer. Act frames one record for unit 2 as SC_SYNC_OBJ_ACTION; tests that need another
 * message type or the player as actor call Deliver themselves. LaunchWithUnits supplies the
 * player, unit 1, and an enemy, unit 2, at (12, 0, 10). Connect has to come before the launch
 * where the peer's side is read, and each UpdateLogic advances one logic frame.
 */
using OstraEngine;
using World;
using World.Control;

namespace Tessel.Tests.World.Control;

/// <summary>Received action records applied to the units they name.</summary>
public sealed class RemoteActionTests : ControlTest
{
    protected override bool WithHub => true;

    /// <summary>A plain action body for unit 2 as the server sends it.</summary>
    private void Act(ObjAction status, byte[] self, AffixType affix = AffixType.None, int action = 0, byte[]? next = null, int param = 0)
    {
        // Id, status, own position and affix are in each record. What follows depends on status
        // and affix, so the reader has to apply the same two conditions or it misreads the bytes
        // after them.
        byte[] record = [.. U(2, (int)status), .. self, .. U((int)affix)];
        // The range is compared by enum value. Inside it the action id is written even when it is
        // 0.
        if (status is >= ObjAction.StartCast and <= ObjAction.Sync)
            record = [.. record, .. U(action)];
        // With an affix above None the caller must pass next, because spreading a null array
        // throws here.
        if (affix > AffixType.None)
            record = [.. record, .. next!, .. U(param)];
        Deliver([SC_SYNC_OBJ_ACTION, .. U64(0), .. record]);
    }

    /// <summary>
    /// The enemy starts at x = 12. A synced x of 18 is 6 m off, so it is put there at once; 16 is 4
    /// m off, so it stays at 12. The walk target is the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(18f, true)]
    [InlineData(16f, false)]
    public void A_move_snaps_a_unit_farther_than_5_m_from_its_synced_position_then_walks_it(float selfX, bool snaps)
    {
        var (_, enemy) = LaunchWithUnits();
        Act(ObjAction.Move, Pos(selfX, 10, 90), AffixType.PosData, next: Pos(30, 10, 90), param: 3000);
        Assert.Equal(snaps ? new Vector(selfX, 0, 10) : new Vector(12, 0, 10), enemy.pos);
        Assert.Equal(new Vector(30, 0, 10), enemy.moveTarget);
    }

    [Fact]
    public void A_move_without_a_facing_goes_one_metre_past_next_and_turns_along_the_way()
    {
        var (_, enemy) = LaunchWithUnits();
        // A yaw of -1 means no facing. The way from z = 10 to z = 14 points along +z, so one metre
        // more gives 15 and the unit turns to z = 1. With a yaw of 90 the target is next itself.
        Act(ObjAction.Move, Pos(12, 10, -1), AffixType.PosData, next: Pos(12, 14, -1), param: 3000);
        Assert.Equal(new Vector(12, 0, 15), enemy.moveTarget);
        Assert.Equal(1f, enemy.turnForward.z, 2);
    }

    [Fact]
    public void A_move_covers_the_ground_at_the_senders_speed_whatever_the_units_own()
    {
        var (_, enemy) = LaunchWithUnits();
        Act(ObjAction.Move, Pos(12, 10, 90), AffixType.PosData, next: Pos(30, 10, 90), param: 3500);
        ctrl.UpdateLogic();
        ctrl.UpdateLogic();
        // The param 3500 is a speed in mm/s: 3.5 m/s over two frames of 1/30 s adds about 0.233 m
        // to x.
        Assert.Equal(12f + 2 * 3.5f / 30f, enemy.pos.x, 3);
    }

    /// <summary>
    /// 1500 mm/s over a move attribute of 3 gives 0.5. With an attribute of 0 the division has no
    /// finite result, so the rate is 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f)]
    [InlineData(0f, 1f)]
    public void Sneaking_moves_at_the_sneak_over_move_rate_or_1_without_a_move_attribute(float move, float rate)
    {
        ctrl.Launch();
        Unit<Player>(1, 2, new Vector(10, 0, 10));
        var enemy = Unit<Human>(2, 3, new Vector(12, 0, 10), move: move);
        ctrl.UpdateLogic();
        Act(ObjAction.SneakMove, Pos(12, 10, 90), AffixType.PosData, next: Pos(20, 10, 90), param: 1500);
        Assert.Equal(rate, enemy.shiftingRate);
        ctrl.UpdateLogic();
        // A bad rate would spread into the position on the next tick, so the position is checked
        // as well as the rate.
        Assert.True(float.IsFinite(enemy.pos.x));
    }

    [Theory]
    [InlineData(ObjAction.Pick, 1)]
    [InlineData(ObjAction.Open, 2)]
    public void A_pick_or_open_prepares_the_interaction_of_its_kind(ObjAction status, int prepared)
    {
        var (_, enemy) = LaunchWithUnits();
        // The action argument stays 0, so the expected ids 1 and 2 follow from the status and not
        // from an id in the record.
        Act(status, Pos(12, 10, -1), AffixType.TarData, next: Pos(10, 10, -1), param: 1);
        Assert.Equal(prepared, enemy.Content.action?.id ?? 0);
    }

    [Fact]
    public void A_start_then_a_function_record_ends_the_cast_like_a_stop()
    {
        var (_, enemy) = LaunchWithUnits();
        Act(ObjAction.StartCast, Pos(12, 10, -1), AffixType.TarData, 1001, Pos(10, 10, -1), 1);
        Assert.Equal(1001, enemy.Content.action?.id);
        // This record has no affix and so no target. The assertion before it makes sure that there
        // is a cast to end.
        Act(ObjAction.Func, Pos(12, 10, -1));
        Assert.True(enemy.Content.idle);
        Assert.Null(enemy.Content.action);
    }

    [Fact]
    public void An_unknown_action_is_logged_and_skipped_and_the_rest_of_the_message_is_applied()
    {
        var (player, enemy) = LaunchWithUnits();
        LogMgr.logLevel = LogMgr.LogLevel.W;
        // The player's new health of 55 comes after the record with the unknown action 9999. It is
        // read correctly just when the skipped record has been consumed to its last field.
        Deliver([SC_ATTACK_OBJ, .. U64(0), .. U(0, 0, 0), .. U(2, (int)ObjAction.StartCast), .. Pos(12, 10, -1), .. U(2, 9999),
            .. Pos(10, 10, -1), .. U(1), .. U(1, 1, 55), .. U(0, 0, 0)]);
        Assert.Contains(Lines(LogLevel.Warning), line => line.Contains("9999"));
        Assert.True(enemy.Content.idle);
        Assert.Equal(55, player.Health.GetValue());
    }

    [Fact]
    public void A_remote_area_skill_tests_the_player_at_once_and_on_each_later_hit()
    {
        Connect();
        var (player, enemy) = LaunchWithUnits();
        // Quake: three hits 10 frames apart, no delay, in 3 m around the target point next to the player.
        Act(ObjAction.Sync, Pos(12, 10, -1), AffixType.PosData, 2001, Pos(10.5f, 10, -1), 0);
        // The first report is read before any tick, so the first hit is tested while the message
        // is being applied.
        var (type, body) = PeerReads();
        Assert.Equal(CS_OBJ_HITED, type);
        body.U64();
        Assert.Equal(2, body.U32());
        body.Pos();
        Assert.Equal(3001, body.U32());
        // The reported position is 10 m on both axes, in mm, and not the 10.5 m of the target
        // point.
        Assert.Equal((10000, 10000, 0), body.Pos());

        // The later hits fall 10 and 20 frames after the first. 25 ticks cover both, and the last
        // check shows that no fourth follows.
        for (var frame = 0; frame < 25; frame++)
            ctrl.UpdateLogic();
        Assert.Equal(CS_OBJ_HITED, PeerReads().type);
        Assert.Equal(CS_OBJ_HITED, PeerReads().type);
        Assert.False(PeerHasFrame());
    }

    [Fact]
    public void A_remote_single_target_skill_never_reports_a_hit()
    {
        // Without a connected peer the missing frame at the end would prove nothing.
        Connect();
        LaunchWithUnits();
        Act(ObjAction.Sync, Pos(12, 10, -1), AffixType.TarData, 1001, Pos(10, 10, -1), 1);
        for (var frame = 0; frame < 10; frame++)
            ctrl.UpdateLogic();
        Assert.False(PeerHasFrame());
    }

    [Fact]
    public void A_locate_snaps_even_the_local_player_to_its_own_move_target()
    {
        var (player, _) = LaunchWithUnits();
        // The target differs from the (40, 40) in the record, so the result shows which of the two
        // positions is used.
        player.moveTarget = new Vector(11, 0, 11);
        Deliver([SC_SYNC_OBJ_ACTION, .. U64(0), .. U(1, (int)ObjAction.Locate), .. Pos(40, 40, -1), .. U(0)]);
        Assert.Equal(new Vector(11, 0, 11), player.pos);
    }

    [Fact]
    public void A_received_sync_record_acts_and_starts_the_cast()
    {
        var (player, enemy) = LaunchWithUnits();
        // The record has the layout that Act writes, here under a CS_ message type and with one
        // more field at the end. Its param 1 is the player's id, which makes the player the
        // current target.
        Deliver([CS_SYNC_ROLE_ACTION, .. U64(0), .. U(2, (int)ObjAction.Sync), .. Pos(12, 10, -1), .. U(2, 1001), .. Pos(10, 10, -1), .. U(1), .. U(0)]);
        Assert.Equal(1001, enemy.Content.action?.id);
        Assert.Same(player, enemy.Content.currTarget);
    }

    [Fact]
    public void A_current_action_read_from_the_scripts_replays_on_its_unit()
    {
        var (player, enemy) = LaunchWithUnits();
        var L = Lua;
        var top = LuaExt.GetTop(L);
        LuaScriptMgr.Instance!.Env.DoString(
            "return { state = 10, Self = { coord = { x = 12, y = 10 }, angle = 90 }, addData = 2, skill = 1001, Next = { coord = { x = 10, y = 10 } }, param = 1 }");
        var record = new NWObjAction();
        // InitFromLua reads the table at the top of the stack. State 10 becomes StartCast, addData
        // 2 becomes TarData, and the script's y becomes z in the world. SetTop then drops the
        // table again.
        record.InitFromLua(L, -1);
        LuaExt.SetTop(L, top);
        Assert.Equal((ObjAction.StartCast, AffixType.TarData, 1001, 1), (record.status, record.affix, record.action, record.param));
        Assert.Equal(new Vector(12, 0, 10), record.vSelf.pos);
        Assert.True(record.vSelf.hasForward);

        record.SyncObj(enemy, ObjAction.NONE);
        Assert.Equal(1001, enemy.Content.action?.id);
        Assert.Same(player, enemy.Content.currTarget);
    }
}
