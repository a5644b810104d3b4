using OstraEngine;
using Tessel;
using Tessel.Asset;

/// <summary>
/// Plain audio clips beside the sound manager: pooled copies of audio-source templates for one-off sounds, one
/// long-lived source per template for music-like use, the mixer's exposed parameters, microphone recording and clips
/// built from bytes.
/// </summary>
public sealed class AudioManager : MonoSingleton<AudioManager>
{
    public const int s_RecordingSampleRate = 8000;

    public static AudioClip? s_RecordingClip;

    static AudioManager() => StaticState.Register(typeof(AudioManager), static () => s_RecordingClip = null);

    public int m_MaxRecordingLength = 10;
    public AudioMixer? m_Mixer;

    /// <summary>Audio-source templates, found by object name.</summary>
    public SceneObject[] sources = [];

    private readonly List<AudioSource> m_UniqueSrouces = [];

    public static AudioManager? Inst => Instance;

    public SceneObject? GetTemplate(string template)
    {
        foreach (var source in sources)
            if (source && source.Name == template)
                return source;
        return null;
    }

    /// <summary>A pooled copy of the template under the manager, active, and its audio source.</summary>
    public AudioSource? GetSource(string template)
    {
        var obj = ObjectPoolManager.AddChild(SceneObject, GetTemplate(template), -1);
        if (!obj)
            return null;
        obj!.SetActive(true);
        return obj.GetComponent<AudioSource>();
    }

    /// <summary>The template's long-lived source, made on first use.</summary>
    public AudioSource? FindSource(string template)
    {
        foreach (var source in m_UniqueSrouces)
            if (source && source.SceneObject.Name == template)
                return source;
        var made = GetSource(template);
        if (made)
            m_UniqueSrouces.Add(made!);
        return made;
    }

    /// <summary>Plays a clip on a new pooled source, which returns to the pool after the clip's length in real time.</summary>
    public void Play(string clipName, string template) => PlayOnPooledSource(LoadClip(clipName), template);

    /// <summary>Plays a clip on the template's long-lived source, unless it already loops that clip.</summary>
    public void Replay(string clipName, string template)
    {
        AssetsMgr.A?.LoadAsync(typeof(AudioClip), clipName, LoadMethod.Cache, OnClipLoaded, FindSource(template));
    }

    /// <summary>Plays a clip on a new pooled source that this call does not hand back to the pool.</summary>
    public void PlayAsync(string clipName, string template)
    {
        AssetsMgr.A?.LoadAsync(typeof(AudioClip), clipName, LoadMethod.Cache, OnClipLoaded, GetSource(template));
    }

    public void Stop(string template) => FindSource(template)?.Stop();

    public static void OnClipLoaded(string path, object? clip, object? source)
    {
        if (clip is not AudioClip audioClip || !audioClip || source is not AudioSource audioSource || !audioSource)
            return;
        if (audioSource.IsPlaying && audioSource.Loop && audioSource.Clip == audioClip)
            return;
        audioSource.Clip = audioClip;
        audioSource.Play();
    }

    /// <summary>
    /// A toggle: the first call starts a recording and gives null; the second ends it and gives the whole clip as
    /// 8-bit samples, or null for a capture shorter than a second.
    /// </summary>
    public byte[]? Recording()
    {
        if (s_RecordingClip == null)
        {
            Microphone.End(null);
            s_RecordingClip = Microphone.Start(null, false, m_MaxRecordingLength, s_RecordingSampleRate);
            return null;
        }
        var seconds = Microphone.IsRecording(null) ? Microphone.GetPosition(null) / s_RecordingSampleRate : m_MaxRecordingLength;
        Microphone.End(null);
        var bytes = seconds >= 1 ? AudioTools.GetBytes(s_RecordingClip, 0, 0) : null;
        s_RecordingClip = null;
        return bytes;
    }

    public static AudioClip CreateClip(byte[] bytes, int lengthSamples, int channels, int freq)
    {
        var clip = new AudioClip("byte", lengthSamples, channels, freq);
        AudioTools.SetBytes(clip, bytes);
        return clip;
    }

    public void SetParam(string param, float value)
    {
        if (m_Mixer == null || !m_Mixer.SetFloat(param, value))
            LogMgr.W("设置AudioMixer参数'{0}'失败。", param);
    }

    public float GetParam(string param)
    {
        if (m_Mixer != null && m_Mixer.GetFloat(param, out var value))
            return value;
        LogMgr.W("获取AudioMixer参数'{0}'失败。", param);
        return 0f;
    }

    private void PlayOnPooledSource(AudioClip? clip, string template)
    {
        if (!clip)
            return;
        var source = GetSource(template);
        if (!source)
            return;
        source!.Clip = clip;
        source.Play();
        ObjectPoolManager.DestroySceneObject(ObjectPoolManager.Instance, source.SceneObject, clip!.Length, true);
    }

    private static AudioClip? LoadClip(string clipName) => AssetsMgr.A?.Load<AudioClip>(clipName);
}
