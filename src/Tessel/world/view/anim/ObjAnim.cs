using OstraEngine;

namespace World.View;

/// <summary>
/// The animation driver on the root of a loaded model: finds the model's animator, names its anchors and sizes,
/// resets the animator whenever the model is enabled, and parks itself when the pooled model is recycled.
/// </summary>
public class ObjAnim : MonoBehavior, IPoolable
{
    /// <summary>How the model blocks the navigation mesh.</summary>
    public enum Obstacle
    {
        None = 0,
        Circle = 1,
        Rect = 2,
        DynamicRect = 3,
    }

    public Animator? m_Anim;
    public Transform? m_Head;
    public Transform? m_Body;
    public Transform? m_Foot;
    public Transform? m_Fire;
    public Obstacle m_Obstacle = Obstacle.None;
    public float m_Height = 2f;
    public float m_BodyHeight = 0.5f;
    protected EntityView? m_View;

    public Animator? anim => m_Anim ? m_Anim : null;

    public Transform head => m_Head ? m_Head! : cachedTransform;

    public Transform body => m_Body ? m_Body! : cachedTransform;

    public Transform foot => m_Foot ? m_Foot! : cachedTransform;

    public Transform fire => m_Fire ? m_Fire! : cachedTransform;

    public Obstacle obstacle => m_Obstacle;

    public float height => m_Height;

    public float bodyHeight => m_BodyHeight;

    public EntityView? view => m_View ? m_View : null;

    protected override void Awake()
    {
        if (!m_Anim)
            m_Anim = SceneObject.GetComponentInChildren<Animator>(true);
    }

    protected override void OnEnable() => ResetPose();

    /// <summary>The animator on, bound afresh, its parameters at their defaults and every layer in its first state.</summary>
    public void ResetPose()
    {
        if (!m_Anim)
            return;
        m_Anim!.Enabled = true;
        m_Anim.Rebind();
        AnimTools.ResetParamaters(m_Anim);
        AnimTools.PlayInitState(m_Anim, AnimState.INIT);
    }

    protected override void OnDisable()
    {
        if (m_Anim)
            m_Anim!.Enabled = false;
    }

    void IPoolable.OnRestart()
    {
        Enabled = true;
        Start();
    }

    void IPoolable.OnRecycle()
    {
        Enabled = false;
        OnRecycle();
        var parent = StageView.Instance ? StageView.Instance!.cachedTransform : null;
        cachedTransform.SetParent(parent, false);
        cachedTransform.LocalPosition = new Vector3(0f, -999f, 0f);
    }

    public virtual void OnRecycle() => m_View = null;

    public virtual void SetView(EntityView? view) => m_View = view;
}

/// <summary>The driver of a mechanism such as a door: shows the part that matches the status, with its sound.</summary>
public class MechAnim : ObjAnim, IStatusAction
{
    [Serializable]
    public class MechStatus
    {
        public int status;
        public SceneObject? go;
    }

    public MechStatus[] m_Status = [];

    public override void SetView(EntityView? view)
    {
        base.SetView(view);
        OnStatusChanged(view?.obj is XObject x ? x.status : 0);
    }

    public virtual void OnStatusChanged(int status)
    {
        foreach (var entry in m_Status)
        {
            if (entry.go)
                entry.go!.SetActive(entry.status == status);
        }
        PlayDoorSound(status);
    }

    private void PlayDoorSound(int status)
    {
        if (!m_View || m_View!.entity is not { } entity || entity.Data.GetExtend("footstep") is not { Length: > 0 } sfx)
            return;
        var emitter = FMODMgr.Play(sfx, cachedTransform.Parent, true);
        if (emitter)
            emitter!.SetParam("doorOpen", status);
    }
}
