namespace World;

/// <summary>
/// The live target of a charged skill while it is held: it forwards to the real target, and picks a new one each
/// frame when that one is lost or out of range.
/// </summary>
public class SkillTarget : VirtualObj, IRefObj
{
    private readonly IActor m_Self;
    private readonly CFG_Skill m_Skill;
    private IObj? m_Target;

    public SkillTarget(IActor Self, CFG_Skill Skill, IObj? Target)
        : base(Self.L)
    {
        m_Self = Self;
        m_Skill = Skill;
        m_Target = Target;
    }

    public IObj? target => m_Target;

    public override int id => m_Target != null ? m_Target.id : m_Self.id;

    public override int camp => m_Target != null ? m_Target.camp : 0;

    public override IObjView? view
    {
        get => m_Target?.view;
        set
        {
            if (m_Target != null)
                m_Target.view = value;
        }
    }

    public override Vector pos
    {
        get => m_Target != null ? m_Target.pos : m_Self.pos;
        set
        {
            if (m_Target != null)
                m_Target.pos = value;
        }
    }

    public override Vector coord => m_Target != null ? m_Target.coord : m_Self.coord;

    public override bool IsAlive(bool remote) => m_Target == null || m_Target.IsAlive(remote);

    public override bool IsNull() => m_Target != null && m_Target.IsNull();

    public override bool IsSelectable(IObj by) => m_Target == null || m_Target.IsSelectable(by);

    /// <summary>
    /// Keeps a selectable target within the skill's range; otherwise takes the skill's filter's choice, or, for a
    /// skill that may aim at nothing, a point at full range straight ahead. A change raises the target event.
    /// </summary>
    public void UpdateTarget()
    {
        var t = m_Target;
        var range = m_Skill.maxRange;
        var keep = ObjectExt.CanSelect(m_Self, t) && t != null && Distances.DistanceTo(m_Self.coord, t) <= range;
        if (!keep)
        {
            t = TargetAlg.FindSuitableTarget(m_Self, m_Skill.Target.tarFilter, m_Skill.Target.tarSet, range);
            if (t == null && m_Skill.allowNullTar && m_Self is IVector facing)
            {
                var p = m_Self.coord + facing.forward * range;
                if (m_Target == null || m_Target.id != 0)
                {
                    t = new NullTarget(p, m_Self.L);
                }
                else
                {
                    t = m_Target;
                    t.pos = p;
                }
            }
        }
        if (ObjectExt.IsEqual(m_Target, t))
            return;
        m_Target = t;
        m_Self.L.TargetUpdate(m_Self, m_Target);
    }

    public override string ToString() => $"SKT[{m_Target}]";
}
