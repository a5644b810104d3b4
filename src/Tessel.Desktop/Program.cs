using System.CommandLine;
using Tessel.Desktop;

// A start that fails says why in one line and exits non-zero: 2 for a bad command line, 1 for anything else.
var command = LaunchOptions.Command(Launcher.Run);
var parsed = command.Parse(args);
if (parsed.Errors.Count > 0)
{
    Console.Error.WriteLine($"tessel: {parsed.Errors[0].Message} (see --help)");
    return 2;
}

return parsed.Invoke();
