using System.Globalization;
using Torvo.Engine;

namespace Torvo.Game.Core;

/// <summary>Where a loaded state came from.</summary>
public enum SaveSource
{
    NewGame,
    Save,
    Backup,
}

public sealed class SaveLoadOutcome
{
    internal SaveLoadOutcome(SaveSource source, object? root, IReadOnlyList<string> steps)
    {
        Source = source;
        Root = root;
        Steps = steps;
    }

    public SaveSource Source { get; }
    /// <summary>The loaded root; null for a new game.</summary>
    public object? Root { get; }
    /// <summary>What happened, one line per step (also written to the log).</summary>
    public IReadOnlyList<string> Steps { get; }
}

/// <summary>
/// The save on disk. A write goes to a temporary file in the same folder, is flushed to the device, and
/// replaces the save by a rename that keeps the previous generation as ".bak"; the folder is flushed last.
/// A crash or power loss at any moment therefore leaves the old save or the new one, never a mix. Loading
/// keeps an unreadable file aside as ".bad-yyMMddHHmmss" and falls back to the previous generation.
/// </summary>
public static class SaveFileStore
{
    public static string TempPath(string path) => path + ".tmp";
    public static string BackupPath(string path) => path + ".bak";

    /// <summary>Where the next previous generation is put together before it replaces ".bak".</summary>
    public static string BackupTempPath(string path) => path + ".bak.tmp";

    /// <summary>For tests: opens the temporary file a save image is written to (a full disk is simulated here).</summary>
    internal static Func<string, Stream> OpenTemp { get; set; } = DefaultOpenTemp;

    internal static Stream DefaultOpenTemp(string temp) => new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);

    /// <summary>
    /// Writes the image durably and atomically. Throws IOException or UnauthorizedAccessException on failure,
    /// leaving the save and its previous generation as they were.
    /// </summary>
    /// <remarks>
    /// The previous generation is first put together beside ".bak" (a second name for the current save, or a copy)
    /// and renamed over it, and only then does the new image take the save's name: at every moment of the sequence
    /// two readable generations are on disk, the save and ".bak".
    /// </remarks>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> image)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        string temp = TempPath(full);
        try
        {
            using var fs = OpenTemp(temp);
            fs.Write(image);
            if (fs is FileStream file) file.Flush(flushToDisk: true);
            else fs.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A half-written image would only take the space a full disk no longer has.
            TryDelete(temp);
            throw;
        }
        if (File.Exists(full))
        {
            string backupTemp = BackupTempPath(full);
            TryDelete(backupTemp);
            if (!FileLinks.TryHardLink(full, backupTemp)) CopyDurably(full, backupTemp);
            File.Move(backupTemp, BackupPath(full), overwrite: true);
        }
        File.Move(temp, full, overwrite: true);
        DirectorySync.Flush(dir);
    }

    static void CopyDurably(string from, string to)
    {
        try
        {
            using var src = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var dst = new FileStream(to, FileMode.Create, FileAccess.Write, FileShare.None);
            src.CopyTo(dst);
            dst.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(to);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Deletes the save, its previous generation and any temporary file. Returns whether the save itself existed.</summary>
    public static bool Delete(string path)
    {
        bool existed = File.Exists(path);
        foreach (var p in new[] { path, BackupPath(path), TempPath(path), BackupTempPath(path) })
            if (File.Exists(p)) File.Delete(p);
        return existed;
    }

    /// <summary>
    /// Loads the save at path, or its previous generation, or nothing (a new game). accept decides whether a
    /// root is the expected record; a file that fails it counts as unreadable. Never throws for bad files.
    /// </summary>
    public static SaveLoadOutcome Load(string path, Func<object?, bool> accept, Func<DateTime>? clock = null)
    {
        clock ??= () => DateTime.Now;
        var steps = new List<string>();
        void Step(string line, bool problem)
        {
            steps.Add(line);
            if (problem) Log.Warning("SAVE: " + line);
            else Log.Info("SAVE: " + line);
        }

        bool mainPresent = File.Exists(path) || Directory.Exists(path);
        if (mainPresent)
        {
            var main = EasySerializer.ReadFile(path);
            if (main.Ok && accept(main.Root))
            {
                foreach (var note in main.Notes) Log.Info("SAVE: " + note);
                steps.Add("loaded " + path);
                return new SaveLoadOutcome(SaveSource.Save, main.Root, steps);
            }
            string reason = main.Ok ? $"its content is a {main.Root?.GetType().Name ?? "null"}, not a save record" : main.Error!;
            Step($"{path} is unreadable ({reason})", problem: true);
            MoveAside(path, clock(), Step);
        }

        string backup = BackupPath(path);
        if (File.Exists(backup) || Directory.Exists(backup))
        {
            var bak = EasySerializer.ReadFile(backup);
            if (bak.Ok && accept(bak.Root))
            {
                foreach (var note in bak.Notes) Log.Info("SAVE: " + note);
                Step($"loaded the previous generation {backup}", problem: mainPresent);
                return new SaveLoadOutcome(SaveSource.Backup, bak.Root, steps);
            }
            string reason = bak.Ok ? "its content is not a save record" : bak.Error!;
            Step($"{backup} is unreadable too ({reason})", problem: true);
            MoveAside(backup, clock(), Step);
        }

        Step(mainPresent ? "no readable save is left; starting a new game" : "no save file; starting a new game", problem: mainPresent);
        return new SaveLoadOutcome(SaveSource.NewGame, null, steps);
    }

    /// <summary>Copies the save to name.bad-yyMMddHHmmss, keeping what a repair leaves out. Null when it could not be copied.</summary>
    public static string? KeepCopy(string path, DateTime now)
    {
        string stamp = now.ToString("yyMMddHHmmss", CultureInfo.InvariantCulture);
        string target = path + ".bad-" + stamp;
        for (int i = 2; File.Exists(target) || Directory.Exists(target); i++) target = $"{path}.bad-{stamp}-{i}";
        try
        {
            File.Copy(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SAVE: could not keep a copy of {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Renames a bad file (or a folder in its place) to name.bad-yyMMddHHmmss, never overwriting an earlier one.</summary>
    static void MoveAside(string path, DateTime now, Action<string, bool> step)
    {
        string stamp = now.ToString("yyMMddHHmmss", CultureInfo.InvariantCulture);
        string target = path + ".bad-" + stamp;
        for (int i = 2; File.Exists(target) || Directory.Exists(target); i++) target = $"{path}.bad-{stamp}-{i}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            DirectorySync.Flush(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
            step($"kept the unreadable file as {target}", true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            step($"could not keep {path} aside: {e.Message}", true);
        }
    }
}
