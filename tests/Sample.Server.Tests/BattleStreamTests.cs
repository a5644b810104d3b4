/*
 * Drives a BattleServer over loopback sockets: InitializeAsync starts a fresh server for each
 * test, TestPeer clients enter and send bodies, and the answers are compared with what the
 * protocol promises. Move and Attack build the two longer requests. Answers are read by position,
 * so the order of the U32, U64 and String calls is the layout of the message and cannot be
 * rearranged. Where a message does not show the outcome, server.Inspect reads the battle's own
 * state. Waiting for an answer before the next send or Inspect is what keeps the steps in order.
 */
using System.Net;
using CsCheck;

namespace Sample.Server.Tests;

public sealed class BattleStreamTests : IAsyncLifetime
{
    private BattleServer server = null!;
    /// <summary>
    /// The battle's time in milliseconds. Each reading moves it on by 1000, so the first gives 1000
    /// and the second 2000: time passes by how often the battle asks, not by how long a test takes.
    /// </summary>
    private long clock;

    // A raider far away, so that it does not take part unless a test brings a player to it, and one within a blade's
    // reach of the spawns that cannot see into the reeds they stand in, so that it stays put.
    private static readonly Stage Stage = new()
    {
        Size = 60,
        Spawns = [new(10, 10), new(11, 10)],
        Reeds = [[new(5, 5), new(13, 5), new(13, 15), new(5, 15)]],
        Raiders = [new RaiderSpot(55, 55, 80), new RaiderSpot(14.5f, 10, 80)],
    };

    /// <summary>
    /// Raiders are numbered downwards from UnitIdForPet - 1 in the order of the stage's list, so
    /// the second one, at (14.5, 10), has UnitIdForPet - 2. Reordering the list would make this
    /// name the far raider.
    /// </summary>
    private const int NearRaider = Battle.UnitIdForPet - 2;

