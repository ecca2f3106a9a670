using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Torvo.Desktop.Tests;

/// <summary>
/// Gives this test process an X server of its own when it was started on a virtual one (xvfb-run). xvfb-run -a
/// picks a number whose lock file it does not see, but sessions with their own /tmp share the abstract socket
/// names: clients of that number may then reach another session's server, which refuses them, or vanishes when
/// that session ends. This server picks a number itself among those free of every socket, accepts only clients
/// holding this process's cookie, and ends within a second of the test process.
/// A real desktop's display is kept, so the window tests run on its graphics card.
/// </summary>
static class PrivateDisplay
{
    public static string? display { get; private set; }

    /// <summary>The display the process was started with.</summary>
    public static string? inherited { get; } = Environment.GetEnvironmentVariable("DISPLAY");

#pragma warning disable CA2255 // the test host loads this assembly once; its windows need the display before any test runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Start()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (string.IsNullOrEmpty(inherited) || !IsVirtual(inherited)) return;
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) return;
        try
        {
            var auth = Path.Combine(Path.GetTempPath(), "torvo-xauth-" + Guid.NewGuid().ToString("N"));
            WriteCookie(auth);
            var psi = new ProcessStartInfo("/bin/sh")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            // The server writes its display number to the pipe once it accepts clients; the loop ends it (and the
            // cookie) when this process is gone, however it ended.
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("exec 2>/dev/null; \"$1\" -displayfd 1 -nolisten tcp -auth \"$2\" -screen 0 1280x720x24 & x=$!; " +
                "while kill -0 \"$3\" && kill -0 $x; do sleep 1; done; kill $x; rm -f \"$2\"");
            psi.ArgumentList.Add("sh");
            psi.ArgumentList.Add(xvfb);
            psi.ArgumentList.Add(auth);
            psi.ArgumentList.Add(Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            var shell = Process.Start(psi)!;
            var line = shell.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                Console.Error.WriteLine($"tests: no private X server came up; the window tests use {inherited}");
                return;
            }
            display = ":" + n.ToString(CultureInfo.InvariantCulture);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("XAUTHORITY", auth);
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"tests: no private X server ({e.Message}); the window tests use {inherited}");
        }
    }

    /// <summary>Whether a local display is served by Xvfb: its lock file names the server's process.</summary>
    internal static bool IsVirtual(string display)
    {
        if (!display.StartsWith(':')) return false;
        var number = display[1..].Split('.')[0];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _)) return false;
        try
        {
            var pid = File.ReadAllText($"/tmp/.X{number}-lock").Trim();
            return File.ReadAllText($"/proc/{pid}/comm").Trim() == "Xvfb";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>An authority file with one cookie for any display number (the server picks its number later).</summary>
    static void WriteCookie(string path)
    {
        const string Scheme = "MIT-MAGIC-COOKIE-1";
        using var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        void Field(ReadOnlySpan<byte> bytes)
        {
            f.WriteByte((byte)(bytes.Length >> 8));
            f.WriteByte((byte)bytes.Length);
            f.Write(bytes);
        }
        f.WriteByte(0xFF); // family: any address
        f.WriteByte(0xFF);
        Field([]); // address
        Field([]); // display number: any
        Field(System.Text.Encoding.ASCII.GetBytes(Scheme));
        Field(RandomNumberGenerator.GetBytes(16));
    }
}
