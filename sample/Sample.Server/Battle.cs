namespace Sample.Server;

/// <summary>One end of the battle stream: where the battle sends bodies, and how it hangs up.</summary>
public interface IPeer
{
    void Send(byte[] body);

    void Close(string why);
}

public enum UnitKind
{
    Player = 1,
    Pet = 2,
    Raider = 3,
    Pickup = 4,
    Crate = 5,
}

/// <summary>A unit the server knows: its owner (none for raiders), health, place and facing as last reported.</summary>
public sealed class Unit(int id, UnitKind kind, string name, int maxHp, Point at)
{
    public int Id { get; } = id;
    public UnitKind Kind { get; } = kind;
    public string Name { get; } = name;
    public int MaxHp { get; } = maxHp;
    public int Hp { get; set; } = maxHp;
    public Point At { get; set; } = at;
    public int Yaw { get; set; } = 45;
    public bool Hidden { get; set; }
    public int Camp { get; init; }
    public int Owner { get; init; }
    public int WeaponDat { get; set; }
    public long? LastBlowAt { get; set; }
    public bool Alive => Hp > 0;

    /// <summary>Until this time (the battle's milliseconds) raiders leave a newcomer be, unless it strikes first.</summary>
    public long SafeUntil { get; set; }

    /// <summary>
    /// Out of the fight: the battle of its player is decided (the player reached the gate, fell or gave up). Raiders
    /// leave it be, and no blow on it or by it counts. A player who enters again does so with fresh units.
    /// </summary>
    public bool Out { get; set; }

    /// <summary>Whether the unit still takes part in the fight.</summary>
    public bool Fighting => Alive && !Out;
}

/// <summary>The damage and reach of each skill of the sample, by the action id that the scripts give it.</summary>
public static class Skills
{
    public const int RaiderSlash = 21;
    public const int BladeSlash = 11;

    /// <summary>The buff that a blade's cut leaves on a unit it does not kill, and how long it lasts.</summary>
    public const int Bleeding = 1;
    public const long BleedingMs = 3000;

    /// <summary>The skill whose success names a reed bed that a flare set alight.</summary>
    public const int BurnReeds = 15;

    /// <summary>The interaction that breaks a crate open; picking up has a status of its own.</summary>
    public const int Gather = 3;

    /// <summary>How far from a thing a player may stand to take it: the reach of the interaction and some slack.</summary>
    public const float TakeReach = 3.5f;

    /// <summary>What picking a herb gives back to its player's health.</summary>
    public const int HerbHeal = 35;

    /// <summary>The action id of picking up, which a herb's healing is told under.</summary>
    public const int Pick = 1;

    private static readonly Dictionary<int, (int Damage, float Range)> Table = new()
    {
        [11] = (30, 2.6f),  // blade slash
        [12] = (20, 28f),   // rifle shot
        [13] = (10, 1.8f),  // the dog's bite
        [RaiderSlash] = (9, 2.2f),
    };

    public static (int Damage, float Range) Of(int action) => Table.GetValueOrDefault(action, (10, 3f));

    /// <summary>Sub-skill ids are their skill's id times ten plus their number.</summary>
    public static int SkillOfSubSkill(int subSkill) => subSkill / 10;
}

/// <summary>
/// The shared battle: players who entered, their pets, and the raiders the server moves. Every call comes under the
/// caller's lock, one at a time. A client may act only as its own player and pet: records naming any other unit are
/// dropped. A body that does not read is dropped too; the connection stays. Once a player's battle is decided, by its
/// client's word or by its fall, its player and pet are out of the fight while they stay on the stage.
/// </summary>
public sealed class Battle
{
    public const int UnitIdForPet = 100000;
    public const int PlayerHp = 100;
    public const int PetHp = 60;
    public const int RaiderCamp = 2;

    /// <summary>Every player and its dog: players who share the battle fight the raiders together.</summary>
    public const int PlayerCamp = 1;
    public const int RaiderWeaponDat = 2001;

    /// <summary>The least time between two blows of one unit that count, in milliseconds.</summary>
    public const long BlowInterval = 250;

