/*
 * Turns the bytes of a zipped bank into playable descriptions, all in one pass and all in memory.
 * SoundBank.Read opens the archive, parses bank.json into the nested file classes through
 * BankJsonContext, then converts these into SoundEventDescription objects, decoding wave files as
 * events name them. Nothing is read from the zip after Read returns, so the archive is closed
 * there. Bad archives, JSON, curves and missing names or entries surface as SoundBankException
 * with the source in front, and no partly read bank is returned.
 */
using System.IO.Compression;
using System.Text.Json;

namespace OstraEngine;

/// <summary>
/// A loaded sound bank: events, snapshots and the buses they play into. A bank is a zip file holding "bank.json" and the
/// wave files that its events name; sound designers edit the JSON by hand or export it from their tools.
/// </summary>
public sealed class SoundBank
{
    internal SoundBank(string name, IReadOnlyList<SoundEventDescription> events, IReadOnlyList<string> buses)
    {
        Name = name;
        Events = events;
        Buses = buses;
    }

    public string Name { get; }

    /// <summary>
    /// Holds the snapshots too, after the events; IsSnapshot tells them apart.
    /// </summary>
    public IReadOnlyList<SoundEventDescription> Events { get; }

    /// <summary>The paths of the buses this bank declares, such as "bus:/SFX".</summary>
    public IReadOnlyList<string> Buses { get; }

