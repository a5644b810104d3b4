namespace OstraEngine;

/// <summary>One clip of a <see cref="ClipPlayer"/>, with its own time, speed and weight; effects step and sample it by hand.</summary>
public sealed class ClipState(AnimationClip clip)
{
    public AnimationClip Clip { get; } = clip;

    public string Name => Clip.Name;

    public float Time { get; set; }

    public float Speed { get; set; } = 1f;

    public float Weight { get; set; } = 1f;

    /// <summary>True while the state plays and its time runs.</summary>
    public bool Enabled { get; set; }

    public bool Loop { get; set; } = clip.Loop;

    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }
}

/// <summary>
/// Plays plain clips on the hierarchy under its object, without a controller: <see cref="Play"/> starts one clip, whose
/// state can also be stepped and sampled by hand. A clip that does not loop stops at its end.
/// </summary>
public sealed class ClipPlayer : Behaviour, IAnimated
{
    /// <summary>The clip that <see cref="Play()"/> plays, and that starts by itself when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? DefaultClip;

    public AnimationClip[] Clips = [];

    public bool PlayAutomatically = true;

    public AnimatorUpdateMode UpdateMode;

    [NonSerialized]
    private List<ClipState>? m_States;
    [NonSerialized]
    private (AnimationClip[]?, AnimationClip?) m_StatesFor;

    bool IAnimated.IgnoresTimeScale => UpdateMode == AnimatorUpdateMode.UnscaledTime;

    public IReadOnlyList<ClipState> States => EnsureStates();

    public bool IsPlaying
    {
        get
        {
            foreach (var state in EnsureStates())
                if (state.Enabled)
                    return true;
            return false;
        }
    }

    public ClipState? this[string name]
    {
        get
        {
            foreach (var state in EnsureStates())
                if (state.Name == name)
                    return state;
            return null;
        }
    }

    /// <summary>Plays the default clip from its start, stopping the others.</summary>
    public bool Play() => DefaultClip is { } clip && Play(clip.Name);

    /// <summary>Plays the named clip from its start, stopping the others; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (this[name] is not { } chosen)
            return false;
        foreach (var state in EnsureStates())
            state.Enabled = false;
        chosen.Time = 0f;
        chosen.Enabled = true;
        Sample();
        return true;
    }

    public void Stop()
    {
        foreach (var state in EnsureStates())
        {
            state.Enabled = false;
            state.Time = 0f;
        }
    }

    /// <summary>Poses the hierarchy as the playing states have it at their times, in the order of <see cref="States"/>.</summary>
    public void Sample()
    {
        foreach (var state in EnsureStates())
            if (state.Enabled && state.Weight > 0f)
                state.Clip.SampleAnimation(Transform, ClipTime(state));
    }

    /// <summary>Moves every playing state on by <paramref name="deltaTime"/> and samples; the frame calls this.</summary>
    public void Advance(float deltaTime)
    {
        foreach (var state in EnsureStates())
        {
            if (!state.Enabled)
                continue;
            state.Time += deltaTime * state.Speed;
            if (!state.Loop && state.Time >= state.Length)
            {
                state.Time = state.Length;
                Sample();
                state.Enabled = false;
            }
        }
        Sample();
    }

    protected override void OnEnable()
    {
        AnimationSystem.Add(this);
        if (PlayAutomatically && !IsPlaying)
            Play();
    }

    protected override void OnDisable() => AnimationSystem.Remove(this);

    protected override void OnDestroy() => AnimationSystem.Remove(this);

    private static float ClipTime(ClipState state) =>
        state.Loop && state.Length > 0f ? state.Time % state.Length : Math.Clamp(state.Time, 0f, state.Length);

    private List<ClipState> EnsureStates()
    {
        if (m_States != null && m_StatesFor == (Clips, DefaultClip))
            return m_States;
        m_StatesFor = (Clips, DefaultClip);
        m_States = [];
        foreach (var clip in Clips.Append(DefaultClip))
            if (clip && m_States.TrueForAll(state => state.Clip != clip))
                m_States.Add(new ClipState(clip!));
        return m_States;
    }
}
