/*
 * Checks the byte layout of positions, action records and attack bodies in both directions:
 * writers are compared with literal bytes, and readers are fed literal bytes. The write helpers
 * put a value into a message of type 0x21 and strip that type, so the expected arrays hold the
 * body alone. Records name units by id, so their tests launch a battle first, where the player is
 * object 1 and the enemy object 2. The last tests deliver whole messages to the sync and look at
 * the turn target and the static clock fields.
 */
using clientlib.net;
using World;
using World.Control;
using World.View;

namespace Tessel.Tests.World.Control;

/// <summary>The battle records in their wire form, against bytes worked out by hand.</summary>
public sealed class BattleRecordTests : ControlTest
{
    protected override bool WithHub => true;

    /// <summary>
    /// The slice from index 1 drops the type, which takes one byte because 0x21 is below 0x80. The
    /// range in Written copies the array, so the bytes outlive the release of the message.
    /// </summary>
    private static byte[] WriteVector(NWVector v)
    {
        var msg = NetMsg.createMsg(0x21);
        v.Write(msg);
        var bytes = Written(msg)[1..];
        NetMsg.Release(msg);
        return bytes;
    }

    /// <summary>
    /// The height of 3 shows up in none of the expected bytes: a position goes out as x, z and yaw
    /// only.
    /// </summary>
    private static NWVector Facing(float x, float z, float degrees) =>
        new() { pos = new Vector(x, 3, z), forward = NWVector.Yaw2Forward(degrees) };

    [Theory]
    // 1500 = 0x5DC: DC 0B; -2250 = 0xFFFFF736: B6 EE FF FF 0F; 270 = 0x10E: 8E 02.
    [InlineData(1.5f, -2.25f, -90f, new byte[] { 0xDC, 0x0B, 0xB6, 0xEE, 0xFF, 0xFF, 0x0F, 0x8E, 0x02 })]
    // Truncation toward zero: 1 and -1 millimetres; -0.3 degrees rounds to 360 = 0x168: E8 02.
    [InlineData(0.0019f, -0.0019f, -0.3f, new byte[] { 0x01, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 0xE8, 0x02 })]
    [InlineData(0f, 0f, 90f, new byte[] { 0x00, 0x00, 0x5A })]
    public void A_position_goes_out_in_truncated_millimetres_with_a_whole_yaw(float x, float z, float degrees, byte[] expected)
    {
        Assert.Equal(expected, WriteVector(Facing(x, z, degrees)));
    }

    [Fact]
    public void A_position_reads_back_on_the_ground_and_a_negative_yaw_keeps_the_facing()
    {
        var msg = Received([0x21, 0xDC, 0x0B, 0xB6, 0xEE, 0xFF, 0xFF, 0x0F, 0x5A, 0x64, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F]);
        var v = new NWVector();
        v.Read(msg);
        Assert.Equal(new Vector(1.5f, 0, -2.25f), v.pos);
        Assert.True(v.hasForward);
        Assert.Equal(1f, v.forward.x, 5);

        // The second read goes into the same object: 64 is x = 100, or 0.1 m, and FF FF FF FF 0F
        // is yaw -1. That clears hasForward but keeps the forward of the first read, so forward
        // alone does not tell whether the message had a facing.
        v.Read(msg);
        Assert.Equal(new Vector(0.1f, 0, 0), v.pos);
        Assert.False(v.hasForward);
        Assert.Equal(1f, v.forward.x, 5);
        NetMsg.Release(msg);
    }

    private static byte[] WriteRecord(NWObjAction record)
    {
        var msg = NetMsg.createMsg(0x21);
        record.Write(msg);
        var bytes = Written(msg)[1..];
        NetMsg.Release(msg);
        return bytes;
    }

