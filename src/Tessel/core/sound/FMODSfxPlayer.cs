using OstraEngine;
using Tessel;

/// <summary>
/// A sound on an effect template: when its effect has been placed it plays its event from an emitter under its own
/// object, with the caster's gender as the event's parameter; when the effect returns to its pool the sound stops.
/// </summary>
public sealed class FMODSfxPlayer : MonoBehavior, FX.IFxEvent, IPoolable
{
    /// <summary>The event: a bare name ("hit") or a full path ("event:/hit").</summary>
    public string m_EventName = "";

    [NonSerialized]
    private FMODAudioEmitter? m_Emitter;

    public void OnFxInit()
    {
        if (string.IsNullOrEmpty(m_EventName))
        {
            LogMgr.W("{0}: FMODSfxPlayer has no event name", Name);
            return;
        }
        m_Emitter = FMODMgr.NewEmitter(FMODMgr.EVENT, m_EventName, Transform, false);
        if (m_Emitter == null)
            return;
        World.View.ObjViewExt.SetGender(m_Emitter, SceneObject.GetComponent<FX.FxInst>()?.caster);
        m_Emitter.Play();
    }

    public void OnRestart()
    {
    }

    public void OnRecycle()
    {
        if (m_Emitter)
            m_Emitter!.Stop(false);
        m_Emitter = null;
    }
}
