namespace Sample.Server.Tests;

/// <summary>The stage file given with --stage: what is wrong in it is told with the file and the place.</summary>
public sealed class StageFileTests : IDisposable
{
    private readonly string path = Path.Combine(Directory.CreateTempSubdirectory("stage-").FullName, "stage.json");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);

    [Theory]
    [InlineData("{\n  \"size\": 60,\n  \"spawns\": [[8, 8]] x\n}", ":3:22: not a stage (")]
    [InlineData("{ \"size\": 60 }", ": not a stage (")]
    [InlineData("{ \"size\": \"big\" }", ": not a stage (")]
    public void A_stage_file_that_is_no_stage_fails_with_its_name_and_the_place(string text, string message)
    {
        File.WriteAllText(path, text);

        var failure = Assert.Throws<InvalidDataException>(() => Stage.Read(path));

        Assert.StartsWith(path + message, failure.Message);
        Assert.DoesNotContain('\n', failure.Message);
    }
}
