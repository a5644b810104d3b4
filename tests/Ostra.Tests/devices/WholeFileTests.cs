namespace OstraEngine.Tests;

public sealed class WholeFileTests : EngineTest
{
    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_as_it_was()
    {
        var path = Path.Combine(Folder, "saves", "state.json");
        WholeFile.WriteAllText(path, "old");

        Assert.Throws<IOException>(() => WholeFile.Write(path, stream =>
        {
            stream.Write("new, cut short"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("old", File.ReadAllText(path));
    }

    [Fact]
    public void The_new_file_replaces_the_old_one_with_the_mode_asked_for_and_nothing_left_beside_it()
    {
        var path = Path.Combine(Folder, "secret.json");
        File.WriteAllText(path + ".tmp", "left by a crash");
        WholeFile.WriteAllText(path, "old");

        WholeFile.WriteAllText(path, "new");
        WholeFile.Write(path, stream => stream.Write("newer"u8), UnixFileMode.UserRead | UnixFileMode.UserWrite);

        Assert.Equal("newer", File.ReadAllText(path));
        Assert.Equal(["secret.json"], Directory.GetFiles(Folder).Select(Path.GetFileName));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
