using OstraEngine;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>The press-scale animation: scales its target to <see cref="m_Scale"/> forward and back to 1 backward.</summary>
public class UIInteractScale : InteractFade
{
    public SceneObject? m_Target;
    public float m_Scale = 0.9f;
    public float m_Duration = 0.1f;

    public override SceneObject target => m_Target ? m_Target! : SceneObject;

    public override float duration => m_Duration;

    public override TqTweener? AnimateFade(bool forward) => TqTween.TweenScaling(target.Transform, Scale(forward), duration);

    /// <summary>The tween starts at its own end value, so a reset press shows its end state at once.</summary>
    public override void SetRestart(bool forward) => m_Tweener?.StartFrom(Scale(forward));

    /// <summary>Resets the component's own object, not the target.</summary>
    public override void Restart() => Transform.LocalScale = Vector3.One;

    private Vector3 Scale(bool forward)
    {
        var f = forward ? m_Scale : 1f;
        return new Vector3(f, f, f);
    }
}
