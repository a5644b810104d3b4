/*
 * Turns the command line into one immutable record of launch settings. Command builds the grammar
 * from the static options and sets an action that reads the parse result through From and hands
 * the finished record to the caller's run function, whose return value becomes the exit code. Size
 * and seconds have parsers of their own, which report bad input as parse errors, so the action
 * doesn't run on it. Defaults are filled in only in From, where a null means the option was not
 * given.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Tessel.Desktop;

/// <summary>What the executable was asked to do.</summary>
internal sealed record LaunchOptions(
    string Streaming,
    string Data,
    int Width,
    int Height,
    bool Headless,
    double? Seconds,
    string? Screenshot)
{
    /// <summary>
    /// Names the window and the engine's product, and is also an input to the default data folder's
    /// path.
    /// </summary>
    public const string Product = "Tessel";

    private static readonly Option<string?> StreamingOption = new("--streaming")
    {
        Description = "The packed content folder to run (default: \"streaming\" beside the executable)",
        HelpName = "DIR",
    };

    private static readonly Option<string?> DataOption = new("--data")
    {
        Description = "The persistent folder for preferences and downloads (default: the user's data folder)",
        HelpName = "DIR",
    };

    /// <summary>
    /// The tuple is nullable so that a missing option reads as null, not as a 0 by 0 window.
    /// </summary>
    private static readonly Option<(int Width, int Height)?> SizeOption = new("--size")
    {
        Description = "The window's size in window units (default: 1280x720)",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    private static readonly Option<bool> HeadlessOption = new("--headless")
    {
        Description = "Run on silent devices, in real time, without a window",
    };

    private static readonly Option<double?> SecondsOption = new("--seconds")
    {
        Description = "Quit after this many seconds",
        HelpName = "N",
        CustomParser = ParseSeconds,
    };

    private static readonly Option<string?> ScreenshotOption = new("--screenshot")
    {
        Description = "Save the last frame as a PNG file at exit",
        HelpName = "FILE",
    };

    /// <summary>The command line's grammar; its action runs <paramref name="run"/> with the options read.</summary>
    public static RootCommand Command(Func<LaunchOptions, int> run)
    {
        var command = new RootCommand("Runs the game in a window, or headless on silent devices.")
        {
            StreamingOption, DataOption, SizeOption, HeadlessOption, SecondsOption, ScreenshotOption,
        };
        command.SetAction(result => run(From(result)));
        return command;
    }

    private static LaunchOptions From(ParseResult result)
    {
        // The default streaming folder hangs off the executable's folder, not the working
        // directory; paths the user types are resolved against the working directory below, once,
        // so a later change of directory can't move them.
        var (width, height) = result.GetValue(SizeOption) ?? (1280, 720);
        var streaming = result.GetValue(StreamingOption) ?? Path.Combine(AppContext.BaseDirectory, "streaming");
        var data = result.GetValue(DataOption) ?? OstraEngine.StoragePaths.DefaultPersistentData(Product);
        return new LaunchOptions(
            Path.GetFullPath(streaming),
            Path.GetFullPath(data),
            width,
            height,
            result.GetValue(HeadlessOption),
            result.GetValue(SecondsOption),
            result.GetValue(ScreenshotOption) is { } shot ? Path.GetFullPath(shot) : null);
    }

    private static (int, int)? ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        var parts = text.Split('x', 'X');
        // NumberStyles.None admits digits only, so "-5x10" and "1280 x 720" fail; "1x2x3" fails on
        // its three parts and "0x720" on the range.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is > 0 and <= 16384 && height is > 0 and <= 16384)
            return (width, height);
        result.AddError($"--size takes WIDTHxHEIGHT, such as 1280x720, not \"{text}\"");
        // The null alone would read as the default size; the error added above is what stops the
        // launch.
        return null;
    }

    private static double? ParseSeconds(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // Exponents pass, so "1e3" is 1000, but "1,000" does not; NaN fails the comparison with 0
        // and infinity the finite check.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && double.IsFinite(seconds))
            return seconds;
        result.AddError($"--seconds takes a number of seconds above 0, not \"{text}\"");
        return null;
    }
}
