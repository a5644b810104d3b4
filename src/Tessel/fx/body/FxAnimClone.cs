using OstraEngine;

namespace FX;

/// <summary>
/// A copy of the holder's or the caster's model that plays one clip: it fades in during the first phase, shows
/// normally in between, and fades out and vanishes in the second.
/// </summary>
public class FxAnimClone : FxFadingBody
{
    /// <summary>True copies the effect's holder, false its caster.</summary>
    public bool m_CloneTarget;
    public string m_ClipName = "";
    public Vector3 m_Offset;
    public int m_IgnoreLayer;

    [NonSerialized]
    public SceneObject? m_Clone;

    [NonSerialized]
    public List<Renderer> m_Rdrs = new();

    protected override List<Renderer>? m_Target => m_Rdrs;

    protected override void Prepare()
    {
        var effect = Effect;
        var obj = m_CloneTarget ? effect?.holder : effect?.caster;
        if (obj?.view is not IActionView actionView)
            return;
        view = actionView;
        m_Clone = GoTools.NewChild(SceneObject, actionView.actor);
        FxCtrl.DestroyFxesOn(m_Clone);
        BodyCopies.PlayClip(m_Clone, m_ClipName);
        if (m_IgnoreLayer == 0)
        {
            foreach (var child in m_Clone.Transform)
            {
                if (child.SceneObject.Layer != 0 || child.SceneObject.GetComponent<Renderer>() is not { } rdr)
                    continue;
                rdr.Enabled = true;
                m_Rdrs.Add(rdr);
            }
        }
        m_Clone.Transform.LocalPosition = m_Offset;
    }

    protected override void PrepFade(float t)
    {
        if (t <= 0f)
            view!.ChangeShader(fadeShader, m_Rdrs);
        SetAlpha(0.5f * t);
        if (t >= 1f)
        {
            if (m_Clone)
                m_Clone!.SetActive(true);
            view!.ResetSkin(m_Rdrs);
        }
    }

    protected override void PostFade(float t)
    {
        if (t <= 0f)
            view!.ChangeShader(fadeShader, m_Rdrs);
        SetAlpha(0.5f + ((0f - 0.5f) * t));
        if (t >= 1f && m_Clone)
            m_Clone!.SetActive(false);
    }

    public override void OnRecycle()
    {
        if (m_Clone)
            Destroy(m_Clone);
        m_Clone = null;
        m_Rdrs.Clear();
        view = null;
    }
}
