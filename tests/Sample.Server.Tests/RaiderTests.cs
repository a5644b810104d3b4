/*
 * Tests the battle's rules without sockets or waiting: Setup enters one player through
 * Battle.Handle, a Listener keeps the bodies sent to it, and Run moves the clock and ticks the
 * battle in steps of a tenth of a second. A test usually clears the Listener, lets time pass or
 * sends a message, then decodes the new bodies with BodyReader and compares them with the units.
 * Fields are read by position, so unused ones still have to be taken. The last two tests compare
 * the checked-in scripts and stage with the server's message numbers and path grid, found through
 * Repo.Root.
 */
namespace Sample.Server.Tests;

public sealed class RaiderTests
{
    /// <summary>
    /// Keeps the bodies in the order sent until a test clears them. Close does nothing, so a test
    /// would not notice being disconnected.
    /// </summary>
    private sealed class Listener : IPeer
    {
        public List<byte[]> Bodies { get; } = [];

        public void Send(byte[] body) => Bodies.Add(body);

        public void Close(string why)
        {
        }
    }

    /// <summary>
    /// Stands at (10, 15), on the straight line between the spawn (6, 15) and the raider (14, 15)
    /// of the first test.
    /// </summary>
    private static readonly Block Wall = new("wall", 10, 15, 0.5f, 14, 0);

