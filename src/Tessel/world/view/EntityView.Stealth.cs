using OstraEngine;
using World.Control;

namespace World.View;

// Stealth and fading: a hidden role shows half-transparent to its own camp and not at all to the others, and fades
// between that and full sight.
public partial class EntityView
{
    public const float STEALTH_ALPHA = 0.5f;
    public const float STEALTH_DURA = 0.5f;

    private float StealthAlpha()
    {
        if (m_Entity is Role role && (role.stealth || !role.visible))
            return CampAlpha(role);
        return 1f;
    }

    private static float CampAlpha(Role role) => StageCtrl.P is { } p && role.camp == p.camp ? STEALTH_ALPHA : 0f;

    /// <summary>Fades a role in or out of stealth and tells the scripts how visible it now is.</summary>
    public void UpdateStealth(bool stealth)
    {
        if (m_Entity is Role role)
        {
            var to = CampAlpha(role);
            if (stealth)
            {
                FadeView(1f, to, STEALTH_DURA);
                StageCtrl.SendLuaEvent("VISIBLE_CHANGED", role.id, to);
            }
            else
            {
                FadeView(to, 1f, STEALTH_DURA);
                StageCtrl.SendLuaEvent("VISIBLE_CHANGED", role.id, 1f);
            }
        }
        if (m_Entity != null)
            MiniMap.Instance?.UpdateUnit(m_Entity);
    }

    public void FadeView(float from, float to, float duration)
    {
        if (!m_Control || skin == null)
            return;
        StopFade();
        var set = Creator.GetMatSet(this, m_Root);
        if (duration > 0f)
        {
            ObjViewExt.ResetSkinMat(this, set, MaterialSet.Blend.Fade);
            if (StageView.Instance is { } stage)
                m_Coro = stage.StartRoutine(ObjViewExt.FadingView(this, from, to, duration, MaterialSet.Blend.Fade));
        }
        else
        {
            ObjViewExt.ResetSkinMat(this, set, to < 1f ? MaterialSet.Blend.Fade : MaterialSet.Blend.Norm);
            ObjViewExt.SetViewAlpha(this, to, null);
        }
    }

    /// <summary>Ends a running fade, which would otherwise go on writing to renderers that have left this view.</summary>
    protected void StopFade()
    {
        if (m_Coro != null)
        {
            if (!m_Coro.IsDone && EngineObject.IsAlive(m_Coro.Owner))
                m_Coro.Owner.StopRoutine(m_Coro);
            m_Coro = null;
        }
    }
}
