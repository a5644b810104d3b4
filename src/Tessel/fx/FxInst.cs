using World;

namespace FX;

// TODO: the effect instance as a whole (the active list, the clock rule, auto-despawn, the pool hooks, the lookups by
// holder and the effect-configuration and control interfaces) belongs to the effects subsystem; only what the sound
// manager's emitter stands on is here.

/// <summary>Base of the components that an effect template lists.</summary>
public abstract class FxObj : MonoBehavior
{
    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "[FX:{0}]", Name);
}

/// <summary>One shown effect: a pooled scene object with a clock of its own, on a holder, caused by a caster.</summary>
public abstract class FxInst : FxObj
{
    public string? fxName;

    /// <summary>The instance's own clock, in seconds.</summary>
    public float time;

    protected IObj? m_Caster;
    protected IObj? m_Holder;

    public virtual IObj? caster { get => m_Caster; set => m_Caster = value; }

    public virtual IObj? holder { get => m_Holder; set => m_Holder = value; }

    /// <summary>Stays attached to its anchor bone.</summary>
    public abstract bool IsFollow { get; }

    /// <summary>Seconds after which the effect ends by itself; 0 for an effect that never ends by time.</summary>
    public abstract float autoDespwan { get; }

    /// <summary>Stops the holder's active effects of that name (all of them for no name).</summary>
    // TODO: the list of active effects comes with the effects subsystem; until then nothing is active to stop.
    public static void Stop(IObj? holder, string? fxName, bool instantly)
    {
    }

    /// <summary>Ends the effect; the delay in seconds before the instance returns to its pool.</summary>
    public virtual float Stop(bool instantly) => 0f;

    /// <summary>The pool takes the object back: the instance forgets its clock, holder and caster.</summary>
    public virtual void OnRecycle()
    {
        time = 0f;
        holder = null;
        caster = null;
    }
}

/// <summary>Told, on the components of an effect's root object, once the effect has been placed.</summary>
public interface IFxEvent
{
    void OnFxInit();
}
