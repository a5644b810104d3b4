/*
 * Tests the sound manager and its emitters against a small bank that is built in memory. The
 * constructor loads this bank through SoundStudio before it creates the manager, so a test starts
 * with two buses, a one-shot event, a looping event and a snapshot, but with a manager that is not
 * ready. A test that needs readiness calls OnStartupBanksLoaded itself. Emitters are made per
 * test, take an event through Init and start it with Play. Results are read back from the emitter,
 * the buses, the mixer or the logged warnings.
 */
using System.IO.Compression;
using System.Text;
using OstraEngine;

namespace Tessel.Tests.Core.Sound;

public class FMODMgrTests : ClientTest
{
    /// <summary>
    /// Both events use the same clip and a parameter that starts at 0, so reading 0 after a change
    /// shows a reset. The one-shot has a fadeOut of 0 and the loop names none; the pooling test
    /// relies on the loop not being cut off at once when it stops.
    /// </summary>
    const string BankJson = """
        { "name": "Test", "buses": ["bus:/SFX", "bus:/BGM"],
          "events": [ { "path": "event:/hit", "clips": ["tone.wav"], "bus": "bus:/SFX", "oneShot": true, "spatial": true,
                        "minDistance": 1, "maxDistance": 40, "fadeOut": 0,
                        "parameters": [ { "name": "female", "min": 0, "max": 1, "value": 0 } ] },
                      { "path": "event:/loop", "clips": ["tone.wav"], "bus": "bus:/BGM", "oneShot": false, "loop": true,
                        "parameters": [ { "name": "female", "min": 0, "max": 1, "value": 0 } ] } ],
          "snapshots": [ { "path": "snapshot:/snapshot_indoor", "buses": { "bus:/SFX": 0.5 } } ] }
        """;

    readonly FMODMgr mgr;

    public FMODMgrTests()
    {
        SoundStudio.LoadBank(Bank(), "Test.bank");
        mgr = new SceneObject("FMOD").AddComponent<FMODMgr>();
    }

