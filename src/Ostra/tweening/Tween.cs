namespace OstraEngine;

/// <summary>
/// A value animated over time: the common clock of single tweens and sequences. A tween starts playing when it is
/// made, waits out its delay without writing anything, reads its start value when the delay ends, and is killed
/// when it completes. Playing counts from creation, the delay included.
/// </summary>
public abstract class Tween
{
    private float m_Elapsed;
    private float m_Delay;
    private int m_Loops = 1;
    private UpdateType m_UpdateType;
    internal bool InManager;
    internal int ListMask;
    internal Sequence? Parent;

    /// <summary>A tag that <see cref="Tweens.Kill"/> matches by value; scripts pass strings, widgets themselves.</summary>
    public object? Id { get; set; }

    /// <summary>The object whose value is animated; a destroyed engine object ends the tween silently.</summary>
    public object? Target { get; set; }

    public Ease Ease { get; set; } = Ease.Unset;

    public float Overshoot { get; set; } = EaseCurve.DefaultOvershoot;

    public float Period { get; set; }

    /// <summary>The tween's own speed factor, applied on top of the frame time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>True when the tween runs on the frame time that ignores the global time scale.</summary>
    public bool IgnoreTimeScale { get; set; }

    public LoopType LoopType { get; private set; }

    /// <summary>The number of loops to play; -1 plays for ever. 0 plays once, as 1 does.</summary>
    public int Loops => m_Loops;

    /// <summary>The length of one loop in seconds.</summary>
    public abstract float Duration { get; }

    public float Delay
    {
        get => m_Delay;
        set => m_Delay = MathF.Max(0f, value);
    }

    public UpdateType UpdateType
    {
        get => m_UpdateType;
        set
        {
            if (m_UpdateType == value)
                return;
            m_UpdateType = value;
            if (InManager)
                Tweens.Moved(this);
        }
    }

    public Action? OnStart { get; set; }

    public Action? OnUpdate { get; set; }

    public Action? OnComplete { get; set; }

    public Action? OnKill { get; set; }

    /// <summary>False once the tween was killed or completed; a dead tween changes nothing any more.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True while the clock runs, the delay included.</summary>
    public bool IsPlaying { get; private set; } = true;

    public bool IsBackwards { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>True once the delay has ended and the start value has been read.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>The delay plus the length of all loops; infinity for a tween that loops for ever.</summary>
    public float FullDuration => m_Loops < 0 ? float.PositiveInfinity : m_Delay + Duration * m_Loops;

    /// <summary>The seconds played since the start, the delay included.</summary>
    public float Elapsed => m_Elapsed;

    public void SetLoops(int loops, LoopType loopType)
    {
        m_Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
    }

    /// <summary>The elapsed fraction of the current loop, the delay excluded.</summary>
    public float ElapsedPercentage()
    {
        var duration = Duration;
        if (!HasStarted)
            return 0f;
        if (duration <= 0f)
            return IsComplete ? 1f : 0f;
        return Mathf.Clamp01(LoopPosition() / duration);
    }

    /// <summary>The elapsed fraction of the current loop counted in the direction the loop plays: a yoyo loop on its way back runs from 1 to 0.</summary>
    public float ElapsedDirectionalPercentage()
    {
        var fraction = ElapsedPercentage();
        return IsReturningLoop(CurrentLoop()) ? 1f - fraction : fraction;
    }

    public void Play()
    {
        if (IsActive && !IsComplete)
            IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    public void PlayForward()
    {
        IsBackwards = false;
        Play();
    }

    /// <summary>Plays back towards the start, where the tween stops without completing.</summary>
    public void PlayBackwards()
    {
        if (!IsActive)
            return;
        IsBackwards = true;
        if (m_Elapsed > m_Delay)
            IsPlaying = true;
    }

    /// <summary>Goes back to the beginning, the delay too unless told otherwise, and plays forward.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive)
            return;
        IsBackwards = false;
        IsComplete = false;
        m_Elapsed = includeDelay ? 0f : m_Delay;
        if (HasStarted)
            Apply(0f, 0, false);
        IsPlaying = true;
    }

    /// <summary>Jumps to the end value and completes. A tween that loops for ever has no end and is only killed.</summary>
    public void Complete()
    {
        if (!IsActive)
            return;
        if (m_Loops < 0)
        {
            Kill();
            return;
        }
        SetElapsed(FullDuration, true);
    }

    /// <summary>Ends the tween for good, first completing it when asked. Safe inside the tween's own callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
        {
            Complete();
            if (!IsActive)
                return;
        }
        IsActive = false;
        IsPlaying = false;
        if (InManager)
            Tweens.Removed();
        Killed();
        Safely(OnKill);
    }

