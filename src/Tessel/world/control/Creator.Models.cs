using System.Runtime.CompilerServices;
using OstraEngine;
using Tessel;
using Tessel.Asset;
using World.View;

namespace World.Control;

// The model half of the factory: the single model of a unit view, loaded by its name, with a placeholder while it
// downloads. Only a view's latest request installs anything, so a slow older load can neither replace a newer
// model nor land on a view that has been reused.
public static partial class Creator
{
    public const string UNIT_GROUP = "Units";
    public const int UNIT_BUNDLE_LIMIT = 50;
    public const string ALWAYS_VIEW = "AlwaysView";

    /// <summary>One model request of a view, pooled.</summary>
    public sealed class UnitLoad : Poolable<UnitLoad>
    {
        public EntityView? view;

        public UnitLoad Init(EntityView target)
        {
            view = target;
            return this;
        }

        protected override void OnRelease() => view = null;
    }

    private static readonly ConditionalWeakTable<EntityView, UnitLoad> s_Latest = new();

    /// <summary>
    /// Drops the view's pending model and dress requests when it goes back to its pool: a load that finishes after its
    /// unit has left must not build a model, or dress one, for a view that no longer serves it.
    /// </summary>
    public static void ForgetLoads(EntityView view)
    {
        s_Latest.Remove(view);
        s_Dressing.Remove(view);
    }

    /// <summary>Installs a loaded unit model (and the placeholder) for the request it is given.</summary>
    public static readonly DelegateObjectLoaded OnUnitLoaded = (path, loaded, param) => InstallUnit(loaded, param, final: true);

    /// <summary>"Units/{0}/{0}" with the name cut at its last "_" when that lies beyond index 3.</summary>
    public static string Model2PrefabPath(string model)
    {
        var cut = model.LastIndexOf('_');
        var name = cut > 3 ? model[..cut] : model;
        return "Units/" + name + "/" + name;
    }

    /// <summary>Starts the loads of the effect bundles of an entity and of its weapons.</summary>
    public static void PreloadBundle(IObj? self)
    {
        if (self is not IEntity entity)
            return;
        ObjViewExt.LoadFx(entity.Data);
        if (self is not Human human)
            return;
        ObjViewExt.LoadFx(human.Major);
        ObjViewExt.LoadFx(human.Minor);
        if (human.Tool != null)
            ObjViewExt.LoadFx(human.Tool);
    }

    /// <summary>
    /// Replaces the model of an entity view: the old one fades out, the new one loads. True when an asynchronous load
    /// was started; false for another view, an empty name, or a load the asset system served at once.
    /// </summary>
    public static bool LoadObjView(IObjView? view, string? model)
    {
        if (view is not EntityView entity || !entity)
            return false;
        var old = entity.root;
        if (old)
        {
            // The fade alone returns the old root; the view forgets it now, so that no install recycles it too.
            entity.root = null;
            ObjCtrl.DestroyView(entity, ObjCtrl.FADING_DURA, old);
        }
        if (string.IsNullOrEmpty(model))
        {
            entity.loadingTimestamp = 0;
            s_Latest.Remove(entity);
            return false;
        }
        var path = Model2PrefabPath(model);
        entity.loadingTimestamp = Time.RealtimeSinceStartup;
        if (entity.obj != null)
            PreloadBundle(entity.obj);
        var request = UnitLoad.Get().Init(entity);
        s_Latest.AddOrUpdate(entity, request);
        var assets = AssetsMgr.A;
        var task = assets?.LoadAsync(typeof(SceneObject), path, LoadMethod.Cache, OnUnitLoaded, request);
        if (task == null)
            return false;
        assets!.Loader.LimitAssetBundle(UNIT_GROUP, UNIT_BUNDLE_LIMIT);
        if (!task.IsDownloading)
            return true;
        var placeholder = assets.Load(typeof(SceneObject), entity.obj is Role ? "game/UnitCircle" : "game/UnitRect", true);
        InstallUnit(placeholder, request, final: false);
        var driver = entity.control;
        if (driver && entity.obj is IVolume volume)
            driver!.Transform.LocalScale = new Vector3(volume.size.x, driver.height, volume.size.z);
        return true;
    }

    private static void InstallUnit(object? loaded, object? param, bool final)
    {
        if (param is not UnitLoad request)
            return;
        var view = request.view;
        try
        {
            if (view == null || !StageView.Enabled)
                return;
            if (!s_Latest.TryGetValue(view, out var latest) || !ReferenceEquals(latest, request))
                return;
            view.loadingTimestamp = 0;
            if (final)
                s_Latest.Remove(view);
            if (view.IsNull())
                return;
            if (loaded is not SceneObject template || !template)
                return;
            if (!view.IsInsideGrid && !template.CompareTag(ALWAYS_VIEW))
                return;
            Install(view, template);
        }
        finally
        {
            if (final)
                UnitLoad.Release(request);
        }
    }

    private static void Install(EntityView view, SceneObject template)
    {
        var name = template.Name;
        var multi = template.GetComponent<MultiView>();
        if (multi)
        {
            var part = multi!.Get(view.model ?? "");
            if (!part)
                return;
            name = template.Name + "+" + part!.Name;
            template = part;
        }
        if (view.root)
            GoTools.DestroyScenely(view.root, 0);
        var root = GoTools.AddChild(view.SceneObject, template, true);
        if (!root)
            return;
        view.SceneObject.Name = name;
        root!.Name = "Model";
        root.Layer = template.Layer;
        view.root = root;
        var group = root.GetComponent<BuildingGroupView>();
        if (group)
        {
            group!.InitBuildingGroupView(view);
        }
        else
        {
            view.skin = root.GetComponentInChildren<Renderer>(true);
            ObjViewExt.ResetSkinMat(view, GetMatSet(view, null), MaterialSet.Blend.Norm);
            ObjViewExt.InitRender(view, root);
        }
        var driver = root.GetComponent<ObjAnim>();
        if (!driver)
        {
            driver = root.AddComponent<ObjAnim>();
            LogMgr.W("{0} 缺少<ObjAnim>", template);
        }
        view.SetAction(driver!, null);
        if (StageView.Instance)
            ObjViewExt.SetNavMeshBuild(view);
    }
}
