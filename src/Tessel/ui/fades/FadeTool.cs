using OstraEngine;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>Starts the fades on one object, by group or all of them, and hands back the tween that lasts longest.</summary>
public static class FadeTool
{
    /// <summary>
    /// Starts every fade of <paramref name="fadeDir"/> on the object itself (not its children); returns the tween of the
    /// started fade with the longest lifetime, the first on a tie, or null when none lasts longer than 0.
    /// </summary>
    public static TqTweener? DOFade(SceneObject? go, FadeGroup fadeDir, bool reset, bool forward) =>
        Start(go, fadeDir, anyGroup: false, reset, forward);

    /// <summary>Starts every fade on the object itself, whatever its group.</summary>
    public static TqTweener? DOFade(SceneObject? go, bool reset, bool forward) => Start(go, FadeGroup.In, anyGroup: true, reset, forward);

    private static TqTweener? Start(SceneObject? go, FadeGroup fadeDir, bool anyGroup, bool reset, bool forward)
    {
        if (go is null || !go)
            return null;
        var fades = ListPool<IFading>.Get();
        go.GetComponents(fades);
        TqTweener? longest = null;
        var lifetime = 0f;
        foreach (var fade in fades)
        {
            if ((!anyGroup && fade.group != fadeDir) || !fade.DOFade(reset, forward))
                continue;
            if (fade.lifetime > lifetime)
            {
                lifetime = fade.lifetime;
                longest = fade.tweener;
            }
        }
        ListPool<IFading>.Release(fades);
        return longest;
    }
}
