namespace World;

/// <summary>
/// What every kind of action configuration shares: id, name, kind, frames, ranges, effects and the rules that swap
/// it for another action by charge time or by a target's health.
/// </summary>
public abstract class CFG_Action : ConfigEntry<IAction>, IConfig, ICastData
{
    protected readonly int m_ID;
    public readonly string name;
    protected readonly ACTMode m_Mode;
    protected readonly ACTType m_Type;
    protected readonly ACTOper m_Oper;
    protected readonly int m_Ready;
    protected int m_Cast;
    protected readonly int m_Post;
    protected readonly float m_MinRange;
    protected readonly float m_MaxRange;
    protected readonly FxView? m_StartFx;
    protected readonly FxView? m_SuccessFx;
    private string? m_Motion;
    protected readonly List<Advanced>? m_AdvancedList;

    /// <summary>A swap rule: with cond holding for value, cast skill instead.</summary>
    public struct Advanced
    {
        public AdvancedCond cond;
        /// <summary>Charge rules in frames, the percent rules as fractions of 1.</summary>
        public float value;
        public int skill;

        public Advanced(AdvancedCond cond, float value, int skill)
        {
            this.cond = cond;
            this.value = value;
            this.skill = skill;
        }
    }

    /// <summary>The values an action is built from.</summary>
    public struct FormAct
    {
        public ACTMode mode;
        public ACTOper oper;
        /// <summary>The animation name.</summary>
        public string? action;
        public int ready;
        public int cast;
        public int post;
        public float minRange;
        public float maxRange;
        public FxView? startFx;
        public FxView? successFx;
    }

    /// <summary>A post shorter than the cast becomes the cast plus one frame.</summary>
    protected CFG_Action(int id, string name, ACTType type, FormAct form, List<Advanced>? advanced)
    {
        m_ID = id;
        this.name = name;
        m_Type = type;
        m_Mode = form.mode;
        m_Oper = form.oper;
        m_Motion = form.action;
        m_Ready = form.ready;
        m_Cast = form.cast;
        m_Post = form.post < form.cast ? form.cast + 1 : form.post;
        m_MinRange = form.minRange;
        m_MaxRange = form.maxRange;
        m_StartFx = form.startFx;
        m_SuccessFx = form.successFx;
        m_AdvancedList = advanced;
    }

    public override string ToString() => $"{name}#{id}";

    public virtual string? motion
    {
        get => m_Motion;
        set => m_Motion = value;
    }

    public virtual FxView? startFx => m_StartFx;
    public virtual FxView? successFx => m_SuccessFx;
    public virtual int id => m_ID;
    public virtual ACTMode mode => m_Mode;
    public virtual ACTType type => m_Type;
    public virtual ACTOper oper => m_Oper;
    public virtual bool allowNullTar => false;
    public virtual int blockLevel => 1;
    public virtual int ready => m_Ready;
    public virtual int cast => m_Cast;
    public virtual int post => m_Post;
    public virtual float minRange => m_MinRange;
    public virtual float maxRange => m_MaxRange;

    /// <summary>The last charge rule, in list order, whose frames the charge has reached; else this action.</summary>
    public virtual int GetAdvancedId(AdvancedCond cond, int value)
    {
        if (m_AdvancedList != null)
        {
            for (var i = m_AdvancedList.Count - 1; i >= 0; i--)
            {
                var rule = m_AdvancedList[i];
                if (rule.cond == AdvancedCond.Charge && rule.value <= value)
                    return rule.skill;
            }
        }
        return id;
    }

    /// <summary>The last health rule, in list order, that the target's health meets; else this action.</summary>
    public virtual int GetAdvancedId(AdvancedCond cond, VarData data)
    {
        if (m_AdvancedList != null)
        {
            var v = data.GetValue();
            var r = data.GetRate();
            for (var i = m_AdvancedList.Count - 1; i >= 0; i--)
            {
                var rule = m_AdvancedList[i];
                var holds = rule.cond switch
                {
                    AdvancedCond.onHpPercent => r >= rule.value,
                    AdvancedCond.inHpPercent => r <= rule.value,
                    AdvancedCond.onHp => v >= rule.value,
                    AdvancedCond.inHp => v <= rule.value,
                    _ => false,
                };
                if (holds)
                    return rule.skill;
            }
        }
        return id;
    }
}
