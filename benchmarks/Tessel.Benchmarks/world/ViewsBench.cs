/*
 * Measures what the views of walking units cost per frame, as a median time for the whole crowd
 * and as bytes allocated by one unit. Run boots a silent engine over a temporary folder, has
 * Walker build the units, and hands Update to the report's two measuring calls. Engine and log
 * settings are static, so Run puts them back in its finally block, even when a measurement throws.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Benchmarks.World;

/// <summary>
/// The per-frame work of the role views of 100 walking units: the movement event, the animation driver's speed
/// parameters and the after-frame turning, timed for all of them and counted in bytes allocated per unit.
/// </summary>
public sealed class ViewsBench : IBench
{
    private const int Units = 100;
    /// <summary>
    /// The one state has no motion, so no clip is named here; the two float parameters are there
    /// for the driver to write.
    /// </summary>
    private const string Controller = """
        { "parameters": [ { "name": "speed", "type": "Float" }, { "name": "smoothSpeed", "type": "Float" } ],
          "layers": [ { "name": "Base Layer", "default": "init", "states": [ { "name": "init", "tag": "idle" } ] } ] }
        """;

    public string Name => "views";

    public void Run(BenchReport report)
    {
        var clock = new ManualClock();
        var data = Directory.CreateTempSubdirectory("tessel-bench-").FullName;
        try
        {
            Engine.Boot(EngineDevices.Silent(new StoragePaths(data, data), clock, width: 1, height: 1), new EngineSettings { TargetFrameRate = 0 });
            Log.WritesToStandardError = false;
            var stage = new Stage { localMode = true };
            var views = new List<(Role unit, RoleView view, RoleAnim driver)>();
            for (var i = 0; i < Units; i++)
                views.Add(Walker(stage, i + 1));
            // Shared by Frame and the allocation lambda, so the second measurement goes on from
            // the last position instead of repeating one.
            var frame = 0;
            void Frame()
            {
                frame++;
                foreach (var (unit, view, driver) in views)
                    Update(unit, view, driver, frame);
            }

            report.Figure("views.frame.ms", BenchReport.MedianMilliseconds(Frame, runs: 101, warmUp: 20), "ms");
            var (u, v, d) = views[0];
            report.Figure("views.unit.alloc", BenchReport.AllocatedBytes(() => Update(u, v, d, ++frame)), "B");
        }
        finally
        {
            Engine.Reset();
            Log.WritesToStandardError = true;
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Update(Role unit, RoleView view, RoleAnim driver, int frame)
    {
        // Moves 0.1 along z a frame, which at 30 frames a second is 3 a second, the number given
        // to Move in Walker. Frame 299 stands at 29.9 and frame 300 is back at 0.
        unit.WarpAt(new Vector(unit.pos.x, 0f, (frame % 300) * 0.1f));
        view.OnObjMoving(null);
        driver.Tick(1f / 30f);
        view.LateTick(1f / 30f);
    }

    private static (Role, RoleView, RoleAnim) Walker(Stage stage, int id)
    {
        var unit = new Role();
        // The id doubles as the x position, so the units walk in parallel lanes one apart.
        unit.InitBase(stage, new BaseData { id = id, dat = id, camp = 1, pos = new Vector(id, 0f, 0f) }, ObjData.Empty, true);
        var attrs = new CFG_Attr();
        attrs[ATTR.Hp] = 100;
        attrs[ATTR.Move] = 3;
        attrs[ATTR.Turn] = 6;
        unit.InitLiving(new CFG_Attr(attrs), new CFG_Attr(attrs));
        unit.InitEntity(new EntityData { size = new Vector(1, 2, 1), forward = Vector.forward }, -1);
        unit.InitActor(0);
        unit.InitTurner();
        unit.InitRole();
        stage.Join(unit);
        // The target at z 100 lies beyond the 29.9 that Update reaches, so its warps never put the
        // unit there.
        unit.MoveTo(new Vector(id, 0f, 100f), 1f);

        var go = new SceneObject($"Unit{id}");
        go.AddComponent<NavMeshAgent>();
        var view = go.AddComponent<RoleView>();
        view.Subscribe(unit);
        var model = new SceneObject("Model");
        model.Transform.SetParent(go.Transform, false);
        model.AddComponent<MeshFilter>();
        model.AddComponent<MeshRenderer>();
        var animator = model.AddComponent<Animator>();
        animator.Controller = AnimatorControllerReader.Read("walker.controller.json", Controller, _ => null);
        var driver = model.AddComponent<RoleAnim>();
        driver.m_Anim = animator;
        view.root = model;
        view.SetAction(driver, null);
        return (unit, view, driver);
    }
}
