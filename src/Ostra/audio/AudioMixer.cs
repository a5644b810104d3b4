namespace OstraEngine;

/// <summary>
/// A set of mixer groups loaded from content, with parameters exposed by name. An exposed volume is in decibels, as
/// sound designers set it: 0 is the group's full volume, -80 and below silence.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    /// <summary>The groups in tree order: each names its parent, or none for a group under the master.</summary>
    public GroupSetting[] m_Groups = [];

    /// <summary>Names under which scripts read and set a group's volume.</summary>
    public ExposedSetting[] m_Exposed = [];

    [NonSerialized]
    private Dictionary<string, MixerGroup>? m_Built;

    /// <summary>The mixer group of that name, built on first use; null when the mixer has none.</summary>
    public MixerGroup? FindGroup(string name) => Build().GetValueOrDefault(name);

    public bool SetFloat(string name, float value)
    {
        if (Exposed(name) is not { } group)
            return false;
        group.Volume = value <= -80f ? 0f : MathF.Pow(10f, value / 20f);
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        value = 0f;
        if (Exposed(name) is not { } group)
            return false;
        value = group.Volume <= 0f ? -80f : 20f * MathF.Log10(group.Volume);
        return true;
    }

    private MixerGroup? Exposed(string name)
    {
        foreach (var exposed in m_Exposed)
            if (exposed.name == name)
                return FindGroup(exposed.group);
        return null;
    }

    private Dictionary<string, MixerGroup> Build()
    {
        if (m_Built != null)
            return m_Built;
        m_Built = [];
        foreach (var setting in m_Groups)
        {
            var parent = string.IsNullOrEmpty(setting.parent) ? null : m_Built.GetValueOrDefault(setting.parent);
            var group = SoundMixer.Group(setting.name, parent);
            group.Volume = setting.volume;
            m_Built[setting.name] = group;
        }
        return m_Built;
    }

    public sealed class GroupSetting
    {
        public string name = "";
        public string parent = "";
        public float volume = 1f;
    }

    public sealed class ExposedSetting
    {
        public string name = "";
        public string group = "";
    }
}
