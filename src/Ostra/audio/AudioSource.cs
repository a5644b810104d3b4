namespace OstraEngine;

/// <summary>
/// Plays clips at its object's place: one clip at a time through <see cref="Play"/>, and any number of one-shots beside it.
/// With <see cref="SpatialBlend"/> 0 the sound is heard as it is; with 1 it is placed in the world and fades with distance.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<Voice> m_OneShots = [];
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

    /// <summary>True while the main clip sounds or waits paused; one-shots do not count.</summary>
    public bool IsPlaying => m_Voice is { Finished: false } && !m_Voice.Paused;

    /// <summary>Seconds into the main clip.</summary>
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
        m_Voice = SoundMixer.Play(Clip, Output, Loop, Volume);
        Place(m_Voice);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
            return;
        var voice = SoundMixer.Play(clip, Output, false, Volume * volumeScale);
        Place(voice);
        m_OneShots.Add(voice);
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

    public void UnPause()
    {
        if (m_Voice != null)
            m_Voice.Paused = false;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected override void OnDisable()
    {
        Stop();
        foreach (var voice in m_OneShots)
            SoundMixer.Stop(voice);
        m_OneShots.Clear();
    }

    protected override void LateUpdate()
    {
        if (m_Voice != null)
        {
            if (m_Voice.Finished)
                Stop();
            else
                Place(m_Voice);
        }
        for (var i = m_OneShots.Count - 1; i >= 0; i--)
        {
            if (m_OneShots[i].Finished)
            {
                SoundMixer.Stop(m_OneShots[i]);
                m_OneShots.RemoveAt(i);
            }
            else
            {
                Place(m_OneShots[i]);
            }
        }
    }

    private void Place(Voice voice)
    {
        voice.Volume = voice == m_Voice ? Volume : voice.Volume;
        voice.Pitch = Pitch;
        voice.Loop = voice == m_Voice && Loop;
        voice.Spatial = SpatialBlend >= 0.5f;
        voice.Position = Transform.Position;
        voice.MinDistance = MinDistance;
        voice.MaxDistance = MaxDistance;
    }
}
