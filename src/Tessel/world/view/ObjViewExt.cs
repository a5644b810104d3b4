/*
 * Works on the skin renderers that a view reports through GetSkins. The overloads taking a view
 * borrow a pooled list, let the view fill it, hand it to the overload taking a list, and give it
 * back; the colour and alpha ones then switch the renderers on or off by the resulting alpha. The
 * fades are iterators to be run as coroutines: they put on a blend material first and then write a
 * new alpha each frame. The remaining methods set up a view's companions, such as its agent, sound
 * emitter, navigation sources and fog components.
 */
using System.Collections;
using FX;
using OstraEngine;
using Tessel;
using Tessel.Asset;
using World.Control;

namespace World.View;

/// <summary>
/// Shared operations on a view's skins and companions: colour, alpha and visibility of the skin renderers, material
/// resets between opaque, fading and dead-grid looks, the timed fades, the fire point and the fog-of-war parts.
/// </summary>
public static class ObjViewExt
{
    private const string DOOR_AREA = "Door";
    private const int FX_BUNDLE_LIMIT = 50;

    /// <summary>
    /// Only requests the bundles into the cache, passing no callback, so the caller cannot tell
    /// from here when they are ready.
    /// </summary>
    public static void LoadFx(FxBundle bundle)
    {
        if (!StageView.Enabled || bundle.Bundles == null)
            return;
        foreach (var name in bundle.Bundles)
            AssetsMgr.A?.LoadAsync(typeof(EngineObject), name, LoadMethod.Cache, null, null);
        AssetsMgr.A?.Loader.LimitAssetBundle("FX", FX_BUNDLE_LIMIT);
    }

    /// <summary>
    /// Compares ids, not references; a missing view, object or player gives false.
    /// </summary>
    public static bool IsPlayerView(IObjView? view) =>
        view?.obj is { } o && StageCtrl.P is { } p && o.id == p.id;

    public static void UpdateFirePoint(IObjView? view)
    {
        if (view is not IFxHolder holder || view is not Component c)
            return;
        var trans = c.Transform;
        // WFIRE wins over FIRE; with neither found the holder's fire point becomes null, which
        // also clears an earlier one.
        holder.firePoint = FindActive(trans, "WFIRE") ?? FindActive(trans, "FIRE");
    }

    private static Transform? FindActive(Transform trans, string name)
    {
        var found = TransTools.FindByName(trans, name, false);
        // Turns a destroyed engine object into a real null, because the ?? in the caller tests the
        // reference only.
        return found ? found : null;
    }

    public static void SetGender(FMODAudioEmitter? emitter, IObj? obj)
    {
        // Gender 0 leaves the emitter's parameter as it was; 1 writes 0, any other value writes 1.
        if (!emitter || obj is not IEntity entity || entity.Data.gender == 0)
            return;
        emitter!.SetParam("female", entity.Data.gender == 1 ? 0f : 1f);
    }

    public static void SetNavMeshBuild(IObjView? view)
    {
        if (view is not IUnitView unit || !unit.root || StageView.Instance is not { } stage || !stage.IsNewNavMeshBuild(view))
            return;
        var tags = ListPool<NavMeshBuildTag>.Get();
        unit.root!.GetComponentsInChildren(tags, false);
        foreach (var tag in tags)
        {
            if (!tag.Enabled)
                continue;
            // Disabling the tag marks it as used, even if it yields no source, so a later call
            // skips it and cannot add it twice.
            tag.Enabled = false;
            if (tag.GenBuildSource(out var source))
                stage.AddNavMeshBuild(view, source);
        }
        ListPool<NavMeshBuildTag>.Release(tags);
    }

    public static void InitAgentDoor(NavMeshAgent? agent, int camp)
    {
        if (!agent)
            return;
        var area = NavMesh.GetAreaFromName(DOOR_AREA);
        // An unknown area gives a negative index, which as a shift count would wrap round and
        // change an unrelated bit.
        if (area < 0)
            return;
        var bit = 1 << area;
        // Only the door bit changes: with area 3 the bit is 8, which camp 3 gains and every other
        // camp loses.
        agent!.AreaMask = camp == 3 ? agent.AreaMask | bit : agent.AreaMask & ~bit;
    }

    public static void InitRender(IUnitView view, SceneObject? root)
    {
        if (!root)
            return;
        // Looks at the root's own components only, not at its children.
        foreach (var init in root!.GetComponents<IInitRender>())
            init.InitRender();
    }

