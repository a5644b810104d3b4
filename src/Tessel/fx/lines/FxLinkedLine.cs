using OstraEngine;
using World.View;

namespace FX;

/// <summary>
/// A beam from the effect's anchor on its holder to a bone of its caster: a node one unit long along its forward,
/// turned toward the bone and stretched to reach it. Both ends are found again whenever the bone is gone.
/// </summary>
public class FxLinkedLine : MonoBehavior
{
    public Transform? m_Line;
    public FXPoint m_LookPoint;
    public Transform? m_Look;
    public Transform? m_Root;

    protected override void Start()
    {
        // Inside a battle both ends always come from the effect's caster and holder; elsewhere the template's stand.
        if (StageView.Instance)
        {
            m_Look = null;
            m_Root = null;
        }
    }

    protected override void Update()
    {
        if (!m_Look)
        {
            Resolve();
            return;
        }
        if (!m_Root || !m_Line)
            return;
        m_Line!.LookAt(m_Look!.Position, Vector3.Up);
        m_Line.LocalScale = new Vector3(1f, 1f, Vector3.Distance(m_Look.Position, m_Root!.Position));
    }

    /// <summary>Finds the caster's bone and the effect's anchor on its holder; nothing is drawn in this frame.</summary>
    protected void Resolve()
    {
        var effect = GetComponentInParent<FxInst>(true);
        if (effect is null)
            return;
        m_Look = FxBoneType.GetBone(effect.caster?.view as IFxHolder, m_LookPoint);
        var anchor = FxTool.GetFxAnchor(null, effect.holder?.view as IFxHolder, effect.go).anchor;
        m_Root = anchor ? anchor : null;
    }

    protected override void OnDisable()
    {
        m_Look = null;
        m_Root = null;
    }
}

/// <summary>
/// The same link drawn as a line bent through a control point along a quadratic Bezier curve. The curve is stepped
/// by 1 / <see cref="m_Segments"/>, so its last piece runs straight to the caster's bone.
/// </summary>
public class FxLinkedRibbon : FxLinkedLine
{
    public int m_Segments;
    public Transform? m_CtrlPoint;

    [NonSerialized]
    public LineRenderer? m_Ribbon;

    protected override void Start()
    {
        base.Start();
        if (!m_Line)
            return;
        m_Ribbon = m_Line!.SceneObject.GetComponent<LineRenderer>();
        if (m_Ribbon)
            m_Ribbon!.PositionCount = Math.Max(m_Segments, 0);
    }

    protected override void Update()
    {
        if (!m_Look)
        {
            Resolve();
            return;
        }
        if (!m_Root || !m_Ribbon || !m_CtrlPoint || m_Segments < 1)
            return;
        var ribbon = m_Ribbon!;
        if (ribbon.PositionCount != m_Segments)
            ribbon.PositionCount = m_Segments;
        var r = m_Root!.Position;
        var c = m_CtrlPoint!.Position;
        var l = m_Look!.Position;
        ribbon.SetPosition(0, r);
        ribbon.SetPosition(m_Segments - 1, l);
        for (var i = 0; i <= m_Segments - 2; i++)
            ribbon.SetPosition(i, FxMath.CalculateQuadBezierPoint((float)i / m_Segments, r, c, l));
        ribbon.SetPosition(m_Segments - 1, l);
    }
}
