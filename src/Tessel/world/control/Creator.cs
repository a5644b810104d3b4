using OstraEngine;
using Tessel.Asset;
using World.View;

namespace World.Control;

// TODO: the object factory belongs to battle control (model loading, placeholders, affix loads); only the material
// choices and the affix request that the views call are here.

/// <summary>The object factory of the battle: models, skins and affixes of views.</summary>
public static partial class Creator
{
    /// <summary>The controller's shared library of materials and shaders, "Game/SharedObjs".</summary>
    public static ObjectLibrary? objL => StageCtrl.Instance ? StageCtrl.Instance!.objL : null;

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

    public static void LoadObjAffix(HumanView view, string path, int hand)
    {
        if (string.IsNullOrEmpty(path) || path.EndsWith('/'))
        {
            view.AttachAffix(null, hand, path);
            return;
        }
        AssetsMgr.A?.LoadAsync(typeof(SceneObject), path, LoadMethod.Cache, (loadedPath, loaded, _) =>
        {
            if (view)
                view.AttachAffix(loaded as SceneObject, hand, path);
        }, null);
    }
}
