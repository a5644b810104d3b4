using OstraEngine;
using Tessel;

namespace FX;

/// <summary>The controller of one shown effect object: runs its clock, stops it, at once or with a fade, and pools it.</summary>
// TODO: the gathered parts, restarts, fades, bones of sub-effects and the quality level of the full controller.
public class FxCtrl : FxInst, IFxCfg
{
    public bool m_Follow = true;
    public bool m_Fading = true;
    public bool m_Pooled = true;
    public float m_AutoDespwan;

    protected float m_FadeTime;

    public override bool IsFollow => m_Follow;

    public override bool IsFading => m_Fading;

    public override bool IsPooled { get => m_Pooled; set => m_Pooled = value; }

    public override float autoDespwan => m_AutoDespwan;

    /// <summary>Ends the effect; the seconds until its object goes back to its pool.</summary>
    public override float Stop(bool instantly)
    {
        var delay = instantly ? 0f : m_FadeTime;
        if (instantly)
            SceneObject.SetActive(false);
        GoTools.DestroyScenely(SceneObject, delay);
        return delay;
    }
}
