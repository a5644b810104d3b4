/*
 * Starts the game as a separate process and judges it from outside: by its exit code, its error
 * output and the picture it saves. Some tests use the shared virtual display, and others pass null
 * for the display to show what happens without one. No scene is loaded, so a right picture is
 * plain opaque black. Each test works in a temporary folder of its own, which Dispose deletes.
 */
using SkiaSharp;

namespace Tessel.EndToEnd;

[Collection(DisplayCollection.Name)]
public sealed class WindowTests(VirtualDisplay display) : IDisposable
{
    /// <summary>
    /// An upper limit for a process that hangs; a run that ends sooner is not held up.
    /// </summary>
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);

    // Until a scene draws over it, a frame is the engine's clear colour, opaque black.
    private static readonly (int R, int G, int B) ClearColour = (0, 0, 0);

    private readonly string folder = Directory.CreateTempSubdirectory("tessel-e2e-").FullName;

    [Fact]
    public void The_window_saves_a_picture_of_its_frame_at_exit()
    {
        var shot = Path.Combine(folder, "shot.png");
        using var game = new GameProcess(display.Name, folder, "--size", "320x200", "--seconds", "1.5", "--screenshot", shot);

        Assert.Equal(0, game.WaitForExit(ExitTimeout));

        using var picture = SKBitmap.Decode(shot);
        Assert.NotNull(picture);
        Assert.Equal((320, 200), (picture.Width, picture.Height));
        // Counts the bad pixels instead of asserting on each of the 64,000, so a failure tells how
        // much of the picture is wrong.
        var wrong = 0;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
                wrong += IsClearColour(picture.GetPixel(x, y)) ? 0 : 1;
        }

        Assert.Equal(0, wrong);
    }

    [Fact]
    public void A_real_key_reaches_the_game_as_a_press_and_a_release()
    {
        // Makes the game write the input it receives to its error output, which is where the waits
        // below look for it.
        var trace = new Dictionary<string, string> { ["TESSEL_TRACE_INPUT"] = "1" };
        using var game = new GameProcess(display.Name, folder, trace, "--size", "320x200", "--seconds", "30");

        // The window must exist and hold the focus before the key is sent, since xdotool's key
        // goes to whichever window is focused.
        var window = XTool.WaitForWindow(display.Name, "Tessel");
        XTool.Focus(display.Name, window);
        XTool.Key(display.Name, "w");

        Assert.True(game.WaitForErrorLine("input: key down W", TimeSpan.FromSeconds(20)), game.Errors);
        Assert.True(game.WaitForErrorLine("input: key up W", TimeSpan.FromSeconds(20)), game.Errors);
    }

    [Fact]
    public void Asked_to_quit_the_game_finishes_its_frames_and_still_saves_its_picture()
    {
        // No --seconds is given, so only the request to quit can end this run. Waiting for the
        // window first makes sure the game is up when the request arrives.
        var shot = Path.Combine(folder, "quit.png");
        using var game = new GameProcess(display.Name, folder, "--size", "320x200", "--screenshot", shot);
        XTool.WaitForWindow(display.Name, "Tessel");

        game.Terminate();

        var code = game.WaitForExit(ExitTimeout);
        Assert.True(code == 0, $"exit code {code}: {game.Errors}");
        Assert.Contains("frames in", game.Errors);
        Assert.True(File.Exists(shot));
    }

    /// <summary>
    /// Each row gives the options, the exit code and a word the message must hold. Exit code 1
    /// stands for a missing display and 2 for an option that is refused; the last row adds
    /// --headless, so the lack of a display cannot be the reason.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 1, "no display")]
    [InlineData(new[] { "--size", "big" }, 2, "--size")]
    [InlineData(new[] { "--seconds", "-1" }, 2, "--seconds")]
    [InlineData(new[] { "--headless", "--frobnicate" }, 2, "--frobnicate")]
    public void Without_a_display_or_with_a_bad_option_the_start_says_why_in_one_line(string[] options, int exitCode, string reason)
    {
        using var game = new GameProcess(null, folder, options);

        Assert.Equal(exitCode, game.WaitForExit(ExitTimeout));
        // Single fails on a second line too, so a stack trace after the message would break the
        // test.
        var line = Assert.Single(game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tessel: ", line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void Headless_it_runs_without_a_display()
    {
        var shot = Path.Combine(folder, "headless.png");
        using var game = new GameProcess(null, folder, "--headless", "--seconds", "0.5", "--size", "64x48", "--screenshot", shot);

        Assert.Equal(0, game.WaitForExit(ExitTimeout));
        using var picture = SKBitmap.Decode(shot);
        Assert.Equal((64, 48), (picture.Width, picture.Height));
        Assert.True(IsClearColour(picture.GetPixel(10, 10)));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Alpha is compared as well, so a transparent black pixel does not pass.
    /// </summary>
    private static bool IsClearColour(SKColor pixel) =>
        (pixel.Red, pixel.Green, pixel.Blue, pixel.Alpha) == (ClearColour.R, ClearColour.G, ClearColour.B, 255);
}
