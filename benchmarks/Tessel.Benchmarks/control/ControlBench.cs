using OstraEngine;
using World;
using World.Control;

namespace Tessel.Benchmarks.Control;

/// <summary>
/// The battle controller's logic tick with 500 units on the map, 100 of them around the player in the visible window:
/// its time, and the bytes it allocates while the view centre walks across cells.
/// </summary>
public sealed class ControlBench : IBench
{
    public string Name => "control";

    public void Run(BenchReport report)
    {
        var data = Directory.CreateTempSubdirectory("control-bench-").FullName;
        try
        {
            Engine.Boot(EngineDevices.Silent(new StoragePaths(data, data), new ManualClock(), width: 1, height: 1),
                new EngineSettings { TargetFrameRate = 0 });
            Log.WritesToStandardError = false;
            Measure(report);
        }
        finally
        {
            Engine.Reset();
            Log.WritesToStandardError = true;
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Measure(BenchReport report)
    {
        var holder = new SceneObject("StageCtrl");
        holder.AddComponent<StageSync>();
        var ctrl = holder.AddComponent<StageCtrl>();
        ctrl.Launch();
        Map.size = new Vector(100, 0, 100);
        var stage = StageCtrl.L!;
        var random = new System.Random(7);
        var player = Unit<Player>(stage, 1, new Vector(50, 0, 50));
        ctrl.JoinObj(player);
        for (var id = 2; id <= 500; id++)
        {
            // The first hundred stand inside the 25 m window around the player, the rest anywhere outside it.
            Vector pos;
            if (id <= 100)
                pos = new Vector(40 + (float)random.NextDouble() * 20, 0, 40 + (float)random.NextDouble() * 20);
            else
                do
                    pos = new Vector((float)random.NextDouble() * 100, 0, (float)random.NextDouble() * 100);
                while (MathF.Abs(pos.x - 50) < 15 && MathF.Abs(pos.z - 50) < 15);
            ctrl.JoinObj(Unit<Role>(stage, id, pos));
        }
        for (var i = 0; i < 300; i++)
            ctrl.UpdateLogic();

        report.Figure("control.tick.ms", BenchReport.MedianMilliseconds(() => Ticks(ctrl, 30), runs: 15) / 30, "ms");
        var step = 0;
        report.Figure("control.tick.bytes", BenchReport.AllocatedBytes(() =>
        {
            // The centre walks a metre a tick along x across cells and back.
            step++;
            var x = 40 + (step % 40 < 20 ? step % 20 : 20 - step % 20);
            ctrl.sortCenter = new Vector(x, 0, 50);
            ctrl.UpdateLogic();
        }, runs: 400, warmUp: 80), "B");
    }

    private static void Ticks(StageCtrl ctrl, int count)
    {
        for (var i = 0; i < count; i++)
            ctrl.UpdateLogic();
    }

    private static T Unit<T>(Stage stage, int id, Vector pos)
        where T : Role, new()
    {
        var unit = new T();
        unit.InitBase(stage, new BaseData { id = id, dat = id, camp = 2 + id % 2, pos = pos }, ObjData.Empty, true);
        var attrs = new CFG_Attr();
        attrs[ATTR.Hp] = 100;
        attrs[ATTR.Move] = 3;
        attrs[ATTR.Turn] = 6;
        unit.InitLiving(new CFG_Attr(attrs), new CFG_Attr(attrs));
        unit.InitEntity(new EntityData { size = new Vector(1, 2, 1), forward = Vector.forward }, -1);
        unit.InitActor((int)ObjAction.Stand);
        unit.InitTurner();
        unit.InitRole();
        return unit;
    }
}
