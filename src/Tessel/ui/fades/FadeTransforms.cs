using OstraEngine;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>Fades the target's anchored position when it is a rect, else its local position.</summary>
public class FadePosition : FadeTemplate<Vector3>
{
    public override TqTweener? AnimateFade(bool forward)
    {
        var to = forward ? m_Destina : m_Source;
        return target.Transform is RectTransform rect
            ? TqTween.TweenAnchorPos(rect, to, duration)
            : TqTween.TweenLocalPosition(target.Transform, to, duration);
    }

    /// <summary>With <see cref="FadeTemplate{T}.m_bRestartUseOriginalPos"/> a rect stays where it is and its place becomes the source.</summary>
    public override void Restart()
    {
        if (target.Transform is RectTransform rect)
        {
            if (m_bRestartUseOriginalPos)
                m_Source = rect.AnchoredPosition3D;
            else
                rect.AnchoredPosition3D = m_Source;
        }
        else
        {
            target.Transform.LocalPosition = m_Source;
        }
    }

    public override void Apply() =>
        m_Source = m_Destina = target.Transform is RectTransform rect ? rect.AnchoredPosition3D : target.Transform.LocalPosition;
}

/// <summary>Fades the target's world position.</summary>
public class FadePositionW : FadeTemplate<Vector3>
{
    public override TqTweener? AnimateFade(bool forward) => TqTween.TweenPosition(target.Transform, forward ? m_Destina : m_Source, duration);

    public override void Restart() => target.Transform.Position = m_Source;

    public override void Apply() => m_Source = m_Destina = target.Transform.Position;
}

/// <summary>Fades the target's local rotation towards Euler angles.</summary>
public class FadeRotation : FadeTemplate<Vector3>
{
    public RotateMode rotateMode;

    public override TqTweener? AnimateFade(bool forward) =>
        TqTween.TweenLocalRotation(target.Transform, forward ? m_Destina : m_Source, duration, rotateMode);

    public override void Restart() => target.Transform.LocalRotation = Quaternion.Euler(m_Source);

    public override void Apply() => m_Source = m_Destina = target.Transform.LocalEulerAngles;
}

/// <summary>Fades the target's world rotation towards Euler angles.</summary>
public class FadeRotationW : FadeTemplate<Vector3>
{
    public RotateMode rotateMode;

    public override TqTweener? AnimateFade(bool forward) =>
        TqTween.TweenRotation(target.Transform, forward ? m_Destina : m_Source, duration, rotateMode);

    public override void Restart() => target.Transform.Rotation = Quaternion.Euler(m_Source);

    public override void Apply() => m_Source = m_Destina = target.Transform.EulerAngles;
}

/// <summary>Fades the target's local scale.</summary>
public class FadeScaling : FadeTemplate<Vector3>
{
    public override TqTweener? AnimateFade(bool forward) => TqTween.TweenScaling(target.Transform, forward ? m_Destina : m_Source, duration);

    public override void Restart() => target.Transform.LocalScale = m_Source;

    public override void Apply() => m_Source = m_Destina = target.Transform.LocalScale;
}

/// <summary>Fades any tweenable component on its own object between two 2-D vectors.</summary>
public class FadeVector2 : FadeTweener<Vector2>
{
}
