namespace FX;

/// <summary>An effect without visuals: a sound or a timer-only entry of a template.</summary>
public class FxEmpty : FxInst, IFxCfg
{
    public bool m_Follow;
    public bool m_Pooled = true;
    public float m_AutoDespwan;

    public override bool IsFollow => m_Follow;

    public override bool IsPooled { get => m_Pooled; set => m_Pooled = value; }

    public override float autoDespwan => m_AutoDespwan;
}
