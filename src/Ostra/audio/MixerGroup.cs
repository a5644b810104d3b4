namespace OstraEngine;

/// <summary>
/// A bus of the mixer: the sounds routed to it, and the groups under it, are scaled by its volume, silenced while it is
/// muted and held while it is paused. Every group hangs below <see cref="SoundMixer.Master"/>.
/// </summary>
public sealed class MixerGroup
{
    private float m_Volume = 1f;

    internal MixerGroup(string name, MixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    public MixerGroup? Parent { get; }

    /// <summary>The group's own volume as a gain, 0 and up.</summary>
    public float Volume
    {
        get => m_Volume;
        set => m_Volume = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public bool Mute { get; set; }

    public bool Paused { get; set; }

    /// <summary>A factor that snapshots put on the group while they play, 1 when none does.</summary>
    internal float SnapshotGain { get; set; } = 1f;

    /// <summary>The gain of everything routed here: the product of the volumes up to the master, 0 when any is muted.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var group = this; group != null; group = group.Parent)
            {
                if (group.Mute)
                    return 0f;
                gain *= group.m_Volume * group.SnapshotGain;
            }
            return gain;
        }
    }

    /// <summary>True when this group or one above it is paused.</summary>
    public bool IsHeld
    {
        get
        {
            for (var group = this; group != null; group = group.Parent)
                if (group.Paused)
                    return true;
            return false;
        }
    }
}
