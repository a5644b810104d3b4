using System.Collections;
using OstraEngine;
using Tessel;

namespace FX;

/// <summary>
/// Plays a clip a delay after it is enabled. The delay runs on its effect's clock, so that the effect's pause and
/// time-scale rules apply; without an effect on the same object it runs on the game's scaled time.
/// </summary>
public class SfxPlayer : Behaviour
{
    public AudioClip? m_Clip;
    public bool m_Loop;
    public float m_Delay;

    protected override void OnEnable() => StartRoutine(Playing());

    private IEnumerator Playing()
    {
        var inst = GetComponent<FxInst>();
        var left = m_Delay;
        while (left > 0f)
        {
            left -= inst ? inst!.deltaTime : Time.DeltaTime;
            yield return null;
        }
        if (m_Clip == null)
            yield break;
        if (inst is FxAudioCtrl audio)
        {
            audio.Play(m_Clip, audio.cachedAud.Volume, m_Loop);
            yield break;
        }
        var source = GoTools.NeedComponent<AudioSource>(SceneObject);
        source.Clip = m_Clip;
        source.Loop = m_Loop;
        source.Play();
    }
}
