/*
 * Checks how asset tasks scheduled between BeginMultitasking and EndMultitasking, or cached for a
 * preload, are followed as one group. A group reports progress as its bundles open and then calls
 * one completion, which arrives in a later frame and not from EndMultitasking. Groups are pooled,
 * so several tests cancel or fail a member and check that the group still ends and that nothing
 * leaks into its next use. The recorded calls and progress values are the evidence, gathered while
 * frames are stepped.
 */
using OstraEngine;
using Tessel.Asset;

namespace Tessel.Tests.assets;

public sealed class LoadGroupTests : AssetTest
{
    private sealed class Progress : IAssetProgress
    {
        public readonly List<float> values = [];
        public readonly List<string> bundles = [];

        public void SetProgress(float progress) => values.Add(progress);

        public void OnBundleLoaded(string bundleName, AbstractAssetBundleRef? bundle) => bundles.Add(bundleName);
    }

    private readonly List<(string Path, string? Text, object? Param)> calls = [];
    private readonly Progress progress = new();

    /// <summary>
    /// The bundles are both written to disk and listed as shipped; the names passed to NewLoader
    /// must match the files.
    /// </summary>
    private AssetBundleLoader ThreeBundles()
    {
        WriteBundle(StreamingRoot, "units/hero", "hero");
        WriteBundle(StreamingRoot, "units/elf", "elf");
        WriteBundle(StreamingRoot, "units/orc", "orc");
        return NewLoader("units/hero", "units/elf", "units/orc");
    }

    [Fact]
    public void A_batch_reports_each_member_and_completes_after_the_last()
    {
        var loader = ThreeBundles();
        loader.BeginMultitasking(Into(calls), "batch", progress);
        foreach (var path in new[] { "Units/Hero/hero", "Units/Elf/elf", "Units/Orc/orc", "Units/Orc/orc" })
            loader.ScheduleTask(AssetLoader.NewTask(path, LoadMethod.Default, type: typeof(TextAsset)));
        var group = loader.EndMultitasking()!;
        Assert.True(group.IsProcessing());

        StepUntil(() => calls.Count == 1);
        // Four tasks name three bundles, so progress moves in thirds: the repeated orc adds no
        // step of its own.
        Assert.Equal([1 / 3f, 2 / 3f, 1f], progress.values);
        // Only the first three reports are compared, which leaves room for a further report for
        // the repeated orc.
        Assert.Equal(["units/hero", "units/elf", "units/orc"], progress.bundles.Take(3));
        // The completion of a group has no asset of its own: it gets an empty path, a null asset
        // and the parameter given to BeginMultitasking.
        Assert.Equal(("", null, (object)"batch"), calls[0]);
    }

    [Fact]
    public void A_batch_whose_bundles_are_open_completes_in_the_next_pump()
    {
        var loader = ThreeBundles();
        loader.LoadAsync(null, "Units/Hero/", LoadMethod.Default, null, null);
        StepUntil(() => loader.IsLoaded("Units/Hero/"));

        loader.BeginMultitasking(Into(calls), 7, null);
        loader.ScheduleTask(AssetLoader.NewTask("Units/Hero/hero", LoadMethod.Default, type: typeof(TextAsset)));
        var group = loader.EndMultitasking()!;

        // With its bundle already open the group has nothing to wait for, yet the completion must
        // still wait for the next frame, so a caller is not called back before it holds the group.
        Assert.False(group.IsProcessing());
        Assert.Empty(calls);
        Step();
        Assert.Equal(("", null, (object)7), calls[0]);
    }

    [Fact]
    public void A_member_whose_own_callback_fails_still_ends_the_group()
    {
        var loader = ThreeBundles();
        loader.BeginMultitasking(Into(calls), null, progress);
        loader.ScheduleTask(AssetLoader.NewTask("Units/Hero/hero", LoadMethod.Default, type: typeof(TextAsset),
            onObjectLoaded: (_, _, _) => throw new InvalidOperationException("the requester failed")));
        loader.EndMultitasking();

        // The requester's exception is caught and logged; were it to escape, the group would wait
        // for this member for ever.
        StepUntil(() => calls.Count == 1);
        Assert.Equal([1f], progress.values);
        Assert.Contains(Lines(LogLevel.Error), line => line.StartsWith("Loaded Units/Hero/hero: the requester failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancelling_a_member_ends_a_group_with_a_completion_at_once_and_without_it()
    {
        var loader = ThreeBundles();
        loader.BeginMultitasking(Into(calls), null, progress);
        foreach (var path in new[] { "Units/Hero/hero", "Units/Elf/elf" })
            loader.ScheduleTask(AssetLoader.NewTask(path, LoadMethod.Default, type: typeof(TextAsset)));
        var group = loader.EndMultitasking()!;

        loader.StopLoading("Units/Elf/", false);
        // One cancelled member ends the group although the hero is still pending. The ten frames
        // give the hero time to load and show that it no longer triggers the completion.
        Assert.False(group.IsProcessing());
        Step(10);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_released_group_taken_again_ignores_the_late_members_of_its_last_batch()
    {
        var loader = ThreeBundles();
        loader.BeginMultitasking(Into(calls), null, null);
        foreach (var path in new[] { "Units/Hero/hero", "Units/Orc/orc", "Units/Elf/elf" })
            loader.ScheduleTask(AssetLoader.NewTask(path, LoadMethod.Default, type: typeof(TextAsset)));
        var first = loader.EndMultitasking()!;
        // The hero's callbacks wait in the queue and the orc opens when the cancel of the elf releases the group.
        StepUntil(() => AsyncLoadingTask.LoadedCallbacks.Count > 0);
        loader.StopLoading("Units/Elf/", false);

        loader.BeginMultitasking(null, null, progress);
        var second = loader.EndMultitasking()!;
        StepUntil(() => loader.IsLoaded("Units/Orc/"));
        Step(3);

        // Being the same object is the precondition of this test: only a reused group could
        // receive the hero's queued callbacks or the orc's late opening, which belong to the first
        // batch.
        Assert.Same(first, second);
        Assert.Empty(progress.bundles);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_preload_without_completion_ends_its_wait_when_a_member_is_cancelled()
    {
        var loader = ThreeBundles();
        loader.CachedPreload("Units/Hero/hero", LoadMethod.Default);
        loader.CachedPreload("Units/Hero/other", LoadMethod.Cache);
        loader.CachedPreload("Units/Elf/elf", LoadMethod.Default);
        // Three requests make two entries, as both hero paths share one bundle.
        Assert.Equal(2, loader.CountPreLoad());
        var waiting = loader.StartRoutine(loader.PreloadingBundles(progress));

        loader.StopLoading("Units/Elf/", false);
        StepUntil(() => waiting.IsDone);
        Assert.True(loader.IsLoaded("Units/Hero/"));
        // The hero was asked for with Default and then with Cache; the later request must not
        // change the method of the entry.
        Assert.Equal(LoadMethod.Default, loader.LoadedAssetBundles["units/hero"].method);
        Assert.Equal(0, loader.CountPreLoad());
    }

    [Fact]
    public void An_empty_preload_gives_a_group_that_is_done()
    {
        var loader = NewLoader();

        // Without members no callback will ever come, so the group must be done from the start or
        // a waiting caller would hang.
        Assert.False(loader.ExecutePreload(null, null).IsProcessing());
    }
}