    /// <exception cref="SoundBankException">The bytes are no bank, or a part of it does not read.</exception>
    public static SoundBank Read(ReadOnlySpan<byte> bytes, string source)
    {
        // A SoundBankException thrown inside does not match the filter below, so it leaves with
        // its own message instead of being wrapped twice.
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes.ToArray()), ZipArchiveMode.Read);
            var manifest = zip.GetEntry("bank.json") ?? throw new SoundBankException($"{source}: no bank.json in the bank");
            var file = ReadManifest(manifest, source) ?? throw new SoundBankException($"{source}: bank.json is empty");
            // Shared by all events of this bank: a wave file named by several of them is decoded
            // once, and they hold the same AudioClip.
            var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            var events = new List<SoundEventDescription>();
            foreach (var e in file.events ?? [])
                events.Add(ReadEvent(e, zip, clips, source));
            foreach (var s in file.snapshots ?? [])
                events.Add(SoundEventDescription.Snapshot(Required(s.path, source, "a snapshot"), s.buses ?? []));
            return new SoundBank(Required(file.name, source, "the bank"), events, file.buses ?? []);
        }
        catch (Exception exception) when (exception is InvalidDataException or JsonException or IOException)
        {
            throw new SoundBankException($"{source}: {exception.Message}", exception);
        }
    }

    /// <summary>
    /// Returns null when the JSON is the literal null, which Read reports as an empty bank.json.
    /// </summary>
    private static BankFile? ReadManifest(ZipArchiveEntry manifest, string source)
    {
        using var copy = new MemoryStream();
        using (var stream = manifest.Open())
            stream.CopyTo(copy);
        // GetBuffer returns the whole backing array, which can be longer than what was written;
        // without the cut, the spare bytes would be parsed as JSON.
        var json = copy.GetBuffer().AsSpan(0, (int)copy.Length);
        try
        {
            return JsonSerializer.Deserialize(json, BankJsonContext.Default.BankFile);
        }
        catch (JsonException e)
        {
            // Caught here rather than in Read because the raw JSON is still at hand to describe
            // where the error lies.
            throw new SoundBankException($"{source}: {JsonPlace.Describe("bank.json", e, json)}", e);
        }
    }

    private static SoundEventDescription ReadEvent(EventFile e, ZipArchive zip, Dictionary<string, AudioClip> clips, string source)
    {
        var path = Required(e.path, source, "an event");
        var variations = new List<AudioClip>();
        foreach (var name in e.clips ?? [])
        {
            if (!clips.TryGetValue(name, out var clip))
            {
                var entry = zip.GetEntry(name) ?? throw new SoundBankException($"{source}: {path} names the missing sound \"{name}\"");
                using var stream = entry.Open();
                using var memory = new MemoryStream();
                stream.CopyTo(memory);
                clip = clips[name] = WavFile.Read(name, memory.ToArray());
            }
            variations.Add(clip);
        }
        var parameters = new List<SoundParameter>();
        foreach (var p in e.parameters ?? [])
            parameters.Add(new SoundParameter(Required(p.name, source, $"a parameter of {path}"), p.min, p.max, p.value, Points(p.volume), Points(p.pitch)));
        return new SoundEventDescription(path, variations, e.bus ?? "bus:/", e.oneShot, e.spatial, e.loop, e.volume,
            e.minDistance, e.maxDistance, e.fadeOut, parameters);
    }

    /// <summary>
    /// Points keep their written order, and SoundParameter.Evaluate needs X to rise. For [[0, 1],
    /// [10, 0.5]] a value of 5 gives 1 + (0.5 - 1) * 5 / 10 = 0.75. No points gives a factor of 1.
    /// </summary>
    private static (float X, float Y)[] Points(float[][]? points)
    {
        if (points == null)
            return [];
        var result = new (float, float)[points.Length];
        // The pattern rejects a null point as well as any length but two; Read wraps the exception
        // with the source.
        for (var i = 0; i < points.Length; i++)
            result[i] = points[i] is [var x, var y] ? (x, y) : throw new InvalidDataException("a curve point needs two numbers");
        return result;
    }

    private static string Required(string? value, string source, string what) =>
        string.IsNullOrEmpty(value) ? throw new SoundBankException($"{source}: {what} has no name") : value;

    /// <summary>
    /// Property names here and in the classes below are the JSON keys, matched by case, so renaming
    /// one changes the bank format. A key left out keeps the initial value.
    /// </summary>
    internal sealed class BankFile
    {
        public string? name { get; set; }
        public List<string>? buses { get; set; }
        public List<EventFile>? events { get; set; }
        public List<SnapshotFile>? snapshots { get; set; }
    }

    internal sealed class EventFile
    {
        public string? path { get; set; }
        public List<string>? clips { get; set; }
        public string? bus { get; set; }
        /// <summary>
        /// Loop wins over this: the description counts as one-shot only when oneShot is true and
        /// loop is false.
        /// </summary>
        public bool oneShot { get; set; } = true;
        public bool spatial { get; set; }
        public bool loop { get; set; }
        public float volume { get; set; } = 1f;
        public float minDistance { get; set; } = 1f;
        public float maxDistance { get; set; } = 40f;
        /// <summary>
        /// In seconds; at 0 a stop that allows a fade-out ends at once.
        /// </summary>
        public float fadeOut { get; set; } = 0.2f;
        public List<ParameterFile>? parameters { get; set; }
    }

    /// <summary>
    /// Keep min no greater than max, since SoundEventInstance.SetParameter passes both to
    /// Math.Clamp, which throws otherwise.
    /// </summary>
    internal sealed class ParameterFile
    {
        public string? name { get; set; }
        public float min { get; set; }
        public float max { get; set; } = 1f;
        public float value { get; set; }
        public float[][]? volume { get; set; }
        public float[][]? pitch { get; set; }
    }

    internal sealed class SnapshotFile
    {
        public string? path { get; set; }
        public Dictionary<string, float>? buses { get; set; }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(SoundBank.BankFile))]
internal sealed partial class BankJsonContext : System.Text.Json.Serialization.JsonSerializerContext;

/// <summary>A bank that cannot be read.</summary>
public sealed class SoundBankException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>An event or snapshot path that no loaded bank holds.</summary>
public sealed class SoundEventNotFoundException(string path) : Exception($"event not found: {path}")
{
    public string Path { get; } = path;
}
