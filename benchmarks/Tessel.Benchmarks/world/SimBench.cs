using World;

namespace Tessel.Benchmarks.World;

/// <summary>
/// The logic frame: 200 units walking and fighting, the bytes a frame of walking units with running timers
/// allocates, and how the frame grows from 200 to 1,000 walking units.
/// </summary>
public sealed class SimBench : IBench
{
    private const int BOW = 1001;
    private const int ARROW = 2001;

    public string Name => "sim";

    public void Run(BenchReport report)
    {
        InstallBow();

        // Everything runs a while first, so that the figures compare optimised code.
        var fighting = Fighters(200);
        var walking = Walkers(200);
        var crowd = Walkers(1000);
        for (var i = 0; i < 3; i++)
        {
            Frames(fighting, 300);
            Frames(walking, 300);
            Frames(crowd, 300);
        }

        report.Figure("sim.frame.ms", BenchReport.MedianMilliseconds(() => Frames(fighting, 30), runs: 15) / 30, "ms");
        report.Figure("sim.frame.bytes", BenchReport.AllocatedBytes(() => walking.stage.UpdateLogic(), runs: 300, warmUp: 30), "B");
        var small = BenchReport.MedianMilliseconds(() => Frames(walking, 30), runs: 15);
        var large = BenchReport.MedianMilliseconds(() => Frames(crowd, 30), runs: 15);
        report.Figure("sim.scale.ratio", large / small, "x");
    }

    private sealed class Field
    {
        // Connected: the server decides the hit points, so the targets live on and the fight goes on for ever.
        public readonly Stage stage = new() { localMode = false };
        public readonly List<Role> walkers = new();
    }

    private static void Frames(Field field, int count)
    {
        for (var i = 0; i < count; i++)
        {
            foreach (var role in field.walkers)
                Walk(role);
            field.stage.UpdateLogic();
        }
    }

    // What a local role's view does: moves its body toward the destination.
    private static void Walk(Role role)
    {
        var speed = role.GetMovingSpeed();
        if (speed > 0 && role.destination != role.pos)
            role.WarpAt(Vector.MoveTowards(role.pos, role.destination, speed * CVar.FRAME_TIME));
    }

    private static void InstallBow()
    {
        Map.size = new Vector(200, 0, 200);
        var single = new CFG_Target(RangeType.Single, 4, 1, TARFilter.Nearest, new[] { 0 });
        var form = new CFG_Action.FormAct { oper = ACTOper.Loop, ready = 3, cast = 5, post = 10, maxRange = 6 };
        var bow = new CFG_Skill(BOW, "bow", ACTType.SKILL, 0, form,
            new CFG_Skill.FormSkill { SubIds = new[] { ARROW }, acts = new[] { "shoot" } },
            new CFG_Skill.FormTarget { tarSet = 4, tarType = TARType.Unit, Target = single }, null);
        ConfigEntry<IAction>.InitLib(100, id => id == BOW ? bow : null, null);
        CFG_SubSk.Creator = (id, skill) =>
        {
            var bullet = new CFG_Bullet(new CFG_Bullet.Form { mode = BulletMode.Normal, speed = 20, Params = Array.Empty<int>() });
            var sub = new CFG_SubSk(skill, ARROW, new CFG_SubSk.Form { freq = 1 }, new CFG_Target(single), bullet);
            sub.AddEffect(new DamageEffect(sub, 1, "damage", 0, 1));
            return sub;
        };
    }

    private static T Unit<T>(Stage stage, int id, int camp, Vector pos, float hp)
        where T : Role, new()
    {
        var unit = new T();
        unit.InitBase(stage, new BaseData { id = id, dat = id, camp = camp, pos = pos }, ObjData.Empty, true);
        var attrs = new CFG_Attr();
        attrs[ATTR.Hp] = hp;
        attrs[ATTR.Move] = 3;
        attrs[ATTR.Turn] = 6;
        unit.InitLiving(new CFG_Attr(attrs), new CFG_Attr(attrs));
        unit.InitEntity(new EntityData { size = new Vector(1, 2, 1), forward = Vector.forward }, -1);
        unit.InitActor(0);
        unit.InitTurner();
        unit.InitRole();
        stage.Join(unit);
        return unit;
    }

    /// <summary>100 archers that walk up to 100 remote targets and shoot them without end.</summary>
    private static Field Fighters(int count)
    {
        var field = new Field();
        var bow = ConfigEntry<IAction>.Load(BOW);
        var pairs = count / 2;
        var archers = new Player[pairs];
        var targets = new Role[pairs];
        for (var i = 0; i < pairs; i++)
        {
            var x = i % 10 * 15f;
            var z = i / 10 * 15f;
            archers[i] = Unit<Player>(field.stage, i + 1, 2, new Vector(x, 0, z), 1000);
            targets[i] = Unit<Role>(field.stage, pairs + i + 1, 3, new Vector(x + 9, 0, z + 4), 100);
            targets[i].MoveTo(new Vector(x + 9, 0, z - 4), 1);
            field.walkers.Add(archers[i]);
        }
        field.stage.UpdateLogic();
        for (var i = 0; i < pairs; i++)
            ObjectExt.DoAction(archers[i], null, bow, targets[i], ACTOper.Loop);
        Frames(field, 120);
        return field;
    }

    private static readonly TimerHandler s_Tick = (tm, n) => true;

    // A finished timer makes its successor, so that every unit always has one running.
    private static readonly TimerHandler s_Renew = (tm, n) =>
    {
        Tick(tm.ID!);
        return true;
    };

    private static void Tick(IObj unit) => unit.NewTimer(unit, unit, 45, 1, 0).SetEvent(s_Tick, s_Renew, null);

    /// <summary>Remote roles that glide back and forth, each with a timer that ticks every frame.</summary>
    private static Field Walkers(int count)
    {
        var field = new Field();
        var roles = new Role[count];
        for (var i = 0; i < count; i++)
        {
            var x = i % 40 * 3f;
            var z = i / 40 * 3f;
            roles[i] = Unit<Role>(field.stage, i + 1, 2 + i % 2, new Vector(x, 0, z), 100);
        }
        field.stage.UpdateLogic();
        for (var i = 0; i < count; i++)
            Tick(roles[i]);
        var walker = new Walker(roles);
        walker.Install(field.stage);
        Frames(field, 60);
        return field;
    }

    /// <summary>Turns every role around once it has reached the end of its 2 m beat.</summary>
    private sealed class Walker
    {
        private readonly Role[] roles;
        private readonly Vector[] ends;

        public Walker(Role[] roles)
        {
            this.roles = roles;
            ends = new Vector[roles.Length * 2];
            for (var i = 0; i < roles.Length; i++)
            {
                ends[i * 2] = roles[i].pos;
                ends[i * 2 + 1] = roles[i].pos + new Vector(2, 0, 0);
                roles[i].MoveTo(ends[i * 2 + 1], 1);
            }
        }

        public void Install(Stage stage) => stage.onObjMoving += Turn;

        private void Turn(IObj obj, IEventParam? param)
        {
            var role = (Role)obj;
            if (role.pos != role.destination)
                return;
            var index = (role.id - 1) * 2;
            role.MoveTo(role.pos == ends[index] ? ends[index + 1] : ends[index], 1);
        }
    }
}