    public static Material? GetDeadFading(MaterialSet set, Renderer rdr) => set.Uniform(rdr, MaterialSet.Blend.Grid);

    /// <summary>
    /// Returns true if at least one live renderer was coloured; other components and destroyed
    /// renderers are skipped.
    /// </summary>
    public static bool SetViewColor(Color color, List<Component> skins)
    {
        var any = false;
        foreach (var c in skins)
        {
            if (c is Renderer r && r)
            {
                MeshTools.SetColor(r, ShaderIDs.Color, color);
                any = true;
            }
        }
        return any;
    }

    public static bool SetViewColor(List<Component> skins, Color color, Material? mat)
    {
        if (mat)
        {
            foreach (var c in skins)
            {
                if (c is Renderer r && r)
                    r.SharedMaterial = mat;
            }
        }
        return SetViewColor(color, skins);
    }

    public static void SetViewColor(IRenderView view, Color color, Material? mat)
    {
        var skins = ListPool<Component>.Get();
        view.GetSkins(skins);
        SetViewColor(skins, color, mat);
        ListPool<Component>.Release(skins);
        // A fully transparent colour switches the renderers off, and a unit's agent with them.
        SetViewEnable(view, color.A > 0f);
    }

    public static bool SetViewAlpha(float alpha, List<Component> skins)
    {
        var any = false;
        foreach (var c in skins)
        {
            if (c is not Renderer r || !r || r.SharedMaterial is not { } shared)
                continue;
            // RGB is read from the shared material, so a tint held only on the renderer is not
            // kept. A false result means no renderer with a material was left, which ends a
            // running fade.
            var color = shared.GetColor(ShaderIDs.Color);
            color.A = alpha;
            MeshTools.SetColor(r, ShaderIDs.Color, color);
            any = true;
        }
        return any;
    }

    public static bool SetViewAlpha(List<Component> skins, float alpha, Material? mat)
    {
        if (!mat)
            return SetViewAlpha(alpha, skins);
        // With a material given, its colour is read once and used for all skins, including
        // renderers that had no material before.
        var color = mat!.GetColor(ShaderIDs.Color);
        color.A = alpha;
        var any = false;
        foreach (var c in skins)
        {
            if (c is not Renderer r || !r)
                continue;
            r.SharedMaterial = mat;
            MeshTools.SetColor(r, ShaderIDs.Color, color);
            any = true;
        }
        return any;
    }

    public static void SetViewAlpha(IRenderView view, float alpha, Material? mat)
    {
        var skins = ListPool<Component>.Get();
        view.GetSkins(skins);
        SetViewAlpha(skins, alpha, mat);
        ListPool<Component>.Release(skins);
        SetViewEnable(view, alpha > 0f);
    }

    public static void ResetSkinMat(List<Component> skins, MaterialSet? set, MaterialSet.Blend blend, bool resetPropBlock)
    {
        if (set == null)
            return;
        foreach (var c in skins)
        {
            if (c is not Renderer r || !r || r.SharedMaterial is not { } old)
                continue;
            var mat = set.Uniform(r, blend);
            // A renderer for which the set has no material keeps its old look.
            if (!mat)
                continue;
            if (resetPropBlock)
                CarryTextures(r, old, mat!);
            r.SharedMaterial = mat;
            r.LightProbeUsage = StageView.lightProbeUsage;
        }
    }

    /// <summary>Rebuilds a renderer's property block with only the textures that must survive a material swap.</summary>
    private static void CarryTextures(Renderer r, Material old, Material mat)
    {
        var block = MaterialPropertyTool.Begin(r);
        var oldMain = old.GetTexture(ShaderIDs.MainTex);
        var blockMain = block.GetTexture(ShaderIDs.MainTex);
        var main = oldMain ? oldMain : blockMain;
        Texture? specularMap = null;
        float specular = 0f, shininess = 0f;
        // Specular values are carried only if the new material uses them, and the map and both
        // numbers come from one source: the old material first, else the block.
        if (mat.IsKeywordEnabled("TOON_SPECULAR"))
        {
            if (old.HasProperty(ShaderIDs.SpecTex) && old.GetTexture(ShaderIDs.SpecTex) is { } oldSpecularMap && oldSpecularMap)
            {
                specularMap = oldSpecularMap;
                specular = old.GetFloat(ShaderIDs.Specular);
                shininess = old.GetFloat(ShaderIDs.Shininess);
            }
            else if (block.GetTexture(ShaderIDs.SpecTex) is { } blockSpecularMap && blockSpecularMap)
            {
                specularMap = blockSpecularMap;
                specular = block.GetFloat(ShaderIDs.Specular);
                shininess = block.GetFloat(ShaderIDs.Shininess);
            }
        }
        // Everything needed has been read by now; the clear drops all other overrides in the
        // block, colour included.
        block.Clear();
        if (main)
            block.SetTexture(ShaderIDs.MainTex, main);
        else
            LogMgr.W("{0}: '{1}','{2}'", r, oldMain, blockMain);
        if (specularMap)
        {
            block.SetTexture(ShaderIDs.SpecTex, specularMap);
            block.SetFloat(ShaderIDs.Specular, specular);
            block.SetFloat(ShaderIDs.Shininess, shininess);
        }
        MaterialPropertyTool.Finish();
    }

