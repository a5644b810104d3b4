namespace OstraEngine;

/// <summary>
/// The sound designers' side of the mixer: banks of events and snapshots, and buses by path. "bus:/" is the master;
/// "bus:/SFX" is the group SFX under it, "bus:/SFX/Steps" one level further down.
/// </summary>
public static class SoundStudio
{
    private static readonly Dictionary<string, SoundBank> s_Banks = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SoundEventDescription> s_Events = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_Buses = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, MixerGroup> s_BusGroups = new(StringComparer.Ordinal);
    private static readonly List<SoundEventInstance> s_Playing = [];
    private static readonly RandomGenerator s_Random = new(0x50d);

    public const string MasterBus = "bus:/";

    /// <summary>Reads a bank and makes its events and buses known. A bank of a name already loaded replaces it.</summary>
    /// <exception cref="SoundBankException">The bytes are no bank.</exception>
    public static SoundBank LoadBank(ReadOnlySpan<byte> bytes, string source)
    {
        var bank = SoundBank.Read(bytes, source);
        UnloadBank(bank.Name);
        s_Banks[bank.Name] = bank;
        foreach (var description in bank.Events)
            s_Events[description.Path] = description;
        foreach (var bus in bank.Buses)
            s_Buses.Add(bus);
        return bank;
    }

    /// <summary>Forgets a bank and its events; instances of them that are playing stop.</summary>
    public static bool UnloadBank(string name)
    {
        if (!s_Banks.Remove(name, out var bank))
            return false;
        foreach (var description in bank.Events)
        {
            description.Invalidate();
            if (s_Events.GetValueOrDefault(description.Path) == description)
                s_Events.Remove(description.Path);
            for (var i = s_Playing.Count - 1; i >= 0; i--)
                if (s_Playing[i].Description == description)
                    s_Playing[i].Stop(false);
        }
        return true;
    }

    /// <exception cref="SoundEventNotFoundException">No loaded bank has this path.</exception>
    public static SoundEventDescription GetEvent(string path) =>
        s_Events.GetValueOrDefault(path) ?? throw new SoundEventNotFoundException(path);

    /// <summary>The bus of a path that a loaded bank declares, or null with a warning.</summary>
    public static MixerGroup? GetBus(string path)
    {
        if (path == MasterBus)
            return SoundMixer.Master;
        if (!s_Buses.Contains(path))
        {
            Log.Warning($"bus not found: {path}");
            return null;
        }
        return BusFor(path);
    }

    /// <summary>The instances that are playing or fading out.</summary>
    public static IReadOnlyList<SoundEventInstance> Playing => s_Playing;

    internal static MixerGroup BusFor(string path)
    {
        if (s_BusGroups.TryGetValue(path, out var found))
            return found;
        var group = SoundMixer.Master;
        if (path.StartsWith(MasterBus, StringComparison.Ordinal))
        {
            foreach (var name in path[MasterBus.Length..].Split('/', StringSplitOptions.RemoveEmptyEntries))
                group = SoundMixer.Group(name, group);
        }
        return s_BusGroups[path] = group;
    }

    internal static int Pick(int count) => s_Random.Range(0, count);

    internal static void Started(SoundEventInstance instance)
    {
        if (!s_Playing.Contains(instance))
            s_Playing.Add(instance);
    }

    internal static void Stopped(SoundEventInstance instance) => s_Playing.Remove(instance);

    /// <summary>Once a frame, before the voices are placed: instances follow and fade, and snapshots scale their buses.</summary>
    internal static void Update()
    {
        for (var i = s_Playing.Count - 1; i >= 0; i--)
            if (i < s_Playing.Count)
                s_Playing[i].Update(Time.UnscaledDeltaTime);
        ApplySnapshots();
    }

    private static void ApplySnapshots()
    {
        foreach (var group in s_BusGroups.Values)
            group.SnapshotGain = 1f;
        foreach (var instance in s_Playing)
            foreach (var (bus, factor) in instance.Description.SnapshotFactors)
                BusFor(bus).SnapshotGain *= factor;
    }

    internal static void Reset()
    {
        s_Banks.Clear();
        s_Events.Clear();
        s_Buses.Clear();
        s_BusGroups.Clear();
        s_Playing.Clear();
        Microphone.Reset();
    }
}
