using OstraEngine;
using Tessel;
using World;

namespace FX;

/// <summary>The effect requests of the battle: effects and sounds on stage objects, anchors and effect lists.</summary>
public static class FxTool
{
    /// <summary>The effects' environment while a battle runs; set by the battle scene.</summary>
    public static IFxEnv? ENV;

    /// <summary>The scene transform under which effects that follow no holder live.</summary>
    public static Transform? FxRoot;

    public static FxAnchor GetFxAnchor(IFxHolder? caster, IFxHolder? target, SceneObject? fxObj)
    {
        if (fxObj && fxObj!.GetComponent<IFxAnchor>() is { } anchor)
            return anchor.GetAnchor(caster, target);
        return default;
    }

    public static List<IFxCtrl> GetPool() => ListPool<IFxCtrl>.Get();

    public static void ReleasePool(List<IFxCtrl> list) => ListPool<IFxCtrl>.Release(list);

    /// <summary>Takes an instance of a template from the scene pool under a parent (none for a free one).</summary>
    public static SceneObject? AddChildPooled(SceneObject? parent, SceneObject? template, int siblingIndex) =>
        ObjectPoolManager.AddChildScenely(parent, template, siblingIndex);

    public static void DestroyPooled(SceneObject? go, float delay) => GoTools.DestroyPooledScenely(go, delay);

    // TODO: the effect requests below are the effects subsystem's: loading "FX/" + name, the visibility test of the
    // target, spawning at the template's anchor and the sounds of the cast phases. Until it exists they show nothing.
    public static void PlayFx(IObj? caster, IObj? target, string? name, List<IFxCtrl>? list)
    {
    }

    public static void PlayFx(IObj? caster, IObj? target, string? name, FxAnchor anchor, List<IFxCtrl>? list)
    {
    }

    public static void PlayFx(IObj? caster, IObj? target, string? name, SceneObject? template, FxAnchor anchor, List<IFxCtrl>? list)
    {
    }

    public static void PlayFxOnTarget(IObj? caster, IObj? target, World.Timer? timer, string? name, string? sfx, FXPoint point)
    {
    }

    public static IFxCtrl? PlaySfx(IObj? caster, IObj? target, string? sfx, FXPoint point) => null;

    public static void PlayFxOnStartCast(IObj? caster, IObj? target, ICastData? cast)
    {
    }

    public static void PlayFxOnCastSuccess(IObj? caster, IObj? target, ICastData? cast)
    {
    }

    public static void PlayFxOnHitTarget(IObj? caster, IObj? target, IHitData? hit)
    {
    }

    // TODO: the effects subsystem completes the event name by the component's sound bank.
    public static string ClampSfxName(Component component, string sfx) => sfx;
}
