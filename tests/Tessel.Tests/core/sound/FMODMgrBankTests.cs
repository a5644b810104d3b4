/*
 * Builds banks as zip archives in memory, wraps them in bundles on disk and starts FMODMgr over
 * them, then checks how emitters are found, reused, moved and stopped. Bank makes an archive,
 * Write stores a bundle under the streaming root, and StartSound runs the whole start-up, which
 * each test calls first. An emitter is looked up by event and parent together, so the tests vary
 * both.
 */
using System.IO.Compression;
using System.Text;
using OstraEngine;
using Tessel.Tests.assets;

namespace Tessel.Tests.Core.Sound;

/// <summary>The sound manager on the real asset system: banks and the emitter template come from bundles.</summary>
public class FMODMgrBankTests : AssetTest
{
    const string Emitter = """{ "name": "AudioEmitter", "components": [ { "type": "FMODAudioEmitter" } ] }""";

    /// <summary>
    /// Makes one bank: a bank.json that lists events, buses and a snapshot named after the bank,
    /// next to a tone.wav of 4800 samples at 48000 Hz, a tenth of a second. The events argument is
    /// pasted in as JSON, so it must be a valid list body.
    /// </summary>
    static byte[] Bank(string name, string events)
    {
        var tone = new AudioClip("tone", 4800, 1, 48000);
        tone.SetData(Enumerable.Repeat(0.5f, 4800).ToArray(), 0);
        using var memory = new MemoryStream();
        // The archive writes its directory when disposed, so this block must close before ToArray;
        // leaveOpen keeps the memory stream usable until then.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            // An archive being created allows one open entry at a time, so this stream is closed
            // before tone.wav is started.
            using (var entry = zip.CreateEntry("bank.json").Open())
                entry.Write(Encoding.UTF8.GetBytes($$"""
                    { "name": "{{name}}", "buses": ["bus:/SFX"], "events": [ {{events}} ],
                      "snapshots": [ { "path": "snapshot:/{{name}}-quiet", "buses": { "bus:/SFX": 0.5 } } ] }
                    """));
            using (var entry = zip.CreateEntry("tone.wav").Open())
                entry.Write(WavFile.Write(tone));
        }
        return memory.ToArray();
    }

    void Write(string bundle, params (string Name, string Kind, byte[] Bytes)[] assets)
    {
        var path = Path.Combine(StreamingRoot, bundle);
        // Bundle names may contain folders, as "fmod/master" does.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, BundleBytes(bundle, assets, main: true));
    }

    FMODMgr StartSound()
    {
        // The looping event goes into Master.strings and the one-shot into Master, so unloading
        // one bank takes away just one of them. The loop keeps an emitter busy until it is
        // stopped.
        const string loop = """{ "path": "event:/music", "clips": ["tone.wav"], "bus": "bus:/SFX", "oneShot": false, "loop": true }""";
        const string hit = """{ "path": "event:/hit", "clips": ["tone.wav"], "bus": "bus:/SFX", "oneShot": true }""";
        Write("fmod/master-strings", ("Master.strings", "soundbank", Bank("Master.strings", loop)));
        Write("fmod/master", ("Master", "soundbank", Bank("Master", hit)));
        Write("ui", ("AudioEmitter", "template", Encoding.UTF8.GetBytes(Emitter)));
        // The asset manager and its bundle list must exist before FMODMgr is made, because the
        // manager loads its start-up banks through them.
        var assets = new SceneObject("AssetsMgr").AddComponent<AssetsMgr>();
        ((Tessel.Asset.AssetBundleLoader)assets.Loader).InitBundleList(
            """{"Assets": {"fmod/master-strings": {"siz": 1}, "fmod/master": {"siz": 1}, "ui": {"siz": 1}}}""");
        var mgr = new SceneObject("FMOD").AddComponent<FMODMgr>();
        StepUntil(() => mgr.ready, what: "readiness");
        // The template is loaded synchronously, so its bundle must already be open, as the game's UI bundle is.
        assets.LoadAsync(null, "UI/", Tessel.Asset.LoadMethod.Always, null, null);
        StepUntil(() => assets.Loader.IsLoaded("UI/"), what: "the UI bundle");
        return mgr;
    }

    [Fact]
    public void The_start_up_banks_load_then_the_manager_is_ready_and_plays_from_the_emitter_template()
    {
        var mgr = StartSound();
        var parent = new SceneObject("hero").Transform;

        var first = FMODMgr.Play("music", parent, false);
        var second = FMODMgr.Play("music", parent, false);

        Assert.Equal(["Master.strings", "Master"], mgr.banks);
        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.Same(parent, first!.Transform.Parent);
        // Two emitters now match, and the one started first is returned. The bare name and the
        // full path lead to the same event, while a null parent matches neither emitter.
        Assert.Same(first, FMODMgr.Find("music", parent));
        Assert.Same(first, FMODMgr.Find("event:/music", parent));
        Assert.Null(FMODMgr.Find("music", null));
        Assert.Null(FMODMgr.Play("", parent, false));
        FMODMgr.Stop("music", parent);
        // Stop ended only the first match, so the search now reaches the second.
        Assert.Same(second, FMODMgr.Find("music", parent));
    }

    [Fact]
    public void An_idle_emitter_that_last_played_the_event_is_taken_first_and_a_bare_name_costs_nothing_once_known()
    {
        StartSound();
        var music = FMODMgr.Play("music", null, false)!;
        var hitting = FMODMgr.Play("hit", null, false)!;
        var hit = hitting.instance!;
        music.Stop(true);
        hit.Stop(false);

        Assert.NotSame(music, hitting);
        // Both emitters are idle here; the one that last played this event is preferred, and it
        // keeps its event instance instead of making a new one.
        Assert.Same(hitting, FMODMgr.Play("hit", null, false));
        Assert.Same(hit, hitting.instance);
        Assert.Equal("event:/hit", hitting.current);
        // The sound is stopped inside the measured code so that a repeated run finds the emitter
        // idle again; otherwise Play would need another emitter.
        var least = Allocations.Least(() =>
        {
            FMODMgr.Play("hit", null, false);
            hit.Stop(false);
        });
        Assert.Equal(0, least);
    }

    [Fact]
    public void An_emitter_that_stopped_is_reused_under_its_new_parent()
    {
        StartSound();
        var played = FMODMgr.Play("music", null, false)!;
        played.Stop(false);

        var other = new SceneObject("other").Transform;
        // The only idle emitter last played a different event, yet it is taken over rather than a
        // new one made, and moves to the new parent.
        var again = FMODMgr.Play("hit", other, false);

        Assert.Same(played, again);
        Assert.Same(other, again!.Transform.Parent);
        Assert.True(again.Enabled);
        Assert.True(again.IsPlaying());
    }

    [Fact]
    public void A_bank_whose_bundle_is_gone_is_unloaded_at_the_next_scene_load()
    {
        var mgr = StartSound();
        // The bundle goes without the manager being told; it notices when its scene handler runs,
        // called directly below with no real scene load.
        AssetsMgr.A!.Loader.Unload("fmod/Master/", true);

        mgr.OnSceneLoaded(SceneManager.ActiveScene, LoadSceneMode.Single);

        Assert.Equal(["Master.strings"], mgr.banks);
        Assert.Throws<SoundEventNotFoundException>(() => SoundStudio.GetEvent("event:/hit"));
        // The looping event belongs to Master.strings, whose bundle is still loaded, so it must
        // survive.
        Assert.NotNull(SoundStudio.GetEvent("event:/music"));
    }

    [Fact]
    public void An_effect_sound_plays_under_its_object_once_placed_and_stops_when_its_effect_returns()
    {
        StartSound();
        var effect = new SceneObject("fx_music");
        var player = effect.AddComponent<FMODSfxPlayer>();
        player.m_EventName = "music";
        var silent = new SceneObject("fx_silent").AddComponent<FMODSfxPlayer>();

        // The effect hook is called by hand. The player with a name starts its sound; the one
        // without only logs a warning that names its object.
        player.OnFxInit();
        silent.OnFxInit();

        var emitter = FMODMgr.Find("music", effect.Transform);
        Assert.NotNull(emitter);
        Assert.True(emitter!.IsPlaying());
        Assert.Contains(Lines(LogLevel.Warning), line => line.Contains("fx_silent: FMODSfxPlayer has no event name", StringComparison.Ordinal));
        // The pool's return hook must silence the sound, or it would play on after the effect has
        // gone back.
        player.OnRecycle();
        Assert.False(emitter.IsPlaying());
    }

    [Fact]
    public void A_snapshot_plays_without_a_parent_until_it_is_turned_off()
    {
        StartSound();

        FMODMgr.Snapshot("Master-quiet", true);
        // Snapshots run on emitters too, found under their own kind and with no parent, since they
        // act on the buses and not at a place.
        var snapshot = FMODMgr.Instance!.FindEmitter(FMODMgr.SNAPSHOT, "Master-quiet", null);
        Assert.NotNull(snapshot);
        Assert.Null(snapshot!.Transform.Parent);
        Assert.True(snapshot.IsPlaying());

        FMODMgr.Snapshot("Master-quiet", false);
        Assert.False(snapshot.IsPlaying());
        // An empty name must be tolerated; the test passes if nothing is thrown.
        FMODMgr.Snapshot("", true);
    }
}
