namespace OstraEngine;

/// <summary>An ear in the scene: each frame it puts listener <see cref="Index"/> of the mixer at its object's place.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Which of the mixer's listeners this is, 0 to 7; the mixer hears with listener 0.</summary>
    public int Index;

    /// <summary>Holds every sound where it is, through the mixer's master group; sources keep their place.</summary>
    public static bool Pause
    {
        get => SoundMixer.Master.Paused;
        set => SoundMixer.Master.Paused = value;
    }

    protected override void LateUpdate()
    {
        if (Index is >= 0 and < SoundMixer.ListenerCount)
            SoundMixer.Listeners[Index] = new Pose(Transform.Position, Transform.Rotation);
    }
}
