using OstraEngine;
using Tessel;

namespace FX;

/// <summary>The controller of one shown effect object: stops it, at once or with a fade, and returns it to its pool.</summary>
// TODO: the effects' fades, particle stops and auto-despawn; this controller only ends the effect.
public class FxCtrl : MonoBehavior
{
    protected float m_FadeTime;

    /// <summary>Ends the effect; the seconds until its object goes back to its pool.</summary>
    public virtual float Stop(bool instantly)
    {
        var delay = instantly ? 0f : m_FadeTime;
        if (instantly)
            SceneObject.SetActive(false);
        GoTools.DestroyScenely(SceneObject, delay);
        return delay;
    }
}
