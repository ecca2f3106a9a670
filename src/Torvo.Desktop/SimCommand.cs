/*
 * Parses the simulator's arguments, runs one simulation per chosen policy in turn, and hands the
 * collected results to the report and chart writers. Arguments and the tuning file are checked
 * first, so a usage error leaves the log settings and the output folder untouched. During the runs
 * the shared log is kept off the console and its warnings are gathered in a list, which is summed
 * up on the error writer at the end.
 */
using System.Globalization;
using Torvo.Engine;
using Torvo.Game.Simulation;

namespace Torvo.Desktop;

/// <summary>
/// The balance simulator: "sim [--cars N] [--hours H] [--seed N] [--policy a,b] [--tuning FILE] [--out DIR]". Plays
/// each policy headless through the game's own code and writes cars.csv, money.png and the summary (also
/// summary.txt) into the output folder. Usage errors exit 2, a failed run 1.
/// </summary>
public static class SimCommand
{
    public const string Usage =
        "usage: torvo sim [--cars N] [--hours H] [--seed N] [--policy careful,flipper,thrifty] [--tuning FILE] [--out DIR]";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        var rest = new List<string>(args);
        // The leading command word is optional: "sim --cars 3" and "--cars 3" parse alike.
        if (rest.Count > 0 && rest[0] == "sim") rest.RemoveAt(0);
        int? cars = null;
        double? hours = null;
        int seed = 7;
        var policies = new List<SimPolicy>();
        string? tuning = null;
        string outDir = "sim-out";
        try
        {
            for (int i = 0; i < rest.Count; i++)
            {
                // Moves the loop's own index onto the value, so the loop then steps past it: with
                // "--cars 5" at 0 and 1, i becomes 1 here and 2 on the next pass. When nothing
                // follows, i has not moved and the message names the option.
                string Value() => i + 1 < rest.Count ? rest[++i] : throw new FormatException($"{rest[i]} needs a value");
                switch (rest[i])
                {
                    case "--cars": cars = Positive(Value(), "--cars"); break;
                    case "--hours":
                        var h = Value();
                        // Written as !(hv > 0) so that NaN, which fails every comparison, is
                        // refused along with zero and negatives; infinity needs the separate test.
                        if (!double.TryParse(h, NumberStyles.Float, CultureInfo.InvariantCulture, out var hv) || !(hv > 0) || !double.IsFinite(hv))
                            throw new FormatException($"--hours needs a positive number, not \"{h}\"");
                        hours = hv;
                        break;
                    case "--seed":
                        var s = Value();
                        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                            throw new FormatException($"--seed needs a whole number, not \"{s}\"");
                        break;
                    case "--policy":
                        // Names add up over repeated options, and a name given twice runs twice.
                        // Empty entries are dropped, so "," selects nothing and falls back to the
                        // full set below.
                        foreach (var name in Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                            policies.Add(SimPolicy.Find(name) ?? throw new FormatException(
                                $"unknown policy \"{name}\" (known: {string.Join(", ", SimPolicy.All.Select(p => p.Name))})"));
                        break;
                    case "--tuning": tuning = Value(); break;
                    case "--out": outDir = Value(); break;
                    // Returns at once, so arguments after it are not checked, while a bad one
                    // before it has already failed.
                    case "--help":
                        stdout.WriteLine(Usage);
                        return 0;
                    default: throw new FormatException($"unknown argument \"{rest[i]}\"");
                }
            }
        }
        catch (FormatException e)
        {
            stderr.WriteLine($"torvo sim: {e.Message}; {Usage}");
            return 2;
        }
        if (policies.Count == 0) policies.AddRange(SimPolicy.All);

        string? tuningJson = null;
        if (tuning is not null)
        {
            try { tuningJson = File.ReadAllText(tuning); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"torvo sim: cannot read the tuning table \"{tuning}\": {e.Message}");
                return 2;
            }
        }

        // The console setting is shared by the whole process, so the old value is kept for the
        // finally block to put back.
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        var warnings = new List<string>();
        void Sink(LogLevel level, string message)
        {
            // The lock keeps the list intact should messages arrive from more than one thread.
            if (level >= LogLevel.Warning) lock (warnings) warnings.Add($"{level}: {message}");
        }
        Log.AddSink(Sink);
        try
        {
            Directory.CreateDirectory(outDir);
            var results = new List<SimResult>();
            foreach (var policy in policies)
            {
                // Each policy gets equal settings, seed included, so the runs differ only in the
                // policy. Cars and hours stay null when not given.
                var settings = new SimSettings { Cars = cars, Hours = hours, Seed = seed, TuningJson = tuningJson };
                using var sim = new Simulator(settings, policy);
                results.Add(sim.Run());
            }
            // An empty curve counts as level 0, because Max throws on an empty sequence of ints.
            int maxTools = results.Max(r => r.Curve.Count == 0 ? 0 : r.Curve.Max(p => p.ToolsLevel));
            string csv = Path.Combine(outDir, "cars.csv");
            File.WriteAllText(csv, SimReport.Csv(results));
            string chart = Path.Combine(outDir, "money.png");
            SimChart.Write(results, chart);
            // The summary is given at least level 4: a best level of 2 passes 4, a best level of 6
            // passes 6.
            string summary = SimReport.Summary(results, Math.Max(maxTools, 4));
            File.WriteAllText(Path.Combine(outDir, "summary.txt"), summary);
            stdout.Write(summary);
            stdout.WriteLine($"wrote {csv} and {chart}");
            if (warnings.Count > 0)
            {
                stderr.WriteLine($"torvo sim: the game logged {warnings.Count} warning(s) or error(s); the first:");
                foreach (var w in warnings.Take(5)) stderr.WriteLine("  " + w);
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Only the exception types in the filter become exit code 1; others reach the caller
            // after the finally block has run.
            stderr.WriteLine($"torvo sim: {e.Message}");
            return 1;
        }
        finally
        {
            Log.RemoveSink(Sink);
            Log.ToConsole = console;
        }
    }

    /// <summary>
    /// Refuses zero, negatives and numbers too big for an int, such as 3000000000, with the same
    /// message; the FormatException becomes a usage error in Run.
    /// </summary>
    static int Positive(string text, string option) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0
            ? v
            : throw new FormatException($"{option} needs a positive whole number, not \"{text}\"");
}
