using Tessel.Packer;

namespace Tessel.EndToEnd;

/// <summary>The sample's camp in a real window: reached from the title, a thing dragged from the bag onto a gear slot, and back.</summary>
[Collection(DisplayCollection.Name)]
public sealed class CampTests(VirtualDisplay display) : IDisposable
{
    // The set-up value that the sample's UI root gives the script cipher at start (720 + 0x5E3A).
    private const int CipherSetup = 24842;

    private readonly string folder = Directory.CreateTempSubdirectory("tessel-camp-").FullName;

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

    // The hand-written content, without what the art program writes, which the test makes afresh.
    private static void CopyWritten(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var sub in Directory.GetDirectories(from))
        {
            if (Path.GetFileName(Path.GetDirectoryName(sub)) == "bundles" && Sample.Art.Catalog.Folders.Any(made => made.Split('/')[0] == Path.GetFileName(sub)))
                continue;
            CopyWritten(sub, Path.Combine(to, Path.GetFileName(sub)));
        }
    }

    [Fact]
    public async Task The_camp_opens_from_the_title_takes_a_dragged_thing_on_a_gear_slot_and_goes_back()
    {
        var content = Path.Combine(folder, "content");
        CopyWritten(SampleContent(), content);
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

        // At 960x540 the canvas is scaled by 0.75. The title's camp button is at (480, 450); in the camp the bag's first
        // row is at (150, 137), the first gear slot at (472, 142) and the way back at (97, 31).
        using var game = new GameProcess(display.Name, work, new Dictionary<string, string> { ["TESSEL_SERVER"] = "" },
            "--size", "960x540", "--seconds", "20", "--streaming", streaming);
        var window = XTool.WaitForWindow(display.Name, "Tessel");
        XTool.Focus(display.Name, window);
        // Nothing tells the test when a screen is up, so it goes round title, camp, drag and back until the game ends;
        // each step lands on nothing when its screen is not up. The window may go at any step once the time is over.
        var steps = Task.Run(() =>
        {
            try
            {
                for (var i = 0; !game.HasExited; i++)
                {
                    XTool.ClickAt(display.Name, window, 480 - (i % 2), 450);
                    Thread.Sleep(1500);
                    XTool.DragAt(display.Name, window, 150, 137, 472, 142);
                    Thread.Sleep(500);
                    XTool.ClickAt(display.Name, window, 97 + (i % 2), 31);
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
        await steps;
        foreach (var line in (string[])["the camp is open", "gear slot 1: vehicle", "back to the title from the camp"])
            Assert.True(game.Output.Contains(line, StringComparison.Ordinal), line + "\n" + game.Output + game.Errors);
        Assert.DoesNotContain("LuaException", game.Errors, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
