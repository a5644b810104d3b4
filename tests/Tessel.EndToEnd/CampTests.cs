namespace Tessel.EndToEnd;

/// <summary>The sample's camp in a real window: reached from the title, a thing dragged from the bag onto a gear slot, and back.</summary>
[Collection(DisplayCollection.Name)]
public sealed class CampTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string folder = Directory.CreateTempSubdirectory("tessel-camp-").FullName;

    [Fact]
    public void The_camp_opens_from_the_title_takes_a_dragged_thing_on_a_gear_slot_and_goes_back()
    {
        using var game = SamplePack.Start(display, folder);
        var window = new GameWindow(display.Name, game);
        Assert.True(game.WaitForErrorLine("the title is up", Patience), game.Errors);

        // At 960x540 the canvas is scaled by 0.75. The title's camp button is at (480, 450); in the camp the bag's first
        // row is at (150, 137), the first gear slot at (472, 142) and the way back at (97, 31).
        window.Click(480, 450);
        Assert.True(game.WaitForOutputLine("the camp is open", Patience), game.Output + game.Errors);
        window.Drag(150, 137, 472, 142);
        Assert.True(game.WaitForOutputLine("gear slot 1: vehicle", Patience), game.Output + game.Errors);
        window.Click(97, 31);
        Assert.True(game.WaitForOutputLine("back to the title from the camp", Patience), game.Output + game.Errors);

        game.Terminate();
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.DoesNotContain("LuaException", game.Errors, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
