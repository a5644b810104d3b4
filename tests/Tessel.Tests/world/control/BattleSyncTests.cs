/*
 * Exercises the battle sync from both ends: local actions are read back as frames by a loopback
 * peer, and server messages are sent by that peer or handed straight to the sync through Deliver.
 * Tests that look at outgoing frames call Connect before they launch the battle; without it the
 * stage runs in local mode. Outgoing actions pass through the one record sync.objAction, which is
 * dirty while it waits and clean once sent or dropped. The last tests feed random and truncated
 * messages to show that bad input neither stops the battle nor goes unlogged.
 */
using CsCheck;
using OstraEngine;
using Tessel.Tests.net;
using World;
using World.Control;

namespace Tessel.Tests.World.Control;

/// <summary>The battle sync: which message each record goes out as, and what received messages do.</summary>
public sealed class BattleSyncTests : ControlTest
{
    protected override bool WithHub => true;

    [Fact]
    public void Over_a_socket_the_players_cast_and_look_target_reach_the_peer_and_the_peers_records_drive_the_units()
    {
        Connect();
        var (player, enemy) = LaunchWithUnits();
        Assert.False(stage.localMode);
        StageSync.timestamp = 5000;

        // SyncActionStart sends at once, without an UpdateLogic. The range on the time stamp below
        // allows for the clock running on from 5000.
        sync.SyncActionStart(player, player.Major, ConfigEntry<IAction>.Load(1001)!, enemy, true);
        var (type, body) = PeerReads();
        Assert.Equal(CS_ATTACK_OBJ, type);
        Assert.InRange(body.U64(), 5000, 6000);
        // Major weapon in slot 22 of bags of 20: bag 1, idx 1, dat 522.
        Assert.Equal((1, 1, 522), (body.U32(), body.U32(), body.U32()));
        Assert.Equal((1, (int)ObjAction.StartCast), (body.U32(), body.U32()));
        Assert.Equal((10000, 10000, 0), body.Pos());
        Assert.Equal(((int)AffixType.TarData, 1001), (body.U32(), body.U32()));
        Assert.Equal((12000, 10000, 0), body.Pos());
        // The param is the enemy's id. As it is not negative, the attack body goes on with two
        // more positions, next and shift, both at the enemy here.
        Assert.Equal(2, body.U32());
        Assert.Equal((12000, 10000, 0), body.Pos());
        Assert.Equal((12000, 10000, 0), body.Pos());
        Assert.True(body.AtEnd);
        Assert.False(sync.objAction.IsDirty);

        // Unlike the cast, a look target only marks the record dirty; the UpdateLogic below sends
        // it.
        sync.objAction.SetLookTarget(player, player.Major, ConfigEntry<IAction>.Load(1001)!, enemy);
        Assert.True(sync.objAction.IsDirty);
        ctrl.UpdateLogic();
        (type, body) = PeerReads();
        Assert.Equal(CS_SYNC_ROLE_ACTION, type);
        body.U64();
        Assert.Equal((1, (int)ObjAction.NewTarget), (body.U32(), body.U32()));

        // The peer walks the enemy east at 3 m/s, then hits the player for 40 with the trap (delay 6 frames), stuns
        // it without end, and kills the enemy.
        peer!.Send(TestPeer.Frame([SC_SYNC_OBJ_ACTION, .. U64(5100), 0x02, 0x02, .. Pos(12, 10, 90), 0x01, .. Pos(20, 10, 90), .. U(3000)]));
        StepUntil(() => enemy.pos.x > 12.2f, "the enemy's walk");
        Assert.Equal(new Vector(20, 0, 10), enemy.moveTarget);

        // After the maker, the action and the position come four counted lists: two health entries
        // (unit 1 at 60, unit 2 at 0), no items, one buff (4001 on unit 1) and no deaths.
        peer.Send(TestPeer.Frame([SC_OBJ_HITED, .. U64(5200), .. U(2, 2003, 0), .. Pos(10, 10, 0),
            .. U(2, 1, 60, 2, 0), .. U(0), .. U(1, 1, 4001), .. U64(0), .. U(0)]));
        // The cache takes the new health on arrival, while GetValue stays at 100 until the trap's
        // delay of 6 frames has passed. The range below leaves one frame of slack for the landing.
        StepUntil(() => player.Health.cache == 60, "the hit");
        Assert.Equal(100, player.Health.GetValue());
        var landed = stage.frameIndex + 6;
        StepUntil(() => player.Health.GetValue() == 60, "the hit to land");
        Assert.InRange(stage.frameIndex, landed, landed + 1);
        Assert.False(player.actionable);
        Step(3);
        Assert.False(enemy.IsAlive(false));
        Assert.Contains("OBJ_CREATE 2", Events());
    }

