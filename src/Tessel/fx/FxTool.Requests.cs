using OstraEngine;
using Tessel;
using World;
using Timer = World.Timer;

namespace FX;

/// <summary>The requests of the cast stages, the sounds of requests, and effects on views without a stage object.</summary>
public static partial class FxTool
{
    /// <summary>The start of a cast: the caster's effect and sound, and the effect on the target, ending with the casting timer.</summary>
    public static void PlayFxOnStartCast(IObj? self, IObj? hitTarget, ICastData? Fx)
    {
        if (Fx == null || self == null)
            return;
        var tm = self.L?.tmMgr.Find(Timer.GenCasting(Fx.id, self.id));
        var v = Fx.startFx;
        if (v == null)
            return;
        PlayFxOnTarget(self, self, tm, GetActionFx(Fx, v.fx), v.sfx, FXPoint.Foot);
        if (!string.IsNullOrEmpty(v.fxT))
            PlayFxOnTarget(self, hitTarget, tm, v.fxT, null, FXPoint.Foot);
    }

    /// <summary>A cast that succeeded: effects that end by their own time, the sound at the weapon.</summary>
    public static void PlayFxOnCastSuccess(IObj? self, IObj? hitTarget, ICastData? Fx)
    {
        if (Fx?.successFx is not { } v)
            return;
        if (!string.IsNullOrEmpty(v.fx) || !string.IsNullOrEmpty(v.sfx))
            PlayFxOnTarget(self, self, null, GetActionFx(Fx, v.fx), v.sfx, FXPoint.Weapon);
        if (hitTarget != null && !string.IsNullOrEmpty(v.fxT))
            PlayFxOnTarget(self, hitTarget, null, v.fxT, null, FXPoint.Foot);
    }

    public static void PlayFxOnHitTarget(IObj? self, IObj? hitTarget, IHitData? Hit)
    {
        if (Hit == null)
            return;
        PlayFxOnTarget(self, hitTarget, null, Hit.fxH, Hit.sfxH, FXPoint.Body);
    }

    /// <summary>An effect taking hold: its visual ends with the effect's timer when it has one.</summary>
    public static void PlayFxOnEffecting(IObj? self, IObj? hitTarget, CFG_Effect? Eff)
    {
        if (Eff == null || self == null)
            return;
        var unique = hitTarget != null ? Eff.GetTimerUnique(self, hitTarget) : null;
        var tm = string.IsNullOrEmpty(unique) ? null : self.L?.tmMgr.Find(unique);
        PlayFxOnTarget(self, hitTarget, tm, Eff.fxH, null, FXPoint.Foot);
    }

    /// <summary>
    /// Plays a sound event on the hit target's bone for the point. While the caster's action repeats, one emitter
    /// under the effect root carries the repeating sound from shot to shot; otherwise the sound plays out where it started.
    /// </summary>
    public static IFxCtrl? PlaySfx(IObj? self, IObj? hitTarget, string? sfxName, FXPoint point)
    {
        if (string.IsNullOrEmpty(sfxName) || hitTarget?.view is not Component view || !view)
            return null;
        var autoFire = hitTarget is IActor { Content.template: not null };
        var name = ClampSfxName(view, sfxName);
        var emitter = FMODMgr.Find(name, FxRoot);
        if (!emitter)
        {
            var bone = FxBoneType.GetBone(view as IFxHolder, point);
            emitter = FMODMgr.NewEmitter(FMODMgr.EVENT, name, bone ? bone : view.Transform, true);
            if (!emitter)
                return null;
            var ok = emitter!.SetParam(PARAM_AUTO_FIRE, autoFire ? 1f : 0f);
            emitter.Transform.SetParent(autoFire && ok ? FxRoot : null, true);
            emitter.Play();
        }
        else if (autoFire)
        {
            emitter!.SetParam(PARAM_AUTO_FIRE, 1f);
        }
        else
        {
            emitter!.SetParam(PARAM_AUTO_FIRE, 0f);
            emitter.Transform.SetParent(null, true);
        }
        World.View.ObjViewExt.SetGender(emitter, self);
        emitter.SetParam(PARAM_IN_DOOR, FMODMgr.InDoor ? 1f : 0f);
        emitter.caster = self;
        emitter.holder = hitTarget;
        return emitter;
    }

    /// <summary>The local player hears its own sounds without the third-person suffix.</summary>
    public static string ClampSfxName(Component view, string sfxName)
    {
        if (sfxName.EndsWith(SFX_3P, StringComparison.Ordinal) && view && view.SceneObject.CompareTag(TAG_PLAYER))
            return sfxName[..^SFX_3P.Length];
        return sfxName;
    }

    /// <summary>Shows every entry of a template on a view that has no stage object; the instances end by themselves.</summary>
    public static void ShowFx(IObjView? view, string? fxName, string? grpName)
    {
        if (string.IsNullOrEmpty(fxName) || Get(fxName, true) is not { } template || template.GetComponent<IFxCfg>() is not { } cfg)
            return;
        if (string.IsNullOrEmpty(grpName))
            grpName = fxName;
        var shown = GetPool();
        for (var i = 0; cfg.Get(i, null) is { } entry; i++)
        {
            var fullName = ReferenceEquals(entry, cfg) ? grpName : FullName(grpName, entry.prefab.Name);
            if (ShowFx(view, entry, fullName, false) is { } fx)
                shown.Add(fx);
        }
        ReleasePool(shown);
    }

    /// <summary>Shows one entry on a view, at its anchor or at the view's place; no caster, no holder.</summary>
    public static IFxCtrl? ShowFx(IObjView? view, IFxCtrl entry, string fxFullName, bool allowMultiple)
    {
        var template = entry.prefab;
        var go = AddChildPooled(null, template, -1);
        if (!go)
            return null;
        go!.SetActive(true);
        go.Name = fxFullName;
        if (go.GetComponent<IFxCtrl>() is not { } fx)
            return null;
        var anchor = GetFxAnchor(null, view as IFxHolder, template);
        var t = go.Transform;
        var viewTransform = view is Component c && c ? c.Transform : null;
        if (anchor.anchor)
        {
            t.SetParent(anchor.anchor, false);
            t.LocalPosition += anchor.offset;
            if (!fx.IsFollow)
                t.SetParent(FxRoot, true);
        }
        else
        {
            t.SetParent(FxRoot, false);
            t.Position = (viewTransform ? viewTransform!.Position : Vector3.Zero) + anchor.offset;
        }
        if (anchor.forward && viewTransform)
            t.Forward = viewTransform!.Forward;
        return fx;
    }
}