    /// <summary>How long raiders leave a player who has just entered be, in milliseconds: time to see where it stands.</summary>
    public const long EnterGrace = 4000;

    private readonly Dictionary<IPeer, Unit> players = [];
    private readonly Dictionary<int, Unit> units = [];
    private readonly List<Raider> raiders = [];
    private readonly Dictionary<int, Thing> things = [];
    private readonly Func<long> now;

    public Battle(Stage stage, Func<long> now)
    {
        Stage = stage;
        Grid = new PathGrid(stage);
        this.now = now;
        Restock();
    }

    public Stage Stage { get; }

    public PathGrid Grid { get; }

    public IReadOnlyDictionary<int, Unit> Units => units;

    /// <summary>The things still there to take.</summary>
    public IReadOnlyDictionary<int, Thing> Things => things;

    /// <summary>Records that named a unit of someone else, for the log and the tests.</summary>
    public int Refused { get; private set; }

    public IEnumerable<IPeer> Peers => players.Keys;

    /// <summary>Handles one body from <paramref name="peer"/>. Returns false for a body that did not read.</summary>
    public bool Handle(IPeer peer, byte[] body, int length)
    {
        try
        {
            Dispatch(peer, new BodyReader(body, length), body.AsSpan(0, length));
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    public void Leave(IPeer peer)
    {
        if (!players.Remove(peer, out var player))
            return;
        foreach (var id in (ReadOnlySpan<int>)[player.Id, UnitIdForPet + player.Id])
        {
            units.Remove(id);
            Broadcast(new BodyWriter(MessageIds.UnitLeft).U32(id).U32(0).ToBody());
        }
        if (players.Count == 0)
            Restock();
    }

    /// <summary>Moves the raiders by <paramref name="seconds"/>.</summary>
    public void Tick(float seconds)
    {
        foreach (var raider in raiders)
            raider.Tick(seconds);
    }

    private void Dispatch(IPeer peer, BodyReader r, ReadOnlySpan<byte> body)
    {
        var type = r.U32();
        if (type == MessageIds.KeepHeart)
        {
            peer.Send(body.ToArray());
            return;
        }
        if (type == MessageIds.Enter)
        {
            Enter(peer, r.AtEnd ? "" : r.String());
            return;
        }
        if (type == MessageIds.Leave)
        {
            // Back at the title the connection stays, but the player's units are no longer on the stage.
            Leave(peer);
            return;
        }
        if (!players.TryGetValue(peer, out var player))
            return;
        switch (type)
        {
            case MessageIds.SyncRoleAction or MessageIds.RoleIntoReed or MessageIds.RoleOutReed or MessageIds.ObjCollect:
                {
                    var start = r.Position;
                    r.U64();
                    var record = ActionRecord.Read(r);
                    var dat = r.U32();
                    if (Own(player, record.ObjId) is not { } unit)
                        return;
                    unit.At = Clamp(record.Self);
                    unit.Yaw = record.SelfYaw;
                    if (dat > 0)
                        unit.WeaponDat = dat;
                    if (type != MessageIds.SyncRoleAction)
                        unit.Hidden = type == MessageIds.RoleIntoReed || (type != MessageIds.RoleOutReed && unit.Hidden);
                    // Others see every move under the one id that they read moves from.
                    var relay = type == MessageIds.SyncRoleAction ? body.ToArray() : new BodyWriter(MessageIds.SyncRoleAction).Raw(body[start..]).ToBody();
                    Broadcast(relay, except: peer);
                    // Whether a unit is hidden is the server's to say, to every client, the sender too.
                    if (type is MessageIds.RoleIntoReed or MessageIds.RoleOutReed)
                        Broadcast(new BodyWriter(MessageIds.UnitStealth).U64(now()).U32(unit.Id).U32(unit.Hidden ? 1 : 0).ToBody());
                    break;
                }
            case MessageIds.ObjPickup:
                {
                    var start = r.Position;
                    r.U64();
                    var record = ActionRecord.Read(r);
                    var end = r.Position;
                    r.U32();
                    if (Own(player, record.ObjId) is not { } picker)
                        return;
                    Broadcast(new BodyWriter(MessageIds.ObjPickup).Raw(body[start..end]).ToBody(), except: peer);
                    Take(picker, record, UnitKind.Pickup);
                    break;
                }
            case MessageIds.AttackObj or MessageIds.RoleSkillFire:
                {
                    r.U64();
                    var start = r.Position;
                    r.U32();
                    r.U32();
                    r.U32();
                    var record = ActionRecord.Read(r);
                    var end = r.Position;
                    if (type == MessageIds.AttackObj)
                    {
                        for (var i = 0; i < 6; i++)
                            r.U32();
                    }
                    if (Own(player, record.ObjId) is not { } attacker)
                        return;
                    attacker.At = Clamp(record.Self);
                    attacker.Yaw = record.SelfYaw;
                    var changes = new List<(int, int)>();
                    var deaths = new List<(int, int, int)>();
                    var buffs = new List<(int, int, long)>();
                    if (type == MessageIds.AttackObj && record.Status is ActionStatus.StartCast or ActionStatus.CastSuccess
                        && Blow(attacker, record.Param, record.Action) is { } change)
                    {
                        changes.Add(change);
                        if (DeathOf(change, record.Action) is { } death)
                            deaths.Add(death);
                        if (record.Action == Skills.BladeSlash && change.Hp > 0)
                            buffs.Add((change.Id, Skills.Bleeding, now() + Skills.BleedingMs));
                    }
                    var result = type == MessageIds.AttackObj ? MessageIds.ScAttackObj : MessageIds.ScRoleSkillFire;
                    Broadcast(new BodyWriter(result).U64(now()).Raw(body[start..end]).Health(changes, deaths, buffs).ToBody());
                    if (type == MessageIds.AttackObj && record.Status == ActionStatus.CastSuccess && record.Action == Skills.Gather)
                        Take(attacker, record, UnitKind.Crate);
                    // A burning reed bed burns for everyone, from the cell that caught fire; the clients know which
                    // objects are reed beds.
                    if (type == MessageIds.AttackObj && record.Status == ActionStatus.CastSuccess && record.Action == Skills.BurnReeds
                        && record.Param > 0)
                        Broadcast(new BodyWriter(MessageIds.ReedsBurnt).U64(now()).U32(record.Param).Vector(record.Next, 0).ToBody());
                    break;
                }
            case MessageIds.ObjHited:
                {
                    r.U64();
                    var makerId = r.U32();
                    r.U32();
                    r.U32();
                    r.U32();
                    var subSkill = r.U32();
                    var hitAt = Point.FromMm(r.U32(), r.U32());
                    var hitYaw = r.U32();
                    if (!units.TryGetValue(makerId, out var maker) || !maker.Alive || maker.Owner == player.Id || maker == player)
                        return;
                    var skill = Skills.SkillOfSubSkill(subSkill);
                    var changes = new List<(int, int)>();
                    if (Blow(maker, player.Id, skill, checkReach: false) is { } change)
                        changes.Add(change);
                    Broadcast(new BodyWriter(MessageIds.ScObjHited).U64(now()).U32(makerId).U32(skill).U32(0).Vector(hitAt, hitYaw).Health(changes).ToBody());
                    break;
                }
            case MessageIds.Finish:
                Decide(player);
                break;
            default:
                // Gear triggers and anything else have nothing to act on in this stage.
                break;
        }
    }

    /// <summary>
    /// A player enters. With nobody else still in the fight, the stage starts afresh for it, its raiders and things
    /// restocked; otherwise it joins the battle under way. Either way it starts at the spawn place farthest from the
    /// raiders, and they leave it be for a moment.
    /// </summary>
    private void Enter(IPeer peer, string name)
    {
        if (players.ContainsKey(peer))
            return;
        if (!units.Values.Any(u => u.Kind == UnitKind.Player && u.Fighting))
            Restock();
        var id = 1;
        while (units.ContainsKey(id) || Stage.Things.Any(t => t.Id == id))
            id++;
        name = name.Trim() is { Length: > 0 } given ? given[..Math.Min(given.Length, 24)] : $"Player {id}";
        var spawn = SafestSpawn(id);
        var player = new Unit(id, UnitKind.Player, name, PlayerHp, spawn) { Camp = PlayerCamp, SafeUntil = now() + EnterGrace };
        var pet = new Unit(UnitIdForPet + id, UnitKind.Pet, $"{name}'s dog", PetHp, new Point(spawn.X + 1, spawn.Z))
        {
            Camp = player.Camp,
            Owner = id,
            SafeUntil = player.SafeUntil,
        };

        peer.Send(new BodyWriter(MessageIds.Entered).U32(id).U32(Stage.Id).U64(now()).U32(player.Hp).U32(player.MaxHp)
            .Vector(spawn, player.Yaw).U32(pet.Id).U32(player.Camp).ToBody());
        foreach (var other in units.Values)
            peer.Send(Joined(other));
        foreach (var thing in things.Values)
            peer.Send(Joined(thing));
        players[peer] = player;
        units[player.Id] = player;
        units[pet.Id] = pet;
        Broadcast(Joined(player), except: peer);
        Broadcast(Joined(pet), except: peer);
    }

    // The spawn place whose nearest living raider is farthest; with none near any of them, the player's own in turn.
    private Point SafestSpawn(int id)
    {
        var own = Stage.Spawns[(id - 1) % Stage.Spawns.Count];
        float Nearest(Point p) => raiders.Where(r => r.Unit.Alive).Select(r => r.Unit.At.DistanceTo(p)).DefaultIfEmpty(float.MaxValue).Min();
        if (Nearest(own) > Raider.Sight + 2)
            return own;
        return Stage.Spawns.MaxBy(Nearest);
    }

    private static byte[] Joined(Unit u) => new BodyWriter(MessageIds.UnitJoined).U32(u.Id).U32((int)u.Kind).U32(u.Camp).String(u.Name)
        .U32(u.Hp).U32(u.MaxHp).Vector(u.At, u.Yaw).U32(u.Owner).U32(u.WeaponDat).ToBody();

    private static byte[] Joined(Thing t) => new BodyWriter(MessageIds.UnitJoined).U32(t.Id).U32((int)t.Kind).U32(0).String("")
        .U32(1).U32(1).Vector(t.At, 0).U32(0).U32(0).ToBody();

    /// <summary>
    /// A player's unit took the thing its record names, when that is a thing of the kind still there and within reach
    /// of the place the record gives: the thing is gone for everyone, and its leaving names the taker, whose game
    /// counts it then. A second taker of the same thing gets nothing.
    /// </summary>
    private void Take(Unit taker, ActionRecord record, UnitKind kind)
    {
        if (record.Affix != ActionStatus.AffixTarget || !things.TryGetValue(record.Param, out var thing) || thing.Kind != kind
            || !taker.Alive || Clamp(record.Self).DistanceTo(thing.At) > Skills.TakeReach)
        {
            return;
        }
        things.Remove(thing.Id);
        Broadcast(new BodyWriter(MessageIds.UnitLeft).U32(thing.Id).U32(taker.Id).ToBody());
        // A herb heals the player who took it, or whose dog did.
        if (kind == UnitKind.Pickup && units.TryGetValue(taker.Owner != 0 ? taker.Owner : taker.Id, out var player) && player.Fighting
            && player.Hp < player.MaxHp)
        {
            player.Hp = Math.Min(player.MaxHp, player.Hp + Skills.HerbHeal);
            Broadcast(new BodyWriter(MessageIds.ScSyncObjHited).U64(now()).U32(taker.Id).U32(Skills.Pick).Health([(player.Id, player.Hp)]).ToBody());
        }
    }

    private Unit? Own(Unit player, int id)
    {
        if ((id == player.Id || id == UnitIdForPet + player.Id) && units.TryGetValue(id, out var unit))
            return unit;
        Refused++;
        return null;
    }

    /// <summary>
    /// A blow of <paramref name="attacker"/> on the unit <paramref name="victimId"/>: counts when both live, they are
    /// foes, the victim is within the skill's reach (with some slack, as places are reported a little late) and the
    /// attacker's last counted blow is long enough ago. Returns the victim's new health.
    /// </summary>
    internal (int Id, int Hp)? Blow(Unit attacker, int victimId, int action, bool checkReach = true)
    {
        if (!attacker.Fighting || victimId == attacker.Id || !units.TryGetValue(victimId, out var victim) || !victim.Fighting || victim.Camp == attacker.Camp)
            return null;
        var (damage, range) = Skills.Of(action);
        if (checkReach && attacker.At.DistanceTo(victim.At) > range + 2.5f)
            return null;
        var at = now();
        if (at - attacker.LastBlowAt < BlowInterval)
            return null;
        attacker.LastBlowAt = at;
        attacker.SafeUntil = 0;
        victim.Hp = Math.Max(0, victim.Hp - damage);
        if (!victim.Alive && victim.Kind == UnitKind.Player)
            Decide(victim);
        return (victim.Id, victim.Hp);
    }

    /// <summary>The battle of <paramref name="player"/> is decided: it and its pet leave the fight.</summary>
    private void Decide(Unit player)
    {
        player.Out = true;
        if (units.TryGetValue(UnitIdForPet + player.Id, out var pet))
            pet.Out = true;
    }

    // Masks of the raider's parts (bit 0 the head, 1 the body, 2 the legs) that a blade knocks off, in turn.
    private static readonly int[] BrokenParts = [5, 1, 4, 3];
    private int kills;

    /// <summary>
    /// How the death of a raider that a blow has just killed is shown: a blade breaks its body into parts (display 1
    /// with a part mask), a rifle cuts it at the waist, or every third time shoots its head (display 2 with the death
    /// kind). Other deaths are plain.
    /// </summary>
    internal (int Id, int Type, int Value)? DeathOf((int Id, int Hp) change, int action)
    {
        if (change.Hp > 0 || !units.TryGetValue(change.Id, out var victim) || victim.Kind != UnitKind.Raider)
            return null;
        var n = kills++;
        return action switch
        {
            11 => (change.Id, 1, BrokenParts[n % BrokenParts.Length]),
            12 => (change.Id, 2, n % 3 == 2 ? 2 : 3),
            _ => null,
        };
    }

    internal void Broadcast(byte[] body, IPeer? except = null)
    {
        foreach (var peer in players.Keys)
        {
            if (peer != except)
                peer.Send(body);
        }
    }

    internal long Now() => now();

    private Point Clamp(Point p) => new(Math.Clamp(p.X, 0, Stage.Size), Math.Clamp(p.Z, 0, Stage.Size));

    // A fresh set of raiders at their camps and of things to take, when the stage starts, when the last player has
    // left and when a player enters with nobody else in the fight. Those still on the stage see the change.
    private void Restock()
    {
        foreach (var id in things.Keys.Concat(raiders.Select(r => r.Unit.Id)))
            Broadcast(new BodyWriter(MessageIds.UnitLeft).U32(id).U32(0).ToBody());
        things.Clear();
        foreach (var thing in Stage.Things)
            things[thing.Id] = thing;
        foreach (var raider in raiders)
            units.Remove(raider.Unit.Id);
        raiders.Clear();
        for (var i = 0; i < Stage.Raiders.Count; i++)
        {
            var spot = Stage.Raiders[i];
            var unit = new Unit(UnitIdForPet - 1 - i, UnitKind.Raider, $"Raider {i + 1}", spot.Hp, new Point(spot.X, spot.Z))
            {
                Camp = RaiderCamp,
                WeaponDat = RaiderWeaponDat,
            };
            units[unit.Id] = unit;
            raiders.Add(new Raider(this, unit));
        }
        foreach (var thing in things.Values)
            Broadcast(Joined(thing));
        foreach (var raider in raiders)
            Broadcast(Joined(raider.Unit));
    }

    /// <summary>Who raiders may go for: players and pets in the fight, past their grace on entering.</summary>
    internal IEnumerable<Unit> Targets => units.Values.Where(u => u.Kind is UnitKind.Player or UnitKind.Pet && u.Fighting && u.SafeUntil <= now());
}