    [Fact]
    public void Without_a_battle_connection_the_stage_runs_locally_and_sends_are_dropped()
    {
        var (player, enemy) = LaunchWithUnits();
        Assert.True(stage.localMode);
        sync.SyncActionStart(player, player.Major, ConfigEntry<IAction>.Load(1001)!, enemy, true);
        // A dropped action must not stay dirty, or it would still be waiting to go out later.
        Assert.False(sync.objAction.IsDirty);
    }

    [Fact]
    public void A_cast_success_goes_out_as_an_attack_or_a_skill_fire_by_its_target_id()
    {
        Connect();
        var (player, enemy) = LaunchWithUnits();
        sync.SyncActionSuccess(player, player.Major, 1001, ACTType.SKILL, enemy);
        Assert.Equal(CS_ATTACK_OBJ, PeerReads().type);

        // Fills the record by hand so that targetId can be set to -1 before DoSyncAction picks the
        // message type. The param then goes out as 0 and the two extra positions of an attack are
        // missing, so the body ends there.
        sync.objAction.SetCastSuccess(player, player.Major, 1001, ACTType.SKILL, enemy);
        sync.objAction.targetId = -1;
        sync.DoSyncAction();
        var (type, body) = PeerReads();
        Assert.Equal(CS_ROLE_SKILL_FIRE, type);
        body.U64();
        body.U32();
        body.U32();
        body.U32();
        Assert.Equal((1, (int)ObjAction.CastSuccess), (body.U32(), body.U32()));
        body.Pos();
        Assert.Equal(((int)AffixType.TarData, 1001), (body.U32(), body.U32()));
        body.Pos();
        Assert.Equal(0, body.U32());
        Assert.True(body.AtEnd);
    }

    [Fact]
    public void A_function_record_asks_the_scripts_and_still_goes_out_as_a_role_action()
    {
        Connect();
        var (player, enemy) = LaunchWithUnits();
        var record = sync.objAction;
        record.Acting = true;
        record.Obj = player;
        record.status = ObjAction.Func;
        record.action = 55;
        record.affix = AffixType.TarData;
        record.param = 2;
        sync.DoSyncAction();
        // The script gets the record's action and param. The exact match also shows that no other
        // recorded script call was made.
        Assert.Equal("sync_action 55 2", Calls());
        Assert.Equal(CS_SYNC_ROLE_ACTION, PeerReads().type);
    }

    [Fact]
    public void A_reed_message_goes_out_even_when_the_record_refused_the_movement()
    {
        Connect();
        var (player, enemy) = LaunchWithUnits();
        // A cast success is left waiting, so the movement that the reed call brings cannot replace
        // it. The status read below is therefore CastSuccess, while the message type is still the
        // reed's.
        sync.objAction.SetCastSuccess(player, player.Major, 1001, ACTType.SKILL, enemy);
        var interval = 0.5f;
        sync.SyncInoutReed(player, 1, ref interval, true);
        var (type, body) = PeerReads();
        Assert.Equal(CS_ROLE_INTO_REED, type);
        body.U64();
        Assert.Equal((1, (int)ObjAction.CastSuccess), (body.U32(), body.U32()));
    }