    /// <summary>
    /// Launches a battle because Obj must be a unit; the player's id is the leading 01 of the
    /// expected bytes.
    /// </summary>
    private NWObjAction Record(ObjAction status, AffixType affix, int action, int param)
    {
        var (player, _) = LaunchWithUnits();
        return new NWObjAction
        {
            Obj = player,
            status = status,
            vSelf = new NWVector { pos = new Vector(1, 0, 2), forward = Vector.forward },
            affix = affix,
            action = action,
            vNext = new NWVector { pos = new Vector(0.5f, 0, 0), forward = NWVector.Yaw2Forward(90) },
            param = param,
        };
    }

    // Object 1; self (1000, 2000, yaw 0) is E8 07 D0 0F 00; next (500, 0, yaw 90) is F4 03 00 5A.
    private static readonly byte[] Self = [0xE8, 0x07, 0xD0, 0x0F, 0x00];
    private static readonly byte[] Next = [0xF4, 0x03, 0x00, 0x5A];

    [Fact]
    public void A_move_carries_no_action_id_and_a_negative_param_goes_out_as_0()
    {
        // Move is status 2, outside 10 to 19, so 1001 is left out. PosData (01) brings next and
        // param, and -5 becomes 00 instead of a five-byte negative.
        var bytes = WriteRecord(Record(ObjAction.Move, AffixType.PosData, 1001, -5));
        Assert.Equal([0x01, 0x02, .. Self, 0x01, .. Next, 0x00], bytes);
    }

    [Theory]
    [InlineData(ObjAction.Sync, true)]
    [InlineData(ObjAction.StartCast, true)]
    [InlineData(ObjAction.Pick, false)]
    [InlineData(ObjAction.Stand, false)]
    public void Only_statuses_10_to_19_carry_the_action_id(ObjAction status, bool carries)
    {
        // 1001 is 0x3E9, coded E9 07 after the affix. Affix None brings neither next nor param.
        var bytes = WriteRecord(Record(status, AffixType.None, 1001, 0));
        byte[] head = [0x01, (byte)status, .. Self, 0x00];
        Assert.Equal(carries ? [.. head, 0xE9, 0x07] : head, bytes);
    }

