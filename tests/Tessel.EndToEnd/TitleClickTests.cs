using Tessel.Packer;

namespace Tessel.EndToEnd;

/// <summary>The sample's title screen in a real window: a left click on its button reaches the scripts and starts the game.</summary>
[Collection(DisplayCollection.Name)]
public sealed class TitleClickTests(VirtualDisplay display) : IDisposable
{
    // The set-up value that the sample's UI root gives the script cipher at start (720 + 0x5E3A).
    private const int CipherSetup = 24842;

    // Folders of the sample's content that its art program makes; of them the title needs its pictures only.
    private static readonly string[] MadeFolders = ["Models", "Atlas", "FMOD", "Sounds"];

    private readonly string folder = Directory.CreateTempSubdirectory("tessel-title-").FullName;

    private static string SampleContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "sample", "content");
            if (File.Exists(Path.Combine(content, "game.json")))
                return content;
        }
        throw new InvalidOperationException("the sample's content folder is not above the test's folder");
    }

    private static void CopyWritten(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var sub in Directory.GetDirectories(from))
        {
            if (Path.GetFileName(Path.GetDirectoryName(sub)) == "bundles" && MadeFolders.Contains(Path.GetFileName(sub)))
                continue;
            CopyWritten(sub, Path.Combine(to, Path.GetFileName(sub)));
        }
    }

    [Fact]
    public async Task A_click_on_the_title_button_starts_the_game_at_a_window_size_other_than_the_reference()
    {
        var content = Path.Combine(folder, "content");
        CopyWritten(SampleContent(), content);
        // The templates place generated models, which the packer checks, so all of the art is made afresh.
        foreach (var (path, bytes) in Sample.Art.Catalog.Files())
        {
            var full = Path.Combine(content, "bundles", path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        var streaming = Path.Combine(folder, "streaming");
        new ContentPacker(content, streaming, CipherSetup).Pack();
        var work = Path.Combine(folder, "work");
        Directory.CreateDirectory(work);

        // At 960x540 the canvas is scaled by 0.75: the button, 320x72 at 120 below the middle, spans x 360-600, y 333-387.
        using var game = new GameProcess(display.Name, work, new Dictionary<string, string> { ["TESSEL_SERVER"] = "" },
            "--size", "960x540", "--seconds", "12", "--streaming", streaming);
        var window = XTool.WaitForWindow(display.Name, "Tessel");
        XTool.Focus(display.Name, window);
        // The title shows once its bundles are open; a click before that finds nothing, so the test clicks until the end.
        var clicks = Task.Run(() =>
        {
            try
            {
                // Each click moves the pointer a pixel, since a move to where it already is never ends.
                for (var i = 0; !game.HasExited; i++)
                {
                    XTool.ClickAt(display.Name, window, 590 - (i % 2), 380);
                    Thread.Sleep(1000);
                }
            }
            catch (InvalidOperationException)
            {
                // The window closes a moment before the process ends; a window lost for any other reason fails.
                if (!SpinWait.SpinUntil(() => game.HasExited, TimeSpan.FromSeconds(10)))
                    throw;
            }
        });

        // The scripts' printing reaches the output when the game ends.
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        await clicks;
        Assert.True(game.Output.Contains("starting the battle", StringComparison.Ordinal), game.Output + game.Errors);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
