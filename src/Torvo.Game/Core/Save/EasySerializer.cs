using Torvo.Engine;

namespace Torvo.Game.Core;

/// <summary>The outcome of reading a save file: the root object, or the one-line reason it could not be read.</summary>
public sealed class SaveReadResult
{
    internal SaveReadResult(bool exists, object? root, string? error, IReadOnlyCollection<string> notes)
    {
        Exists = exists;
        Root = root;
        Error = error;
        Notes = notes;
    }

    public bool Exists { get; }
    public object? Root { get; }
    /// <summary>Why the file was rejected; null when it was read.</summary>
    public string? Error { get; }
    /// <summary>Members skipped or left at their defaults while reading, for the log and the checker.</summary>
    public IReadOnlyCollection<string> Notes { get; }
    public bool Ok => Error == null;
}

/// <summary>
/// Saves and loads object graphs in the game's own binary format: a checksummed header, type definitions
/// by name, object identity kept, arrays with their length, records member by member by name.
/// </summary>
public static class EasySerializer
{
    [ThreadStatic] static GraphWriter? t_writer;

    /// <summary>The complete file image of a graph: header and payload. Throws when the graph holds something unsaveable.</summary>
    public static byte[] SerializeToBytes(object graph)
    {
        var writer = t_writer ??= new GraphWriter();
        return writer.WriteFile(graph);
    }

    /// <summary>Reads a file image. Throws <see cref="SaveFormatException"/> with the reason when it cannot be read.</summary>
    public static object? DeserializeFromBytes(byte[] file, VersionDeserializationBinder? binder = null) =>
        Read(file, binder ?? new VersionDeserializationBinder(), out _);

    internal static object? Read(byte[] file, VersionDeserializationBinder binder, out IReadOnlyCollection<string> notes)
    {
        var payload = SaveFileHeader.Open(file);
        var reader = new GraphReader(file, SaveFileHeader.Size, payload.Length, binder);
        try
        {
            var root = reader.ReadRoot();
            notes = reader.Notes;
            return root;
        }
        catch (SaveFormatException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A file that passed its checksum but still breaks a reading constructor or a type rule.
            throw new SaveFormatException($"unreadable: {e.GetType().Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Writes the graph to path through a temporary file that replaces the old one in a single step, keeping
    /// the previous generation as path + ".bak". False when the file could not be opened; errors while
    /// building the image reach the caller.
    /// </summary>
    public static bool SerializeObjectToFile(object graph, string path)
    {
        byte[] image = SerializeToBytes(graph);
        try
        {
            SaveFileStore.WriteAtomic(path, image);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SAVE: cannot write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The root object of the file at path, or null when there is no file or it cannot be read.</summary>
    public static object? DeserializeObjectFromFile(string path) => ReadFile(path).Root;

    // The header is checked before the rest is read, and only the announced payload is read: a file that is not
    // a save, or claims more than a save may hold, costs sixteen bytes.
    static byte[] ReadBounded(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        long length = fs.Length;
        Span<byte> header = stackalloc byte[SaveFileHeader.Size];
        int got = fs.ReadAtLeast(header, SaveFileHeader.Size, throwOnEndOfStream: false);
        int payload = SaveFileHeader.CheckPrefix(header[..got], length);
        var bytes = new byte[SaveFileHeader.Size + payload];
        header.CopyTo(bytes);
        fs.ReadExactly(bytes, SaveFileHeader.Size, payload);
        return bytes;
    }

    /// <summary>Reads a save file and says why when it cannot. Never throws for a bad or missing file.</summary>
    public static SaveReadResult ReadFile(string path, VersionDeserializationBinder? binder = null)
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(path)) return new SaveReadResult(true, null, "a folder stands where the save file should be", Array.Empty<string>());
            if (!File.Exists(path)) return new SaveReadResult(false, null, "there is no save file", Array.Empty<string>());
            bytes = ReadBounded(path);
        }
        catch (SaveFormatException e)
        {
            return new SaveReadResult(true, null, e.Message, Array.Empty<string>());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new SaveReadResult(true, null, $"cannot read the file: {e.Message}", Array.Empty<string>());
        }
        try
        {
            var root = Read(bytes, binder ?? new VersionDeserializationBinder(), out var notes);
            return new SaveReadResult(true, root, null, notes);
        }
        catch (SaveFormatException e)
        {
            return new SaveReadResult(true, null, e.Message, Array.Empty<string>());
        }
    }
}