    [Fact]
    public void A_received_action_leaves_the_waiting_local_record_alone()
    {
        var (player, enemy) = LaunchWithUnits();
        sync.objAction.SetLookTarget(player, player.Major, ConfigEntry<IAction>.Load(1001)!, enemy);
        // Deliver skips the socket, so no connection is needed. This type carries one more number
        // after the record, the last 0x00.
        Deliver([CS_SYNC_ROLE_ACTION, .. U64(0), 0x02, 0x01, .. Pos(12, 10, -1), 0x00, 0x00]);
        Assert.Equal(ObjAction.NewTarget, sync.objAction.status);
        Assert.Same(player, sync.objAction.Obj);
    }

    [Fact]
    public void A_cut_message_is_logged_and_dropped_from_where_it_ends_and_the_battle_goes_on()
    {
        var (player, enemy) = LaunchWithUnits();
        LogMgr.logLevel = LogMgr.LogLevel.I;
        // A hit result whose health list promises two entries but holds one: the first is applied, then the cut.
        Deliver([SC_SYNC_OBJ_HITED, .. U64(0), .. U64(0), .. U(2, 0), .. U(2, 1, 70)]);
        Assert.Equal(70, player.Health.cache);
        Assert.Contains(Lines(LogLevel.Error), line => line.Contains("cut short"));

        // A move cut inside its position applies nothing.
        Deliver([SC_SYNC_OBJ_ACTION, .. U64(0), 0x02, 0x02, .. U(30000)]);
        Assert.Equal(new Vector(12, 0, 10), enemy.moveTarget);

        Deliver([SC_SYNC_OBJ_ACTION, .. U64(0), 0x02, 0x01, .. Pos(13, 10, -1), 0x00]);
        Assert.Equal(new Vector(13, 0, 10), enemy.pos);
    }

    [Fact]
    public void No_random_battle_message_stops_the_battle()
    {
        var (player, enemy) = LaunchWithUnits();
        byte[] types = [CS_SYNC_ROLE_ACTION, SC_SYNC_OBJ_ACTION, SUB_CS_OBJ_PICKUP, SC_ATTACK_OBJ, SC_OBJ_HITED, SC_SYNC_OBJ_HITED, SC_ROLE_SKILL_FIRE];
        // Zero to 40 small bytes come first so that many messages get past the unit lookup and
        // into the deeper branches. One thread is needed because the samples share a single stage,
        // whose changes pile up from sample to sample.
        Gen.Select(Gen.Int[0, types.Length - 1], Gen.Byte[0, 3].Array[0, 40], Gen.Byte.Array[0, 40])
            .Sample((t, small, any) =>
            {
                // Small bytes name the units, statuses and counts that exist; any bytes reach everything else.
                Deliver([types[t], .. U64(0), .. small, .. any]);
                ctrl.UpdateLogic();
            }, iter: 300, threads: 1);
        // After the random messages a well-formed one must still go through, and none of the
        // received records may have marked the local one dirty.
        Deliver([SC_SYNC_OBJ_ACTION, .. U64(0), 0x01, 0x01, .. Pos(3, 3, -1), 0x00]);
        Assert.False(sync.objAction.IsDirty);
        ctrl.UpdateLogic();
    }

