using OstraEngine;

namespace Tessel.Tween;

/// <summary>
/// The handle of one tween or sequence: fluent setters and control operations over it. A handle is never reused;
/// when its tween dies it keeps the reference and stays usable, and every operation on an empty handle does nothing.
/// </summary>
public class TqTweener
{
    private static readonly WaitCondition s_NoWait = new WaitUntil(static () => true);

    /// <summary>The wrapped tween; scripts read and write it.</summary>
    public OstraEngine.Tween? tween;

    /// <summary>Wraps a tween, keeping its own target (a property tween's target is the object it animates).</summary>
    public TqTweener(OstraEngine.Tween? tween) => this.tween = tween;

    /// <summary>Wraps a tween and makes <paramref name="target"/> its target.</summary>
    public TqTweener(OstraEngine.Tween? tween, object? target)
    {
        this.tween = tween;
        if (tween != null)
            tween.Target = target;
    }

    public object? target => tween?.Target;

    public object? tag => tween?.Id;

    /// <summary>The elapsed fraction of the current loop, the delay excluded, counted in the direction the loop plays.</summary>
    public float elapsed => tween?.ElapsedDirectionalPercentage() ?? 0f;

    /// <summary>The delay plus the duration of all loops; infinity for a tween that loops for ever.</summary>
    public float lifetime => tween?.FullDuration ?? 0f;

    public float timeScale
    {
        get => tween?.TimeScale ?? 1f;
        set
        {
            if (tween != null)
                tween.TimeScale = value;
        }
    }

    public bool IsTweening() => tween is { IsActive: true, IsPlaying: true };

    public TqTweener SetTag(object? tag)
    {
        if (tween != null)
            tween.Id = tag;
        return this;
    }

    public TqTweener SetUpdate(UpdateType updateType, bool ignoreTimeScale)
    {
        if (tween != null)
        {
            tween.UpdateType = updateType;
            tween.IgnoreTimeScale = ignoreTimeScale;
        }
        return this;
    }

    /// <summary>Fixes the start value of a single-value tween, keeping its duration; a value of the wrong type is ignored.</summary>
    public TqTweener StartFrom(object? from)
    {
        TweenValueCast.ChangeStart(tween, from);
        return this;
    }

    /// <summary>Moves the end value of a single-value tween, keeping its duration and start; a value of the wrong type is ignored.</summary>
    public TqTweener EndAt(object? at)
    {
        TweenValueCast.ChangeEnd(tween, at);
        return this;
    }

    public TqTweener DelayFor(float time)
    {
        if (tween != null)
            tween.Delay = time;
        return this;
    }

    public TqTweener AppendDelay(float time)
    {
        if (AsSequence(nameof(AppendDelay)) is { } sequence)
            sequence.AppendInterval(time);
        return this;
    }

    public TqTweener PrependDelay(float time)
    {
        if (AsSequence(nameof(PrependDelay)) is { } sequence)
            sequence.PrependInterval(time);
        return this;
    }

    public TqTweener Insert(float pos, TqTweener? tw)
    {
        if (AsSequence(nameof(Insert)) is { } sequence && tw?.tween is { } other)
            sequence.Insert(pos, other);
        return this;
    }

    public TqTweener Join(TqTweener? tw)
    {
        if (AsSequence(nameof(Join)) is { } sequence && tw?.tween is { } other)
            sequence.Join(other);
        return this;
    }

    /// <summary>Sets the loop count and type; a negative count loops without end, 0 plays once.</summary>
    public TqTweener LoopFor(int loops, LoopType loopType)
    {
        tween?.SetLoops(loops, loopType);
        return this;
    }

    /// <summary>Sets the ease; <see cref="Ease.Unset"/> means the default ease.</summary>
    public TqTweener EaseBy(Ease ease)
    {
        if (tween != null)
            tween.Ease = ease;
        return this;
    }

    /// <summary>Calls <paramref name="onStart"/> with this handle when the tween starts; null keeps an earlier callback.</summary>
    public TqTweener StartWith(CallbackOnUpdate? onStart)
    {
        if (tween != null && onStart != null)
            tween.OnStart = () => onStart(this);
        return this;
    }

    /// <summary>Calls <paramref name="onUpdate"/> with this handle on every update; null keeps an earlier callback.</summary>
    public TqTweener UpdateWith(CallbackOnUpdate? onUpdate)
    {
        if (tween != null && onUpdate != null)
            tween.OnUpdate = () => onUpdate(this);
        return this;
    }

    /// <summary>Calls <paramref name="onComplete"/> with this handle when the tween completes; null removes the callback.</summary>
    public TqTweener CompleteWith(CallbackOnComplete? onComplete)
    {
        if (tween != null)
            tween.OnComplete = onComplete == null ? null : () => onComplete(this);
        return this;
    }

    /// <summary>Restarts the tween from its beginning, its delay included.</summary>
    public TqTweener Reset()
    {
        tween?.Restart(includeDelay: true);
        return this;
    }

    public TqTweener Play(bool forward)
    {
        if (forward)
            tween?.PlayForward();
        else
            tween?.PlayBackwards();
        return this;
    }

    /// <summary>Kills the tween, first bringing it to its end state when <paramref name="complete"/> is true.</summary>
    public TqTweener Stop(bool complete)
    {
        tween?.Kill(complete);
        return this;
    }

    /// <summary>A wait for a routine that ends when the tween has completed or been killed; at once without a tween.</summary>
    public WaitCondition WaitForCompletion() => tween != null ? new WaitForTween(tween) : s_NoWait;

    private Sequence? AsSequence(string operation)
    {
        if (tween is Sequence sequence)
            return sequence;
        LogMgr.W("{0}: {1} expects a sequence", GetType().Name, operation);
        return null;
    }
}