    private static (Battle Battle, Listener Peer, int Id, Func<long> Clock, Action<float> Run) Setup(Stage stage, string name = "Ada")
    {
        // The battle's clock, the returned Clock and Run share this one variable. It moves only in
        // Run, so messages handled between two runs fall at the same time.
        long ms = 0;
        var battle = new Battle(stage, () => ms);
        var peer = new Listener();
        battle.Handle(peer, new BodyWriter(MessageIds.Enter).String(name).ToBody(), new BodyWriter(MessageIds.Enter).String(name).ToBody().Length);
        var id = battle.Units.Values.Single(u => u.Kind == UnitKind.Player).Id;
        // The clock and the tick must advance by the same amount, 100 ms and 0.1 s, or times and
        // movement would drift apart. The seconds are summed as floats, so rounding may add a tick
        // at the end of a long run.
        void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += 0.1f)
            {
                ms += 100;
                battle.Tick(0.1f);
            }
        }
        return (battle, peer, id, () => ms, Run);
    }

    [Fact]
    public void A_raider_walks_round_a_wall_to_the_player_and_strikes_until_it_hurts()
    {
        var stage = new Stage { Size = 30, Spawns = [new(6, 15)], Blocks = [Wall], Raiders = [new RaiderSpot(14, 15, 80)] };
        var (battle, peer, id, _, run) = Setup(stage);
        // Drops what was sent on entering, so that the list holds the run's messages alone.
        peer.Bodies.Clear();

        run(12);

        var reported = new List<Point>();
        var blows = new Dictionary<int, List<int>>();
        foreach (var body in peer.Bodies)
        {
            var r = new BodyReader(body, body.Length);
            var type = r.U32();
            r.U64();
            if (type == MessageIds.ScSyncObjAction)
            {
                var record = ActionRecord.Read(r);
                reported.Add(record.Self);
                // Next is a place just when something is affixed. Adding it after Self keeps the
                // list in walking order, so that neighbours in it form the legs checked below.
                if (record.Affix > 0)
                    reported.Add(record.Next);
            }
            else if (type == MessageIds.ScAttackObj)
            {
                // Two of the three numbers before the record are skipped; the third names the
                // weapon.
                r.U32();
                r.U32();
                Assert.Equal(Battle.RaiderWeaponDat, r.U32());
                var record = ActionRecord.Read(r);
                Assert.Equal((ActionStatus.CastSuccess, Skills.RaiderSlash), (record.Status, record.Action));
                // A dog's id is its owner's plus UnitIdForPet, so either of the two may be the
                // victim.
                Assert.Contains(record.Param, new[] { id, Battle.UnitIdForPet + id });
                Assert.Equal(1, r.U32());
                Assert.Equal(record.Param, r.U32());
                // The health left after each blow is kept per victim, in order, because the raider
                // may turn from one to the other.
                blows.TryAdd(record.Param, []);
                blows[record.Param].Add(r.U32());
            }
        }
        // With few or no places reported, the loop below would pass without having seen a way
        // round.
        Assert.True(reported.Count > 3);
        for (var i = 1; i < reported.Count; i++)
        {
            // A leg is sampled at every twentieth of its length, since both ends can be clear of
            // the wall while the line between them crosses it. On a leg of 4 the samples lie 0.2
            // apart.
            for (var t = 0f; t <= 1f; t += 0.05f)
            {
                var p = new Point(reported[i - 1].X + ((reported[i].X - reported[i - 1].X) * t), reported[i - 1].Z + ((reported[i].Z - reported[i - 1].Z) * t));
                Assert.False(Wall.Covers(p, 0.1f), $"the raider's way crosses the wall at {p}");
            }
        }
        Assert.NotEmpty(blows);
        foreach (var (victim, healths) in blows)
        {
            var unit = battle.Units[victim];
            // A number of blows takes that many times the slash's damage off full health, never
            // below 0. The last reported health must fit that sum and also the unit itself.
            Assert.Equal(Math.Max(0, unit.MaxHp - (healths.Count * Skills.Of(Skills.RaiderSlash).Damage)), healths[^1]);
            Assert.Equal(healths[^1], unit.Hp);
        }
    }

    [Fact]
    public void A_raider_felled_by_the_blade_breaks_and_by_the_rifle_is_cut_or_shot_in_the_head_while_other_blows_show_no_death()
    {
        // Four weak raiders in a row beside the player, each killed by one blow except the last, which the rifle only hurts.
        var stage = new Stage { Size = 30, Spawns = [new(6, 15)], Raiders = [new RaiderSpot(7, 15, 10), new RaiderSpot(7, 16, 10), new RaiderSpot(7, 14, 10), new RaiderSpot(6, 16, 50)] };
        var (battle, peer, id, clock, run) = Setup(stage);
        // Ids fall in the order of the stage's list, so sorting them downwards restores it:
        // raiders[0] is the one at (7, 15), and raiders[3] the one with 50 health.
        var raiders = battle.Units.Values.Where(u => u.Kind == UnitKind.Raider).OrderByDescending(u => u.Id).Select(u => u.Id).ToList();
        var shown = new List<int[]>();
        // The order matters, because the way a rifle kill is shown depends on how many came before
        // it.
        foreach (var (victim, skill) in new[] { (raiders[0], 11), (raiders[1], 12), (raiders[2], 12), (raiders[3], 12) })
        {
            run(0.3f);
            var self = battle.Units[id].At;
            // The weapon's number is derived from the skill: 11 gives 1101 and 12 gives 1201.
            var w = new BodyWriter(MessageIds.AttackObj).U64(clock()).U32(1).U32(2).U32(skill * 100 + 1);
            w.U32(id).U32(ActionStatus.CastSuccess).Vector(self, 0).U32(ActionStatus.AffixTarget).U32(skill).Vector(self, 0).U32(victim)
                .Vector(self, 0).Vector(self, 0);
            var body = w.ToBody();
            // Cleared after the run and right before the blow, so Single can demand exactly one
            // answer to it.
            peer.Bodies.Clear();
            battle.Handle(peer, body, body.Length);
            var result = peer.Bodies.Single();
            var r = new BodyReader(result, result.Length);
            r.U32();
            r.U64();
            // ForEach reads the three numbers at once. A bare Select would read nothing until
            // something walked it, and the record would then start at the wrong place.
            Enumerable.Range(0, 3).ToList().ForEach(_ => r.U32());
            ActionRecord.Read(r);
            Assert.Equal(1, r.U32());
            Assert.Equal(victim, r.U32());
            r.U32();
            // No state is reported. A survivor of the blade would bleed, but the blade's victim
            // here is dead, and the rifle's are not set bleeding.
            Assert.Equal([0, 0], new[] { r.U32(), r.U32() });
            var deaths = r.U32();
            // A death takes three numbers, the victim first. With a count of 0 this adds an empty
            // array, which the fourth blow is expected to give.
            shown.Add([.. Enumerable.Range(0, deaths * 3).Select(_ => r.U32())]);
            Assert.True(r.AtEnd);
        }

        // The first blade kill knocks off the head and the legs; rifle kills are cut, then shot in the head on every third.
        Assert.Equal([raiders[0], 1, 5], shown[0]);
        Assert.Equal([raiders[1], 2, 3], shown[1]);
        Assert.Equal([raiders[2], 2, 2], shown[2]);
        Assert.Empty(shown[3]);
    }

    /// <summary>The health of the strikes that <paramref name="bodies"/> hold, by victim, in order.</summary>
    private static List<(int Victim, int Hp)> Strikes(IEnumerable<byte[]> bodies)
    {
        var strikes = new List<(int, int)>();
        foreach (var body in bodies)
        {
            var r = new BodyReader(body, body.Length);
            // Other messages are laid out differently, so they are left before any more fields are
            // read.
            if (r.U32() != MessageIds.ScAttackObj)
                continue;
            // The time, three numbers and the record stand before the count of strikes.
            r.U64();
            Enumerable.Range(0, 3).ToList().ForEach(_ => r.U32());
            ActionRecord.Read(r);
            // The victim is read before its health, as arguments are evaluated from left to right.
            // What follows the strikes in the body is left unread.
            for (var n = r.U32(); n > 0; n--)
                strikes.Add((r.U32(), r.U32()));
        }
        return strikes;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_a_players_battle_is_decided_by_its_word_or_its_fall_no_blow_on_it_its_pet_or_by_them_counts(bool toldDone)
    {
        // The raider stands nearer the player than the dog, so it strikes the player first.
        var stage = new Stage { Size = 30, Spawns = [new(6, 15)], Raiders = [new RaiderSpot(4.5f, 15, 80)] };
        var (battle, peer, id, clock, run) = Setup(stage);
        var (player, pet) = (battle.Units[id], battle.Units[Battle.UnitIdForPet + id]);
        var raider = battle.Units.Values.Single(u => u.Kind == UnitKind.Raider);
        // The raider leaves a newcomer alone for EnterGrace, so the run starts with that. Two more
        // seconds are enough for a first blow with the player still alive; thirty are enough for
        // it to fall.
        run((Battle.EnterGrace / 1000f) + (toldDone ? 2 : 30));
        // Shows that the raider was striking before the battle was decided, so that the silence
        // afterwards means something.
        Assert.Contains(Strikes(peer.Bodies), s => s.Victim == id);
        if (toldDone)
        {
            var done = new BodyWriter(MessageIds.Finish).ToBody();
            Assert.True(battle.Handle(peer, done, done.Length));
            Assert.True(player.Alive);
        }
        else
        {
            Assert.False(player.Alive);
        }
        // Noted after the decision, as the fight until then may have cost either of them health.
        var (hp, petHp) = (player.Hp, pet.Hp);
        peer.Bodies.Clear();

        run(10);
        // The dog stands within the raider's sight and reach of a step, and still nothing strikes it.
        Assert.Empty(Strikes(peer.Bodies));
        Assert.Equal((hp, petHp), (player.Hp, pet.Hp));

        // Nor do the player's own blows count any more; the raider is left whole.
        var self = player.At;
        // The same shape of blow as lands in the test above, so it is the decided battle that
        // makes it count nothing. Nobody has hurt the raider before, so its health must still be
        // full.
        var w = new BodyWriter(MessageIds.AttackObj).U64(clock()).U32(1).U32(2).U32(1101);
        w.U32(id).U32(ActionStatus.CastSuccess).Vector(self, 0).U32(ActionStatus.AffixTarget).U32(Skills.BladeSlash).Vector(self, 0)
            .U32(raider.Id).Vector(self, 0).Vector(self, 0);
        var attack = w.ToBody();
        battle.Handle(peer, attack, attack.Length);
        Assert.Equal(raider.MaxHp, raider.Hp);

        // Entering again brings fresh units into the fight.
        var leave = new BodyWriter(MessageIds.Leave).ToBody();
        var enter = new BodyWriter(MessageIds.Enter).String("Ada").ToBody();
        // The player has to leave before it can enter afresh on the same peer.
        battle.Handle(peer, leave, leave.Length);
        battle.Handle(peer, enter, enter.Length);
        Assert.True(battle.Units.Values.Where(u => u.Kind is UnitKind.Player or UnitKind.Pet).All(u => u.Fighting));
    }

    [Fact]
    public void A_player_in_the_reeds_is_not_seen_from_afar_and_a_raider_stays_at_its_camp()
    {
        var reeds = new[] { new Point(3, 12), new Point(9, 12), new Point(9, 18), new Point(3, 18) };
        var stage = new Stage { Size = 30, Spawns = [new(6, 15)], Reeds = [reeds], Raiders = [new RaiderSpot(16, 15, 80)] };
        // No move into the reeds is sent: the spawn at (6, 15) already lies in the bed, which
        // spans x 3 to 9 and z 12 to 18.
        var (battle, peer, _, _, run) = Setup(stage);
        peer.Bodies.Clear();

        run(5);

        Assert.Equal(new Point(16, 15), battle.Units.Values.Single(u => u.Kind == UnitKind.Raider).At);
        // An empty list is stricter than the place alone, for a raider that went off and came back
        // would have been reported.
        Assert.Empty(peer.Bodies);
    }

    /// <summary>
    /// For messages that the battle is expected to accept: it asserts that Handle returns true, so
    /// a setup step that fails shows up where it happens.
    /// </summary>
    private static void Send(Battle battle, IPeer peer, BodyWriter body)
    {
        var bytes = body.ToBody();
        Assert.True(battle.Handle(peer, bytes, bytes.Length));
    }

    [Fact]
    public void A_newcomer_starts_at_the_spawn_farthest_from_the_raiders_and_is_left_be_for_a_moment()
    {
        // The raider sees both spawn places; the first, the newcomer's own, lies nearer to it.
        var stage = new Stage { Size = 30, Spawns = [new(10, 5), new(2, 5)], Raiders = [new RaiderSpot(15, 5, 80)] };
        var (battle, peer, id, _, run) = Setup(stage);
        Assert.Equal(new Point(2, 5), battle.Units[id].At);

        // Stops half a second before the grace ends. The bodies have not been cleared, so the
        // check covers the time since entering.
        run(Battle.EnterGrace / 1000f - 0.5f);
        Assert.Equal(new Point(15, 5), battle.Units.Values.Single(u => u.Kind == UnitKind.Raider).At);
        Assert.Empty(Strikes(peer.Bodies));

        // Long enough for the rest of the grace, the walk and a first blow. Either the player or
        // its dog may be the one struck.
        run(8);
        Assert.Contains(Strikes(peer.Bodies), s => s.Victim == id || s.Victim == Battle.UnitIdForPet + id);
    }

    [Fact]
    public void A_newcomer_joins_the_fight_under_way_but_finds_the_stage_restocked_when_nobody_else_is_in_it()
    {
        var stage = new Stage
        {
            Size = 30,
            Spawns = [new(5, 5)],
            Raiders = [new RaiderSpot(25, 25, 80)],
            Things = [new Thing(200, UnitKind.Pickup, new Point(6, 6))],
        };
        var (battle, ada, idA, clock, _) = Setup(stage);
        var raider = battle.Units.Values.Single(u => u.Kind == UnitKind.Raider);
        // Set by hand as a mark: a restocked raider would have 80 again.
        raider.Hp = 20;
        // The herb at (6, 6) is taken as well, so that restocking can be told by the things and
        // not just by the raider.
        Send(battle, ada, new BodyWriter(MessageIds.ObjPickup).U64(clock()).U32(idA).U32(20).Vector(new Point(5, 5), 0)
            .U32(ActionStatus.AffixTarget).Vector(new Point(6, 6), 0).U32(200).U32(0));
        Assert.Empty(battle.Things);

        var bo = new Listener();
        Send(battle, bo, new BodyWriter(MessageIds.Enter).String("Bo"));
        // The very same object, not an equal one: Bo's entry must leave the running fight as it
        // is.
        Assert.Same(raider, battle.Units[raider.Id]);
        Assert.Equal(20, raider.Hp);
        Assert.Empty(battle.Things);

        // Both battles are decided: the next to enter starts afresh, and those still on the stage see the change.
        Send(battle, ada, new BodyWriter(MessageIds.Finish));
        Send(battle, bo, new BodyWriter(MessageIds.Finish));
        ada.Bodies.Clear();
        Send(battle, new Listener(), new BodyWriter(MessageIds.Enter).String("Cara"));
        var fresh = battle.Units.Values.Single(u => u.Kind == UnitKind.Raider);
        Assert.Equal(80, fresh.Hp);
        Assert.Single(battle.Things);
        // In the joined and left messages the id comes straight after the type. For other types
        // the second number may be something else, which does not matter as just those two are
        // looked for.
        var told = ada.Bodies.Select(b => new BodyReader(b, b.Length)).Select(r => (Type: r.U32(), Id: r.U32())).ToList();
        Assert.Contains((MessageIds.UnitLeft, raider.Id), told);
        Assert.Contains((MessageIds.UnitJoined, fresh.Id), told);
        Assert.Contains((MessageIds.UnitJoined, 200), told);
    }

    [Fact]
    public void A_herb_heals_the_player_who_picks_it_up_or_whose_dog_does_but_not_past_full_health()
    {
        var herbs = new[] { new Thing(200, UnitKind.Pickup, new Point(6, 6)), new Thing(201, UnitKind.Pickup, new Point(7, 6)), new Thing(202, UnitKind.Pickup, new Point(6, 7)) };
        var (battle, peer, id, clock, _) = Setup(new Stage { Size = 30, Spawns = [new(5, 5)], Things = herbs });
        var player = battle.Units[id];
        // The place given for the taker is the herb's own, so distance plays no part in these
        // cases.
        void Pick(int taker, Thing herb) => Send(battle, peer, new BodyWriter(MessageIds.ObjPickup).U64(clock()).U32(taker).U32(20)
            .Vector(herb.At, 0).U32(ActionStatus.AffixTarget).Vector(herb.At, 0).U32(herb.Id).U32(0));
        // Collects the heals told since the last call and clears the list, so that each assertion
        // sees its own pick alone.
        List<(int Id, int Hp)> Healed()
        {
            var told = new List<(int, int)>();
            foreach (var body in peer.Bodies)
            {
                var r = new BodyReader(body, body.Length);
                if (r.U32() != MessageIds.ScSyncObjHited)
                    continue;
                r.U64();
                r.U32();
                Assert.Equal(Skills.Pick, r.U32());
                Assert.Equal(1, r.U32());
                told.Add((r.U32(), r.U32()));
            }
            peer.Bodies.Clear();
            return told;
        }

        player.Hp = 40;
        Pick(id, herbs[0]);
        Assert.Equal([(id, 40 + Skills.HerbHeal)], Healed());
        // The dog picks this one, yet its owner is healed, and just to 100: from 90, a herb gives
        // no more than the 10 that are missing.
        player.Hp = 90;
        Pick(Battle.UnitIdForPet + id, herbs[1]);
        Assert.Equal([(id, 100)], Healed());
        // At full health a pick brings no message of healing at all.
        Pick(id, herbs[2]);
        Assert.Empty(Healed());
        Assert.Equal(100, player.Hp);
    }

    [Fact]
    public void The_messages_of_the_scripts_and_the_server_have_the_same_numbers()
    {
        var file = Path.Combine(Repo.Root, "sample", "content", "scripts", "network", "msgdef.lua");
        // Takes lines such as ["A.B"] = 7, and reads them as A.B and 7. The comma is required, so
        // an entry without one is missed and shows up as a difference below. A name listed twice
        // makes ToDictionary throw.
        var pattern = new System.Text.RegularExpressions.Regex("""^\s*\["([A-Z_.]+)"\]\s*=\s*(\d+),""");
        var scripts = File.ReadLines(file).Select(line => pattern.Match(line)).Where(m => m.Success)
            .ToDictionary(m => m.Groups[1].Value, m => int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));

        // Sorted by name on both sides, since neither dictionary promises an order.
        Assert.Equal(MessageIds.ByName.OrderBy(p => p.Key), scripts.OrderBy(p => p.Key));
        // Two names with the same number would leave fewer distinct values than entries.
        Assert.Equal(scripts.Count, scripts.Values.Distinct().Count());
        Assert.All(scripts.Values, id => Assert.True(id > 0));
    }

    [Fact]
    public void The_sample_stage_reads_and_every_spawn_raider_thing_and_the_exit_stand_on_open_ground_joined_by_ways()
    {
        var stage = Stage.Read(Path.Combine(Repo.Root, "sample", "content", "shipped", "stages", "skirmish.json"));
        var grid = new PathGrid(stage);
        // The spawns come first, so places[0] is the start of the ways checked below.
        var places = stage.Spawns.Concat(stage.Raiders.Select(r => new Point(r.X, r.Z))).Concat(stage.Things.Select(t => t.At))
            .Append(stage.Exit).ToList();
        // Offline the scripts place the same things themselves.
        var script = File.ReadAllText(Path.Combine(Repo.Root, "sample", "content", "scripts", "game", "battle.lua"));
        // The script is searched as text for entries such as { "crate", 200, 6, 6 }. The pattern
        // takes whole numbers without a sign, so a place written otherwise would be missing from
        // the list.
        var offline = System.Text.RegularExpressions.Regex.Matches(script, @"\{ ""(crate|pickup)"", (\d+), (\d+), (\d+) \}")
            .Select(m => $"{m.Groups[1]} {m.Groups[2]} {m.Groups[3]} {m.Groups[4]}");
        // Both sides become lines such as "crate 200 6 6" and are sorted, so the order in the two
        // files does not matter.
        Assert.Equal(stage.Things.Select(t => $"{t.Kind.ToString().ToLowerInvariant()} {t.Id} {t.At.X} {t.At.Z}").Order(), offline.Order());
        Assert.All(places, p => Assert.True(grid.Walkable(p), $"{p} is blocked"));
        // The first place is the start itself and is left out, as there is no way to walk to it.
        Assert.All(places.Skip(1), p => Assert.NotEmpty(grid.Way(stage.Spawns[0], p)));
        // The house is entered only by its door.
        Assert.NotEmpty(grid.Way(stage.Spawns[0], new Point(30, 32)));
        // Without the house's walls the way to (30, 32) would prove nothing about its door.
        Assert.Contains(stage.Blocks, b => b.Name.StartsWith("house/", StringComparison.Ordinal));
    }
}

/// <summary>
/// Finds the checked-in files for tests that read the sample's scripts and stages, whatever folder
/// the tests are started from.
/// </summary>
internal static class Repo
{
    public static string Root
    {
        get
        {
            // Starts at the test's binaries, not the current directory, and climbs until
            // Tessel.slnx is found. Past the drive's root the parent is null, and the getter
            // throws.
            var at = new DirectoryInfo(AppContext.BaseDirectory);
            while (at is not null && !File.Exists(Path.Combine(at.FullName, "Tessel.slnx")))
                at = at.Parent;
            return at?.FullName ?? throw new InvalidOperationException("the repository's root is not above the test's folder");
        }
    }
}
