/*
 * Fills one NWObjAction through its Set methods and reads back what would be sent. The record
 * keeps its state between calls, and that is the point of several tests: a cast set as acting
 * occupies it, and a later Set method returns false when it is refused. Each test starts with a
 * fresh record, because xUnit makes a new instance of the class for every test.
 */
using World;
using World.Control;

namespace Tessel.Tests.World.Control;

/// <summary>How the local player's movements and casts fill the one outgoing record.</summary>
public sealed class OutgoingRecordTests : ControlTest
{
    protected override bool WithHub => true;

    private readonly NWObjAction record = new();

    [Fact]
    public void A_walk_predicts_where_the_unit_will_be_when_the_next_record_is_due()
    {
        ctrl.Launch();
        var player = Unit<Player>(1, 2, new Vector(10, 0, 10), move: 4);
        player.MoveTo(new Vector(20, 0, 10), 1);
        player.UpdatePosition();
        var interval = 0.5f;
        Assert.True(record.SetMoveData(player, 1, ref interval));
        Assert.Equal(ObjAction.Move, record.status);
        Assert.Equal(AffixType.PosData, record.affix);
        // The prediction is 10 + 4 m/s x 0.5 s = 12, with the interval as the time ahead.
        Assert.Equal(new Vector(12, 0, 10), record.vNext.pos);
        Assert.Equal(1f, record.vNext.forward.x, 5);
        // The speed travels as an integer in thousandths: 4 x 1000.
        Assert.Equal(4000, record.param);
        Assert.Equal(0.5f, interval);
        Assert.False(record.Acting);
    }

    /// <summary>
    /// Without movement the rate alone picks the status: 1 stands, 0.5 sneaks.
    /// </summary>
    [Theory]
    [InlineData(1f, ObjAction.Stand)]
    [InlineData(0.5f, ObjAction.Sneak)]
    public void A_standing_unit_sends_no_next_beyond_itself(float rate, ObjAction status)
    {
        ctrl.Launch();
        var player = Unit<Player>(1, 2, new Vector(10, 0, 10));
        var interval = 0.5f;
        record.SetMoveData(player, rate, ref interval);
        Assert.Equal(status, record.status);
        Assert.Equal(AffixType.None, record.affix);
        // The next position equals the own one, so a receiver has nothing to move towards.
        Assert.Equal(record.vSelf.pos, record.vNext.pos);
        Assert.Equal(0, record.param);
    }

    [Fact]
    public void A_waiting_cast_refuses_a_movement_and_a_cancel_but_not_another_acting_start()
    {
        var (player, enemy) = LaunchWithUnits();
        var slash = ConfigEntry<IAction>.Load(1001)!;
        // The last argument marks the cast as acting, which makes it hold the record against the
        // calls below.
        record.SetStartCast(player, player.Major, slash, enemy, true);
        var interval = 0.5f;
        Assert.False(record.SetMoveData(player, 1, ref interval));
        Assert.False(record.SetCancelCast(player, 1001));
        Assert.False(record.SetStartCast(player, player.Major, slash, enemy, false));
        // The refused calls left the record as it was: still the first cast, still aimed at unit
        // 2.
        Assert.Equal(ObjAction.StartCast, record.status);
        Assert.Equal(2, record.targetId);
        // Another acting start is accepted and replaces the waiting one. Action 1 gives the status
        // Pick here, but only because it is acting; the next test passes false and gets StartCast.
        Assert.True(record.SetStartCast(player, player.Major, ConfigEntry<IAction>.Load(1)!, enemy, true));
        Assert.Equal(ObjAction.Pick, record.status);
    }

    [Fact]
    public void A_pick_start_while_not_acting_is_a_plain_start()
    {
        var (player, enemy) = LaunchWithUnits();
        record.SetStartCast(player, player.Major, ConfigEntry<IAction>.Load(1)!, enemy, false);
        Assert.Equal(ObjAction.StartCast, record.status);
    }

    [Fact]
    public void Casts_without_a_target_end_as_role_actions_with_no_affix()
    {
        var (player, _) = LaunchWithUnits();
        record.SetCastSuccess(player, player.Major, 1001, ACTType.SKILL, null);
        Assert.False(record.Acting);
        Assert.Equal(AffixType.None, record.affix);
        Assert.Equal(0, record.param);

        // Cleared so that the checks below see what the cancel wrote and not remains of the first
        // cast.
        record.Clear();
        Assert.True(record.SetCancelCast(player, 1001));
        Assert.Equal(ObjAction.CancelCast, record.status);
        // A cancel is given no weapon, so the record must carry the empty one and not the player's
        // major.
        Assert.Equal(WeaponData.Empty.dat, record.Weapon.dat);
        Assert.Equal(0, record.Weapon.bag);
        Assert.False(record.Acting);
    }

    [Fact]
    public void A_hit_pushes_the_target_to_the_shift_position_facing_as_the_target()
    {
        var (player, enemy) = LaunchWithUnits();
        record.SetHitTarget(player, player.Major, 1001, enemy, new Vector(14, 0, 10));
        Assert.Equal(ObjAction.HitTarget, record.status);
        Assert.Equal(new Vector(14, 0, 10), record.vShift.pos);
        // Only a position is passed for the shift, so its facing has to match that of vNext.
        Assert.Equal(record.vNext.forward, record.vShift.forward);
        Assert.True(record.Acting);
    }
}
