/*
 * Exercises the asset loader on bundles written to the streaming folder and on a loose file. Most
 * tests write bundles, create a loader that lists them, make requests and step frames until the
 * expected callbacks have been collected. Requests only queue work: bundles open and callbacks run
 * in later frames. Finished loads pass through the static queue AsyncLoadingTask.LoadedCallbacks,
 * which RunCallbacks empties within a time limit for each frame. Assets written by name hold "text
 * of" and that name, which the assertions compare.
 */
using OstraEngine;
using Tessel.Asset;

namespace Tessel.Tests.assets;

public sealed class AssetLoaderTests : AssetTest
{
    private readonly List<(string Path, string? Text, object? Param)> calls = [];

    [Fact]
    public void Two_requests_for_one_closed_bundle_open_it_once_and_each_gets_its_callback_later()
    {
        WriteBundle(StreamingRoot, "ui/icons", "sword", "shield");
        var loader = NewLoader("ui/icons");
        var bundles = new List<string>();

        loader.LoadAsync(typeof(TextAsset), "UI/Icons/sword", LoadMethod.Default, Into(calls), 1);
        loader.LoadAsync(typeof(TextAsset), "UI/Icons/shield", LoadMethod.Default, Into(calls), 2);
        loader.BundleTask("UI/Icons/", LoadMethod.Default, (name, record) => bundles.Add(name));
        // No callback may run inside the request itself; callers rely on this to attach handlers
        // such as loadingCanceled to the returned task.
        Assert.Empty(calls);

        StepUntil(() => calls.Count == 2 && bundles.Count == 1);
        Assert.Equal([("UI/Icons/sword", "text of sword", 1), ("UI/Icons/shield", "text of shield", (object)2)], calls);
        Assert.Single(loader.LoadedAssetBundles);
        // Asks the engine as well, since a second opening would show there even if the loader's
        // dictionary kept a single entry for the name.
        Assert.Equal(1, OstraEngine.Bundle.Loaded.Count(bundle => bundle.Name == "ui/icons"));
    }

    // A picture asked as any texture, as the UI's texture widget asks, is the picture; as a sound it is nothing.
    [Theory]
    [InlineData(typeof(Texture), true)]
    [InlineData(typeof(Texture2D), true)]
    [InlineData(typeof(AudioClip), false)]
    public void A_loose_picture_loads_as_the_texture_asked_for(Type type, bool picture)
    {
        var loader = NewLoader();
        var path = Path.Combine(dataFolder, "picture.png");
        File.WriteAllBytes(path, Texture2D.Solid(new Color32(9, 8, 7, 255), "picture").EncodeToPng());
        var loaded = new List<object?>();

        loader.LoadAsync(type, "file://" + path, LoadMethod.Default, (_, asset, _) => loaded.Add(asset), null);
        StepUntil(() => loaded.Count == 1);

        // The wrong type still brings one callback, so the wait above ends; what it delivers is
        // not a Texture2D.
        var texture = Assert.Single(loaded) as Texture2D;
        Assert.Equal(picture, texture != null);
        if (picture)
            Assert.Equal(new Color(9 / 255f, 8 / 255f, 7 / 255f, 1), texture!.GetPixel(0, 0));
    }

    [Fact]
    public void A_missing_bundle_gives_no_callback_and_an_open_bundle_without_the_asset_gives_null_both_logged_as_errors()
    {
        WriteBundle(StreamingRoot, "ui/icons", "sword");
        var loader = NewLoader("ui/icons");

        // The bundle is not in the loader's list, so no task is made and null comes back at once.
        // The axe's bundle exists, so its request runs and ends in a callback with null.
        Assert.Null(loader.LoadAsync(typeof(TextAsset), "Nowhere/thing", LoadMethod.Default, Into(calls), null));
        loader.LoadAsync(typeof(TextAsset), "UI/Icons/axe", LoadMethod.Default, Into(calls), null);
        StepUntil(() => calls.Count == 1);
        // Lets a late callback for Nowhere/thing show up before the calls are compared.
        Step(5);

        Assert.Equal([("UI/Icons/axe", null, null)], calls);
        // A game that asks for what is not there stands still: it is said at the level shown by default.
        Assert.Contains("Bundle [nowhere] NOT exist", Lines(LogLevel.Error));
        Assert.Contains("[ui/icons]中不存在axe", Lines(LogLevel.Error));
    }

