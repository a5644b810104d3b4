using System.Collections;
using OstraEngine;
using Tessel.Tween;

namespace FX;

/// <summary>
/// Flies a freshly placed effect in from its caster: one frame after placement the effect jumps to the caster's
/// anchor and moves back to where it was placed over <see cref="m_Duration"/> seconds. It sits on the effect's root.
/// </summary>
public class FxMove2Target : Behaviour, IFxEvent
{
    public FXPoint m_ToPoint;
    public float m_Duration;

    public void OnFxInit() => StartRoutine(FlyIn());

    private IEnumerator FlyIn()
    {
        yield return null;
        var effect = SceneObject.GetComponent<IFxCtrl>();
        var caster = effect?.caster;
        if (caster is null)
            yield break;
        var bone = FxBoneType.GetBone(caster.view as IFxHolder, m_ToPoint);
        Vector3 from;
        if (bone)
            from = bone!.Position;
        else if (FxTool.ENV is { } env)
            from = env.Pos2World(caster);
        else
            yield break;
        var node = Transform;
        var to = node.Position;
        TqTween.TweenPosition(node, from, to, m_Duration);
    }
}