    [Fact]
    public void A_battle_message_cut_anywhere_is_logged_and_whole_it_is_not()
    {
        LaunchWithUnits();
        // Ids 50 and up name nothing on the stage, so every entry is read and none changes the battle.
        var id = Gen.Int[50, 60];
        // Values above 127 take two bytes and negative coordinates five, so cuts also fall inside
        // a number and not just between two.
        var small = Gen.Int[0, 200];
        var vector = Gen.Select(Gen.Int[-20000, 20000], Gen.Int[-20000, 20000], Gen.Int[-1, 359], (x, z, yaw) => U(x, z, yaw));
        var target = Gen.Select(vector, id, (v, param) => (byte[])[.. v, .. U(param)]);
        // Follows the received form of a record. Status 12 with affix 1 gives id, status, self,
        // affix, action id, next and param, while status 5 with affix 0 ends at the affix.
        // Statuses 0 to 25 cover both sides of the 10 to 19 band that carries an action id.
        var action = Gen.Select(id, Gen.Int[0, 25], vector, Gen.Int[0, 3], target.Array[0, 3], Gen.Select(vector, small))
            .Select((obj, status, self, affix, targets, next) =>
            {
                var bytes = new List<byte>();
                bytes.AddRange(U(obj, status));
                bytes.AddRange(self);
                bytes.AddRange(U(affix));
                if (status is >= 10 and <= 19)
                    bytes.AddRange(U(0));
                if (affix == 3)
                    bytes.AddRange(Counted(targets));
                else if (affix > 0)
                    bytes.AddRange([.. next.Item1, .. U(next.Item2)]);
                return bytes.ToArray();
            });
        var pairs = Gen.Select(Gen.Int[1, 3], small, (key, value) => U(key, value)).Array[0, 3];
        var item = Gen.Select(id, Gen.Int[0, 3], Gen.Int[0, 9], small, small, pairs,
            (owner, bag, pos, dat, amount, kv) => (byte[])[.. U(owner, bag, pos, dat, amount), .. Counted(kv)]);
        // The hit results shared by attack, skill fire and both hit messages. The order of the
        // four lists is part of the format: health, items, buffs, deaths.
        var block = Gen.Select(
            Gen.Select(id, small, (who, hp) => U(who, hp)).Array[0, 3],
            item.Array[0, 3],
            Gen.Select(id, Gen.Int[4001, 4002], (who, buff) => (byte[])[.. U(who, buff), .. U64(0)]).Array[0, 3],
            Gen.Select(id, small, small, (who, type, value) => U(who, type, value)).Array[0, 3],
            (hps, items, buffs, deaths) => (byte[])[.. Counted(hps), .. Counted(items), .. Counted(buffs), .. Counted(deaths)]);
        // The heads differ by type: a role action has a number after its record, an attack or
        // skill fire has three weapon numbers before it, and of the two hit messages only
        // SC_OBJ_HITED has a position.
        var message = Gen.OneOf(
            Gen.Select(action, a => (byte[])[CS_SYNC_ROLE_ACTION, .. U64(0), .. a, .. U(0)]),
            Gen.Select(action, a => (byte[])[SC_SYNC_OBJ_ACTION, .. U64(0), .. a]),
            Gen.Select(action, a => (byte[])[SUB_CS_OBJ_PICKUP, .. U64(0), .. a]),
            Gen.Select(Gen.Bool.Select(fire => fire ? SC_ROLE_SKILL_FIRE : SC_ATTACK_OBJ), action, block,
                (type, a, b) => (byte[])[(byte)type, .. U64(0), .. U(0, 0, 0), .. a, .. b]),
            Gen.Select(id, vector, block, (maker, at, b) => (byte[])[SC_OBJ_HITED, .. U64(0), .. U(maker, 0, 0), .. at, .. b]),
            Gen.Select(id, block, (maker, b) => (byte[])[SC_SYNC_OBJ_HITED, .. U64(0), .. U64(0), .. U(maker, 0), .. b]));

        // The two checks together pin the layout. A generator that wrote too little would log an
        // error on the whole message, and one that wrote too much would leave a cut in the surplus
        // unnoticed. When a message field is added to the reader, the generators above must
        // follow.
        message.Sample(bytes =>
        {
            logged.Clear();
            Deliver(bytes);
            Assert.Empty(Lines(LogLevel.Error));
            // Every cut after the type: at the edge of a field or of a list, or inside a field.
            for (var end = 1; end < bytes.Length; end++)
            {
                // The log is cleared before each delivery because the check asks for exactly one
                // error per cut.
                logged.Clear();
                Deliver(bytes[..end]);
                Assert.True(Lines(LogLevel.Error).Count == 1, $"a cut after {end} of {bytes.Length} bytes went unnoticed: {Convert.ToHexString(bytes)}");
            }
        }, iter: 200, threads: 1);
    }

    /// <summary>A list as the stream counts it: its length, then its entries.</summary>
    private static byte[] Counted(byte[][] entries) => [.. U(entries.Length), .. entries.SelectMany(e => e)];
}
