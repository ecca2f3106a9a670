/*
 * Starts the built torvo program as a separate process and judges it from outside, by exit code,
 * stdout, stderr, the log and the save file. Every test prepares a fault in its own temporary
 * folder, calls Run, and inspects the Outcome; the signal test also acts on the live process
 * through the whileRunning callback. CraftedSaves supplies a small binary save with a header built
 * for its payload, so a test can offer a record of an unexpected shape.
 */
using System.Diagnostics;
using System.Text;
using Torvo.Game.Core;

namespace Torvo.Desktop.Tests;

/// <summary>The real executable on crafted data folders, bad command lines and signals.</summary>
public sealed class FaultRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so theory rows do not share a folder, log or
    /// save.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("torvo-fault").FullName;

    public void Dispose()
    {
        // Cleanup is best effort: a file still held open or protected must not turn a finished
        // test into a failure.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    internal sealed record Outcome(int exit, string stdout, string stderr, TimeSpan took);

    /// <summary>Runs torvo with the arguments; <paramref name="whileRunning"/> gets the process once it started.</summary>
    internal static Outcome Run(IEnumerable<string> args, Action<Process>? whileRunning = null, int timeoutSeconds = 60)
    {
        // The program is taken from the test's own output folder and started through the dotnet
        // host, so torvo.dll has to be built there.
        var exe = Path.Combine(AppContext.BaseDirectory, "torvo.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each entry as one argument, including "" and " ", which the empty
        // folder name cases depend on; a joined string would need its own quoting.
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // The handlers run on other threads while this one waits, hence the locks. A null Data
        // marks the end of the stream and is not a line.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        // Both pipes are drained while the process runs. If one filled up unread, the child would
        // block on its write and look like a hang.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        whileRunning?.Invoke(p);
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            // The whole tree is killed so that no child of a hung run outlives the test and keeps
            // files in the folder open.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"torvo {string.Join(' ', args)} did not end within {timeoutSeconds} s");
        }
        // The wait with a timeout can return before the last output lines have been handled. This
        // one without a timeout also waits for both streams to end, so the builders are complete
        // when read.
        p.WaitForExit();
        return new Outcome(p.ExitCode, stdout.ToString(), stderr.ToString(), watch.Elapsed);
    }

    /// <summary>
    /// A missing log reads as empty text, so a run that stopped before logging gives a plain
    /// assertion failure instead of a file exception.
    /// </summary>
    string LogText() => File.Exists(Path.Combine(_dir, "torvo.log")) ? File.ReadAllText(Path.Combine(_dir, "torvo.log")) : "";

    [Theory]
    [InlineData("--headless", "--data-dir", "")]
    [InlineData("--headless", "--data-dir", " ")]
    [InlineData("save", "check", "--data-dir", "")]
    [InlineData("save", "dump", "--data-dir", "")]
    [InlineData("save", "check", "--data-dir=")]
    public void An_empty_data_folder_name_is_a_usage_error(params string[] args)
    {
        var r = Run(args);
        Assert.Equal(2, r.exit);
        Assert.Contains("--data-dir", r.stderr);
        Assert.DoesNotContain("Unhandled", r.stderr);
    }

    [Fact]
    public void Save_check_rejects_a_save_record_stored_member_by_member()
    {
        byte[] image = CraftedSaves.MemberByMemberSaveData();
        // The payload comes to 64 bytes: 3 leading bytes, 11 and 25 for the two type names, 1 for
        // the member count, 13 and 9 for the member names, and 2 for the values. The limit of 100
        // leaves 35 for the header.
        Assert.True(image.Length < 100, $"the crafted file is small ({image.Length} bytes)");
        File.WriteAllBytes(SaveInspector.SavePathIn(_dir), image);
        var r = Run(new[] { "save", "check", "--data-dir", _dir });
        Assert.Equal(1, r.exit);
        Assert.Contains("not a save record", r.stderr);
        Assert.DoesNotContain("Unhandled", r.stderr);
    }

    [Fact]
    public void A_huge_drag_in_an_input_script_is_refused_before_the_first_frame()
    {
        string script = Path.Combine(_dir, "drag.txt");
        // The last number is the drag's length in frames, far above the 36000 that one drag may
        // have.
        File.WriteAllText(script, "1 drag 0 0 1 1 20000000\n");
        var r = Run(new[] { "--headless", "--frames", "5", "--data-dir", _dir, "--input-script", script });
        Assert.Equal(2, r.exit);
        // The message may appear on stderr or in the log, so the two texts are searched as one.
        Assert.Contains("drag.txt line 1", r.stderr + LogText());
    }

    [Fact]
    public void A_log_on_a_full_device_does_not_stop_the_game()
    {
        if (!File.Exists("/dev/full")) return; // the device that is always full exists on Linux only
        // The link must be in place before the run, so that opening torvo.log succeeds and the
        // writes to it are what fail.
        File.CreateSymbolicLink(Path.Combine(_dir, "torvo.log"), "/dev/full");
        var r = Run(new[] { "--headless", "--frames", "400", "--data-dir", _dir });
        Assert.Equal(0, r.exit);
        Assert.Contains("cannot be written", r.stderr);
        Assert.Contains("quit after 400 frames", r.stderr);
        Assert.True(SaveInspector.Check(SaveInspector.SavePathIn(_dir)).Ok);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_ends_with_a_failure_and_warns_once_about_prefs()
    {
        // A file where the folder should be fails every write, for root too (a read-only folder does not).
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "not a folder");
        var r = Run(new[] { "--headless", "--frames", "600", "--data-dir", file });
        Assert.Equal(3, r.exit);
        Assert.Contains("could not be saved", r.stderr);
        Assert.Contains(file, r.stderr);
        int prefsWarnings = r.stderr.Split('\n').Count(l => l.Contains("prefs.json not written", StringComparison.Ordinal));
        Assert.Equal(1, prefsWarnings);
        // The file that blocks the folder must survive with its text unchanged, not be replaced by
        // a directory.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_quit_signal_ends_the_game_as_a_normal_quit(string signal)
    {
        // No frame limit is given, so the signal has to end the run; if it did not, Run would kill
        // the process after 60 seconds and fail.
        var r = Run(new[] { "--headless", "--data-dir", _dir, "--dev-churn" }, p =>
        {
            // Wait until the main scene has saved once, then ask the process to end.
            var save = SaveInspector.SavePathIn(_dir);
            // Polls every 50 ms for at most 30 seconds, and stops early if the process has already
            // ended by itself.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(save) && DateTime.UtcNow < until && !p.HasExited) Thread.Sleep(50);
            Thread.Sleep(500);
            using var kill = Process.Start("kill", new[] { "-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!;
            kill.WaitForExit();
        });
        Assert.Equal(0, r.exit);
        string log = LogText();
        Assert.Contains("quit on signal SIG" + signal, log);
        Assert.Contains("quit after", log);
        Assert.True(SaveInspector.Check(SaveInspector.SavePathIn(_dir)).Ok);
    }
}

/// <summary>Save files built byte by byte, for what the writer would never produce.</summary>
internal static class CraftedSaves
{
    public static byte[] Image(byte[] payload)
    {
        var file = new byte[SaveFileHeader.Size + payload.Length];
        // The header is written from the payload itself, so the two belong together and a check
        // gets as far as the record.
        SaveFileHeader.Write(file, payload);
        payload.CopyTo(file, SaveFileHeader.Size);
        return file;
    }

    static void Str(List<byte> b, string s)
    {
        // The prefix counts UTF-8 bytes, not characters, so it must be taken after encoding.
        var bytes = Encoding.UTF8.GetBytes(s);
        VarUInt(b, (ulong)bytes.Length);
        b.AddRange(bytes);
    }

    static void VarUInt(List<byte> b, ulong v)
    {
        // Writes seven bits at a time, lowest first, with the high bit set on every byte but the
        // last. For 300 the cast keeps 0xAC, the shift leaves 2, and the output is AC 02. Values
        // below 0x80, zero included, take one byte.
        while (v >= 0x80) { b.Add((byte)(v | 0x80)); v >>= 7; }
        b.Add((byte)v);
    }

    /// <summary>A save record written as a plain record with a null order list, so no reading constructor runs.</summary>
    public static byte[] MemberByMemberSaveData()
    {
        var b = new List<byte> { 10, 0, 4 }; // record, new type definition, kind record
        Str(b, "Torvo.Game");
        Str(b, "Torvo.Game.Core.SaveData");
        // Two members follow: first both names, then both values in the same order. Count, names
        // and values must be changed together.
        VarUInt(b, 2);
        Str(b, "repairOrders");
        Str(b, "MapBarns");
        b.Add(0); // null
        b.Add(0);
        return Image(b.ToArray());
    }
}
