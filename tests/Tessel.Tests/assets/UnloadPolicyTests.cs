/*
 * Checks which bundles a loader gives up under a group limit, a single unload and an unload of
 * all, depending on their LoadMethod. Each test has Open write and load its bundles in a fixed
 * order, then calls the unload methods and compares the keys left in LoadedAssetBundles.
 */
using OstraEngine;
using Tessel.Asset;

namespace Tessel.Tests.assets;

public sealed class UnloadPolicyTests : AssetTest
{
    private AssetBundleLoader Open(params (string Path, LoadMethod Method)[] requests)
    {
        foreach (var (path, _) in requests)
        {
            // The request path yields both names, so "Units/A/a" becomes asset "a" in bundle
            // "units/a".
            AssetLoader.GetAssetpath(path, out var bundle, out var asset);
            WriteBundle(StreamingRoot, bundle!, asset!);
        }
        var loader = NewLoader([.. requests.Select(request => { AssetLoader.GetAssetpath(request.Path, out var bundle, out _); return bundle!; })]);
        foreach (var (path, method) in requests)
        {
            loader.LoadAsync(typeof(TextAsset), path, method, null, null);
            // One at a time, so that their times of last use differ.
            StepUntil(() => loader.IsLoaded(path));
            Step();
        }
        return loader;
    }

    [Fact]
    public void A_group_limit_unloads_the_least_recently_used_and_counts_no_Always_bundle()
    {
        var loader = Open(("Units/A/a", LoadMethod.Default), ("Units/B/b", LoadMethod.Default), ("Units/C/c", LoadMethod.Always), ("Units/D/d", LoadMethod.Default));
        // Asking counts as a use and makes A the newest, which leaves B the oldest. A, B and D
        // count against the limit of 2 while C does not, so one bundle goes: units/b.
        loader.IsLoaded("Units/A/");

        Assert.Equal(1, loader.LimitAssetBundle("Units", 2));
        Assert.Equal(["units/a", "units/c", "units/d"], loader.LoadedAssetBundles.Keys.Order());
        Assert.Equal(0, loader.LimitAssetBundle("Units", 2));
    }

    [Fact]
    public void Always_bundles_leave_only_by_force_and_preloaded_ones_stay_through_an_unload_of_all()
    {
        var loader = Open(("UI/A/a", LoadMethod.Default), ("UI/B/b", LoadMethod.Forever), ("UI/C/c", LoadMethod.Default));
        var asset = loader.Load(typeof(TextAsset), "UI/A/a", true)!;
        loader.CachedPreload("UI/C/c", LoadMethod.Default);

        loader.Unload("UI/B/b", false);
        loader.UnloadAll(false);
        Step();

        Assert.Equal(["ui/b", "ui/c"], loader.LoadedAssetBundles.Keys.Order());
        // An engine object converts to false once destroyed; the frame stepped before lets the
        // destruction happen.
        Assert.False(asset);
        loader.UnloadAll(true);
        Assert.Empty(loader.LoadedAssetBundles);
        Assert.Equal(0, loader.CountPreLoad());
    }

    [Fact]
    public void A_scene_bundle_unloads_without_destroying_what_was_loaded_from_it()
    {
        var loader = Open(("Scenes/Town/notes", LoadMethod.Default));
        var notes = loader.Load(typeof(TextAsset), "Scenes/Town/notes", true)!;

        // A path ending in a slash names the bundle alone.
        loader.Unload("Scenes/Town/", false);
        Step();

        Assert.Empty(loader.LoadedAssetBundles);
        Assert.True(notes);
    }
}
