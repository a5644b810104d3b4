using System.Collections.Generic;
using World;

namespace Tessel.Tests.World;

/// <summary>
/// Builds stage objects the way the object factory does (identity, life, body, actor, turner, role) and records the
/// stage's events frame by frame, so that a test reads as the battle it plays.
/// </summary>
internal sealed class Battle
{
    public readonly Stage stage = new() { localMode = true };
    public readonly List<string> events = new();

    public Battle()
    {
        ConfigEntry<IAction>.InitLib(100, id => actions.TryGetValue(id, out var a) ? a : null, null);
        ConfigEntry<SimpleBuff>.InitLib(100, id => buffs.TryGetValue(id, out var b) ? b : null, null);
        CFG_SubSk.Creator = (id, skill) => subSkills.TryGetValue(id, out var make) ? make(skill) : null;
        Map.size = new Vector(100, 0, 100);
    }

    public readonly Dictionary<int, IAction> actions = new();
    public readonly Dictionary<int, SimpleBuff> buffs = new();
    public readonly Dictionary<int, Func<CFG_Skill, CFG_SubSk>> subSkills = new();

    public int frame => stage.frameIndex;

    /// <summary>Steps one logic frame; local roles are walked toward their destination as their view would.</summary>
    public void Step(params Role[] walkers)
    {
        foreach (var role in walkers)
            Walk(role);
        stage.UpdateLogic();
    }

    public void StepUntil(Func<bool> done, int limit, params Role[] walkers)
    {
        for (var i = 0; i < limit && !done(); i++)
            Step(walkers);
        Assert.True(done(), "the awaited moment did not come");
    }

    /// <summary>What a local role's view does each frame: moves the body toward the destination at the moving speed.</summary>
    public static void Walk(Role role)
    {
        var speed = role.GetMovingSpeed();
        if (speed <= 0 || role.destination == role.pos)
            return;
        role.WarpAt(Vector.MoveTowards(role.pos, role.destination, speed * CVar.FRAME_TIME));
    }

    public static CFG_Attr Attrs(float hp, float move = 3, float turn = 6)
    {
        var attrs = new CFG_Attr();
        attrs[ATTR.Hp] = hp;
        attrs[ATTR.Move] = move;
        attrs[ATTR.Turn] = turn;
        return attrs;
    }

    public T Unit<T>(int id, int camp, Vector pos, float hp = 100, float move = 3, int disappear = -1)
        where T : Role, new()
    {
        var unit = new T();
        unit.InitBase(stage, new BaseData { id = id, dat = id, camp = camp, pos = pos }, ObjData.Empty, true);
        var attrs = Attrs(hp, move);
        unit.InitLiving(new CFG_Attr(attrs), new CFG_Attr(attrs));
        unit.InitEntity(new EntityData { size = new Vector(1, 2, 1), forward = Vector.forward, blockLevel = 0 }, disappear);
        unit.InitActor(0);
        unit.InitTurner();
        unit.InitRole();
        stage.Join(unit);
        return unit;
    }

    /// <summary>Builds a role from the scripts' description the way the object factory does.</summary>
    public T FromRecord<T>(L_OBJData record)
        where T : Role, new()
    {
        var init = record.Init!;
        var unit = new T();
        unit.InitBase(stage, (BaseData)init, record.View!.ToData(), true);
        unit.InitLiving(new CFG_Attr(init.Attr!), new CFG_Attr(record.Attr));
        unit.InitEntity((EntityData)init, init.disappear);
        unit.InitOpers(init.opers);
        unit.InitActor(init.state);
        unit.actionIds.AddRange(record.actionIds);
        unit.InitTurner();
        unit.InitRole();
        unit.moveTarget = init.tarCoord;
        unit.stealth = init.stealth;
        stage.Join(unit);
        return unit;
    }

    /// <summary>Writes every stage event as "frame name #id".</summary>
    public void Record()
    {
        stage.onObjBorn += o => Log("born", o);
        stage.onObjDead += o => Log("dead", o);
        stage.onObjLeave += o => Log("leave", o);
        stage.onActionReady += (o, p) => Log("ready", o);
        stage.onActionStart += (o, p) => Log("start", o);
        stage.onActionSuccess += (o, p) => Log("success", o);
        stage.onActionFinish += (o, p) => Log("finish", o);
        stage.onActionBreak += (o, p) => Log("break", o);
        stage.onActionStop += (o, p) => Log("stop", o);
        stage.onFireMissile += (o, p) => Log("fire", o);
        stage.onHitTarget += (o, p) => Log("hit", o);
        stage.onBeingHit += (o, p) => Log("beingHit", o);
        stage.onEffecting += (o, p) => Log("effecting", o);
        stage.onHealthChanged += (o, c) => events.Add($"{frame} health #{o.id} {c.value}");
    }

    private void Log(string name, IObj obj) => events.Add($"{frame} {name} #{obj.id}");
}

/// <summary>The battle keeps static caches and constants: its tests run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class BattleCollection
{
    public const string NAME = "battle";
}
