using System.Diagnostics;

namespace Torvo.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine log. <see cref="Debug"/> is the coloured diagnostic channel and is compiled out of Release builds;
/// the other levels go to the console and, once a data folder is known, to torvo.log in it. Sinks see every line.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly List<Action<LogLevel, string>> Sinks = new();
    static StreamWriter? _file;
    static string? _filePath;
    // After a failed write the file is left alone for a while (a full disk stays full for some time); lines go
    // to standard error meanwhile.
    static long _fileRetryAt;
    const int FileRetryMs = 30_000;

    /// <summary>When false nothing is written to the console (tests keep their output clean).</summary>
    public static bool ToConsole { get; set; } = true;

    [Conditional("DEBUG")]
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, context + ": " + e);

    public static void AddSink(Action<LogLevel, string> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (Gate) Sinks.Remove(sink); }

    /// <summary>Starts (or moves) the log file; called when the data folder is settled.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            if (_filePath == path) return;
            CloseFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                _filePath = path;
            }
            catch (IOException e) { WriteConsole(LogLevel.Warning, "log file unavailable: " + e.Message); }
            catch (UnauthorizedAccessException e) { WriteConsole(LogLevel.Warning, "log file unavailable: " + e.Message); }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
            _fileRetryAt = 0;
        }
    }

    static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] sinks;
        lock (Gate)
        {
            sinks = Sinks.Count == 0 ? Array.Empty<Action<LogLevel, string>>() : Sinks.ToArray();
            bool fileFailed = level != LogLevel.Debug && !WriteFile(level, message);
            WriteConsole(level, message, force: fileFailed);
        }
        foreach (var s in sinks) s(level, message);
    }

    // False when a log file is set but the line did not reach it. Never throws: logging must not take the game down.
    static bool WriteFile(LogLevel level, string message)
    {
        if (_filePath is null) return true;
        if (_fileRetryAt != 0 && Environment.TickCount64 < _fileRetryAt) return false;
        _file ??= ReopenQuietly(_filePath);
        if (_file is null)
        {
            _fileRetryAt = Environment.TickCount64 + FileRetryMs;
            return false;
        }
        try
        {
            _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}");
            if (_fileRetryAt != 0)
            {
                _fileRetryAt = 0;
                TryConsole(LogLevel.Info, "log file writable again: " + _filePath);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // A failed write may leave the line in the writer's buffer; it is dropped so it is not written twice.
            var path = _filePath;
            try { _file.Dispose(); } catch (Exception d) when (d is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            _file = ReopenQuietly(path);
            _fileRetryAt = Environment.TickCount64 + FileRetryMs;
            TryConsole(LogLevel.Warning, $"log file {path} cannot be written ({e.Message}); logging to standard error for {FileRetryMs / 1000} s");
            return false;
        }
    }

    static StreamWriter? ReopenQuietly(string? path)
    {
        if (path is null) return null;
        try { return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static void TryConsole(LogLevel level, string message) => WriteConsole(level, message, force: true);

    static void WriteConsole(LogLevel level, string message, bool force = false)
    {
        if (!ToConsole && !force) return;
        try { WriteConsoleLine(level, message); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    static void WriteConsoleLine(LogLevel level, string message)
    {
        var err = Console.Error;
        if (level == LogLevel.Debug) err.WriteLine("\u001b[36m[debug]\u001b[0m " + message);
        else if (level == LogLevel.Info) err.WriteLine("[info] " + message);
        else if (level == LogLevel.Warning) err.WriteLine("\u001b[33m[warn]\u001b[0m " + message);
        else err.WriteLine("\u001b[31m[error]\u001b[0m " + message);
    }
}
