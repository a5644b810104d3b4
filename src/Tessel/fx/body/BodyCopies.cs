using OstraEngine;
using Tessel;

namespace FX;

/// <summary>What the body components do to the copies they make of a model.</summary>
internal static class BodyCopies
{
    /// <summary>Destroys the effects that were attached to the model and came along with the copy.</summary>
    // TODO: call FxCtrl.DestroyFxesOn once the effect controller offers it; this is the same walk.
    public static void DestroyEffectsOn(SceneObject copy)
    {
        var found = ListPool<FxInst>.Get();
        GoTools.GetComponentsInChildren(copy, found, true);
        foreach (var fx in found)
        {
            if (fx && fx.SceneObject != copy)
                EngineObject.Destroy(fx.SceneObject);
        }
        ListPool<FxInst>.Release(found);
    }

    /// <summary>Plays a clip on the copy's clip player; an empty name stops the player instead.</summary>
    public static void PlayClip(SceneObject copy, string? clip)
    {
        var player = copy.GetComponentInChildren<ClipPlayer>(true);
        if (!player)
            return;
        if (string.IsNullOrEmpty(clip))
            player!.Enabled = false;
        else
            player!.Play(clip);
    }
}
