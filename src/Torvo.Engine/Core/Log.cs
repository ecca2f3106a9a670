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
        }
    }

    static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] sinks;
        lock (Gate)
        {
            sinks = Sinks.Count == 0 ? Array.Empty<Action<LogLevel, string>>() : Sinks.ToArray();
            if (level != LogLevel.Debug)
                _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}");
            WriteConsole(level, message);
        }
        foreach (var s in sinks) s(level, message);
    }

    static void WriteConsole(LogLevel level, string message)
    {
        if (!ToConsole) return;
        var err = Console.Error;
        if (level == LogLevel.Debug) err.WriteLine("\u001b[36m[debug]\u001b[0m " + message);
        else if (level == LogLevel.Info) err.WriteLine("[info] " + message);
        else if (level == LogLevel.Warning) err.WriteLine("\u001b[33m[warn]\u001b[0m " + message);
        else err.WriteLine("\u001b[31m[error]\u001b[0m " + message);
    }
}