    [Fact]
    public void A_target_array_written_by_the_client_carries_next_and_param_and_no_list()
    {
        var record = Record(ObjAction.StartCast, AffixType.TarArray, 2, 7);
        // This target is added to show that it is not written; the closing 07 is the record's own
        // param. Read does expect a counted list for this affix, so these bytes cannot be read
        // back as a record.
        record.m_Targets.Add(new NWTarget { param = 9 });
        Assert.Equal([0x01, 0x0A, .. Self, 0x03, 0x02, .. Next, 0x07], WriteRecord(record));
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void An_attack_body_ends_after_the_record_unless_param_is_0_or_more(int param, bool carriesPositions)
    {
        var record = Record(ObjAction.CastSuccess, AffixType.None, 1001, 0);
        // At -1 the body stops after the action id. At 0 it goes on with next and then the shift,
        // whose 0.25 m is 250 = 0xFA, coded FA 01 between x 00 and yaw 00.
        record.param = param;
        record.Weapon = new WeaponData(1, 2, 3);
        record.vShift = new NWVector { pos = new Vector(0, 0, 0.25f), forward = Vector.forward };
        var msg = NetMsg.createMsg(0x21);
        new NWObjAttack(record).Write(msg);
        var bytes = Written(msg)[1..];
        NetMsg.Release(msg);
        byte[] head = [0x01, 0x02, 0x03, 0x01, 0x0C, .. Self, 0x00, 0xE9, 0x07];
        Assert.Equal(carriesPositions ? [.. head, .. Next, 0x00, 0xFA, 0x01, 0x00] : head, bytes);
    }

    [Fact]
    public void A_received_record_reads_its_target_array_and_no_next()
    {
        var (_, enemy) = LaunchWithUnits();
        // Object 2, StartCast, self (0, 0, no facing), TarArray, action 1001, two targets: (1 m, 0) id 1, (0, 2 m) id 0.
        var msg = Received([0x21, 0x02, 0x0A, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 0x03, 0xE9, 0x07,
            0x02, 0xE8, 0x07, 0x00, 0x00, 0x01, 0x00, 0xD0, 0x0F, 0x00, 0x00]);
        // The preset vNext is a marker: it must still be (5, 0, 5) afterwards, because with a
        // target array the reader goes from the action id straight to the list.
        var record = new NWObjAction { vNext = new NWVector { pos = new Vector(5, 0, 5) } };
        record.Read(msg);
        Assert.Same(enemy, record.Obj);
        Assert.Equal(1001, record.action);
        Assert.Equal(2, record.m_Targets.Count);
        Assert.Equal(new Vector(1, 0, 0), record.m_Targets[0].vector.pos);
        Assert.Equal(1, record.m_Targets[0].param);
        Assert.Equal(new Vector(0, 0, 2), record.m_Targets[1].vector.pos);
        Assert.Equal(new Vector(5, 0, 5), record.vNext.pos);
        NetMsg.Release(msg);
    }

    [Fact]
    public void A_received_record_without_facing_leaves_the_units_turn_target_alone()
    {
        var (_, enemy) = LaunchWithUnits();
        var before = enemy.turnForward;
        // Object 2, Stand, self (12, 10) yaw -1, no affix.
        Deliver([SC_SYNC_OBJ_ACTION, .. U64(0), 0x02, 0x01, .. Pos(12, 10, -1), 0x00]);
        Assert.Equal(before, enemy.turnForward);
        // The same message with yaw 180 does turn the unit (z = -1), so the unchanged value above
        // comes from the missing facing and not from an ignored message.
        Deliver([SC_SYNC_OBJ_ACTION, .. U64(0), 0x02, 0x01, .. Pos(12, 10, 180), 0x00]);
        Assert.Equal(-1f, enemy.turnForward.z, 2);
    }

    [Fact]
    public void A_second_battle_starts_as_the_first_did_with_the_session_clock_kept()
    {
        StageSync.timestamp = 10_000;
        (long delay, long offset, float day, float night) FirstMessage()
        {
            LaunchWithUnits();
            var now = StageSync.timestamp;
            Deliver([SC_SYNC_OBJ_ACTION, .. U64(now + 500), 0x00, 0x00, .. Pos(0, 0, -1), 0x00]);
            return (StageSync.delay, BattleMsg.m_Delay, DayNightView.DayTIME, DayNightView.NightTIME);
        }

        var first = FirstMessage();
        // Moves the offset on to 530 before the stop. If that survived into the next battle, its
        // first message would give a delay of -30 instead of 500.
        Deliver([SC_SYNC_OBJ_ACTION, .. U64(StageSync.timestamp + 530), 0x00, 0x00, .. Pos(0, 0, -1), 0x00]);
        ctrl.Stop();

        // The scripts' stage gives ten seconds of day and twenty of night; between battles the defaults hold again.
        Assert.Equal((500L, 500L, 10f, 20f), first);
        Assert.Equal((0L, 0L, 0L, DayNightView.DEFAULT_TIME, DayNightView.DEFAULT_TIME),
            (StageSync.delay, BattleMsg.m_Delay, BattleMsg.m_RemoteTime, DayNightView.DayTIME, DayNightView.NightTIME));
        Assert.True(StageSync.timestamp >= 10_000, "the session's clock was lost with the battle");
        Assert.Equal(first, FirstMessage());
    }

    [Fact]
    public void The_offset_bookkeeping_keeps_the_change_between_two_messages()
    {
        LaunchWithUnits();
        StageSync.timestamp = 10_000;
        // Both messages are stamped from this one reading, so their offsets differ by exactly 30:
        // m_Delay ends as the latest offset, 530, and delay as 530 - 500.
        var now = StageSync.timestamp;
        Deliver([SC_SYNC_OBJ_ACTION, .. U64(now + 500), 0x00, 0x00, .. Pos(0, 0, -1), 0x00]);
        Deliver([SC_SYNC_OBJ_ACTION, .. U64(now + 530), 0x00, 0x00, .. Pos(0, 0, -1), 0x00]);
        Assert.Equal(30, StageSync.delay);
        Assert.Equal(530, BattleMsg.m_Delay);
    }
}