    public static void ResetSkinMat(IRenderView view, MaterialSet? set, MaterialSet.Blend blend)
    {
        var skins = ListPool<Component>.Get();
        view.GetSkins(skins);
        // A HumanView keeps its property blocks untouched through the swap.
        ResetSkinMat(skins, set, blend, view is not HumanView);
        ListPool<Component>.Release(skins);
    }

    public static void SetViewEnable(IRenderView view, bool enable)
    {
        var skins = ListPool<Component>.Get();
        view.GetSkins(skins);
        foreach (var c in skins)
        {
            if (c is Renderer r && r)
                r.Enabled = enable;
        }
        ListPool<Component>.Release(skins);
        if (view is IUnitView unit && unit.agent is { } agent && agent)
            agent.Enabled = enable && view.obj is IMovable mover && mover.vehicle == null;
    }

    public static IEnumerator FadingView(EntityView view, float from, float to, float duration, MaterialSet.Blend blend)
    {
        // An earlier fade or colour with zero alpha may have disabled the renderers.
        SetViewEnable(view, true);
        var skins = ListPool<Component>.Get();
        // The list stays borrowed across frames, so it is returned even when the fade throws or is
        // disposed early.
        try
        {
            view.GetSkins(skins);
            ResetSkinMat(view, Creator.GetMatSet(view, view.root), blend);
            yield return FadingView(skins, from, to, duration);
        }
        finally
        {
            ListPool<Component>.Release(skins);
        }
        // The view may be gone after the wait. Only a fade ending at 1 returns to the normal
        // material; others keep the blend.
        if (view && view.root && Mathf.Approximately(to, 1f))
            ResetSkinMat(view, Creator.GetMatSet(view, view.root), MaterialSet.Blend.Norm);
    }

    public static IEnumerator FadingView(List<Component> skins, float from, float to, float duration)
    {
        var t = 0f;
        // From 0 to 1 over 0.5 seconds, t = 0.25 gives alpha 0.5. A duration of zero or less skips
        // the loop, and with it the division.
        while (t < duration)
        {
            if (!SetViewAlpha(from + (to - from) * t / duration, skins))
                yield break;
            yield return null;
            t += Time.DeltaTime;
        }
        // The last step may fall short of the end, so the exact value is written and shown for one
        // frame before the caller goes on. The renderers stay enabled even at 0.
        SetViewAlpha(to, skins);
        yield return null;
    }

    public static void SetFOWStatus<T>(EntityView view)
        where T : Behaviour, IFOWStatus
    {
        var c = view.SceneObject.GetComponent<T>();
        // Applies the stored wish again, for use once the view's own enabled state has changed.
        if (c)
            c!.Enabled = c.active;
    }

    public static void SetFOWStatus<T>(EntityView view, bool enabled)
        where T : Behaviour, IFOWStatus
    {
        var c = view.SceneObject.GetComponent<T>();
        // The component is created only when switching on; switching off a missing one does
        // nothing.
        if (!c && enabled)
            c = view.SceneObject.AddComponent<T>();
        if (!c)
            return;
        // The wish is stored even while the view is disabled and the component must stay off, so
        // the other overload can apply it later.
        c!.active = enabled;
        c.Enabled = enabled && (view.Enabled || SeesWhileLoading(c, view));
    }

    // An explorer sees from its unit's coordinate, not from the model, so it need not wait for the model to load.
    private static bool SeesWhileLoading(IFOWStatus status, EntityView view) =>
        status is StageFOWExplorer && view.obj != null && view.loadingTimestamp > 0f && !view.IsLoaded();
}