    static byte[] Bank()
    {
        // Half a second of tone.
        var tone = new AudioClip("tone", 24000, 1, 48000);
        var samples = new float[24000];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = 0.5f * MathF.Sin(i * 2f * MathF.PI * 440f / 48000f);
        tone.SetData(samples, 0);
        using var memory = new MemoryStream();
        // ZipArchive writes its directory when it is disposed, so this block has to end before
        // ToArray reads the stream, and leaveOpen keeps the stream usable until then.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            // In Create mode an archive allows one open entry at a time, so each entry is closed
            // before the next is created.
            using (var entry = zip.CreateEntry("bank.json").Open())
                entry.Write(Encoding.UTF8.GetBytes(BankJson));
            // The entry name has to match the clip name that both events give in BankJson.
            using (var entry = zip.CreateEntry("tone.wav").Open())
                entry.Write(WavFile.Write(tone));
        }
        return memory.ToArray();
    }

    /// <summary>
    /// The paths passed here must be buses declared in BankJson, since the lookup can give null.
    /// </summary>
    static MixerGroup Bus(string path) => SoundStudio.GetBus(path)!;

    [Fact]
    public void Before_readiness_mute_and_volume_wait_and_only_what_was_set_applies()
    {
        // Mute and volume are held back until the manager is ready, while pause reaches the bus at
        // once. SFX is given only a mute and BGM only a volume, so the asserts after readiness
        // also show that the other setting of each bus keeps its default.
        FMODMgr.SetBusMute("SFX", true);
        FMODMgr.SetBusVolume("BGM", 0.25f);
        FMODMgr.SetBusPause("BGM", true);

        Assert.False(mgr.ready);
        Assert.False(Bus("bus:/SFX").Mute);
        Assert.Equal(1f, Bus("bus:/BGM").Volume);
        Assert.True(Bus("bus:/BGM").Paused);

        mgr.OnStartupBanksLoaded();

        Assert.True(mgr.ready);
        Assert.True(Bus("bus:/SFX").Mute);
        Assert.Equal(1f, Bus("bus:/SFX").Volume);
        Assert.Equal(0.25f, FMODMgr.GetBusVolume("BGM"));
        Assert.False(FMODMgr.GetBusMute("BGM"));
    }

    [Theory]
    [InlineData("SFX")]
    [InlineData(FMODMgr.BUS_SFX)]
    public void A_bus_is_paused_by_its_bare_name_or_its_full_path(string bus)
    {
        FMODMgr.SetBusPause(bus, true);

        Assert.True(Bus("bus:/SFX").Paused);
        // The getter is asked by the bare name in both cases, so a bus paused by its full path
        // must be found under the short one too.
        Assert.True(FMODMgr.GetBusPause("SFX"));
    }

    [Fact]
    public void An_unknown_bus_warns_and_reads_as_zero()
    {
        // The bare name is completed to bus:/Nowhere, which the bank does not declare; the getter
        // then answers 0 instead of throwing.
        Assert.Equal(0f, FMODMgr.GetBusVolume("Nowhere"));
        Assert.Contains(Lines(LogLevel.Warning), line => line.Contains("bus:/Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void Eight_listeners_at_most_each_named_by_its_number()
    {
        // ToList runs the nine calls once and in order. The first eight give indexes 0 to 7, and
        // the ninth gives null instead of throwing.
        var made = Enumerable.Range(0, 9).Select(_ => mgr.NewListener()).ToList();

        Assert.All(made.Take(8), Assert.NotNull);
        Assert.Null(made[8]);
        Assert.Equal("FMODListener0", made[0]!.SceneObject.Name);
        Assert.Equal(7, made[7]!.Index);
    }

    [Fact]
    public void Listener_zero_follows_the_transforms_it_is_given()
    {
        mgr.OnStartupBanksLoaded();
        var head = new SceneObject("head").Transform;
        head.Position = new Vector3(3f, 1f, -2f);

        mgr.SetListener(0, head, head);
        // The test never makes a listener 5, so this call has to pass without an exception and
        // without disturbing listener 0.
        mgr.SetListener(5, head, head);
        Step();

        Assert.Equal(head.Position, SoundMixer.Listeners[0].Position);
    }

    [Fact]
    public void A_one_shot_counts_as_playing_at_once_plays_on_through_a_soft_stop_and_ends_by_itself()
    {
        var emitter = new SceneObject("emitter").AddComponent<FMODAudioEmitter>();

        emitter.Init("event:/hit").Play();

        Assert.True(emitter.IsPlaying());
        // The one-shot gives 1 here, compared to three decimals, where the looping event gives -1.
        Assert.Equal(1f, emitter.autoDespwan, 3);
        emitter.StopPlaying(false);
        Assert.True(emitter.IsPlaying());
        // These frames have to outlast the half second of tone, because the soft stop above did
        // not end it.
        Step(20);
        Assert.False(emitter.IsPlaying());
    }

    [Fact]
    public void Disabling_an_emitter_without_a_holder_stops_even_a_one_shot()
    {
        var emitter = new SceneObject("emitter").AddComponent<FMODAudioEmitter>();
        emitter.Init("event:/hit").Play();

        // StopPlaying(false) lets a one-shot run on, but Stop(false) ends it and disables the
        // component as well.
        emitter.Stop(false);

        Assert.False(emitter.IsPlaying());
        Assert.False(emitter.Enabled);
    }

    [Fact]
    public void An_unknown_event_leaves_the_emitter_silent_with_a_warning()
    {
        var emitter = new SceneObject("emitter").AddComponent<FMODAudioEmitter>();

        // Init returns the emitter even when the event is missing, so the chained Play has to cope
        // with having nothing to start.
        emitter.Init("event:/missing").Play();

        Assert.False(emitter.IsPlaying());
        Assert.False(emitter.SetParam("female", 1f));
        Assert.Contains(Lines(LogLevel.Warning), line => line.Contains("event not found: event:/missing", StringComparison.Ordinal));
    }

    [Fact]
    public void An_event_whose_bank_went_away_is_refused_with_a_warning_and_looked_up_again_once_it_is_back()
    {
        LogMgr.logLevel = LogMgr.LogLevel.W;
        var emitter = new SceneObject("emitter").AddComponent<FMODAudioEmitter>();
        emitter.Init("event:/loop");
        // The emitter keeps the instance it got from this bank, so the next Play meets a dead
        // handle and logs InvalidHandle.
        SoundStudio.UnloadBank("Test");

        emitter.Play();
        Assert.False(emitter.IsPlaying());
        Assert.Contains(Lines(LogLevel.Warning), line => line.Contains("FMOD event:/loop start: InvalidHandle", StringComparison.Ordinal));

        // Asking for the same event must not reuse the dead instance: it is looked up again, and
        // now the lookup itself fails.
        emitter.Init("event:/loop").Play();
        Assert.False(emitter.IsPlaying());
        Assert.Contains(Lines(LogLevel.Warning), line => line.Contains("event not found: event:/loop", StringComparison.Ordinal));

        SoundStudio.LoadBank(Bank(), "Test.bank");
        emitter.Init("event:/loop").Play();
        Assert.True(emitter.IsPlaying());
        // The reloaded bank brings a new description, and the emitter has to be bound to that one,
        // not to the one it held before the unload.
        Assert.Same(SoundStudio.GetEvent("event:/loop"), emitter.instance!.Description);
    }

    [Fact]
    public void Parameters_and_overridden_distances_reach_the_instance()
    {
        var emitter = new SceneObject("emitter").AddComponent<FMODAudioEmitter>();
        // Set before Init and still applied by it: the range 2 to 9 replaces the 1 to 40 that the
        // bank gives this event.
        emitter.SetAtten(true, 2f, 9f);
        emitter.Init("event:/hit");
        Assert.Equal((2f, 9f), (emitter.instance!.MinDistance, emitter.instance.MaxDistance));

        emitter.Init("event:/loop").Play();

        Assert.Equal(-1f, emitter.autoDespwan);
        Assert.True(emitter.SetParam("female", 1f));
        Assert.True(emitter.GetParam("female", out var value));
        Assert.Equal(1f, value);
        Assert.True(emitter.GetState(out var state));
        Assert.Equal(SoundPlayback.Playing, state);
    }

    [Fact]
    public void A_pooled_emitter_plays_the_same_event_again_on_its_instance_as_new_and_without_allocating()
    {
        var emitter = new SceneObject("emitter").AddComponent<FMODAudioEmitter>();
        emitter.Init("event:/hit").Play();
        var first = emitter.instance;
        // Parameter and volume are moved off their defaults so that the replay can show both going
        // back, to 0 and to 1.
        emitter.SetParam("female", 1f);
        first!.Volume = 0.3f;

        emitter.Init("event:/hit").Play();

        Assert.Same(first, emitter.instance);
        Assert.True(emitter.GetParam("female", out var female));
        Assert.Equal((0f, 1f, SoundPlayback.Playing), (female, first.Volume, first.State));
        // A single playing sound shows that the replay restarted the instance and did not leave
        // the first one running beside it.
        Assert.Single(SoundStudio.Playing);
        var least = Allocations.Least(() =>
        {
            emitter.Init("event:/hit").Play();
            emitter.StopPlaying(false);
        });
        Assert.Equal(0, least);

        // Another event is a new instance, and the old one is let go; so is one that fades out as it stops.
        emitter.Init("event:/loop").Play();
        Assert.False(first.IsValid);
        var fading = emitter.instance;
        emitter.Init("event:/loop");
        Assert.NotSame(fading, emitter.instance);
    }

    [Fact]
    public void The_indoor_snapshot_sets_the_indoor_state_until_it_is_stopped()
    {
        var emitter = new SceneObject("emitter").AddComponent<FMODAudioEmitter>();

        emitter.Init(FMODMgr.SNAPSHOT_indoor).Play();
        Assert.True(FMODMgr.InDoor);

        emitter.Stop(false);
        Assert.False(FMODMgr.InDoor);
    }

    [Fact]
    public void A_bank_is_loaded_once_by_name_and_one_that_does_not_read_raises()
    {
        // The two assets are separate objects, so only the name can mark the second as a repeat,
        // and null is ignored. Test.bank is missing from the list because the constructor loaded
        // it without the manager.
        mgr.LoadBank(new TextAsset("Other.bank", Bank()));
        mgr.LoadBank(new TextAsset("Other.bank", Bank()));
        mgr.LoadBank(null);

        Assert.Equal(["Other.bank"], mgr.banks);
        Assert.Throws<SoundBankException>(() => mgr.LoadBank(new TextAsset("Noise", [1, 2, 3])));
        // The bundle name is lower-cased and its dot becomes a dash.
        Assert.Equal("fmod/other-bank/", FMODMgr.BankBundle("Other.bank"));
    }
}
