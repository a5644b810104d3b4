namespace Tessel.EndToEnd;

/// <summary>The sample's title screen in a real window: a left click on its button reaches the scripts and starts the game.</summary>
[Collection(DisplayCollection.Name)]
public sealed class TitleClickTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string folder = Directory.CreateTempSubdirectory("tessel-title-").FullName;

    [Fact]
    public void A_click_on_the_title_button_starts_the_game_at_a_window_size_other_than_the_reference()
    {
        using var game = SamplePack.Start(display, folder);
        var window = new GameWindow(display.Name, game);
        Assert.True(game.WaitForErrorLine("the title is up", Patience), game.Errors);

        // At 960x540 the canvas is scaled by 0.75: the button, 320x72 at 120 below the middle, spans x 360-600, y 333-387.
        window.Click(590, 380);
        Assert.True(game.WaitForOutputLine("starting the battle", Patience), game.Output + game.Errors);

        game.Terminate();
        Assert.Equal(0, game.WaitForExit(Patience));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
