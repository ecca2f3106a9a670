/*
 * Picks what a launch does from its arguments and returns the process exit code. A leading save or
 * sim goes to its own command; otherwise the parsed options choose between help, a picture check
 * and the game.
 */
using Torvo.Desktop.Cli;
using Torvo.Desktop.Host;
using Torvo.Desktop.Imaging;

namespace Torvo.Desktop;

internal static class Program
{
    internal static int Main(string[] args)
    {
        // The match is case-sensitive, and the command gets the whole array, its own name
        // included.
        if (args.Length > 0 && args[0] == "save") return SaveCommand.Run(args);
        if (args.Length > 0 && args[0] == "sim") return SimCommand.Run(args);

        HostOptions options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"torvo: {e.Message}");
            return GameHost.ExitUsage;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return GameHost.ExitOk;
        }
        if (options.CheckPng is { } png)
        {
            var result = PngCheck.CheckFile(png);
            (result.ok ? Console.Out : Console.Error).WriteLine(result.message);
            return result.ok ? GameHost.ExitOk : GameHost.ExitFailure;
        }
        return GameHost.Run(options);
    }
}
