namespace OstraEngine;

/// <summary>A named parameter of an event, with curves that turn its value into a volume and a pitch factor.</summary>
public sealed record SoundParameter(string Name, float Min, float Max, float Default,
    (float X, float Y)[] VolumeCurve, (float X, float Y)[] PitchCurve)
{
    /// <summary>The curve's value at x, linear between its points and flat beyond them; 1 for a curve without points.</summary>
    public static float Evaluate((float X, float Y)[] curve, float x)
    {
        if (curve.Length == 0)
            return 1f;
        if (x <= curve[0].X)
            return curve[0].Y;
        for (var i = 1; i < curve.Length; i++)
        {
            if (x <= curve[i].X)
            {
                var (x0, y0) = curve[i - 1];
                var (x1, y1) = curve[i];
                return x1 > x0 ? y0 + (y1 - y0) * (x - x0) / (x1 - x0) : y1;
            }
        }
        return curve[^1].Y;
    }
}

/// <summary>
/// What a bank says of one event: its sounds (one is picked for each instance), its bus, whether it is placed in the world,
/// whether it ends by itself, and its parameters. A snapshot is an event without sound that scales buses while it plays.
/// </summary>
public sealed class SoundEventDescription
{
    internal SoundEventDescription(string path, IReadOnlyList<AudioClip> clips, string bus, bool oneShot, bool spatial,
        bool loop, float volume, float minDistance, float maxDistance, float fadeOut, IReadOnlyList<SoundParameter> parameters)
    {
        Path = path;
        Clips = clips;
        Bus = bus;
        IsOneShot = oneShot && !loop;
        Is3D = spatial;
        Loops = loop;
        Volume = volume;
        MinDistance = minDistance;
        MaxDistance = maxDistance;
        FadeOut = fadeOut;
        Parameters = parameters;
        SnapshotBuses = new Dictionary<string, float>();
        SnapshotFactors = [];
    }

    public string Path { get; }

    public IReadOnlyList<AudioClip> Clips { get; }

    /// <summary>The path of the bus it plays into.</summary>
    public string Bus { get; }

    public bool IsOneShot { get; }

    public bool Is3D { get; }

    public bool Loops { get; }

    public float Volume { get; }

    public float MinDistance { get; }

    public float MaxDistance { get; }

    /// <summary>Seconds over which a stop that allows a fade-out fades.</summary>
    public float FadeOut { get; }

    public IReadOnlyList<SoundParameter> Parameters { get; }

    /// <summary>For a snapshot: the factor it puts on each bus while it plays.</summary>
    public IReadOnlyDictionary<string, float> SnapshotBuses { get; private init; }

    internal (string Bus, float Factor)[] SnapshotFactors { get; private init; }

    public bool IsSnapshot => SnapshotBuses.Count > 0 || Path.StartsWith("snapshot:/", StringComparison.Ordinal);

    /// <summary>The length of the longest sound in milliseconds; 0 for a snapshot.</summary>
    public int LengthMilliseconds
    {
        get
        {
            // By index: a loop over the interface would make an enumerator each time an emitter is set up.
            var longest = 0f;
            for (var i = 0; i < Clips.Count; i++)
                longest = MathF.Max(longest, Clips[i].Length);
            return (int)(longest * 1000f);
        }
    }

    /// <summary>False once the bank that declared it has been unloaded (or replaced); its instances no longer start.</summary>
    public bool IsValid { get; private set; } = true;

    public SoundEventInstance CreateInstance() => new(this);

    internal void Invalidate() => IsValid = false;

    internal static SoundEventDescription Snapshot(string path, IReadOnlyDictionary<string, float> buses) =>
        new(path, [], "bus:/", false, false, false, 1f, 1f, 1f, 0f, [])
        {
            SnapshotBuses = buses,
            SnapshotFactors = [.. buses.Select(pair => (pair.Key, pair.Value))],
        };
}
