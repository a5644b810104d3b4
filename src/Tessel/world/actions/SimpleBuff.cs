using System.Collections.Generic;

namespace World;

/// <summary>
/// A timed condition applied by the network layer: stun and sleep confine an actor, hold stops a turner. The counters
/// go up when the buff is applied and down once when its timer finishes or breaks.
/// </summary>
public class SimpleBuff : ConfigEntry<SimpleBuff>, IConfig, ITimerParam
{
    public const string STUN = "stun";
    public const string HOLD = "hold";
    public const string SLEEP = "sleep";

    private readonly int m_Id;
    public string? fx;
    public readonly List<string> Funcs = new();

    public static readonly TimerHandler OnBuffFinish = BuffFinish;

    public SimpleBuff(int id, string? fx)
    {
        m_Id = id;
        this.fx = fx;
    }

    public int id => m_Id;

    public bool HasFunc(string func)
    {
        for (var i = 0; i < Funcs.Count; i++)
        {
            if (string.Equals(Funcs[i], func, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Applies the buff to whom and returns the unique name of its timer, or null when none was made. A word that
    /// does not fit the target applies nothing at all: the words are checked before any counter is raised.
    /// </summary>
    public string? Execute(IObj? who, IObj? whom, ref int duration)
    {
        if (whom == null || !Fits(whom))
            duration = 0;
        if (duration <= 0 || whom == null)
            return null;
        var c = 0;
        for (var i = 0; i < Funcs.Count; i++)
        {
            switch (Funcs[i])
            {
                case STUN:
                case SLEEP:
                    var actor = (CActor)whom;
                    actor.nConfine += 1;
                    c = actor.nConfine;
                    break;
                case HOLD:
                    var turner = (TurnObj)whom;
                    turner.nHold += 1;
                    c = turner.nHold;
                    break;
            }
        }
        var unique = Timer.GenEffecting(id, whom.id, c);
        whom.NewTimer(whom, whom, duration, 0, 0)
            .SetParam(this)
            .SetIdentify(null, unique)
            .SetEvent(null, OnBuffFinish, OnBuffFinish);
        return unique;
    }

    private bool Fits(IObj whom)
    {
        for (var i = 0; i < Funcs.Count; i++)
        {
            switch (Funcs[i])
            {
                case STUN:
                case SLEEP:
                    if (whom is not CActor)
                        return false;
                    break;
                case HOLD:
                    if (whom is not TurnObj)
                        return false;
                    break;
            }
        }
        return true;
    }

    private static bool BuffFinish(Timer tm, int n)
    {
        var buff = (SimpleBuff)tm.param!;
        for (var i = 0; i < buff.Funcs.Count; i++)
        {
            switch (buff.Funcs[i])
            {
                case STUN:
                case SLEEP:
                    if (tm.whom is CActor actor)
                        actor.nConfine -= 1;
                    break;
                case HOLD:
                    if (tm.whom is TurnObj turner)
                        turner.nHold -= 1;
                    break;
            }
        }
        return true;
    }

    /// <summary>The shared record of a buff's effecting event, refilled for every event.</summary>
    public sealed class Effecting : IEventParam
    {
        public static readonly Effecting S = new();

        public int who;
        public int whom;
        public SimpleBuff? Eff;
        public string? timerUnique;

        public static Effecting Apply(int who, int whom, SimpleBuff eff, string? timerUnique)
        {
            S.who = who;
            S.whom = whom;
            S.Eff = eff;
            S.timerUnique = timerUnique;
            return S;
        }
    }
}

/// <summary>Which hurt effect and sound an object shows when a skill hits it.</summary>
public class HurtData : ConfigEntry<HurtData>, IConfig
{
    public int id { get; }
    public string? sfx;
    private readonly List<string> m_Fxes;
    public float force;

    public HurtData(int id, string? sfx, List<string> fxes, float force)
    {
        this.id = id;
        this.sfx = sfx;
        m_Fxes = fxes;
        this.force = force;
    }

    /// <summary>The hurt effect for a body material counted from 1; null outside the list.</summary>
    public string? GetFx(int bodyMat)
    {
        var index = bodyMat - 1;
        return index >= 0 && index < m_Fxes.Count ? m_Fxes[index] : null;
    }
}
