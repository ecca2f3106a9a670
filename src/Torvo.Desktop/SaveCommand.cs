using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Desktop;

/// <summary>
/// The save inspector: "save dump [--data-dir DIR]" prints the save as indented JSON, "save check [--data-dir DIR]"
/// exits 0 for a readable save and 1 with a one-line reason otherwise. Usage errors exit 2.
/// </summary>
public static class SaveCommand
{
    const string Usage = "usage: torvo save dump|check [--data-dir DIR]";

    /// <summary>Takes the arguments with or without the leading "save".</summary>
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        var rest = new List<string>(args);
        if (rest.Count > 0 && rest[0] == "save") rest.RemoveAt(0);
        if (rest.Count == 0) { stderr.WriteLine(Usage); return 2; }
        string verb = rest[0];
        string? dataDir = null;
        for (int i = 1; i < rest.Count; i++)
        {
            if (rest[i] == "--data-dir" && i + 1 < rest.Count) dataDir = rest[++i];
            else if (rest[i].StartsWith("--data-dir=", StringComparison.Ordinal)) dataDir = rest[i]["--data-dir=".Length..];
            else { stderr.WriteLine($"unknown argument \"{rest[i]}\"; {Usage}"); return 2; }
        }
        if (dataDir != null)
        {
            try { dataDir = Cli.CommandLine.Folder("--data-dir", dataDir); }
            catch (Cli.CommandLineException e) { stderr.WriteLine($"{e.Message}; {Usage}"); return 2; }
        }

        // The inspector must not add lines of its own to the output it is asked for.
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            string path = dataDir != null ? SaveInspector.SavePathIn(Path.GetFullPath(dataDir)) : SaveInspector.DefaultSavePath();
            switch (verb)
            {
                case "check":
                {
                    var result = SaveInspector.Check(path);
                    if (!result.Ok) { stderr.WriteLine(result.Message); return 1; }
                    stdout.WriteLine(result.Message);
                    foreach (var line in result.Details) stdout.WriteLine("  " + line);
                    return 0;
                }
                case "dump":
                {
                    if (!SaveInspector.TryDumpJson(path, out string json, out string error)) { stderr.WriteLine(error); return 1; }
                    stdout.WriteLine(json);
                    return 0;
                }
                default:
                    stderr.WriteLine($"unknown save command \"{verb}\"; {Usage}");
                    return 2;
            }
        }
        finally
        {
            Log.ToConsole = console;
        }
    }
}
