/*
 * Synthesises a set of short sounds in memory and packs them into zipped sound banks. All mixes
 * tones and filtered noise into float buffers, closes the looping ones with Looped, and has Wav
 * turn each buffer into a wave. The names it yields tie the halves together: MasterBank expects
 * those waves keyed by name and looks up the clips that the Events table lists. A renamed or added
 * sound must therefore change in both places. Loudness in play comes from the event volumes, since
 * Wav brings every audible buffer to the same peak.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;

namespace Sample.Art;

/// <summary>
/// The sample's sounds, made from sines and noise: clicks, blows, shots, steps, the rain and two short tunes, as
/// 16-bit mono waves, and the sound bank that names them as events.
/// </summary>
public static class Sounds
{
    /// <summary>
    /// Samples per second. The helpers turn seconds into indices with it and Wav writes it into the
    /// header, so pitch and length stay right if it changes, but the noise filter's usable range
    /// moves with it.
    /// </summary>
    public const int Rate = 22050;

    /// <summary>
    /// A silent buffer to mix into; the length is cut down to whole samples, so 2 seconds give
    /// 44100.
    /// </summary>
    private static float[] Samples(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// Equal temperament around A4 at 440 Hz: 12 semitones double the frequency, so -12 gives 220
    /// Hz and 3 gives about 523 Hz.
    /// </summary>
    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2, semitonesFromA4 / 12f);

    /// <summary>Adds a tone that starts at <paramref name="start"/>: a sine with a touch of its octave, struck and fading.</summary>
    private static void Tone(float[] s, float start, float length, float hz, float gain, float attack = 0.005f, float bend = 0, float bright = 0.25f)
    {
        // The tone is added to what the buffer already holds, so layers may overlap. A tone that
        // would run past the end is cut there by the loop's bound, but a negative start would
        // index before the buffer.
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var phase = 0f;
        for (var i = 0; i < count && first + i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // The pitch slides in a straight line from hz to hz * (1 + bend): 140 Hz with a bend
            // of -0.5 ends at 70 Hz. The phase is summed step by step because the sine of
            // frequency times time would sweep too far once the frequency moves.
            var f = hz * (1 + (bend * t / length));
            phase += MathF.Tau * f / Rate;
            // A linear rise over the attack, times a decay to about 2 % at the end, times a ramp
            // that brings it to zero so that the tone stops without a click. The attack must be
            // above 0, or the first sample is 0 / 0 and spoils the buffer with NaN.
            var envelope = MathF.Min(1, t / attack) * MathF.Exp(-4f * t / length) * (1 - (t / length));
            // With bright at 0 this is a pure sine; otherwise the second harmonic has the weight
            // bright and the third 0.3 of that.
            s[first + i] += gain * envelope * (MathF.Sin(phase) + (bright * MathF.Sin(2 * phase)) + (bright * 0.3f * MathF.Sin(3 * phase)));
        }
    }

    /// <summary>Adds noise through a simple low-pass whose cut-off may move, shaped by <paramref name="envelope"/>.</summary>
    private static void Hiss(float[] s, float start, float length, float gain, Func<float, float> envelope, Func<float, float> cutoff, uint seed)
    {
        // The envelope and cut-off functions get the share of the length gone by, from 0 to just
        // under 1, not seconds.
        var dice = new Dice(seed);
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var low = 0f;
        var band = 0f;
        for (var i = 0; i < count && first + i < s.Length; i++)
        {
            var x = i / (float)count;
            // The share of the gap to the new value that the filter closes per sample: 300 Hz
            // gives about 0.085. The upper clamp keeps it stable and is reached near 3470 Hz, so
            // higher cut-offs all sound alike.
            var k = Math.Clamp(MathF.Tau * cutoff(x) / Rate, 0.001f, 0.99f);
            // Two low-passes in a row: low follows the noise and band follows low. Taking half of
            // band away again thins the deepest part of the noise.
            low += k * (dice.Range(-1, 1) - low);
            band += k * (low - band);
            s[first + i] += gain * envelope(x) * (low - (band * 0.5f)) * 2.5f;
        }
    }

    /// <summary>
    /// The sounds are made lazily, one per step of the enumeration, and made again if it is run
    /// twice. As Wav evens out the peak, a gain here sets the balance between the layers of one
    /// sound, not how loud it is against the others.
    /// </summary>
    public static IEnumerable<(string Name, byte[] Wav)> All()
    {
        var click = Samples(0.06f);
        Tone(click, 0, 0.06f, 1320, 0.5f, 0.001f, bright: 0.1f);
        yield return ("click", Wav(click));

        var hover = Samples(0.04f);
        Tone(hover, 0, 0.04f, 880, 0.25f, 0.002f, bright: 0);
        yield return ("hover", Wav(hover));

        var swing = Samples(0.32f);
        // The power of 0.7 moves the loudest point forward to about 37 % of the length, while the
        // cut-off peaks at the middle.
        Hiss(swing, 0, 0.32f, 0.8f, x => MathF.Sin(MathF.PI * MathF.Pow(x, 0.7f)), x => 600 + (3000 * MathF.Sin(MathF.PI * x)), 21);
        yield return ("swing", Wav(swing));

        var hit = Samples(0.25f);
        Tone(hit, 0, 0.25f, 140, 0.7f, 0.001f, bend: -0.5f, bright: 0.4f);
        Hiss(hit, 0, 0.08f, 0.6f, x => 1 - x, _ => 2500, 22);
        yield return ("hit", Wav(hit));

        var shot = Samples(0.45f);
        // The cut-off falls from 6000 to 1000 Hz, but the filter's clamp hides the first half of
        // that fall, so the noise darkens from about the middle on.
        Hiss(shot, 0, 0.45f, 1f, x => MathF.Exp(-9 * x), x => 6000 - (5000 * x), 23);
        Tone(shot, 0, 0.3f, 90, 0.8f, 0.001f, bend: -0.6f, bright: 0.6f);
        yield return ("shot", Wav(shot));

        var reload = Samples(0.55f);
        // Two clacks, at 0.02 and 0.36 seconds, each a burst of noise with a short high tone over
        // it.
        Hiss(reload, 0.02f, 0.05f, 0.6f, x => 1 - x, _ => 5000, 24);
        Tone(reload, 0.02f, 0.06f, 2100, 0.25f, 0.001f);
        Hiss(reload, 0.36f, 0.06f, 0.8f, x => 1 - x, _ => 4000, 25);
        Tone(reload, 0.36f, 0.08f, 1600, 0.3f, 0.001f);
        yield return ("reload", Wav(reload));

        var pick = Samples(0.4f);
        // A rising major chord: 4 and 7 semitones above the first note, each starting before the
        // last has faded.
        Tone(pick, 0, 0.18f, Note(3), 0.35f);
        Tone(pick, 0.08f, 0.18f, Note(7), 0.35f);
        Tone(pick, 0.16f, 0.24f, Note(10), 0.4f);
        yield return ("pick", Wav(pick));

        // Two variants that differ in cut-off (750 and 1000 Hz), seed and thump (82 and 94 Hz);
        // the step event lists both clips.
        for (var i = 1; i <= 2; i++)
        {
            var step = Samples(0.1f);
            Hiss(step, 0, 0.1f, 0.7f, x => MathF.Exp(-12 * x), _ => 500 + (i * 250), 30 + (uint)i);
            Tone(step, 0, 0.06f, 70 + (i * 12), 0.3f, 0.001f, bright: 0);
            yield return ($"step{i}", Wav(step));
        }

        var hurt = Samples(0.3f);
        Tone(hurt, 0, 0.3f, 320, 0.55f, 0.005f, bend: -0.45f, bright: 0.5f);
        yield return ("hurt", Wav(hurt));

        var die = Samples(0.9f);
        Tone(die, 0, 0.9f, 260, 0.5f, 0.01f, bend: -0.7f, bright: 0.5f);
        Hiss(die, 0.5f, 0.3f, 0.4f, x => MathF.Exp(-6 * x), _ => 400, 26);
        yield return ("die", Wav(die));

        var bark = Samples(0.25f);
        Tone(bark, 0, 0.12f, 520, 0.5f, 0.003f, bend: -0.4f, bright: 0.8f);
        Tone(bark, 0.13f, 0.12f, 560, 0.45f, 0.003f, bend: -0.45f, bright: 0.8f);
        yield return ("bark", Wav(bark));

        var win = Samples(1.4f);
        foreach (var (at, note) in (ReadOnlySpan<(float, int)>)[(0, 3), (0.15f, 7), (0.3f, 10), (0.45f, 15)])
            Tone(win, at, 0.9f, Note(note), 0.3f);
        yield return ("win", Wav(win));

        var lose = Samples(1.4f);
        // The last note would end at 1.55 seconds and is cut at 1.4, where its envelope is already
        // under 1 %.
        foreach (var (at, note) in (ReadOnlySpan<(float, int)>)[(0, 0), (0.25f, -2), (0.5f, -5), (0.75f, -9)])
            Tone(lose, at, 0.8f, Note(note), 0.3f, bright: 0.1f);
        yield return ("lose", Wav(lose));

        // The buggy: a low engine that loops, rising with its "rpm", and a rev up and down for getting on and off.
        var engine = Samples(2f);
        for (var i = 0; i < engine.Length; i++)
        {
            var t = i / (float)Rate;
            // A 55 Hz tone whose strength swings between half and full 11 times a second, over a
            // steady octave at 110 Hz.
            engine[i] = 0.3f * MathF.Sin(MathF.Tau * 55 * t) * (0.75f + (0.25f * MathF.Sin(MathF.Tau * 11 * t)))
                + (0.12f * MathF.Sin(MathF.Tau * 110 * t));
        }
        Hiss(engine, 0, 2f, 0.08f, _ => 1, _ => 300, 40);
        yield return ("engine", Wav(Looped(engine, 0.25f)));
        var start = Samples(0.7f);
        Tone(start, 0, 0.7f, 50, 0.5f, 0.02f, bend: 0.8f, bright: 0.5f);
        yield return ("engine_start", Wav(start));
        var stop = Samples(0.6f);
        Tone(stop, 0, 0.6f, 90, 0.45f, 0.01f, bend: -0.6f, bright: 0.4f);
        yield return ("engine_stop", Wav(stop));

        // Rain loops: the last half second fades into the first.
        var rain = Samples(4.5f);
        Hiss(rain, 0, 4.5f, 0.35f, _ => 1, _ => 3500, 27);
        // The drops start by 4.3 seconds and last 0.03, so they finish inside the buffer.
        var dice = new Dice(28);
        for (var i = 0; i < 60; i++)
            Tone(rain, dice.Range(0, 4.3f), 0.03f, dice.Range(1800, 3200), 0.05f, 0.001f, bright: 0);
        yield return ("rain", Wav(Looped(rain, 0.5f)));

        yield return ("bgm_title", Wav(Tune(16, 84, [(-12, 0), (-4, 3), (-9, 7), (-7, 10)], pluck: 0.16f, drums: false)));
        yield return ("bgm_battle", Wav(Tune(8, 120, [(-12, 3), (-14, 1), (-9, 5), (-7, 3)], pluck: 0.2f, drums: true)));
    }

    /// <summary>
    /// A loop of <paramref name="seconds"/>: one chord a bar over a bass, an arpeggio of plucks on top, and, for the
    /// battle, a kick and a hat.
    /// </summary>
    private static float[] Tune(float seconds, float tempo, (int Bass, int Third)[] chords, float pluck, bool drums)
    {
        var s = Samples(seconds);
        var beat = 60f / tempo;
        // Only whole bars are filled: 8 seconds at 120 beats a minute are 4 bars of 2 seconds, one
        // pass through four chords.
        var bars = (int)(seconds / (beat * 4));
        for (var bar = 0; bar < bars; bar++)
        {
            // Bass counts semitones from A4. Third is whatever interval above the bass the caller
            // gives, not always a musical third: the title tune passes 0, 3, 7 and 10.
            var (bass, third) = chords[bar % chords.Length];
            var start = bar * beat * 4;
            Tone(s, start, beat * 4, Note(bass - 12), 0.28f, 0.02f, bright: 0.1f);
            Tone(s, start, beat * 4, Note(bass), 0.08f, 0.3f, bright: 0);
            Tone(s, start, beat * 4, Note(bass + third + 12), 0.06f, 0.3f, bright: 0);
            // Semitones above the bass, one per half beat, raised another octave when played. With
            // a bass of -12 and a third of 3, the first two plucks are Note(0) and Note(3). Each
            // lasts 0.9 beat, so neighbours overlap.
            int[] arpeggio = [0, third + 12, 19, 24, 19, third + 12, 12, 19];
            for (var i = 0; i < 8; i++)
                Tone(s, start + (i * beat / 2), beat * 0.9f, Note(bass + arpeggio[i] + 12), pluck, 0.003f, bright: 0.35f);
            if (!drums)
                continue;
            for (var b = 0; b < 4; b++)
            {
                // The kick drops from 60 to 30 Hz on the beat and the hat follows half a beat
                // later, with a seed of its own: bar 1, beat 2 gives 46.
                Tone(s, start + (b * beat), 0.18f, 60, 0.5f, 0.001f, bend: -0.5f, bright: 0);
                Hiss(s, start + (b * beat) + (beat / 2), 0.05f, 0.15f, x => 1 - x, _ => 8000, 40 + (uint)((bar * 4) + b));
            }
        }
        return s;
    }

    /// <summary>
    /// Cuts the tail off and blends it into the head, so the result is shorter by the overlap: 4.5
    /// seconds with 0.5 become 4. The first sample is then the one that followed the last in the
    /// source, which hides the seam. The overlap may be at most half the buffer, or the blend runs
    /// past the result.
    /// </summary>
    private static float[] Looped(float[] s, float overlap)
    {
        var n = (int)(overlap * Rate);
        var result = s[..^n];
        for (var i = 0; i < n; i++)
        {
            var k = i / (float)n;
            result[i] = (result[i] * k) + (s[s.Length - n + i] * (1 - k));
        }
        return result;
    }

    /// <summary>16-bit mono RIFF wave; the loudest sample is brought to 90 % of full scale.</summary>
    public static byte[] Wav(float[] samples)
    {
        // Max throws on an empty array, hence the check; the floor keeps a silent buffer from
        // dividing by zero.
        var peak = samples.Length == 0 ? 1f : MathF.Max(samples.Max(MathF.Abs), 1e-6f);
        var scale = 0.9f / peak;
        var bytes = new byte[44 + (samples.Length * 2)];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the 8 bytes of the tag and of the size itself.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        // The format chunk: 16 bytes long, PCM, one channel, the sample rate, bytes per second,
        // bytes per frame and bits per sample. The rate times 2 and the 2 follow from 16-bit mono
        // and must change with it.
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], (short)Math.Clamp(samples[i] * scale * 32767f, -32767f, 32767f));
        return bytes;
    }

    /// <summary>The events of the master bank: path, clips, bus, and whether it loops, plays in space and its volume.</summary>
    private static readonly (string Path, string[] Clips, string Bus, bool Loop, bool Spatial, float Volume)[] Events =
    [
        ("event:/UI/Click", ["click"], "bus:/UI", false, false, 0.8f),
        ("event:/UI/Hover", ["hover"], "bus:/UI", false, false, 0.5f),
        ("event:/UI/Win", ["win"], "bus:/UI", false, false, 0.9f),
        ("event:/UI/Lose", ["lose"], "bus:/UI", false, false, 0.9f),
        ("event:/SFX/Swing", ["swing"], "bus:/SFX", false, true, 0.8f),
        ("event:/SFX/Hit", ["hit"], "bus:/SFX", false, true, 1f),
        ("event:/SFX/Shot", ["shot"], "bus:/SFX", false, true, 0.9f),
        ("event:/SFX/Reload", ["reload"], "bus:/SFX", false, true, 0.7f),
        ("event:/SFX/Pick", ["pick"], "bus:/SFX", false, false, 0.8f),
        ("event:/SFX/Step", ["step1", "step2"], "bus:/SFX", false, true, 0.35f),
        ("event:/SFX/Hurt", ["hurt"], "bus:/SFX", false, true, 0.8f),
        ("event:/SFX/Die", ["die"], "bus:/SFX", false, true, 0.9f),
        ("event:/SFX/Bark", ["bark"], "bus:/SFX", false, true, 0.7f),
        ("event:/SFX/Rain", ["rain"], "bus:/SFX", true, false, 0.5f),
        ("event:/SFX/Engine", ["engine"], "bus:/SFX", true, true, 0.6f),
        ("event:/SFX/EngineStart", ["engine_start"], "bus:/SFX", false, true, 0.7f),
        ("event:/SFX/EngineStop", ["engine_stop"], "bus:/SFX", false, true, 0.7f),
        ("event:/BGM/Title", ["bgm_title"], "bus:/BGM", true, false, 0.55f),
        ("event:/BGM/Battle", ["bgm_battle"], "bus:/BGM", true, false, 0.45f),
    ];

    /// <summary>The parameters of the events that have some: the engine is louder while driven and at high revolutions.</summary>
    private static readonly Dictionary<string, object[]> Parameters = new()
    {
        ["event:/SFX/Engine"] =
        [
            new { name = "drive", min = 0f, max = 1f, value = 0f, volume = new[] { new[] { 0f, 0.6f }, [1f, 1f] } },
            new { name = "rpm", min = 0f, max = 300f, value = 0f, volume = new[] { new[] { 0f, 0.5f }, [300f, 1f] } },
        ],
    };

    /// <summary>The master bank: the buses, the indoor snapshot and every event with its waves.</summary>
    public static byte[] MasterBank(IReadOnlyDictionary<string, byte[]> waves)
    {
        // The property names become the JSON keys as they stand, so renaming one changes the
        // bank's format. Events without an entry in Parameters get an empty list.
        var manifest = new
        {
            name = "Master",
            buses = new[] { "bus:/BGM", "bus:/SFX", "bus:/UI" },
            events = Events.Select(e => new
            {
                path = e.Path,
                clips = e.Clips.Select(c => c + ".wav").ToArray(),
                bus = e.Bus,
                oneShot = !e.Loop,
                spatial = e.Spatial,
                loop = e.Loop,
                volume = e.Volume,
                minDistance = 2f,
                maxDistance = 35f,
                fadeOut = e.Loop ? 1f : 0.1f,
                parameters = Parameters.GetValueOrDefault(e.Path, []),
            }).ToArray(),
            snapshots = new[] { new { path = "snapshot:/Indoor", buses = new Dictionary<string, float> { ["bus:/SFX"] = 0.6f, ["bus:/BGM"] = 0.5f } } },
        };
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal) { ["bank.json"] = JsonSerializer.SerializeToUtf8Bytes(manifest, Indented) };
        // A clip shared by several events is stored once. Every clip in Events must be a key of
        // waves, without the extension; waves that no event names are left out.
        foreach (var clip in Events.SelectMany(e => e.Clips).Distinct())
            files[clip + ".wav"] = waves[clip];
        return Zip(files);
    }

    /// <summary>The strings bank: the names of the buses, with no events of its own.</summary>
    public static byte[] StringsBank() => Zip(new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
    {
        ["bank.json"] = JsonSerializer.SerializeToUtf8Bytes(new { name = "Master.strings", buses = new[] { "bus:/BGM", "bus:/SFX", "bus:/UI" } }, Indented),
    });

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>
    /// The sorted input fixes the order of the entries, whatever order the caller added them in.
    /// </summary>
    private static byte[] Zip(SortedDictionary<string, byte[]> files)
    {
        using var stream = new MemoryStream();
        // The archive writes its directory when it is disposed, so this block must end before the
        // stream is read; leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in files)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                // A fixed time in place of the current one, so that the time of the run does not
                // change the bytes.
                entry.LastWriteTime = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
                // Closed at the end of each pass, as an archive being created allows one open
                // entry at a time.
                using var writer = entry.Open();
                writer.Write(bytes);
            }
        }
        return stream.ToArray();
    }
}
