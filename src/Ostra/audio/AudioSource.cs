namespace OstraEngine;

/// <summary>
/// Plays a clip at its object's place, one at a time.
/// With <see cref="SpatialBlend"/> 0 the sound is heard as it is; with 1 it is placed in the world and fades with distance.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [NonSerialized]
    private Voice? m_Voice;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;
    public float Volume = 1f;
    public float Pitch = 1f;
    public float SpatialBlend;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;

    /// <summary>The mixer group to play into; the master when unset.</summary>
    [NonSerialized]
    public MixerGroup? Output;

    /// <summary>True while the clip sounds or waits paused.</summary>
    public bool IsPlaying => m_Voice is { Finished: false } && !m_Voice.Paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => m_Voice?.SecondsPlayed ?? 0f;
        set
        {
            if (m_Voice != null)
                m_Voice.Cursor = Math.Max(0f, value) * m_Voice.Clip.Frequency;
        }
    }

    public void Play()
    {
        Stop();
        if (Clip == null)
            return;
        m_Voice = SoundMixer.Take(Clip, Output, Loop, Volume);
        Place(m_Voice);
        SoundMixer.Start(m_Voice);
    }

    public void Stop()
    {
        SoundMixer.Stop(m_Voice);
        m_Voice = null;
    }

    public void Pause()
    {
        if (m_Voice != null)
            m_Voice.Paused = true;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected override void OnDisable() => Stop();

    protected override void LateUpdate()
    {
        if (m_Voice != null)
        {
            if (m_Voice.Finished)
                Stop();
            else
                Place(m_Voice);
        }
    }

    private void Place(Voice voice)
    {
        voice.Volume = Volume;
        voice.Pitch = Pitch;
        voice.Loop = Loop;
        voice.Spatial = SpatialBlend >= 0.5f;
        voice.Position = Transform.Position;
        voice.MinDistance = MinDistance;
        voice.MaxDistance = MaxDistance;
    }
}
