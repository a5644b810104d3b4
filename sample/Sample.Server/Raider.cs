/*
 * Moves one raider a step per Tick, which picks a foe through Choose and then strikes, rests at
 * camp or follows a path from the battle's grid. The chosen target, the path left and the timers
 * carry over from tick to tick. Walk and Stop broadcast changes of motion, and Strike broadcasts a
 * blow with the health it changed.
 */
namespace Sample.Server;

/// <summary>
/// A raider's mind: it rests at its camp, chases the nearest foe it can see around the walls, strikes when in reach,
/// and walks home when the foe gets away. Those in reeds are seen only from close by.
/// </summary>
public sealed class Raider(Battle battle, Unit unit)
{
    public const float Speed = 3.2f;
    public const float Sight = 14f;
    public const float SightIntoReeds = 3f;
    /// <summary>
    /// Measured from the camp to the foe, not to the raider, so a foe that goes too far from the
    /// camp is dropped however close the raider is.
    /// </summary>
    public const float Leash = 24f;
    public const float Cooldown = 2f;

    /// <summary>
    /// Taken at construction, so the unit must already stand at its camp.
    /// </summary>
    private readonly Point home = unit.At;
    private IReadOnlyList<Point> way = [];
    /// <summary>
    /// The id of the foe being chased; 0 means none.
    /// </summary>
    private int target;
    private float rethink;
    private float cooldown;
    private float report;
    private bool moving;

    public Unit Unit { get; } = unit;

    public void Tick(float dt)
    {
        if (!Unit.Alive)
            return;
        cooldown = MathF.Max(0, cooldown - dt);
        rethink -= dt;
        report -= dt;
        var foe = Choose();
        var reach = Skills.Of(Skills.RaiderSlash).Range;
        // Stops 0.3 inside the skill's range rather than on its very edge.
        if (foe is not null && Unit.At.DistanceTo(foe.At) <= reach - 0.3f)
        {
            Stop(Unit.At.YawTo(foe.At));
            if (cooldown <= 0)
            {
                cooldown = Cooldown;
                Strike(foe);
            }
            return;
        }
        var goal = foe?.At ?? home;
        if (foe is null && Unit.At.DistanceTo(home) < 0.6f)
        {
            Stop(Unit.Yaw);
            return;
        }
        // A path is planned again every half second, as the foe moves, or at once when none is
        // left. Clearing report makes Walk announce the new direction in this tick.
        if (rethink <= 0 || way.Count == 0)
        {
            rethink = 0.5f;
            way = battle.Grid.Way(Unit.At, goal);
            report = 0;
        }
        Walk(dt);
    }

    private Unit? Choose()
    {
        // A held foe is kept out to 14 × 1.3 = 18.2, so one hovering at the edge of sight is not
        // lost and found in turn.
        if (target != 0 && battle.Units.TryGetValue(target, out var held) && held.Fighting && held.Kind != UnitKind.Raider
            && held.SafeUntil <= battle.Now() && held.At.DistanceTo(home) < Leash && Sees(held, Sight * 1.3f))
        {
            return held;
        }
        var foe = battle.Targets.Where(u => u.At.DistanceTo(home) < Leash && Sees(u, Sight)).MinBy(u => u.At.DistanceTo(Unit.At));
        target = foe?.Id ?? 0;
        return foe;
    }

    /// <summary>
    /// Reeds cap the distance at 3 whatever sight is passed in, so the wider range for a held foe
    /// does not help there.
    /// </summary>
    private bool Sees(Unit u, float sight) => Unit.At.DistanceTo(u.At) <= (u.Hidden || battle.Stage.InReeds(u.At) ? SightIntoReeds : sight);

    private void Walk(float dt)
    {
        if (way.Count == 0)
        {
            Stop(Unit.Yaw);
            return;
        }
        var next = way[0];
        var distance = Unit.At.DistanceTo(next);
        var step = Speed * dt;
        var changed = false;
        // Also catches a distance of 0, which would divide by zero below. What is left of the step
        // is not carried on to the next point.
        if (distance <= step)
        {
            Unit.At = next;
            way = way.Skip(1).ToList();
            changed = true;
        }
        else
        {
            // With dt 0.1 the step is 0.32; a point 2 away is approached by 0.16 of the gap on
            // each axis.
            Unit.At = new Point(Unit.At.X + ((next.X - Unit.At.X) * step / distance), Unit.At.Z + ((next.Z - Unit.At.Z) * step / distance));
        }
        if (way.Count == 0)
        {
            Stop(Unit.Yaw);
            return;
        }
        Unit.Yaw = Unit.At.YawTo(way[0]);
        // Reports on setting off, at each corner, and otherwise every 0.4 seconds.
        if (!moving || changed || report <= 0)
        {
            moving = true;
            report = 0.4f;
            var ahead = way[0];
            battle.Broadcast(Action(new ActionRecord(Unit.Id, ActionStatus.Move, Unit.At, Unit.Yaw, ActionStatus.AffixPos, 0, ahead, Unit.Yaw, (int)(Speed * 1000))));
        }
    }

    /// <summary>
    /// Drops the path, so the next walk plans afresh. A raider already standing with this yaw sends
    /// nothing, which keeps resting ticks silent.
    /// </summary>
    private void Stop(int yaw)
    {
        way = [];
        if (!moving && yaw == Unit.Yaw)
            return;
        moving = false;
        Unit.Yaw = yaw;
        battle.Broadcast(Action(new ActionRecord(Unit.Id, ActionStatus.Stand, Unit.At, yaw, ActionStatus.AffixNone, 0, Unit.At, yaw, 0)));
    }

    private void Strike(Unit foe)
    {
        var changes = new List<(int, int)>();
        // Without a health change the strike is still broadcast, with an empty list.
        if (battle.Blow(Unit, foe.Id, Skills.RaiderSlash) is { } change)
            changes.Add(change);
        var record = new ActionRecord(Unit.Id, ActionStatus.CastSuccess, Unit.At, Unit.Yaw, ActionStatus.AffixTarget, Skills.RaiderSlash, foe.At, foe.Yaw, foe.Id);
        var body = new BodyWriter(MessageIds.ScAttackObj).U64(battle.Now()).U32(0).U32(0).U32(Unit.WeaponDat);
        record.Write(body);
        battle.Broadcast(body.Health(changes).ToBody());
    }

    private byte[] Action(ActionRecord record)
    {
        var body = new BodyWriter(MessageIds.ScSyncObjAction).U64(battle.Now());
        record.Write(body);
        return body.ToBody();
    }
}
