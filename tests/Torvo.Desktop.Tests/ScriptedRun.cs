using System.Diagnostics;

namespace Torvo.Desktop.Tests;

/// <summary>Runs the built game as its own process on an input script from tests/scripts, as a player's machine would.</summary>
static class ScriptedRun
{
    public static string ScriptPath(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "tests", "scripts", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"tests/scripts/{name} above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs the game with <paramref name="args"/> in <paramref name="dir"/> (its data and working folder).</summary>
    public static (int exit, string output) Run(string dir, TimeSpan timeout, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "torvo.dll");
        Assert.True(File.Exists(exe), "torvo.dll next to the tests");
        Directory.CreateDirectory(dir);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            // A script's screenshot names are relative; keep anything a run writes out of the repository.
            WorkingDirectory = dir,
        };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dir);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(timeout), "the game did not finish the script");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// The run ended by its script's own quit before <paramref name="frames"/> ran out, exit 0, with nothing refused,
    /// missing or failed in the log; returns the log.
    /// </summary>
    public static string AssertFinishedCleanly(string dir, int exit, string output, int frames)
    {
        var log = File.ReadAllText(Path.Combine(dir, "torvo.log"));
        Assert.True(exit == 0, $"exit {exit}\n{output}\n{log}");
        Assert.Matches(@"quit after \d+ frames", log);
        Assert.DoesNotContain($"quit after {frames} frames", log);
        var complaints = Complaints(log);
        Assert.True(complaints.Count == 0, string.Join("\n", complaints));
        return log;
    }

    /// <summary>
    /// The log's warnings and errors, less the note that headless runs write no screenshots and the display's
    /// refusal of a window that a later try opened (the run would have failed otherwise).
    /// </summary>
    public static List<string> Complaints(string log) => log.Split('\n')
        .Where(l => l.Contains(" Warning ") || l.Contains(" Error "))
        .Where(l => !l.Contains("no screenshot is written") && !l.Contains("the display refused the window"))
        .ToList();
}