    [Fact]
    public void A_damaged_bundle_file_ends_its_request_with_null_and_later_requests_still_open()
    {
        Directory.CreateDirectory(Path.Combine(StreamingRoot, "ui"));
        // Writes only the first 40 bytes of a real bundle, so the file exists and is listed but
        // breaks off when it is opened.
        File.WriteAllBytes(Path.Combine(StreamingRoot, "ui/bad"), [.. BundleBytes("ui/bad", new Dictionary<string, string> { ["x"] = "x" })[..40]]);
        WriteBundle(StreamingRoot, "ui/good", "x");
        var loader = NewLoader("ui/bad", "ui/good");
        var bundles = new List<AbstractAssetBundleRef?>();

        loader.LoadAsync(typeof(TextAsset), "UI/Bad/x", LoadMethod.Default, Into(calls), null);
        loader.BundleTask("UI/Bad/", LoadMethod.Default, (_, record) => bundles.Add(record));
        loader.LoadAsync(typeof(TextAsset), "UI/Good/x", LoadMethod.Default, Into(calls), null);
        StepUntil(() => calls.Count == 2 && bundles.Count == 1);

        // Unlike a bundle that is not listed, a damaged one does call back, with null for the
        // asset and for the bundle record, and the failure is logged as a warning.
        Assert.Equal([("UI/Bad/x", null, null), ("UI/Good/x", "text of x", null)], calls);
        Assert.Equal([null], bundles);
        Assert.Contains(Lines(LogLevel.Warning), line => line.EndsWith("加载失败。", StringComparison.Ordinal));
    }

    [Fact]
    public void Cache_loads_every_asset_at_the_open_and_Forever_releases_the_engine_bundle_but_keeps_them()
    {
        WriteBundle(StreamingRoot, "ui/icons", "sword", "shield");
        WriteBundle(StreamingRoot, "ui/fonts", "serif");
        var loader = NewLoader("ui/icons", "ui/fonts");

        loader.LoadAsync(typeof(TextAsset), "UI/Icons/sword", LoadMethod.Cache, Into(calls), null);
        loader.LoadAsync(typeof(TextAsset), "UI/Fonts/serif", LoadMethod.Forever, Into(calls), null);
        StepUntil(() => calls.Count == 2);

        var icons = (AssetBundleRef)loader.LoadedAssetBundles["ui/icons"];
        // Only the sword was asked for, yet both assets are held, because Cache takes them all
        // when the bundle opens.
        Assert.Equal(2, icons.m_Assets!.Length);
        Assert.NotNull(icons.m_Assetbundle);
        var fonts = (AssetBundleRef)loader.LoadedAssetBundles["ui/fonts"];
        Assert.Null(fonts.m_Assetbundle);
        Assert.Null(OstraEngine.Bundle.FindOpen("ui/fonts"));
        // The engine's bundle is closed by now, so this immediate load can only be served from the
        // assets the record kept.
        Assert.Equal("text of serif", loader.Load(typeof(TextAsset), "UI/Fonts/serif", true)!.ToString());
    }

    [Fact]
    public void Requests_after_a_failing_progress_callback_still_open_their_bundles()
    {
        WriteBundle(StreamingRoot, "ui/icons", "sword");
        WriteBundle(StreamingRoot, "ui/fonts", "serif");
        var loader = NewLoader("ui/icons", "ui/fonts");
        // Throws at each progress report, and the exception must not end the work that opens the
        // bundles still queued.
        loader.Loading = (name, progress) => throw new InvalidOperationException("the script failed");

        loader.LoadAsync(typeof(TextAsset), "UI/Icons/sword", LoadMethod.Default, Into(calls), null);
        loader.LoadAsync(typeof(TextAsset), "UI/Fonts/serif", LoadMethod.Default, Into(calls), null);

        StepUntil(() => calls.Count == 2);
        Assert.Equal(["text of sword", "text of serif"], calls.Select(call => call.Text));
        // IsOpening is still true after both requests were answered, so it cannot be read as a
        // sign that a request is pending.
        Assert.True(loader.IsOpening);
    }

