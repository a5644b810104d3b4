using System.IO.Compression;
using System.Text;
using FX;
using OstraEngine;
using Tessel.Asset;
using World;

namespace Tessel.Benchmarks.Fx;

/// <summary>
/// The bytes that one request of a pooled effect allocates, from its name to its return to the pool once warm, and
/// the time of a whole frame with 200 live effects of one particle system each.
/// </summary>
public sealed class FxBench : IBench
{
    private const int LIVE = 200;
    private const string BUNDLE = "fx/bench";
    private const string TEMPLATE = """
        { "name": "Spark", "layer": "FX", "components": [ { "type": "FxCtrl", "fields": { "m_Follow": false } } ],
          "children": [ { "name": "Sparks", "components": [
            { "type": "ParticleSystem", "fields": { "Main": { "Duration": 1, "StartLifetime": [0.5, 0.5] },
                                                     "Emission": { "RateOverTime": 20 } } },
            { "type": "ParticleSystemRenderer" } ] } ] }
        """;

    public string Name => "fx";

    public void Run(BenchReport report)
    {
        var clock = new ManualClock();
        var data = Directory.CreateTempSubdirectory("tessel-bench-").FullName;
        try
        {
            var settings = new EngineSettings
            {
                TargetFrameRate = 0,
                ContentAssemblies = [typeof(LogMgr).Assembly],
                Layers = new Dictionary<int, string> { [12] = "FX", [15] = "Invisible" },
            };
            Engine.Boot(EngineDevices.Silent(new StoragePaths(data, data), clock, width: 1, height: 1), settings);
            Log.WritesToStandardError = false;
            void Frame()
            {
                clock.Advance(1f / 30f);
                Engine.RunFrame();
            }

            var unit = Battle(data, Frame);
            void SpawnAndEnd()
            {
                FxTool.PlayFxOnTarget(unit, unit, null, "bench/Spark", null, FXPoint.Foot);
                FxInst.Stop(unit, true);
            }

            report.Figure("fx.spawn.bytes", BytesBetweenFrames(SpawnAndEnd, Frame), "B");
            for (var i = 0; i < LIVE; i++)
                FxTool.PlayFxOnTarget(unit, unit, null, "bench/Spark", null, FXPoint.Foot);
            // A running game's frames are made of optimised code: the frames go on until the runtime has had time to
            // compile the hot paths again, which takes longer while the machine is busy.
            var warm = System.Diagnostics.Stopwatch.StartNew();
            for (var i = 0; i < 30 || warm.Elapsed.TotalSeconds < 2; i++)
                Frame();
            report.Figure("fx.frame.ms", BenchReport.MedianMilliseconds(Frame, runs: 61, warmUp: 10), "ms");
        }
        finally
        {
            Engine.Reset();
            Log.WritesToStandardError = true;
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The bytes a call allocates, each call in a frame of its own as in the game, so that the engine's lists compact
    /// between them; the frames themselves are not counted.
    /// </summary>
    private static long BytesBetweenFrames(Action action, Action frame, int runs = 200, int warmUp = 20)
    {
        for (var i = 0; i < warmUp; i++)
        {
            action();
            frame();
        }
        long bytes = 0;
        for (var i = 0; i < runs; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            action();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frame();
        }
        return bytes / runs;
    }

    /// <summary>
    /// Runs frames until the condition holds. The file list is read and the bundle opened off the main thread, which on
    /// a busy machine takes longer than any fixed count of frames; so the wait is one of real time.
    /// </summary>
    private static void FramesUntil(Func<bool> condition, Action frame, string failure)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > TimeSpan.FromMinutes(1))
                throw new InvalidOperationException(failure);
            frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>The asset manager with the effect bundle open, the effect root, and one unit with a view.</summary>
    private static Role Battle(string data, Action frame)
    {
        var root = Path.Combine(data, AssetBundleLoader.ASSETBUNDLE_FOLDER);
        Directory.CreateDirectory(Path.Combine(root, "fx"));
        File.WriteAllText(Path.Combine(root, AssetBundleLoader.FILE_LIST), "{\"version\": \"1\", \"Assets\": {\"" + BUNDLE + "\": {\"siz\": 1}}}");
        File.WriteAllBytes(Path.Combine(root, BUNDLE), Bundle(BUNDLE, "Spark", TEMPLATE));
        var assets = new SceneObject("AssetsMgr").AddComponent<AssetsMgr>();
        FramesUntil(() => assets.IsStarted, frame, "the asset manager did not start");
        assets.LoadAsync(null, BUNDLE + "/", LoadMethod.Cache, null, null);
        FramesUntil(() => assets.Loader.IsLoaded(BUNDLE + "/"), frame, "the effect bundle did not open");

        ObjectPoolManager.NewScenePool();
        FxTool.FxRoot = new SceneObject("FXROOT").Transform;
        FxTool.ENV = new FlatEnv();
        var stage = new Stage { localMode = true };
        var unit = new Role();
        unit.InitBase(stage, new BaseData { id = 1, dat = 1, camp = 1, pos = new Vector(1f, 0f, 1f) }, ObjData.Empty, true);
        var attrs = new CFG_Attr();
        attrs[ATTR.Hp] = 100;
        unit.InitLiving(new CFG_Attr(attrs), new CFG_Attr(attrs));
        unit.InitEntity(new EntityData { size = new Vector(1, 2, 1), forward = Vector.forward }, -1);
        stage.Join(unit);
        unit.view = new SceneObject("Unit").AddComponent<BenchView>();
        return unit;
    }

    private static byte[] Bundle(string name, string asset, string json)
    {
        var manifest = new BundleManifest
        {
            Name = name,
            Assets = [new BundleEntry { Name = asset, Kind = "template", File = asset + ".json" }],
        };
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Put(zip, BundleManifest.EntryName, manifest.ToJson());
            Put(zip, asset + ".json", Encoding.UTF8.GetBytes(json));
        }
        return output.ToArray();
    }

    private static void Put(ZipArchive zip, string name, byte[] bytes)
    {
        using var stream = zip.CreateEntry(name).Open();
        stream.Write(bytes);
    }

    private sealed class FlatEnv : IFxEnv
    {
        public Vector3 Pos2World(IObj obj) => new(obj.pos.x, 0f, obj.pos.z);

        public Vector3 Fwd2World(IObj obj) => Vector3.Forward;
    }

    private sealed class BenchView : MonoBehavior, IObjView, IFxHolder
    {
        public IObj? obj => null;
        public Transform headPoint => Transform;
        public Transform bodyPoint => Transform;
        public Transform footPoint => Transform;
        public Transform? firePoint { get; set; }
        public Transform topPoint => Transform;
        public bool visible => true;
        public bool ignoreFx => false;
        public bool IsNull() => !this;
        public bool IsLoaded() => true;
        public bool IsVisible() => true;
        public void Subscribe(IObj obj) { }
        public void Unsubscribe() { }
        public void AsChildOfView(IObjView? view) { }
        public void AsParentOfView(IObjView? view) { }
        public void UnloadView() { }
        public void Destruct(float delay) { }
    }
}
