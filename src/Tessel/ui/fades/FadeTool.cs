using OstraEngine;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>Plays the declarative fades of an object and its children by group.</summary>
// TODO: the fade tool's other operations (group lists, completion waits, resets by type); only the group play is here.
public static class FadeTool
{
    /// <summary>Plays every fade of the group; the tween of the longest one, or null when none played.</summary>
    public static TqTweener? DOFade(SceneObject? obj, FadeGroup group, bool reset, bool forward)
    {
        if (!obj)
            return null;
        var fades = ListPool<IFading>.Get();
        obj!.GetComponentsInChildren(fades, includeInactive: false);
        TqTweener? longest = null;
        var lifetime = -1f;
        foreach (var fade in fades)
        {
            if (fade.group != group || !fade.DOFade(reset, forward))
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
