/*
 * Runs the packer's command in process on a content folder and checks the exit code, the messages
 * sent to the given writer and what is left in the output folder.
 */
namespace Tessel.Packer.Tests;

public sealed class PackerCommandTests : ContentFolderFixture
{
    [Fact]
    public void The_command_packs_and_says_what_it_wrote()
    {
        var messages = new StringWriter();

        var code = PackerCommand.Run([Content, Output, "--cipher-setup", "77"], messages);

        Assert.Equal(0, code);
        Assert.EndsWith("tessel-packer: 11 written, 0 unchanged, 0 removed", messages.ToString().TrimEnd(), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(Output, "AssetBundles/filelist")));
    }

    [Theory]
    [InlineData("bundles/Launch/UIROOT.json", "{", "tessel-packer: bundles/Launch/UIROOT.json:1:2: not valid JSON")]
    [InlineData("game.json", "[", "tessel-packer: game.json:1:2: ")]
    public void A_bad_input_ends_with_one_line_naming_the_file_and_a_failure_code(string file, string text, string line)
    {
        Put(file, text);
        var messages = new StringWriter();

        var code = PackerCommand.Run([Content, Output], messages);

        Assert.Equal(1, code);
        // Only the start of the last non-empty line is compared, so the wording after
        // game.json:1:2 may vary.
        Assert.StartsWith(line, messages.ToString().Split('\n').Last(l => l.Length > 0), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_folder_argument_is_refused()
    {
        Assert.NotEqual(0, PackerCommand.Run([Content], new StringWriter()));
        Assert.False(Directory.Exists(Output));
    }
}
