/*
 * Turns command-line arguments into one ContentPacker run and its outcome into an exit code. Run
 * declares the arguments and the option, then attaches an action that reads them, packs and
 * reports the counts. Invoke calls that action only when parsing succeeds, and the action's return
 * value becomes the result of Run.
 */
using System.CommandLine;
using System.Globalization;
using OstraEngine;

namespace Tessel.Packer;

/// <summary>The command line: <c>tessel-packer CONTENT OUT [--cipher-setup N]</c>. Progress and errors go to the error writer.</summary>
public static class PackerCommand
{
    public static int Run(string[] args, TextWriter messages)
    {
        var contentArgument = new Argument<string>("CONTENT") { Description = "The content folder: game.json, builtin/, shipped/, scripts/, bundles/" };
        var outArgument = new Argument<string>("OUT") { Description = "The folder to pack into, such as build/sample" };
        var cipherOption = new Option<int>("--cipher-setup")
        {
            Description = "The set-up value of the script cipher, the one the game gives its loader (default: 0)",
            HelpName = "N",
        };
        var command = new RootCommand("Packs a content folder into the folder the game runs from.") { contentArgument, outArgument, cipherOption };
        command.SetAction(result =>
        {
            try
            {
                // Both arguments are required, so a missing one fails in parsing and neither value
                // is null here.
                var packer = new ContentPacker(result.GetValue(contentArgument)!, result.GetValue(outArgument)!, result.GetValue(cipherOption),
                    line => messages.WriteLine($"tessel-packer: {line}"));
                var report = packer.Pack();
                messages.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"tessel-packer: {report.Written.Count} written, {report.Unchanged.Count} unchanged, {report.Removed.Count} removed"));
                return 0;
            }
            catch (Exception e) when (e is PackException or ContentException or IOException or UnauthorizedAccessException)
            {
                // The message alone is printed, without a stack trace; a PackException already
                // names the file and place in it.
                messages.WriteLine($"tessel-packer: {e.Message}");
                return 1;
            }
        });
        // Parse errors also reach messages through Error; help text still goes to standard output.
        return command.Parse(args).Invoke(new InvocationConfiguration { Error = messages });
    }
}
