/*
 * Turns the argument list into an immutable HostOptions, or throws a CommandLineException whose
 * text is meant for the user. Parse walks the arguments once, splits off an "=value" part, refuses
 * repeats, and lets a switch pick the option. Two local functions, Value and NoValue, decide
 * whether an option takes its value inline, from the next argument, or not at all. Size, Folder,
 * QualityLevel and Integer then check the text. The first problem ends the parse, so a caller gets
 * a complete result or none.
 */
using System.Globalization;

namespace Torvo.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
internal sealed record HostOptions
{
    /// <summary>
    /// Here and below, an option that was not given stays false or null, so a caller can tell "not
    /// given" from a given value such as seed 0.
    /// </summary>
    public bool Headless { get; init; }
    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }
    public string? DataDir { get; init; }
    public string? Screenshot { get; init; }
    public bool Stats { get; init; }
    public string? InputScript { get; init; }
    /// <summary>
    /// Any int is accepted, negative ones included.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>Checks a PNG for content instead of running the game.</summary>
    public string? CheckPng { get; init; }
    public bool Help { get; init; }
    /// <summary>Developer stress mode: the game changes and saves its state every few frames.</summary>
    public bool DevChurn { get; init; }
    /// <summary>Developer garage: this car is bought with damage 0.5 and put in the garage once "Main" starts.</summary>
    public int? DevGarage { get; init; }
    /// <summary>Developer warehouse: once "Main" starts the warehouse is filled up to this many parts (benchmarks at its cap).</summary>
    public int? DevWarehouse { get; init; }
    /// <summary>The graphics quality level to start at (0 low … 2 high); null keeps the game's default.</summary>
    public int? Quality { get; init; }
    /// <summary>The window's size in pixels at start (the headless screen's too); null keeps 1280×720.</summary>
    public (int Width, int Height)? Window { get; init; }
}

/// <summary>A command line the host cannot run; the message says why. Exit code 2.</summary>
internal sealed class CommandLineException(string message) : Exception(message);

internal static class CommandLine
{
    /// <summary>
    /// This text and the switch in Parse are separate lists, so a new option has to be added to
    /// both. The "save" form is not an option: Parse refuses any bare word.
    /// </summary>
    public const string Usage = """
        usage: torvo [options]
          --headless            no window, no audio, fixed 1/60 s frames (nothing is drawn)
          --frames N            quit after N frames
          --data-dir DIR        keep the save, preferences and log in DIR
          --screenshot FILE     write a PNG of the last frame (windowed runs only)
          --stats               print frame-time and memory figures at exit
          --input-script FILE   replay pointer and key input from FILE (format in the README)
          --seed N              seed the random generator (reproducible runs)
          --quality LEVEL       start at a graphics quality level: low, medium or high
          --check-png FILE      check that FILE is a PNG with visible content, then exit
          --dev-churn           developer stress mode: change and save the game state every few frames
          --dev-garage CAR_ID   developer garage: buy that car (damage 0.5) and put it in the garage
          --dev-warehouse N     developer warehouse: fill the warehouse up to N parts (at most its cap)
          --window WxH          start with a window (or headless screen) of W by H pixels, e.g. 1024x768
          --help                this text
        torvo save ...          the save-file tool
        """;

