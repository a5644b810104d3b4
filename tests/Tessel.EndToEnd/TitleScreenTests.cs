namespace Tessel.EndToEnd;

/// <summary>
/// The sample's title screen in a real window at 960x540, where the canvas is scaled by 0.75: its button starts the
/// game, and its camp takes a thing dragged from the bag onto a gear slot and leads back.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class TitleScreenTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string folder = Directory.CreateTempSubdirectory("tessel-title-").FullName;
    private GameProcess? game;

    /// <summary>Starts the packed sample and waits for its title.</summary>
    private (GameProcess Game, GameWindow Window) AtTheTitle()
    {
        game = SamplePack.Start(display, folder);
        var window = new GameWindow(display.Name, game);
        Assert.True(game.WaitForErrorLine("the title is up", Patience), game.Errors);
        return (game, window);
    }

    private static void Quit(GameProcess game)
    {
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.DoesNotContain("LuaException", game.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_click_on_the_title_button_starts_the_game_at_a_window_size_other_than_the_reference()
    {
        var (game, window) = AtTheTitle();

        // The button, 320x72 at 120 below the middle, spans x 360-600, y 333-387.
        window.Click(590, 380);
        Assert.True(game.WaitForOutputLine("starting the battle", Patience), game.Output + game.Errors);
        Quit(game);
    }

    [Fact]
    public void The_camp_opens_from_the_title_takes_a_dragged_thing_on_a_gear_slot_and_goes_back()
    {
        var (game, window) = AtTheTitle();

        // The title's camp button is at (480, 450); in the camp the bag's first row is at (150, 137), the first gear
        // slot at (472, 142) and the way back at (97, 31).
        window.Click(480, 450);
        Assert.True(game.WaitForOutputLine("the camp is open", Patience), game.Output + game.Errors);
        window.Drag(150, 137, 472, 142);
        Assert.True(game.WaitForOutputLine("gear slot 1: vehicle", Patience), game.Output + game.Errors);
        window.Click(97, 31);
        Assert.True(game.WaitForOutputLine("back to the title from the camp", Patience), game.Output + game.Errors);
        Quit(game);
    }

    public void Dispose()
    {
        game?.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
