using OstraEngine;
using Tessel.Asset;
using World.View;

namespace World.Control;

/// <summary>
/// The object factory of the battle: turns the scripts' description of a unit into a logic object and gives it a
/// view, and loads the views' models, materials, affixes and dresses.
/// </summary>
public static partial class Creator
{
    /// <summary>The controller's shared library of materials and shaders.</summary>
    public static ObjectLibrary? objL => StageCtrl.Instance?.objL;

    /// <summary>The state of one affix load, pooled.</summary>
    public sealed class AffixAttach : Tessel.Poolable<AffixAttach>
    {
        public HumanView? view;
        public int index;

        public AffixAttach Init(HumanView target, int hand)
        {
            view = target;
            index = hand;
            return this;
        }

        protected override void OnRelease() => view = null;
    }

    /// <summary>Attaches a loaded affix to the hand of the view that asked, when that view still exists.</summary>
    public static readonly DelegateObjectLoaded OnAffixLoaded = (path, loaded, param) =>
    {
        if (param is not AffixAttach state)
            return;
        if (state.view)
            state.view!.AttachAffix(loaded as SceneObject, state.index, path);
        AffixAttach.Release(state);
    };

    public static MaterialSet? GetMatSet(IUnitView view, SceneObject? root)
    {
        var assets = StageView.Assets;
        if (assets == null)
            return null;
        if (ObjViewExt.IsPlayerView(view))
            return assets.SelfMats;
        if (view is HumanView)
            return assets.HumanMats;
        root ??= view.root;
        if (!root)
            return null;
        if (root!.GetComponent<ISkinMaterial>() is not { } skinMat)
            return GetDefaultMatSet(assets, root);
        if (skinMat.materialSet is { } set)
            return set;
        LogMgr.W("{0} MaterialSet = NULL! Fallback to UnitMats", view);
        return assets.UnitMats;
    }

    private static MaterialSet GetDefaultMatSet(AssetCacher assets, SceneObject go)
    {
        if (go.CompareTag("Wall"))
            return assets.WallMats;
        if (go.CompareTag("Tree"))
            return assets.TreeMats;
        var layer = go.Layer;
        if (layer == LAYERS.iDefault)
            return assets.UnitMats;
        if (layer == LAYERS.iPlant)
            return assets.PlantMats;
        if (layer == LAYERS.iBuilding || layer == LAYERS.iFurniture || layer == LAYERS.iGround)
            return assets.BuildMats;
        return assets.RoleMats;
    }

    public static void InitObjSkin(Renderer? skin, Material? roleMat, float matAlpha)
    {
        if (!skin || !roleMat)
            return;
        skin!.Enabled = true;
        skin.LightProbeUsage = StageView.lightProbeUsage;
        AssetCacher.UniformRenderer(skin, roleMat);
        if (matAlpha < 1f)
        {
            var color = roleMat!.GetColor(ShaderIDs.Color);
            color.A = matAlpha;
            MeshTools.SetColor(skin, ShaderIDs.Color, color);
        }
    }

    public static void InitObjSkin(IObjView view, Renderer? skin, MaterialSet? set)
    {
        if (!skin || set == null)
            return;
        var alpha = 1f;
        if (view.obj is Role { stealth: true } role)
            alpha = role.IsLocal() ? 0.5f : 0f;
        InitObjSkin(skin, set.Uniform(skin!, alpha < 1f ? MaterialSet.Blend.Fade : MaterialSet.Blend.Norm), alpha);
    }

    /// <summary>Loads an affix for a hand of the view; an empty path or one that ends in "/" detaches at once.</summary>
    public static void LoadObjAffix(HumanView view, string path, int hand)
    {
        var state = AffixAttach.Get().Init(view, hand);
        if (string.IsNullOrEmpty(path) || path.EndsWith('/'))
        {
            OnAffixLoaded(path, null, state);
            return;
        }
        var assets = AssetsMgr.A;
        if (assets == null)
        {
            AffixAttach.Release(state);
            return;
        }
        assets.LoadAsync(typeof(SceneObject), path, LoadMethod.Cache, OnAffixLoaded, state);
    }
}
