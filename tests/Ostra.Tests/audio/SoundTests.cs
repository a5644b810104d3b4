/*
 * Checks sound from banks and wave files through events, buses, snapshots and voices to the mixed
 * samples, along with recording and mixer volumes. The constructor loads a bank built in memory,
 * with a one-shot hit and a looping engine that share one half-second tone. Placed starts a hit at
 * a position, and Loudness leaves one instance playing and returns the peak of the next mixed
 * block. Step moves engine time on, by 1/30 s a frame.
 */
using System.IO.Compression;
using System.Text;

namespace OstraEngine.Tests;

public sealed class SoundTests : EngineTest
{
    private const string BankJson = """
        {
          "name": "Master",
          "buses": ["bus:/SFX", "bus:/UI"],
          "events": [
            { "path": "event:/hit", "clips": ["tone.wav"], "bus": "bus:/SFX", "spatial": true, "minDistance": 2, "maxDistance": 20 },
            { "path": "event:/engine", "clips": ["tone.wav"], "bus": "bus:/SFX", "oneShot": false, "loop": true, "fadeOut": 0.5,
              "parameters": [{ "name": "health", "min": 0, "max": 1, "value": 1, "volume": [[0, 0.25], [1, 1]] }] }
          ],
          "snapshots": [{ "path": "snapshot:/snapshot_indoor", "buses": { "bus:/SFX": 0.5 } }]
        }
        """;

    public SoundTests() => SoundStudio.LoadBank(Bank(BankJson), "master.bank");

    [Fact]
    public void The_mix_gets_quieter_with_distance_and_bus_volume_and_stops_while_the_bus_is_paused()
    {
        // With distances of 2 and 20, 1 m is inside the full-volume range, 11 m halfway out and 25
        // m beyond hearing.
        var near = Loudness(Placed(new Vector3(1f, 0f, 0f)));
        var middle = Loudness(Placed(new Vector3(11f, 0f, 0f)));
        var far = Loudness(Placed(new Vector3(25f, 0f, 0f)));
        Assert.True(near > middle * 1.5f, $"{near} near against {middle} at 11 m");
        Assert.Equal(0f, far);

        var bus = SoundStudio.GetBus("bus:/SFX")!;
        var instance = Placed(Vector3.Zero);
        var full = Loudness(instance);
        bus.Volume = 0.5f;
        Assert.Equal(full / 2f, Loudness(instance), 2);
        bus.Paused = true;
        Assert.Equal(0f, Loudness(instance));
    }

    [Fact]
    public void An_instance_plays_from_its_start_and_a_one_shot_ends_by_itself_on_the_silent_device()
    {
        var instance = SoundStudio.GetEvent("event:/hit").CreateInstance();
        instance.Start();
        Assert.Equal(SoundPlayback.Playing, instance.State);

        // The tone lasts 0.5 s, or 15 frames: it still plays after 10 and has ended after 20, with
        // its voice given back.
        Step(frames: 10);
        Assert.Equal(SoundPlayback.Playing, instance.State);
        Step(frames: 10);
        Assert.Equal(SoundPlayback.Stopped, instance.State);
        Assert.Equal(0, SoundMixer.VoiceCount);
    }

