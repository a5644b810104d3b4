/*
 * Checks that byte arrays handed to AssetsTransfer reach their files in the background and that
 * the shared counters return to rest. Begin returns before the bytes are written, so the tests
 * spin on the static IsTransfering before they look at the disk. Failures are provoked with real
 * obstacles in the file system, and a second transfer queued behind the failing one shows that the
 * writer goes on.
 */
using Tessel.Asset;

namespace Tessel.Tests.assets;

public sealed class AssetsTransferTests : AssetTest
{
    [Fact]
    public void Transfers_are_written_one_after_another_through_temporary_files_and_uncounted_when_done()
    {
        var first = Path.Combine(dataFolder, "copies", "a.bin");
        var second = Path.Combine(dataFolder, "copies", "b.bin");

        new AssetsTransfer(new byte[200_000], first).Begin();
        new AssetsTransfer([1, 2, 3], second).Begin();

        Assert.True(SpinWait.SpinUntil(() => !AssetsTransfer.IsTransfering, TimeSpan.FromSeconds(10)));
        Assert.Equal(200_000, new FileInfo(first).Length);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(second));
        Assert.Empty(Directory.EnumerateFiles(Path.GetDirectoryName(first)!, "*.tmp"));
        Assert.Equal(0, AssetsTransfer.Memories);
    }

    [Fact]
    public void A_transfer_to_an_existing_file_writes_nothing()
    {
        var target = Path.Combine(dataFolder, "kept.bin");
        File.WriteAllBytes(target, [9]);

        new AssetsTransfer([1, 2, 3], target).Begin();

        // Read without any waiting: an existing target is settled inside Begin, so its bytes and
        // the memory count must already be right here.
        Assert.Equal([9], File.ReadAllBytes(target));
        Assert.Equal(0, AssetsTransfer.Memories);
    }

    [Fact]
    public void A_failed_transfer_is_uncounted_leaves_no_file_and_the_next_one_still_runs()
    {
        // A file stands where the folder of the first destination must go.
        File.WriteAllBytes(Path.Combine(dataFolder, "blocked"), [0]);
        var failing = Path.Combine(dataFolder, "blocked", "a.bin");
        var next = Path.Combine(dataFolder, "free", "b.bin");

        new AssetsTransfer(new byte[1000], failing).Begin();
        new AssetsTransfer([4, 5], next).Begin();

        // The second file is awaited too, so a writer that gives up after the first failure times
        // out here instead of passing as idle.
        Assert.True(SpinWait.SpinUntil(() => !AssetsTransfer.IsTransfering && File.Exists(next), TimeSpan.FromSeconds(10)));
        Assert.Equal([4, 5], File.ReadAllBytes(next));
        Assert.Equal(0, AssetsTransfer.Memories);
    }

    [Fact]
    public void A_transfer_whose_write_fails_is_named_in_the_error_and_leaves_no_temporary()
    {
        // The temporary file stands on a device on which every write fails as on a full disk.
        var target = Path.Combine(dataFolder, "full", "a.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The writer must open this ".tmp" name as it stands and follow the link, or the write
        // would succeed and the test would prove nothing. It needs a system with /dev/full.
        File.CreateSymbolicLink(target + ".tmp", "/dev/full");
        var next = Path.Combine(dataFolder, "full", "b.bin");

        new AssetsTransfer(new byte[100_000], target).Begin();
        new AssetsTransfer([4, 5], next).Begin();

        Assert.True(SpinWait.SpinUntil(() => !AssetsTransfer.IsTransfering && File.Exists(next), TimeSpan.FromSeconds(10)));
        // Lines logged on the writer's thread reach the log's subscribers in the next frame.
        Step();
        Assert.StartsWith(target + ": ", Assert.Single(Lines(OstraEngine.LogLevel.Error)));
        Assert.False(File.Exists(target));
        // LinkTarget is checked as well because the link itself must be removed, whatever Exists
        // says about the device behind it.
        Assert.False(new FileInfo(target + ".tmp").Exists || new FileInfo(target + ".tmp").LinkTarget != null);
        Assert.Equal(0, AssetsTransfer.Memories);
    }
}
