using OstraEngine;
using Tessel;

namespace FX;

/// <summary>
/// An effect that plays the clip of its audio source and returns to its pool in the first running frame after the
/// source has fallen silent. It is placed at its anchor and left there. A global audio pause keeps it alive.
/// </summary>
public class FxAudioCtrl : FxInst, IFxCfg
{
    private const float NO_CLIP_DESPAWN = 0.1f;

    [NonSerialized]
    private AudioSource? mAud;

    public AudioSource cachedAud
    {
        get
        {
            if (!mAud)
                mAud = GoTools.NeedComponent<AudioSource>(SceneObject);
            return mAud!;
        }
    }

    public override bool IsFollow => false;

    public override float autoDespwan
    {
        get
        {
            var clip = cachedAud.Clip;
            if (clip == null)
                return NO_CLIP_DESPAWN;
            return cachedAud.Loop ? 0f : clip.Length;
        }
    }

    /// <summary>Puts a clip on the source and plays it from the beginning of the effect's clock.</summary>
    public void Play(AudioClip? clip, float volume, bool loop)
    {
        var source = cachedAud;
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        time = 0f;
        source.Play();
    }

    // A reused instance sounds again: the pool only enables it, which does not restart the source.
    protected override void RunStartStep()
    {
        base.RunStartStep();
        var source = cachedAud;
        if (source.Clip != null && !source.IsPlaying)
            source.Play();
    }

    protected override void Update()
    {
        base.Update();
        if (!this || !Enabled)
            return;
        if (s_Paused && !ignoreGamePause)
            return;
        if (deltaTime == 0f)
            return;
        var source = cachedAud;
        if (source.Clip == null || (!AudioListener.Pause && !source.IsPlaying))
            base.Stop(true);
    }

    /// <summary>Silences the source when instantly; the instance goes back to its pool once the source is silent.</summary>
    public override float Stop(bool instantly)
    {
        if (instantly && this)
            cachedAud.Stop();
        return 0f;
    }
}