    [Fact]
    public void A_stopped_voice_plays_again_as_new_and_replaying_a_sound_allocates_nothing()
    {
        var clip = SoundStudio.GetEvent("event:/hit").Clips[0];
        var first = SoundMixer.Play(clip, null, loop: false, volume: 1f);
        // Each of these settings differs from a new voice's, so one that survived the reuse would
        // show in the comparison below.
        first.Paused = true;
        first.Pitch = 2f;
        first.Spatial = true;
        first.Skip(0.3f);
        SoundMixer.Stop(first);

        var again = SoundMixer.Play(clip, null, loop: true, volume: 0.5f);

        Assert.Same(first, again);
        Assert.Equal((0.0, false, 1f, false, false, true, 0.5f), (again.Cursor, again.Paused, again.Pitch, again.Spatial, again.Finished, again.Loop, again.Volume));
        Assert.Equal(1, SoundMixer.VoiceCount);
        var instance = SoundStudio.GetEvent("event:/hit").CreateInstance();
        var least = long.MaxValue;
        for (var run = 0; run < 3; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            instance.Start();
            instance.Stop(false);
            // Only the cheapest run counts, so a one-time allocation does not fail the test.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void A_looping_event_fades_out_on_a_gentle_stop_and_becomes_invalid_once_released()
    {
        var instance = SoundStudio.GetEvent("event:/engine").CreateInstance();
        Assert.Equal(500, SoundStudio.GetEvent("event:/hit").LengthMilliseconds);
        instance.Start();
        // One second is twice the length of the tone, so only looping can keep the instance
        // playing.
        Step(frames: 30);
        Assert.Equal(SoundPlayback.Playing, instance.State);

        instance.Stop(allowFadeOut: true);
        // Released during the fade, the instance stays valid until the fade has ended. That takes
        // 0.5 s, or 15 frames, and the 16 steps below go just past it.
        instance.Release();
        Assert.Equal(SoundPlayback.Stopping, instance.State);
        Assert.True(instance.IsValid);
        Step(frames: 16);
        Assert.Equal(SoundPlayback.Stopped, instance.State);
        Assert.False(instance.IsValid);
    }

    [Fact]
    public void Parameters_shape_the_volume_and_snapshots_scale_their_buses()
    {
        var instance = SoundStudio.GetEvent("event:/engine").CreateInstance();
        instance.Start();
        var full = Loudness(instance);

        Assert.True(instance.SetParameter("health", 0f));
        // The volume curve runs from 0.25 at health 0 to 1 at health 1, so an empty health leaves
        // a quarter.
        Assert.Equal(full / 4f, Loudness(instance), 2);
        Assert.True(instance.GetParameter("health", out var health));
        Assert.Equal(0f, health);
        Assert.False(instance.SetParameter("speed", 1f));

        instance.SetParameter("health", 1f);
        var indoor = SoundStudio.GetEvent("snapshot:/snapshot_indoor").CreateInstance();
        indoor.Start();
        // The snapshot halves the SFX bus for as long as it plays; Loudness spares snapshots when
        // it silences the other instances.
        Assert.Equal(full / 2f, Loudness(instance), 2);
        indoor.Stop(false);
        Assert.Equal(full, Loudness(instance), 2);
    }

    [Fact]
    public void An_unknown_event_throws_and_an_unknown_bus_warns()
    {
        Assert.Throws<SoundEventNotFoundException>(() => SoundStudio.GetEvent("event:/nothing"));
        Assert.Null(SoundStudio.GetBus("bus:/Nothing"));
        Step();
        Assert.Contains(Logged, message => message.Text.Contains("bus:/Nothing"));
        Assert.Throws<SoundBankException>(() => SoundStudio.LoadBank("not a zip"u8, "broken.bank"));
    }

    [Fact]
    public void A_bank_whose_manifest_is_no_JSON_is_refused_with_the_bank_and_the_place_an_editor_shows()
    {
        var failure = Assert.Throws<SoundBankException>(() => SoundStudio.LoadBank(Bank("{\n \"events\": [ x ] }"), "fx.bank"));

        // The place counts from 1: in the second line the stray x is the 14th character, after the
        // space, "events":, a space, the bracket and another space.
        Assert.StartsWith("fx.bank: bank.json:2:14: ", failure.Message);
    }

    [Fact]
    public void Recording_on_the_silent_device_fills_the_clip_as_time_passes()
    {
        var clip = Microphone.Start(null, loop: false, lengthSec: 1, frequency: 8000);
        Step(frames: 15);
        var position = Microphone.GetPosition(null);
        // 15 frames are 0.5 s, about 4000 samples at 8000 Hz; the range leaves room for recording
        // that lags a little.
        Assert.InRange(position, 3000, 4100);
        // 45 frames in total pass the clip's one second, and without a loop the recording stops
        // there, full.
        Step(frames: 30);
        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(8000, clip.Samples);
    }

    [Fact]
    public void A_wave_file_reads_back_what_was_written()
    {
        // Four samples in each of two channels, so the data holds eight interleaved values.
        var clip = new AudioClip("ramp", 4, 2, 22050);
        clip.SetData([0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 0f, 0f], 0);

        var read = WavFile.Read("ramp", WavFile.Write(clip));

        var samples = new float[8];
        read.GetData(samples, 0);
        Assert.Equal((2, 22050, 4), (read.Channels, read.Frequency, read.Samples));
        Assert.All(samples.Zip([0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 0f, 0f]), pair => Assert.Equal(pair.Second, pair.First, 3));
    }

    [Fact]
    public void An_exposed_mixer_volume_is_set_in_decibels()
    {
        var mixer = new AudioMixer
        {
            m_Groups = [new() { name = "Music" }],
            m_Exposed = [new() { name = "MusicVolume", group = "Music" }],
        };

        // Decibels become a factor by 10^(dB/20), so -6.0206 gives 0.5.
        Assert.True(mixer.SetFloat("MusicVolume", -6.0206f));
        Assert.Equal(0.5f, mixer.FindGroup("Music")!.Volume, 3);
        Assert.True(mixer.GetFloat("MusicVolume", out var decibels));
        Assert.Equal(-6.02f, decibels, 2);
        Assert.False(mixer.SetFloat("Missing", 0f));
    }

    [Theory]
    [InlineData(1f, 0f, 500f, 0f, 0.42426f)]
    [InlineData(-1f, 0f, 500f, 0.42426f, 0f)]
    [InlineData(0f, 1f, 500f, 0.3f, 0.3f)]
    [InlineData(100f, 0f, 10f, 0f, 0f)]
    [InlineData(5.5f, 0f, 10f, 0f, 0.21213f)]
    public void A_spatial_source_is_placed_from_its_first_sample(float x, float z, float maxDistance, float left, float right)
    {
        // A steady clip at 1, volume 0.3, heard from the origin facing +z: equal-power panning gives 0.3 * sqrt 2 on the
        // side it lies, 0.3 on both ahead; the gain falls linearly from 1 m to the far distance (5.5 m of 1..10 is half).
        var clip = new AudioClip("steady", 4800, 1, 48000);
        clip.SetData(Enumerable.Repeat(1f, 4800).ToArray(), 0);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        (source.Clip, source.Volume, source.SpatialBlend, source.MaxDistance) = (clip, 0.3f, 1f, maxDistance);
        source.Transform.Position = new Vector3(x, 0f, z);

        source.Play();
        // Mixed with no step in between, so Play itself must have placed the source. Left and
        // right alternate in the block, so its first two values are the first sample of each side.
        var block = new float[256];
        SoundMixer.Mix(block, 2);

        Assert.Equal(left, block[0], 4);
        Assert.Equal(right, block[1], 4);
    }

    [Fact]
    public void A_spatial_event_is_placed_from_its_first_sample()
    {
        var instance = SoundStudio.GetEvent("event:/hit").CreateInstance();
        // Set before Start, and at 2 m still within the full-volume distance, so only the panning
        // changes the peak.
        instance.Position = new Vector3(-2f, 0f, 0f);

        instance.Start();
        var block = new float[2048];
        SoundMixer.Mix(block, 2);

        // The tone peaks at 0.5, all of it on the left: 0.5 * sqrt 2.
        var leftPeak = block.Where((_, i) => i % 2 == 0).Max(MathF.Abs);
        var rightPeak = block.Where((_, i) => i % 2 == 1).Max(MathF.Abs);
        Assert.Equal(0.7071f, leftPeak, 2);
        Assert.Equal(0f, rightPeak, 4);
    }

    private static SoundEventInstance Placed(Vector3 position)
    {
        var instance = SoundStudio.GetEvent("event:/hit").CreateInstance();
        instance.Position = position;
        instance.Start();
        return instance;
    }

    /// <summary>The loudest sample of the next block of the mix, heard from the origin after the voices were placed.</summary>
    private float Loudness(SoundEventInstance instance)
    {
        // A call advances the instance by two frames besides the mixed block, so a half-second hit
        // allows only a few calls before it ends.
        Step();
        // Copied to a list, so stopping instances cannot disturb the walk over those playing.
        var others = SoundStudio.Playing.Where(other => other != instance && !other.Description.IsSnapshot).ToList();
        foreach (var other in others)
            other.Stop(false);
        Step();
        var block = new float[2048];
        SoundMixer.Mix(block, 2);
        return block.Max(MathF.Abs);
    }

    /// <summary>
    /// Packs the manifest and the tone into a zip in memory. The entry name tone.wav must match the
    /// clips named in the manifest.
    /// </summary>
    private static byte[] Bank(string json)
    {
        // 24000 samples at 48000 Hz last 0.5 s, and the sine peaks at 0.5; lengths and loudness
        // expected above rest on both.
        var tone = new AudioClip("tone", 24000, 1, 48000);
        var samples = new float[24000];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = 0.5f * MathF.Sin(i * 2f * MathF.PI * 440f / 48000f);
        tone.SetData(samples, 0);
        using var memory = new MemoryStream();
        // The zip's directory is written when the archive is disposed, so this block must close
        // before ToArray, and leaveOpen keeps the stream usable until then. Each entry is closed
        // before the next, as an archive being created allows just one open at a time.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            using (var entry = zip.CreateEntry("bank.json").Open())
                entry.Write(Encoding.UTF8.GetBytes(json));
            using (var entry = zip.CreateEntry("tone.wav").Open())
                entry.Write(WavFile.Write(tone));
        }
        return memory.ToArray();
    }
}