    [Fact]
    public void The_pump_runs_the_first_callback_of_a_frame_always_and_others_only_when_their_average_fits()
    {
        var loader = NewLoader();
        // An average of 100 ms is too long to fit beside another callback in one frame.
        loader.LoadTime["slow"] = 100;
        var ran = new List<string>();
        for (var i = 0; i < 3; i++)
            AsyncLoadingTask.LoadedCallbacks.Enqueue(AssetLoadedCallback.New((path, _, _) => ran.Add(path), "slow", null, null));
        AsyncLoadingTask.LoadedCallbacks.Enqueue(AssetLoadedCallback.New((path, _, _) => ran.Add(path), "", null, null));

        // The first callback runs regardless and brings the average to about 50, which still does
        // not fit, so the next waits. The second frame brings it to about 25, again too much. In
        // the third frame the last slow one runs, and the callback with the empty path, which has
        // no average, follows it. It could not overtake the waiting ones earlier, as the queue
        // keeps its order.
        loader.RunCallbacks();
        Assert.Equal(["slow"], ran);
        // A quick run about halves the old average: (100 + its few milliseconds at most) / 2.
        Assert.InRange(loader.LoadTime["slow"], 50, 53);
        loader.RunCallbacks();
        Assert.Equal(["slow", "slow"], ran);
        loader.RunCallbacks();
        Assert.Equal(["slow", "slow", "slow", ""], ran);
        // A callback with an empty path runs without being given an average of its own.
        Assert.False(loader.LoadTime.ContainsKey(""));
    }

    [Fact]
    public void The_learnt_load_times_are_stored_when_the_loader_is_disabled_and_read_back_when_enabled()
    {
        var loader = NewLoader();
        loader.LoadTime["UI/Icons/sword"] = 7;
        loader.Enabled = false;
        // Emptied so that the 7 found later can only come from what was stored on disabling.
        loader.LoadTime.Clear();

        loader.Enabled = true;

        Assert.Equal(7, loader.LoadTime["UI/Icons/sword"]);
    }

    [Fact]
    public void A_sound_bank_path_loads_cached_as_text_whatever_was_asked()
    {
        // The path decides here: the Default method and the SceneObject type passed in are both
        // replaced, and the sound bank handlers are attached.
        var task = AssetLoader.NewTask("FMOD/Weapons/", LoadMethod.Default, type: typeof(SceneObject));

        Assert.Equal((LoadMethod.Cache, typeof(TextAsset)), (task.method, task.assetType));
        Assert.Equal(nameof(FMODMgr.OnBankAssetLoaded), task.assetLoaded!.GetInvocationList()[0].Method.Name);
        Assert.Equal(nameof(FMODMgr.OnBankBundleLoaded), task.bundleLoaded!.GetInvocationList()[0].Method.Name);
        // This task was never handed to a loader, so the test releases it itself.
        AsyncLoadingTask.Release(task);
    }

    [Fact]
    public void Stopping_a_group_cancels_its_queued_requests_but_never_Always_ones()
    {
        WriteBundle(StreamingRoot, "units/hero", "hero");
        WriteBundle(StreamingRoot, "units/elf", "elf");
        WriteBundle(StreamingRoot, "ui/icons", "sword");
        var loader = NewLoader("units/hero", "units/elf", "ui/icons");
        var cancelled = new List<string>();

        // The handlers are attached after LoadAsync returns, which is early enough because nothing
        // is cancelled before a frame or StopLoading runs.
        foreach (var (path, method) in new[] { ("UI/Icons/sword", LoadMethod.Default), ("Units/Hero/hero", LoadMethod.Default), ("Units/Elf/elf", LoadMethod.Forever) })
            loader.LoadAsync(typeof(TextAsset), path, method, Into(calls), null)!.loadingCanceled += task => cancelled.Add(task.assetPath!);
        Step();
        // Hero and elf both belong to the group, but only hero is dropped, because elf was asked
        // with Forever. The sword lies outside the group and loads as usual.
        loader.StopLoading("Units", true);
        StepUntil(() => calls.Count == 2);
        // Gives a callback for the cancelled hero the chance to appear before the lists are
        // compared.
        Step(3);

        Assert.Equal(["Units/Hero/hero"], cancelled);
        Assert.Equal(["UI/Icons/sword", "Units/Elf/elf"], calls.Select(call => call.Path));
    }
}