    /// <summary>
    /// Checks each option by itself and does not compare options with each other. An empty list
    /// gives the defaults.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        // Holds names without their values, so "--seed=1 --seed 2" is refused as a repeat instead
        // of the last one winning.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Refuses bare words, single-dash options such as "-h", and "--" alone.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new CommandLineException($"unexpected argument '{arg}' (options start with --; see --help)");
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first "=" only, so "--data-dir=a=b" has the value "a=b".
            if (eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            if (!seen.Add(name)) throw new CommandLineException($"option {name} given twice");

            // Consumes the option's value. Call it once per option: without an inline value it
            // moves the loop's own index on, so the value is not read again as an option.
            string Value()
            {
                if (inline is not null)
                {
                    // "--seed=" is an error; it does not fall through to the next argument.
                    if (inline.Length == 0) throw new CommandLineException($"option {name} needs a value");
                    return inline;
                }
                // A next argument that looks like an option is not taken as the value, so
                // "--screenshot --stats" reports the missing value. "--seed -5" works, as one dash
                // is not an option here, and "--screenshot=--a.png" passes a value that starts
                // with two dashes.
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new CommandLineException($"option {name} needs a value");
                return args[++i];
            }
            // Flags call this first so that "--stats=false" is refused rather than turning the
            // flag on.
            void NoValue()
            {
                if (inline is not null) throw new CommandLineException($"option {name} takes no value");
            }

            switch (name)
            {
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--stats": NoValue(); o = o with { Stats = true }; break;
                // Parsing goes on after --help, so a bad option later in the line still throws.
                case "--help": NoValue(); o = o with { Help = true }; break;
                case "--dev-churn": NoValue(); o = o with { DevChurn = true }; break;
                case "--frames":
                    int frames = Integer(name, Value());
                    // Integer checks only the form of a number; each option's range is checked in
                    // its own case. Zero frames is refused here, while a car id or part count of 0
                    // passes.
                    if (frames < 1) throw new CommandLineException($"--frames must be at least 1, not {frames}");
                    o = o with { Frames = frames };
                    break;
                case "--seed": o = o with { Seed = Integer(name, Value()) }; break;
                case "--dev-garage":
                    int car = Integer(name, Value());
                    if (car < 0) throw new CommandLineException($"--dev-garage needs a car id of 0 or more, not {car}");
                    o = o with { DevGarage = car };
                    break;
                case "--dev-warehouse":
                    int parts = Integer(name, Value());
                    if (parts < 0) throw new CommandLineException($"--dev-warehouse needs a number of parts of 0 or more, not {parts}");
                    o = o with { DevWarehouse = parts };
                    break;
                case "--quality": o = o with { Quality = QualityLevel(Value()) }; break;
                case "--data-dir": o = o with { DataDir = Folder(name, Value()) }; break;
                case "--screenshot": o = o with { Screenshot = Value() }; break;
                case "--input-script": o = o with { InputScript = Value() }; break;
                case "--check-png": o = o with { CheckPng = Value() }; break;
                case "--window": o = o with { Window = Size(name, Value()) }; break;
                default: throw new CommandLineException($"unknown option '{name}' (see --help)");
            }
        }
        return o;
    }

    /// <summary>
    /// Reads width then height, both within limits: 640 to 8192 wide and 360 to 8192 high.
    /// "800X600" gives (800, 600); "640x359" and "800x600x2" throw.
    /// </summary>
    static (int, int) Size(string option, string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 640 && h >= 360 && w <= 8192 && h <= 8192)
            return (w, h);
        throw new CommandLineException($"{option} needs a size such as 1024x768 (at least 640x360), not '{text}'");
    }

    /// <summary>A folder path the file system can take; the data folder is checked again when it is used.</summary>
    public static string Folder(string option, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new CommandLineException($"{option} needs a folder, not an empty name");
        // Called only for the exceptions it throws on a malformed path. The result is dropped and
        // the text is returned as typed, so a relative folder stays relative.
        try { _ = Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"{option} '{text}' is not a usable path ({e.Message})");
        }
        return text;
    }

    /// <summary>
    /// Ignores case and takes the name or its number: "HIGH" and "2" both give 2, while "3" throws.
    /// </summary>
    static int QualityLevel(string text) => text.ToLowerInvariant() switch
    {
        "low" or "0" => 0,
        "medium" or "1" => 1,
        "high" or "2" => 2,
        _ => throw new CommandLineException($"--quality is low, medium or high, not '{text}'"),
    };

    /// <summary>
    /// Culture-independent, so the same command line reads alike on every machine. A leading sign
    /// is allowed; "1.5", "1,000", surrounding spaces and numbers outside the int range throw.
    /// </summary>
    static int Integer(string option, string text)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        throw new CommandLineException($"{option} needs a whole number, not '{text}'");
    }
}
