using Tessel.HFSM;

namespace World;

/// <summary>A stage object with hit points and a state machine of its own.</summary>
public class Living : XObject, ILiving, IFSMContext
{
    protected VarData m_Health;

    public HFSM fsm { get; set; }

    public Living()
    {
        fsm = new HFSM(this);
        fsm.StateTransform += OnHFSMStateTransform;
        m_Health = new VarData();
    }

    public VarData Health => m_Health;

    public void InitLiving(CFG_Attr raw, CFG_Attr current)
    {
        originalAttrs = raw;
        currentAttrs = current;
        Health.Set((int)raw[ATTR.Hp], (int)current[ATTR.Hp]);
    }

    public override bool IsAlive(bool remote) => remote ? Health.cache > 0 : Health.GetValue() != 0;

    public override bool IsNull()
    {
        if (disappear < 0)
            return !IsAlive(false);
        return base.IsNull();
    }

    public virtual void Kill() => Health.Set(0, -1);

    public virtual int ChangeHp(VarChange inf)
    {
        var before = Health.GetValue();
        var applied = Health.Add(ref inf);
        L.HealthChanged(this, inf, before);
        return applied;
    }

    public override float GetAttr(ATTR attr) => currentAttrs != null ? currentAttrs[attr] : 0f;

    public override float GetRawAttr(ATTR attr) => originalAttrs != null ? originalAttrs[attr] : 0f;

    public override void OnAttrChanged(int attrId, float oldValue, float newValue)
    {
        if (attrId == (int)ATTR.Hp)
            FollowHpLimit();
    }

    // The limit follows the current Hp. The cache holds the server's last word, which may be a hit still to be
    // shown: it is put back when it is below the new health value, else it follows that value.
    private void FollowHpLimit()
    {
        var cache = Health.cache;
        Health.Set(Health.GetValue(), (int)currentAttrs![ATTR.Hp]);
        if (cache < Health.GetValue())
            Health.cache = cache;
    }

    public virtual void OnHFSMStateTransform(BaseState src, BaseState dst)
    {
        L.FSMTransition(this, World.FSMTransition.Apply(src, dst));
    }

    public virtual bool OnEvent(int eventId) => fsm.TransState(eventId);
}

/// <summary>A living object with a body.</summary>
public class LivingEntity : Living, IEntity
{
    public override bool IsSelectable(IObj by)
    {
        var offers = opers;
        if (offers.Count == 0)
            return true;
        for (var i = 0; i < offers.Count; i++)
        {
            if (offers[i].type < CVar.INTERACT_ID)
                return true;
        }
        return false;
    }
}
