using OstraEngine;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>A fade between two values of one type: the source at the start of the forward direction, the destination at its end.</summary>
public abstract class FadeTemplate<T> : Fading
{
    public T m_Source = default!;
    public T m_Destina = default!;

    /// <summary>Read by the concrete fades; the position fade takes the current position as its source when set.</summary>
    public bool m_bRestartUseOriginalPos;

    public void SetSource(T value) => m_Source = value;

    public void SetDestina(T value) => m_Destina = value;

    /// <summary>The running tween starts at the source forward and at the destination backward.</summary>
    public override void SetRestart(bool forward) => m_Tweener?.StartFrom(forward ? source : destina);

    /// <summary>The source, boxed, for callers that do not know the value type.</summary>
    public virtual object? source => m_Source;

    public virtual object? destina => m_Destina;
}

/// <summary>A fade that tweens the first tweenable component on its own object between its two values.</summary>
public abstract class FadeTweener<T> : FadeTemplate<T>
{
    public override void Restart()
    {
    }

    public override TqTweener? AnimateFade(bool forward)
    {
        var from = forward ? source : destina;
        var to = forward ? destina : source;
        var tweenable = GetComponent<ITweenable>();
        if (tweenable == null)
        {
            LogMgr.W("Fade {0}失败：没有找到<ITweenable>", typeof(T).Name);
            return null;
        }
        var made = tweenable.Tween(from, to, duration);
        if (made == null)
            LogMgr.W("Fade {0}失败：<ITweenable>不支持参数<{1}>", typeof(T).Name, from?.GetType().Name);
        return made;
    }

    public override void Apply()
    {
    }
}