    public Task InitializeAsync()
    {
        // Port 0 lets the system choose a free port, which the tests then take from
        // server.EndPoint.
        server = new BattleServer(IPAddress.Loopback, 0, new Battle(Stage, () => Interlocked.Add(ref clock, 1000)), TextWriter.Null);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Builds a move that puts the unit at (x, z) and appends a next place one further along x: for
    /// x = 12.5 the step leads to 13.5.
    /// </summary>
    private static BodyWriter Move(int type, int objId, float x, float z) =>
        new BodyWriter(type).U64(5000).U32(objId).U32(ActionStatus.Move).Vector(new Point(x, z), 90).U32(ActionStatus.AffixPos)
            .Vector(new Point(x + 1, z), 90).U32(3000).U32(0);

    /// <summary>
    /// Both places are the sender's word: self is where the attacker says it stands and at is where
    /// it aims. A test can thus claim a place out of reach without moving the unit first. The skill
    /// is 11 unless a test names another.
    /// </summary>
    private static BodyWriter Attack(int type, int objId, int status, int target, Point self, Point at, int action = 11)
    {
        var w = new BodyWriter(type).U64(7000).U32(1).U32(2).U32(1101);
        // A miss names no target (-1), which goes out as 0 and with no vectors after the record.
        w.U32(objId).U32(status).Vector(self, 0).U32(ActionStatus.AffixTarget).U32(action).Vector(at, 0).U32(Math.Max(target, 0));
        return target >= 0 ? w.Vector(at, 0).Vector(at, 0) : w;
    }

    [Fact]
    public void Entering_tells_the_newcomer_its_ids_and_everyone_already_there_and_tells_the_others_of_it()
    {
        using var a = TestPeer.Connect(server.EndPoint);
        var (idA, petA) = a.Enter("Ada");
        using var b = TestPeer.Connect(server.EndPoint);
        // Enter is sent by hand here, not through the helper used for Ada, because the test reads
        // the fields of the Entered answer itself.
        b.Send(new BodyWriter(MessageIds.Enter).String("Bo"));
        var entered = b.Expect(MessageIds.Entered);
        var idB = entered.U32();
        Assert.Equal(1, idA);
        Assert.Equal(Battle.UnitIdForPet + 1, petA);
        Assert.Equal(2, idB);

        var joined = new Dictionary<int, (int Kind, int Camp, string Name, int Hp)>();
        // Four units are there before Bo's own: Ada, her dog and the two raiders. Keying by id
        // makes the order of their messages irrelevant.
        while (joined.Count < 4)
        {
            var j = b.Expect(MessageIds.UnitJoined);
            // C# evaluates the index before the right-hand side, so the id is read first, then
            // kind, camp, name and health.
            joined[j.U32()] = (j.U32(), j.U32(), j.String(), j.U32());
        }
        Assert.Equal(((int)UnitKind.Player, Battle.PlayerCamp, "Ada", Battle.PlayerHp), joined[idA]);
        // Players fight on one side: the newcomer, the one already there and its dog share the players' camp.
        entered.U32();
        entered.U64();
        // Tuple elements are evaluated from left to right, so the camp is the seventh number after
        // the 64-bit field. The six before it are read just to get there.
        var (_, _, _, _, _, _, campB) = (entered.U32(), entered.U32(), entered.U32(), entered.U32(), entered.U32(), entered.U32(), entered.U32());
        Assert.Equal([Battle.PlayerCamp, Battle.PlayerCamp], new[] { campB, joined[petA].Camp });
        Assert.Equal((int)UnitKind.Pet, joined[petA].Kind);
        Assert.Contains(joined.Values, u => u.Kind == (int)UnitKind.Raider && u.Camp == Battle.RaiderCamp);

        // Joins of other units may reach Ada first, so they are read and dropped until Bo's own
        // turns up.
        while (a.Expect(MessageIds.UnitJoined).U32() != idB)
        {
        }
        // The test sends no Leave message: disposing the peer has to be enough for the server to
        // tell Ada. The dispose at the end of the scope is then a second one.
        b.Dispose();
        var left = a.Expect(MessageIds.UnitLeft);
        Assert.Equal(idB, left.U32());
    }

    [Fact]
    public void Moves_are_relayed_unchanged_under_their_id_but_only_for_the_senders_own_units()
    {
        using var a = TestPeer.Connect(server.EndPoint);
        var (idA, petA) = a.Enter("Ada");
        using var b = TestPeer.Connect(server.EndPoint);
        var (idB, _) = b.Enter("Bo");

        var move = Move(MessageIds.SyncRoleAction, idA, 12.5f, 14f);
        a.Send(move);
        var relayed = b.Expect(MessageIds.SyncRoleAction);
        // With the position at the end, Since(0) spans the whole body, its type included, for a
        // byte by byte comparison with what was sent.
        relayed.Position = relayed.Length;
        Assert.Equal(move.ToBody(), relayed.Since(0).ToArray());
        // The unit is placed where the move starts, 12.5, and not at the appended 13.5. Places
        // travel as whole thousandths, so they are rounded before being compared as floats.
        var at = server.Inspect(battle => battle.Units[idA].At);
        Assert.Equal((12.5f, 14f), (MathF.Round(at.X, 3), MathF.Round(at.Z, 3)));

        // Into the reeds is a move as well for the others, and hides the unit from raiders.
        a.Send(Move(MessageIds.RoleIntoReed, petA, 9, 9));
        var reed = b.Expect(MessageIds.SyncRoleAction);
        reed.U64();
        Assert.Equal(petA, reed.U32());
        Assert.True(server.Inspect(battle => battle.Units[petA].Hidden));
        // Both clients, the sender too, are told that the unit is hidden, and later that it is out again.
        foreach (var (peer, hidden) in new[] { (a, 1), (b, 1) })
        {
            var stealth = peer.Expect(MessageIds.UnitStealth);
            stealth.U64();
            Assert.Equal((petA, hidden), (stealth.U32(), stealth.U32()));
        }
        a.Send(Move(MessageIds.RoleOutReed, petA, 12, 9));
        var shown = b.Expect(MessageIds.UnitStealth);
        shown.U64();
        Assert.Equal((petA, 0), (shown.U32(), shown.U32()));
        Assert.False(server.Inspect(battle => battle.Units[petA].Hidden));

        // Acting as someone else's unit, or a raider, goes nowhere.
        a.Send(Move(MessageIds.SyncRoleAction, idB, 30, 30));
        a.Send(Move(MessageIds.SyncRoleAction, Battle.UnitIdForPet - 1, 30, 30));
        // The wait also leaves the server time to deal with both moves before Refused is read: one
        // for Bo's player, one for the raider.
        Assert.False(b.Gets(MessageIds.SyncRoleAction, 300));
        Assert.Equal(2, server.Inspect(battle => battle.Refused));
        Assert.NotEqual(new Point(30, 30), server.Inspect(battle => battle.Units[idB].At));
    }

    [Fact]
    public void An_attack_comes_back_to_everyone_with_the_victims_new_health_and_a_miss_with_no_change()
    {
        using var a = TestPeer.Connect(server.EndPoint);
        var (idA, _) = a.Enter("Ada");
        using var b = TestPeer.Connect(server.EndPoint);
        b.Enter("Bo");
        var (atA, atRaider) = (new Point(10, 10), new Point(14.5f, 10));

        a.Send(Attack(MessageIds.AttackObj, idA, ActionStatus.CastSuccess, NearRaider, atA, atRaider));
        foreach (var peer in new[] { a, b })
        {
            var result = peer.Expect(MessageIds.ScAttackObj);
            var stamp = result.U64();
            // Fourteen numbers: three echoed from the request, the attacker, the status, its place
            // as 10000, 10000, 0, the affix, the skill, the aim as 14500, 10000, 0 and the target.
            // Select is lazy, so the fields are consumed while Assert.Equal walks the sequence,
            // and the reads below continue from there.
            Assert.Equal([1, 2, 1101, idA, ActionStatus.CastSuccess, 10000, 10000, 0, ActionStatus.AffixTarget, 11, 14500, 10000, 0, NearRaider],
                Enumerable.Range(0, 14).Select(_ => result.U32()));
            // After the record come one strike, as victim and remaining health, then a zero, then
            // one state, as victim and kind, whose end time is read next. The last zero below says
            // that no death is shown.
            Assert.Equal([1, NearRaider, 80 - Skills.Of(11).Damage, 0, 1, NearRaider, Skills.Bleeding], Enumerable.Range(0, 7).Select(_ => result.U32()));
            // The cut bleeds for a while from the server's time of the result.
            var until = result.U64();
            // The stamp and the end may come from different readings of the clock, and one reading
            // moves it by 1000, hence the margin.
            Assert.InRange(until - stamp, Skills.BleedingMs - 1000, Skills.BleedingMs + 1000);
            Assert.Equal(0, result.U32());
            Assert.True(result.AtEnd);
        }

        // Out of the blade's reach, a cast start counts nothing, and neither does a miss.
        a.Send(Attack(MessageIds.AttackObj, idA, ActionStatus.StartCast, NearRaider, new Point(40, 40), atRaider));
        a.Send(Attack(MessageIds.RoleSkillFire, idA, ActionStatus.CastSuccess, -1, atA, atA));
        var far = b.Expect(MessageIds.ScAttackObj);
        // A zero takes a single position, so an answer without strikes, states or deaths ends in
        // exactly four of them. This jumps over the record, which is checked elsewhere.
        far.Position = far.Length - 4;
        Assert.Equal([0, 0, 0, 0], Enumerable.Range(0, 4).Select(_ => far.U32()));
        var miss = b.Expect(MessageIds.ScRoleSkillFire);
        miss.U64();
        // The same fourteen numbers as above, with target 0 for the miss, and then the four zeros:
        // eighteen in all.
        Assert.Equal([1, 2, 1101, idA, ActionStatus.CastSuccess, 10000, 10000, 0, ActionStatus.AffixTarget, 11, 10000, 10000, 0, 0, 0, 0, 0, 0],
            Enumerable.Range(0, 18).Select(_ => miss.U32()));
        Assert.True(miss.AtEnd);
        Assert.Equal(80 - Skills.Of(11).Damage, server.Inspect(battle => battle.Units[NearRaider].Hp));
    }

    [Fact]
    public void Players_who_share_the_battle_cannot_hurt_one_another_or_their_dogs_by_a_blow_or_a_reported_hit()
    {
        using var a = TestPeer.Connect(server.EndPoint);
        var (idA, petA) = a.Enter("Ada");
        using var b = TestPeer.Connect(server.EndPoint);
        var (idB, petB) = b.Enter("Bo");
        var (atA, atB) = (new Point(10, 10), new Point(11, 10));

        // A blow on the other player, a blow on its dog, and a fired skill on the player: the last
        // goes by another message type, and so must be turned down separately.
        foreach (var (victim, type) in new[] { (idB, MessageIds.AttackObj), (petB, MessageIds.AttackObj), (idB, MessageIds.RoleSkillFire) })
        {
            a.Send(Attack(type, idA, ActionStatus.CastSuccess, victim, atA, atB));
            var result = b.Expect(type == MessageIds.AttackObj ? MessageIds.ScAttackObj : MessageIds.ScRoleSkillFire);
            // The first of the four closing zeros is the count of strikes; one strike would put
            // other numbers here.
            result.Position = result.Length - 4;
            Assert.Equal(0, result.U32());
        }
        // B's client says that A's blade hit it: a friend's hit counts nothing either.
        b.Send(new BodyWriter(MessageIds.ObjHited).U64(7000).U32(idA).U32(0).U32(0).U32(0).U32(111).Vector(atB, 0));
        // Waiting for the relay makes sure Bo's report has been dealt with before Ada sends hers.
        a.Expect(MessageIds.ScObjHited);
        // While the raider's hit on A counts.
        a.Send(new BodyWriter(MessageIds.ObjHited).U64(7000).U32(NearRaider).U32(0).U32(0).U32(0).U32(211).Vector(atA, 0));
        // Bo gets his own report back as well as Ada's, so two are taken. After the second, Ada's
        // hit has been counted and the healths can be read.
        b.Expect(MessageIds.ScObjHited);
        b.Expect(MessageIds.ScObjHited);

        // In order: Bo, his dog, Ada, her dog. Ada alone has lost health, by one slash of the
        // raider.
        Assert.Equal([Battle.PlayerHp, Battle.PetHp, Battle.PlayerHp - Skills.Of(Skills.RaiderSlash).Damage, Battle.PetHp],
            server.Inspect(battle => new[] { battle.Units[idB].Hp, battle.Units[petB].Hp, battle.Units[idA].Hp, battle.Units[petA].Hp }));
    }

    [Fact]
    public void Leaving_takes_the_units_off_the_stage_for_the_others_and_entering_again_starts_afresh()
    {
        using var a = TestPeer.Connect(server.EndPoint);
        var (idA, petA) = a.Enter("Ada");
        using var b = TestPeer.Connect(server.EndPoint);
        var (idB, _) = b.Enter("Bo");
        // Ada is hurt first so that full health after entering again proves a fresh start and not
        // just an untouched unit.
        a.Send(new BodyWriter(MessageIds.ObjHited).U64(7000).U32(NearRaider).U32(0).U32(0).U32(0).U32(211).Vector(new Point(10, 10), 0));
        a.Expect(MessageIds.ScObjHited);
        Assert.Equal(Battle.PlayerHp - Skills.Of(Skills.RaiderSlash).Damage, server.Inspect(battle => battle.Units[idA].Hp));

        a.Send(new BodyWriter(MessageIds.Leave));
        // The array's elements are evaluated in order, so this also holds the server to naming the
        // player before its dog.
        Assert.Equal([idA, petA], new[] { b.Expect(MessageIds.UnitLeft).U32(), b.Expect(MessageIds.UnitLeft).U32() });
        // Off the stage, the connection acts for nobody.
        a.Send(Move(MessageIds.SyncRoleAction, idA, 20, 20));
        Assert.False(b.Gets(MessageIds.SyncRoleAction, 300));

        // The same connection enters again and is given the same two ids as before.
        var again = a.Enter("Ada");
        Assert.Equal((idA, petA), again);
        Assert.Equal(Battle.PlayerHp, server.Inspect(battle => battle.Units[idA].Hp));
        var joined = b.Expect(MessageIds.UnitJoined);
        Assert.Equal(idA, joined.U32());
    }

    [Fact]
    public void Heartbeats_are_answered_and_broken_streams_end_only_their_own_connection()
    {
        // This connection stays open through everything below and serves as the witness that the
        // server still works at the end.
        using var steady = TestPeer.Connect(server.EndPoint);
        steady.Enter("Steady");

        using (var wrong = TestPeer.Connect(server.EndPoint, goodHandshake: false))
            Assert.Null(wrong.Receive());
        // A connection is opened per head, since the server is expected to hang up on it; Receive
        // then returns null.
        foreach (var head in new byte[][] { [2, 0, 0, 0, 0, 1, 1], [1, 0, 0, 0, 0, 0], [1, 0, 0x7F, 0xFF, 0xFF, 0xFF] })
        {
            using var broken = TestPeer.Connect(server.EndPoint);
            broken.SendRaw(head);
            Assert.Null(broken.Receive());
        }

        // Any bytes at all, framed or not: the server answers or hangs up, and keeps serving the others.
        Gen.Byte.Array[1, 64].Array[1, 8].Sample(frames =>
        {
            // CsCheck may run samples on several threads at once, so a sample opens its own peer
            // and shares none. All of them enter the one battle that the steady client is in.
            using var noisy = TestPeer.Connect(server.EndPoint);
            noisy.Send(new BodyWriter(MessageIds.Enter).String("Noisy"));
            foreach (var body in frames)
                noisy.SendRaw(Frames.Frame(body, 0));
            // Sent last and without a frame, because the stream may be out of step from here on.
            noisy.SendRaw(frames[0]);
        }, iter: 40);

        // Bodies of every type the server knows, with random fields: short, long, naming any unit or thing.
        var types = MessageIds.ByName.Values.ToArray();
        // The type is drawn as an index into the known ids, and the tail of 0 to 96 bytes takes
        // the place of the fields. An empty tail tests a message that stops right after its type.
        Gen.Select(Gen.Int[0, types.Length - 1], Gen.Byte.Array[0, 96]).Array[1, 12].Sample(bodies =>
        {
            using var player = TestPeer.Connect(server.EndPoint);
            player.Enter("Fuzz");
            foreach (var (type, tail) in bodies)
                player.Send(new BodyWriter(types[type]).Raw(tail));
        }, iter: 60);

        // Closes the test: after the broken, noisy and random clients, the first connection still
        // gets its own number back.
        steady.Send(new BodyWriter(MessageIds.KeepHeart).U32(42));
        var heart = steady.Expect(MessageIds.KeepHeart);
        Assert.Equal(42, heart.U32());
    }

    [Fact]
    public void A_reed_bed_set_alight_burns_for_every_client_from_the_cell_that_caught_fire_and_a_mere_start_burns_nothing()
    {
        using var a = TestPeer.Connect(server.EndPoint);
        var (idA, _) = a.Enter("Ada");
        using var b = TestPeer.Connect(server.EndPoint);
        b.Enter("Bo");

        // A start and a success differ here in the status alone, so the silence that follows shows
        // that the status decides whether the reeds burn.
        a.Send(Attack(MessageIds.AttackObj, idA, ActionStatus.StartCast, 400, new Point(10, 10), new Point(12, 11), Skills.BurnReeds));
        Assert.False(b.Gets(MessageIds.ReedsBurnt, 300));

        a.Send(Attack(MessageIds.AttackObj, idA, ActionStatus.CastSuccess, 400, new Point(10, 10), new Point(12, 11), Skills.BurnReeds));
        foreach (var peer in new[] { a, b })
        {
            var burnt = peer.Expect(MessageIds.ReedsBurnt);
            burnt.U64();
            // The target 400 comes back with the place aimed at, (12, 11), in thousandths.
            Assert.Equal((400, 12000, 11000), (burnt.U32(), burnt.U32(), burnt.U32()));
        }
    }
}
