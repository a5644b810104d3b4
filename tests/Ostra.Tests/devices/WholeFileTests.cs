/*
 * Checks that WholeFile replaces a file completely or not at all. Each test writes through it,
 * then looks at the content, at the folder for leftovers and at the error message.
 */
namespace OstraEngine.Tests;

public sealed class WholeFileTests : EngineTest
{
    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_as_it_was()
    {
        var path = Path.Combine(Folder, "saves", "state.json");
        WholeFile.WriteAllText(path, "old");

        var failure = Assert.Throws<IOException>(() => WholeFile.Write(path, stream =>
        {
            // Some bytes go out before the failure, so they must not have gone into the old file
            // itself.
            stream.Write("new, cut short"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("old", File.ReadAllText(path));
        // The unfinished copy must be gone too, leaving one file in the folder.
        Assert.Equal(["state.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        Assert.Equal($"{path} cannot be written: disk full", failure.Message);
    }

    [Fact]
    public void A_file_in_a_folder_that_cannot_be_made_fails_with_one_line_naming_the_file()
    {
        // A path under a regular file fails for every user, root included.
        File.WriteAllText(Path.Combine(Folder, "plain"), "");
        var path = Path.Combine(Folder, "plain", "state.json");

        var failure = Assert.ThrowsAny<IOException>(() => WholeFile.WriteAllText(path, "new"));

        Assert.StartsWith(path + " cannot be written: ", failure.Message);
        Assert.DoesNotContain('\n', failure.Message);
    }

    [Fact]
    public void The_new_file_replaces_the_old_one_with_the_mode_asked_for_and_nothing_left_beside_it()
    {
        var path = Path.Combine(Folder, "secret.json");
        // A leftover at the temporary name must neither stop the next write nor remain after it.
        File.WriteAllText(path + ".tmp", "left by a crash");
        WholeFile.WriteAllText(path, "old");

        WholeFile.WriteAllText(path, "new");
        // The mode must hold although the file being replaced was written without one.
        WholeFile.Write(path, stream => stream.Write("newer"u8), UnixFileMode.UserRead | UnixFileMode.UserWrite);

        Assert.Equal("newer", File.ReadAllText(path));
        Assert.Equal(["secret.json"], Directory.GetFiles(Folder).Select(Path.GetFileName));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
