using Tessel.HFSM;

namespace World;

/// <summary>The one shared record of a hit, refilled for every hit: subscribers copy what they keep.</summary>
public sealed class HitEvent : IEventParam
{
    public static readonly HitEvent S = new();

    public IObj? Who { get; set; }
    public IObj? Whom { get; set; }
    public IHitData? Fx { get; set; }
    public HitResult hit { get; set; }
    public WeaponData tool;

    public static HitEvent Apply(IObj? who, IObj? whom, WeaponData tool, IHitData? fx, HitResult hit)
    {
        S.Who = who;
        S.Whom = whom;
        S.tool.bag = tool.bag;
        S.tool.idx = tool.idx;
        S.tool.dat = tool.dat;
        S.Fx = fx;
        S.hit = hit;
        return S;
    }
}

/// <summary>The one shared record of a state machine transition.</summary>
public sealed class FSMTransition : IEventParam
{
    public static readonly FSMTransition S = new();

    public BaseState? src { get; set; }
    public BaseState? dst { get; set; }

    public static FSMTransition Apply(BaseState? src, BaseState? dst)
    {
        S.src = src;
        S.dst = dst;
        return S;
    }
}

/// <summary>
/// The effect shown on the actor, the effect played on the target and the sound of one cast stage; any may be null.
/// </summary>
public class FxView
{
    public string? fx;
    public string? fxT;
    public string? sfx;

    public FxView(string? fx, string? fxT, string? sfx)
    {
        this.fx = fx;
        this.fxT = fxT;
        this.sfx = sfx;
    }
}

/// <summary>The displacement added to a pushed object on every step of a knock-back.</summary>
public class ImpactParam : ITimerParam
{
    public Vector step;

    public ImpactParam(Vector step)
    {
        this.step = step;
    }
}
