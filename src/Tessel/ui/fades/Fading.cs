using OstraEngine;

namespace Tessel.UGUI;

/// <summary>A fade with the settings a designer gives it: group, target, duration, ease, delay, loops and time.</summary>
public abstract class Fading : InteractFade, IFading
{
    public FadeGroup m_Group = FadeGroup.In;
    public SceneObject? m_Target;
    public float m_Duration;
    public Ease m_Ease = Ease.Linear;
    public float m_Delay;
    public int m_Loops;
    public bool m_IgnoreTimescale;
    public LoopType m_LoopType = LoopType.Restart;

    /// <summary>The designer's target, else the fade's own object, which is then kept as the target.</summary>
    public override SceneObject target
    {
        get
        {
            if (!m_Target)
                m_Target = SceneObject;
            return m_Target!;
        }
    }

    public override Ease easeType => m_Ease;

    public override float delay => m_Delay;

    public override int loops => m_Loops;

    public override bool ignoreTimescale => m_IgnoreTimescale;

    public override LoopType loopType => m_LoopType;

    public override float duration => m_Duration;

    public FadeGroup group => m_Group;

    /// <summary>Takes the target's current value as both source and destination.</summary>
    public abstract void Apply();
}
