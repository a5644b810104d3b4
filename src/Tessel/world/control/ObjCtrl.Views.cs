using System.Collections;
using OstraEngine;
using Tessel;
using World.View;

namespace World.Control;

// The view side of a unit's end: its model fading out, its reactions, its death pose.
public static partial class ObjCtrl
{
    private const int PICK_ID = 1;

    public static void InitDeadActions(EntityView view)
    {
        if (!view.root || view.entity is not { } entity)
            return;
        var actions = ListPool<IDeadAction>.Get();
        view.root!.GetComponents(actions);
        foreach (var action in actions)
            action.InitAction(entity);
        ListPool<IDeadAction>.Release(actions);
    }

    public static void ShowDeadActions(EntityView view, DisplayValue display)
    {
        if (!view.root || view.entity is not { } entity)
            return;
        var actions = ListPool<IDeadAction>.Get();
        view.root!.GetComponents(actions);
        foreach (var action in actions)
            action.ShowAction(entity, display);
        ListPool<IDeadAction>.Release(actions);
    }

    public static void ShowHurtActions(EntityView view, VarChange change)
    {
        if (!view.root || view.obj is not ILiving living)
            return;
        var actions = ListPool<IHurtAction>.Get();
        view.root!.GetComponents(actions);
        foreach (var action in actions)
            action.ShowAction(living, change);
        ListPool<IHurtAction>.Release(actions);
    }

    public static void ShowDeadPose(IObj? obj, Animator? animator, int fix)
    {
        if (!animator || obj == null)
            return;
        var deads = AnimState.DEADS;
        var i = (fix + obj.id) % deads.Length;
        if (i < 0)
            i += deads.Length;
        if (animator!.HasState(AnimState.BASE_LAYER, AnimState.BASE_EMPTY))
            animator.Play(AnimState.BASE_EMPTY, AnimState.BASE_LAYER);
        if (animator.HasState(AnimState.CONFINE_LAYER, deads[i]))
            animator.Play(deads[i], AnimState.CONFINE_LAYER);
    }

    /// <summary>Leaves the object's following effects behind: fading ones finish where they are, the others stop.</summary>
    public static void DetatchFx(IObj? obj)
    {
        if (obj == null)
            return;
        var fxes = FX.FxInst.FindFxesOn(obj);
        for (var i = 0; i < fxes.Count; i++)
        {
            var fx = fxes[i];
            if (!fx.IsFollow)
                continue;
            if (fx.IsFading)
                fx.go.Transform.SetParent(FX.FxTool.FxRoot, true);
            else
                fx.Stop(true);
        }
        FX.FxTool.ReleasePool(fxes);
    }

    /// <summary>
    /// Destroys a view, or only a model root it no longer shows, after fading its skins. A replaced root fades on
    /// the scene hub, so that recycling the view cannot cut its release short; the view's own fade ends as soon as
    /// the view is recycled, so that it cannot remove the view's next user.
    /// </summary>
    public static void DestroyView(EntityView? view, float duration, SceneObject? root)
    {
        if (!view)
            return;
        if (root)
            root!.Transform.SetParent(view!.Transform.Parent, true);
        if (duration > 0f && view!.skin)
        {
            var hub = StageView.Instance;
            Behaviour host = root && hub ? hub! : view;
            host.StartRoutine(FadeAndDestroy(view, duration, root, view.obj));
        }
        else
        {
            FinishDestroy(view!, root);
        }
    }

    private static IEnumerator FadeAndDestroy(EntityView view, float duration, SceneObject? root, IObj? owner)
    {
        // The view still serves the object it was destroyed for.
        bool Same() => view && (owner == null || ReferenceEquals(view.obj, owner));

        var skins = ListPool<Component>.Get();
        try
        {
            if (root)
                GoTools.GetComponentsInChildren(root!, typeof(Renderer), skins, false);
            else
                view.GetSkins(skins);
            var delay = view.recycleDelay - duration;
            if (delay > 0f)
                yield return Yields.Seconds(delay);
            if (!root && !Same())
                yield break;
            if (view.obj is IEntity entity && entity.HasOper(PICK_ID, 0))
            {
                view.OnObjDead();
            }
            else if (Creator.GetMatSet(view, root) is { } set)
            {
                ObjViewExt.ResetSkinMat(skins, set, MaterialSet.Blend.Grid, true);
                var fade = ObjViewExt.FadingView(skins, 1f, 0f, duration);
                while (fade.MoveNext())
                {
                    if (!root && !Same())
                        yield break;
                    yield return fade.Current;
                }
            }
            if (Same())
                FinishDestroy(view, root);
            else if (root)
                GoTools.DestroyScenely(root, 0f);
        }
        finally
        {
            ListPool<Component>.Release(skins);
        }
    }

    private static void FinishDestroy(EntityView view, SceneObject? root)
    {
        if (view.obj is not { } obj || !obj.IsAlive(false) || obj.IsNull())
            view.UnloadHud();
        var target = view.SceneObject;
        if (root)
        {
            if (view.obj != null)
                DetatchFx(view.obj);
            target = root!;
        }
        GoTools.DestroyScenely(target, 0f);
    }
}
