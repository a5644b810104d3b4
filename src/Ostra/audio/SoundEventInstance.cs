namespace OstraEngine;

/// <summary>Where an event instance is in its life.</summary>
public enum SoundPlayback
{
    Playing = 0,
    Sustaining = 1,
    Stopped = 2,
    Starting = 3,
    Stopping = 4,
}

/// <summary>What the mixer answers when asked to start an instance.</summary>
public enum SoundResult
{
    Ok = 0,

    /// <summary>The instance was released and has stopped, or the bank of its event is no longer loaded.</summary>
    InvalidHandle = 1,
}

/// <summary>
/// One playing of an event. It counts as playing from the moment it starts; a one-shot stops by itself at the end of
/// its sound, and a stop that allows a fade-out fades over the event's fade time. Released, it becomes invalid once
/// it has stopped.
/// </summary>
public sealed class SoundEventInstance
{
    private readonly float[] m_Values;
    private Voice? m_Voice;
    private bool m_Released;
    private float m_Fade = 1f;
    private bool m_Fading;

    internal SoundEventInstance(SoundEventDescription description)
    {
        Description = description;
        MinDistance = description.MinDistance;
        MaxDistance = description.MaxDistance;
        m_Values = new float[description.Parameters.Count];
        for (var i = 0; i < m_Values.Length; i++)
            m_Values[i] = description.Parameters[i].Default;
    }

    public SoundEventDescription Description { get; }

    /// <summary>False once released and stopped.</summary>
    public bool IsValid => !(m_Released && State == SoundPlayback.Stopped);

    public SoundPlayback State { get; private set; } = SoundPlayback.Stopped;

    /// <summary>The place of a 3-D event; an attached instance follows its transform instead.</summary>
    public Vector3 Position { get; set; }

    public float MinDistance { get; set; }

    public float MaxDistance { get; set; }

    /// <summary>A transform the instance follows each frame, or null.</summary>
    public Transform? AttachedTo { get; private set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Starts (or restarts) the sound; refused for an instance that is no longer valid.</summary>
    public SoundResult Start()
    {
        if (!IsValid || !Description.IsValid)
            return SoundResult.InvalidHandle;
        StopVoice();
        m_Fade = 1f;
        m_Fading = false;
        State = SoundPlayback.Playing;
        var clips = Description.Clips;
        if (clips.Count > 0)
        {
            var clip = clips[clips.Count == 1 ? 0 : SoundStudio.Pick(clips.Count)];
            m_Voice = SoundMixer.Take(clip, SoundStudio.BusFor(Description.Bus), Description.Loops, 0f);
            Refresh();
            SoundMixer.Start(m_Voice);
        }
        SoundStudio.Started(this);
        return SoundResult.Ok;
    }

    /// <summary>Stops at once, or fades out first when <paramref name="allowFadeOut"/> and the event has a fade time.</summary>
    public void Stop(bool allowFadeOut)
    {
        if (State is SoundPlayback.Stopped)
            return;
        if (allowFadeOut && Description.FadeOut > 0f && m_Voice != null)
        {
            m_Fading = true;
            State = SoundPlayback.Stopping;
            return;
        }
        Finish();
    }

    /// <summary>Lets the instance go: it becomes invalid as soon as it has stopped.</summary>
    public void Release() => m_Released = true;

    public bool SetParameter(string name, float value)
    {
        var index = IndexOf(name);
        if (index < 0 || !IsValid)
            return false;
        var parameter = Description.Parameters[index];
        m_Values[index] = Math.Clamp(value, parameter.Min, parameter.Max);
        Refresh();
        return true;
    }

    public bool GetParameter(string name, out float value)
    {
        var index = IndexOf(name);
        value = index >= 0 ? m_Values[index] : 0f;
        return index >= 0 && IsValid;
    }

    public bool GetParameter(int index, out SoundParameter? parameter, out float value)
    {
        var found = index >= 0 && index < m_Values.Length && IsValid;
        parameter = found ? Description.Parameters[index] : null;
        value = found ? m_Values[index] : 0f;
        return found;
    }

    public void Attach(Transform? transform)
    {
        AttachedTo = transform;
        if (transform)
            Position = transform!.Position;
    }

    public void Detach() => AttachedTo = null;

    /// <summary>Once a frame: follow the transform, fade, and notice the end of the sound.</summary>
    internal void Update(float deltaTime)
    {
        if (State == SoundPlayback.Stopped)
            return;
        if (AttachedTo is { } transform)
        {
            if (transform)
                Position = transform.Position;
            else
                AttachedTo = null;
        }
        if (m_Fading)
        {
            m_Fade -= deltaTime / Description.FadeOut;
            if (m_Fade <= 0f)
            {
                Finish();
                return;
            }
        }
        if (m_Voice is { Finished: true })
        {
            Finish();
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        if (m_Voice == null)
            return;
        var volume = Description.Volume * Volume * m_Fade;
        var pitch = 1f;
        for (var i = 0; i < m_Values.Length; i++)
        {
            volume *= SoundParameter.Evaluate(Description.Parameters[i].VolumeCurve, m_Values[i]);
            pitch *= SoundParameter.Evaluate(Description.Parameters[i].PitchCurve, m_Values[i]);
        }
        m_Voice.Volume = volume;
        m_Voice.Pitch = pitch;
        m_Voice.Spatial = Description.Is3D;
        m_Voice.Position = Position;
        m_Voice.MinDistance = MinDistance;
        m_Voice.MaxDistance = MaxDistance;
    }

    private void Finish()
    {
        StopVoice();
        m_Fading = false;
        State = SoundPlayback.Stopped;
        SoundStudio.Stopped(this);
    }

    private void StopVoice()
    {
        SoundMixer.Stop(m_Voice);
        m_Voice = null;
    }

    private int IndexOf(string name)
    {
        var parameters = Description.Parameters;
        for (var i = 0; i < parameters.Count; i++)
            if (parameters[i].Name == name)
                return i;
        return -1;
    }
}
