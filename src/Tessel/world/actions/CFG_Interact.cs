namespace World;

/// <summary>Gathering from a resource (type SKILL) or picking an object up (type PICK).</summary>
public class CFG_Interact : CFG_Action, IAction, IHitData
{
    protected readonly int m_Delay;
    public readonly int damage;
    protected readonly string? m_HitFx;
    protected readonly string? m_HitSfx;

    /// <summary>The frames from success to the result, the hit effect and the hit sound.</summary>
    public struct Form
    {
        public int delay;
        public string? fx;
        public string? sfx;

        public Form(int delay, string? fx, string? sfx)
        {
            this.delay = delay;
            this.fx = fx;
            this.sfx = sfx;
        }
    }

    /// <summary>The delayed result of an interaction: who, whom and the interaction ride on the timer.</summary>
    public static readonly TimerHandler OnGatherSuccess = (tm, n) =>
    {
        GatherSuccess(tm.who, tm.whom, tm.param as CFG_Interact);
        return true;
    };

    public CFG_Interact(int id, string name, int damage, ACTType type, FormAct form, Form interact, List<Advanced>? advanced)
        : base(id, name, type, form, advanced)
    {
        this.damage = damage;
        m_Delay = interact.delay;
        m_HitFx = interact.fx;
        m_HitSfx = interact.sfx;
    }

    public virtual int cooldown => 0;
    public virtual int speed => 0;
    public virtual int delay => m_Delay;
    public virtual IAction? Action => this;
    public virtual string? fxH => m_HitFx;
    public virtual string? sfxH => m_HitSfx;

    public virtual bool UsableFor(CFG_Weapon? tool) => true;

    public virtual IObj? TargetFor(IActor actor) => null;

    public virtual void ClampTarget(IActor actor, ref IObj? target)
    {
    }

    public virtual void OnStart(IActor actor)
    {
    }

    /// <summary>The result comes at once, or delay frames later on a timer of who.</summary>
    public virtual void OnSuccess(IObj who, IObj? whom)
    {
        if (delay <= 0)
        {
            GatherSuccess(who, whom, this);
            return;
        }
        who.NewTimer(who, whom, delay, 0, 0).SetParam(this).SetEvent(OnGatherSuccess, null, null);
    }

    /// <summary>A target that is gone ends the gathering.</summary>
    public virtual void OnFinish(IObj who, IObj? whom)
    {
        if (whom == null || !whom.IsAlive(false))
            EndGathering(who);
    }

    /// <summary>
    /// The hit events, then in local mode the result: a gathered resource loses hit points and the tool wears; a
    /// picked object is removed. A target that is gone ends the gathering.
    /// </summary>
    public static void GatherSuccess(IObj? who, IObj? whom, CFG_Interact? gather)
    {
        if (who == null || gather == null)
            return;
        var weapon = who is IActor actor ? actor.Content.Weapon : null;
        WeaponData tool = weapon;
        var ev = HitEvent.Apply(who, whom, tool, gather, HitResult.Hit);
        who.L.HitTarget(who, ev);
        whom?.L.BeingHit(whom, ev);
        if (gather.type == ACTType.SKILL)
        {
            if (whom is ILiving living && who.L.localMode)
            {
                living.ChangeHp(new VarChange(-gather.damage, gather, who, null));
                if (!whom.IsAlive(false))
                    whom.Destroy();
                if (who is Human human && weapon != null)
                    ObjectExt.ChangeDura(human, weapon, -1);
            }
        }
        else if (gather.type == ACTType.PICK && whom != null && whom.L.localMode)
        {
            whom.Destroy();
        }
        if (whom == null || !whom.IsAlive(false))
            EndGathering(who);
    }

    private static void EndGathering(IObj who)
    {
        if (who is IActor actor)
            actor.Content.Uninit(ACTOper.OneShot);
    }
}

/// <summary>Opening something: no damage, no delay, and a cast time the server may set.</summary>
public class CFG_Opening : CFG_Interact
{
    public CFG_Opening(int id, string name, FormAct form, Form interact, List<Advanced>? advanced)
        : base(id, name, 0, ACTType.OPEN, form, interact, advanced)
    {
    }

    public override int cast => m_Cast;

    public override int delay => 0;

    public void SetCastTime(int cast) => m_Cast = cast;

    public override void OnSuccess(IObj who, IObj? whom)
    {
    }
}