    /// <summary>Kills the tween without its callbacks: the object it animates is gone.</summary>
    internal void Drop()
    {
        IsActive = false;
        IsPlaying = false;
        if (InManager)
            Tweens.Removed();
        Killed();
    }

    /// <summary>Called once when the tween dies, before its kill callback.</summary>
    private protected virtual void Killed()
    {
    }

    /// <summary>Advances the clock by a frame's time, in the direction the tween plays.</summary>
    internal void Advance(float deltaTime)
    {
        if (!IsPlaying || !IsActive)
            return;
        var step = deltaTime * TimeScale;
        SetElapsed(IsBackwards ? m_Elapsed - step : m_Elapsed + step, true);
    }

    /// <summary>Moves the clock to a time since the start, the delay included, and writes the value for it.</summary>
    internal void SetElapsed(float elapsed, bool fireCallbacks)
    {
        var full = FullDuration;
        var floor = HasStarted && IsBackwards ? m_Delay : 0f;
        m_Elapsed = Math.Clamp(elapsed, floor, full);
        if (!HasStarted)
        {
            if (m_Elapsed < m_Delay)
                return;
            HasStarted = true;
            Startup();
            if (fireCallbacks)
                Safely(OnStart);
            if (!IsActive)
                return;
        }

        var duration = Duration;
        var loop = LoopAt(duration);
        var returning = IsReturningLoop(loop);
        var fraction = duration <= 0f ? 1f : PositionIn(loop, duration) / duration;
        // A returning loop plays the forward loop backwards in time.
        Apply(EaseCurve.Evaluate(Ease, returning ? 1f - fraction : fraction, Overshoot, Period), loop, returning);
        if (fireCallbacks)
            Safely(OnUpdate);
        if (!IsActive)
            return;

        if (m_Elapsed >= full && !IsBackwards)
        {
            if (!IsComplete)
                Finish(fireCallbacks);
            return;
        }
        IsComplete = false;
        if (IsBackwards && m_Elapsed <= m_Delay)
            IsPlaying = false;
    }

    private void Finish(bool fireCallbacks)
    {
        IsComplete = true;
        IsPlaying = false;
        if (fireCallbacks)
            Safely(OnComplete);
        if (Parent == null)
            Kill();
    }

    /// <summary>Reads the start value; called once, when the delay ends.</summary>
    protected abstract void Startup();

    /// <summary>Writes the value for an eased position of a loop.</summary>
    /// <param name="eased">The eased fraction of the loop: 0 is its start, 1 its end.</param>
    /// <param name="loop">The index of the loop being played, from 0.</param>
    /// <param name="returning">True for a yoyo loop on its way back, where <paramref name="eased"/> runs from 1 to 0.</param>
    protected abstract void Apply(float eased, int loop, bool returning);

    private int CurrentLoop() => LoopAt(Duration);

    private float LoopPosition() => PositionIn(CurrentLoop(), Duration);

    private int LoopAt(float duration)
    {
        if (duration <= 0f)
            return m_Loops < 0 ? 0 : m_Loops - 1;
        var loop = (int)MathF.Floor((m_Elapsed - m_Delay) / duration);
        if (m_Loops > 0 && loop >= m_Loops)
            loop = m_Loops - 1;
        return Math.Max(0, loop);
    }

    private float PositionIn(int loop, float duration) =>
        duration <= 0f ? 0f : Math.Clamp(m_Elapsed - m_Delay - loop * duration, 0f, duration);

    private bool IsReturningLoop(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private void Safely(Action? callback)
    {
        if (callback == null)
            return;
        try
        {
            callback();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}
