namespace OstraEngine;

/// <summary>Lets a routine wait until a tween has completed or been killed.</summary>
public sealed class WaitForTween(Tween tween) : WaitCondition
{
    public override bool KeepWaiting => tween.IsActive && !tween.IsComplete;
}
