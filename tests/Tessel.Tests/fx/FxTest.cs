using System.Text;
using FX;
using OstraEngine;
using Tessel.Asset;
using Tessel.Tests.assets;
using World;

namespace Tessel.Tests.Fx;

/// <summary>
/// Base of the effect tests: the effect and invisible layers, a scene pool, an effect root "FXROOT" with a plain
/// environment (stage x and z are scene x and z), units with views that offer their bones, and effect templates in
/// bundles of the asset manager.
/// </summary>
public abstract class FxTest : AssetTest
{
    protected const int FX_LAYER = 12;
    protected const int INVISIBLE_LAYER = 15;

    private protected readonly Tessel.Tests.World.Battle battle = new();
    protected readonly Transform fxRoot;
    protected AssetsMgr assets = null!;

    protected FxTest()
    {
        ObjectPoolManager.NewScenePool();
        fxRoot = new SceneObject("FXROOT").Transform;
        FxTool.FxRoot = fxRoot;
        FxTool.ENV = new FlatEnv();
    }

    protected override EngineSettings Settings() => new()
    {
        ContentAssemblies = [typeof(LogMgr).Assembly, GetType().Assembly],
        Layers = new Dictionary<int, string> { [FX_LAYER] = "FX", [INVISIBLE_LAYER] = "Invisible" },
        Tags = ["FXCamera", "Player"],
    };

    private sealed class FlatEnv : IFxEnv
    {
        public Vector3 Pos2World(IObj obj) => new(obj.pos.x, 0f, obj.pos.z);

        public Vector3 Fwd2World(IObj obj) =>
            obj is IEntity entity ? new Vector3(entity.forward.x, 0f, entity.forward.z) : Vector3.Forward;
    }

    /// <summary>A unit's view with the standard bones; the fire point can be taken away.</summary>
    protected sealed class UnitView : MonoBehavior, IObjView, IFxHolder
    {
        public IObj? obj { get; set; }
        public bool shown = true;
        public bool bodyShown = true;
        public bool ignore;

        public Transform headPoint => Bone("Head");
        public Transform bodyPoint => Bone("Body");
        public Transform footPoint => Bone("Foot");
        public Transform? firePoint { get; set; }
        public Transform topPoint => Bone("Top");
        public bool visible => bodyShown;
        public bool ignoreFx => ignore;

        private Transform Bone(string name) => Transform.Find(name) ?? GoTools.NeedChild(SceneObject, name).Transform;

        public bool IsNull() => !this;
        public bool IsLoaded() => true;
        public bool IsVisible() => shown;
        public void Subscribe(IObj obj) => this.obj = obj;
        public void Unsubscribe() { }
        public void AsChildOfView(IObjView? view) { }
        public void AsParentOfView(IObjView? view) { }
        public void UnloadView() { }
        public void Destruct(float delay) { }
    }

    private protected Role Unit(int id, float x, float z = 0f, bool withWeapon = true)
    {
        var unit = battle.Unit<Role>(id, 1, new Vector(x, 0, z));
        var view = new SceneObject("Unit" + id).AddComponent<UnitView>();
        view.Transform.Position = new Vector3(x, 0f, z);
        view.obj = unit;
        if (withWeapon)
            view.firePoint = GoTools.NeedChild(view.SceneObject, "Weapon").Transform;
        unit.view = view;
        return unit;
    }

    protected static UnitView ViewOf(IObj unit) => (UnitView)unit.view!;

    /// <summary>An effect template: a controller with the given fields, components and children, as JSON.</summary>
    protected static string Effect(string name, string ctrlFields, string components = "", string children = "") =>
        $$"""
        { "name": "{{name}}", "components": [ { "type": "FxCtrl", "fields": { {{ctrlFields}} } }{{(components.Length > 0 ? "," + components : "")}} ],
          "children": [ {{children}} ] }
        """;

    /// <summary>A child with a particle system of the given cycle; looping ones emit for ever.</summary>
    protected static string Particles(string name, float duration, bool looping) =>
        $$"""
        { "name": "{{name}}", "components": [ { "type": "ParticleSystem", "fields": {
            "Main": { "Duration": {{duration.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "Looping": {{(looping ? "true" : "false")}},
                      "StartLifetime": [0.5, 0.5] },
            "Emission": { "RateOverTime": 60 } } }, { "type": "ParticleSystemRenderer" } ] }
        """;

    /// <summary>Writes a bundle of templates (name to JSON) that ships with the game.</summary>
    protected void WriteTemplates(string bundle, params (string Name, string Json)[] templates) =>
        WriteBundleFile(bundle, [.. templates.Select(t => (t.Name, "template", Encoding.UTF8.GetBytes(t.Json)))]);

    private void WriteBundleFile(string bundle, (string Name, string Kind, byte[] Bytes)[] assets)
    {
        var path = Path.Combine(StreamingRoot, bundle);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, BundleBytes(bundle, assets));
    }

    /// <summary>Starts the asset manager with the bundles that ship.</summary>
    protected void StartAssets(params string[] shipped)
    {
        WriteShippedList("{\"version\": \"1\", \"Assets\": {" + string.Join(",", shipped.Select(name => $"\"{name}\": {{\"siz\": 1}}")) + "}}");
        assets = new SceneObject("AssetsMgr").AddComponent<AssetsMgr>();
        StepUntil(() => assets.IsStarted, what: "the start-up");
    }

    protected void Open(string bundle)
    {
        assets.LoadAsync(null, bundle + "/", LoadMethod.Cache, null, null);
        StepUntil(() => assets.Loader.IsLoaded(bundle + "/"), what: bundle);
    }

    protected static PoolStatus StatusOf(IFxCtrl fx) => ObjectPoolManager.GetPoolStatusScenely(fx.go);

    protected static List<IFxCtrl> Shown(IObj? holder)
    {
        var list = FxInst.FindFxesOn(holder);
        var copy = list.ToList();
        FxTool.ReleasePool(list);
        return copy;
    }
}
