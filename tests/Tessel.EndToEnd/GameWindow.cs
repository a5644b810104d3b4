namespace Tessel.EndToEnd;

/// <summary>
/// The window of a game started with <see cref="TracedInput"/>, and strokes on it that wait until the game has taken
/// each part in. On a busy machine a frame may last long; a press, the moves and the release sent within one frame
/// reach the game as a click where they stand, and a drag made so is no drag. So each part of a stroke is followed by
/// a key the game has no use for, and the game's input trace tells when a frame has read that key, and with it all
/// that was sent before.
/// </summary>
public sealed class GameWindow
{
    private const string MarkKey = "Scroll_Lock";
    private const string MarkTrace = "input: key up ScrollLock";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string display;
    private readonly GameProcess game;

    /// <summary>Waits for the game's window to show and gives it the keyboard.</summary>
    public GameWindow(string display, GameProcess game)
    {
        this.display = display;
        this.game = game;
        Id = XTool.WaitForWindow(display, "Tessel");
        XTool.Focus(display, Id);
    }

    /// <summary>The environment that has the game trace its input, with <paramref name="more"/> beside it.</summary>
    public static Dictionary<string, string> TracedInput(IReadOnlyDictionary<string, string>? more = null) =>
        new(more ?? new Dictionary<string, string>()) { ["TESSEL_TRACE_INPUT"] = "1" };

    public string Id { get; }

    /// <summary>Waits until a frame of the game has read everything sent to the window so far.</summary>
    public void NextFrame()
    {
        var seen = game.ErrorLineCount(MarkTrace);
        XTool.Key(display, MarkKey);
        Assert.True(game.WaitForErrorLines(MarkTrace, seen + 1, Patience), $"the game read no input for {Patience.TotalSeconds} s\n{game.Errors}");
    }

    /// <summary>Presses and lets go the left button at a point of the window, in its pixels from the top left.</summary>
    public void Click(int x, int y)
    {
        XTool.MoveTo(display, Id, x, y);
        XTool.Press(display);
        NextFrame();
        XTool.Release(display);
        NextFrame();
    }

    /// <summary>Presses at one point, moves to another in <paramref name="steps"/> steps of a frame each, and lets go there.</summary>
    public void Drag(int fromX, int fromY, int toX, int toY, int steps = 4)
    {
        XTool.MoveTo(display, Id, fromX, fromY);
        XTool.Press(display);
        NextFrame();
        for (var i = 1; i <= steps; i++)
        {
            XTool.MoveTo(display, Id, fromX + ((toX - fromX) * i / steps), fromY + ((toY - fromY) * i / steps));
            NextFrame();
        }
        XTool.Release(display);
        NextFrame();
    }

    /// <summary>Turns the wheel one notch at a point of the window: down (away from the user's view) or up.</summary>
    public void Wheel(int x, int y, bool down)
    {
        XTool.WheelAt(display, Id, x, y, down);
        NextFrame();
    }

    /// <summary>Types text into the focused field, as key strokes.</summary>
    public void Type(string text)
    {
        XTool.Type(display, text);
        NextFrame();
    }

    /// <summary>Presses and lets go a key by its X name, such as "Return".</summary>
    public void Key(string key)
    {
        XTool.Key(display, key);
        NextFrame();
    }
}
