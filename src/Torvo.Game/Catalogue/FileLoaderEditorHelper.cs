using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Catalogue;

/// <summary>
/// Picture files in the data folder (the car photos and card pictures) and the comma-separated table reader
/// shared by the catalogues.
/// </summary>
public static class FileLoaderEditorHelper
{
    /// <summary>Size of a car photograph in pixels, as the camera rig renders it now (older saves hold 512 × 384 ones).</summary>
    public static readonly Vector2 PhotoRenderSize = new(1024, 768);

    /// <summary>One line of a table: its cells (padded to the header's count) and its line number in the source.</summary>
    internal readonly record struct CsvRow(int line, string[] cells);

    static readonly char[] TrimChars = [' ', '\t', '\r'];

    /// <summary>
    /// The lines of a table, split at any of the delimiter characters (no quoting). The first line fixes the
    /// number of columns; a longer line is logged and left out, a shorter one gets empty cells.
    /// </summary>
    internal static List<CsvRow> ReadRows(string? text, string delimiter, string tableName)
    {
        var rows = new List<CsvRow>();
        if (string.IsNullOrEmpty(text)) return rows;
        var separators = delimiter.ToCharArray();
        var lines = text.Split('\n');
        int columns = -1;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim(TrimChars);
            if (line.Length == 0) continue;
            var cells = line.Split(separators);
            if (columns < 0) columns = cells.Length;
            else if (cells.Length > columns)
            {
                Log.Error($"{tableName} line {i + 1}: {cells.Length} cells but the header has {columns}; line skipped");
                continue;
            }
            else if (cells.Length < columns)
            {
                var padded = new string[columns];
                Array.Fill(padded, "");
                cells.CopyTo(padded, 0);
                cells = padded;
            }
            rows.Add(new CsvRow(i + 1, cells));
        }
        return rows;
    }

    /// <summary>The table of a text asset as a grid indexed [column, row]; empty without a source.</summary>
    public static string[,] loadCSV(TextAsset? textAsset, string delimiter)
    {
        var rows = ReadRows(textAsset?.text, delimiter, textAsset?.name ?? "table");
        int columns = rows.Count == 0 ? 0 : rows[0].cells.Length;
        var grid = new string[columns, rows.Count];
        for (int r = 0; r < rows.Count; r++)
            for (int c = 0; c < columns; c++)
                grid[c, r] = rows[r].cells[c];
        return grid;
    }

    /// <summary>Writes a grid [column, row] back into the text asset in memory (the authoring tool's save).</summary>
    public static void saveCSV(string[,] grid, TextAsset? textAsset, string delimiter)
    {
        if (textAsset is null) return;
        int columns = grid.GetLength(0), rows = grid.GetLength(1);
        var lines = new string[rows];
        var cells = new string[columns];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++) cells[c] = grid[c, r] ?? "";
            lines[r] = string.Join(delimiter, cells);
        }
        textAsset.text = string.Join(Environment.NewLine, lines);
    }

    /// <summary>
    /// The path of a picture file. Names come from the save, so with <paramref name="addPath"/> a name that
    /// would lead out of the data folder is refused (null).
    /// </summary>
    static string? Resolve(string fileName, bool addPath)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        if (!addPath) return fileName;
        if (fileName.Any(char.IsControl))
        {
            Log.Error($"Picture file name '{fileName.Replace("\0", "\\0", StringComparison.Ordinal)}' holds control characters; refused");
            return null;
        }
        if (IsOwnFile(Path.GetFileName(fileName)))
        {
            // A picture name from the save must never reach the save itself, the preferences or the log.
            Log.Error($"Picture file name '{fileName}' names one of the game's own files; refused");
            return null;
        }
        var folder = Path.GetFullPath(Application.persistentDataPath);
        var full = Path.GetFullPath(Application.persistentDataPath + "/" + fileName);
        var inside = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        if (full.StartsWith(inside, StringComparison.Ordinal)) return full;
        Log.Error($"Picture file name '{fileName}' leads out of the data folder; refused");
        return null;
    }

    static readonly string[] OwnFiles = { Core.PersistenceData.SaveName, PlayerPrefs.FileName, "torvo.log" };

    internal static bool IsOwnFile(string name)
    {
        foreach (var own in OwnFiles)
            if (name.StartsWith(own, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public static bool IsSpriteFileExists(string fileName, bool addPath)
    {
        var path = Resolve(fileName, addPath);
        if (path is null) return false;
        if (PictureWrites.RecentPicture(path) is not null) return true;
        PictureWrites.WaitFor(path);
        return File.Exists(path);
    }

    /// <summary>
    /// The photo in a picture file as a sprite of the photo size with its pivot at the bottom-left corner;
    /// null when the file is missing or cannot be read or decoded.
    /// </summary>
    public static Sprite? LoadSpriteFromFile(string fileName, bool addPath)
    {
        var path = Resolve(fileName, addPath);
        if (path is null) return null;
        // A photograph just taken is still in memory: no need to wait for its file and decode it again.
        if (PictureWrites.RecentPicture(path) is { } recent)
        {
            var copy = new Texture2D(recent.width, recent.height, TextureFormat.RGB565, false) { name = fileName, filterMode = FilterMode.Bilinear };
            copy.SetPixels32(recent.GetPixelSpan().ToArray());
            copy.Apply();
            var fresh = Sprite.Create(copy, new Rect(0, 0, copy.width, copy.height), Vector2.Zero);
            fresh.name = fileName;
            return fresh;
        }
        PictureWrites.WaitFor(path);
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Picture file '{path}' cannot be read: {e.Message}");
            return null;
        }
        // 5-6-5 colour is enough for a photo shown in lists and halves its memory.
        var texture = new Texture2D(2, 2, TextureFormat.RGB565, false) { name = fileName, filterMode = FilterMode.Bilinear };
        bool decoded;
        try { decoded = texture.LoadImage(bytes); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Picture file '{path}' is damaged: {e.Message}");
            return null;
        }
        if (!decoded)
        {
            Log.Error($"Picture file '{path}' is not a picture that can be decoded");
            return null;
        }
        // The whole picture, whatever size it was taken at: photographs of older versions are smaller.
        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), Vector2.Zero);
        sprite.name = fileName;
        return sprite;
    }

    /// <summary>Copies the first file over the second; false when the first does not exist or the copy fails.</summary>
    public static bool CopyFiles(string fileName, string fileName2, bool addPath)
    {
        var from = Resolve(fileName, addPath);
        var to = Resolve(fileName2, addPath);
        if (from is null || to is null || !File.Exists(from)) return false;
        try
        {
            File.Copy(from, to, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Copying picture '{from}' to '{to}' failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Deletes the file; false when it does not exist or cannot be deleted.</summary>
    public static bool RemoveSpriteFile(string fileName, bool addPath)
    {
        var path = Resolve(fileName, addPath);
        if (path is null || !File.Exists(path)) return false;
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Removing picture '{path}' failed: {e.Message}");
            return false;
        }
    }
}
