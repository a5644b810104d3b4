namespace Sample.Server.Tests;

/// <summary>The stage file given with --stage: what is wrong in it is told with the file and the place.</summary>
public sealed class StageFileTests : IDisposable
{
    private readonly string path = Path.Combine(Directory.CreateTempSubdirectory("stage-").FullName, "stage.json");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);

    [Theory]
    [InlineData("{\n  \"size\": 60,\n  \"spawns\": [[8, 8]] x\n}", ":3:22: not a stage (")]
    [InlineData("{ \"size\": 60 }", ": not a stage (no \"spawns\")")]
    [InlineData("{ \"size\": \"big\" }", ": not a stage (")]
    public void A_stage_file_that_is_no_stage_fails_with_its_name_and_the_place(string text, string message)
    {
        File.WriteAllText(path, text);

        var failure = Assert.Throws<InvalidDataException>(() => Stage.Read(path));

        Assert.StartsWith(path + message, failure.Message);
        Assert.DoesNotContain('\n', failure.Message);
    }
}

/// <summary>The state folder of the publisher's services: a state that does not read, or cannot be written, is told with its file.</summary>
public sealed class PublisherStateTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("state-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_state_that_does_not_read_fails_with_its_file_and_the_place()
    {
        var path = Path.Combine(folder, "publisher.json");
        File.WriteAllText(path, "{\n  \"nextId\": 4,\n  \"accounts\": [ x ]\n}");

        var failure = Assert.Throws<InvalidDataException>(() => new PublisherState(folder).Load());

        Assert.StartsWith(path + ":3:17: the state does not read (", failure.Message);
    }

    [Fact]
    public void A_state_that_cannot_be_written_keeps_no_half_written_file()
    {
        // A folder in the file's place stands for a full or read-only disk, for root too.
        Directory.CreateDirectory(Path.Combine(folder, "publisher.json"));

        var failure = Assert.Throws<IOException>(() => new PublisherState(folder).Save(new System.Text.Json.Nodes.JsonObject { ["nextId"] = 1 }));

        Assert.StartsWith(Path.Combine(folder, "publisher.json") + " cannot be written: ", failure.Message);
        Assert.Empty(Directory.GetFiles(folder));
    }
}
