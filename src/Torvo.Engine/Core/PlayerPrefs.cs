/*
 * Keeps preferences as JSON nodes in a dictionary that is filled from disk the first time Values
 * is used. Setters change only memory and raise _dirty; FlushIfDirty or Save later writes the
 * whole dictionary through a temporary file. A file that could not be read or moved aside sets
 * _readFailed, which blocks writing until DeleteAll or Unload clears it. A failed write leaves
 * _dirty as it was, so FlushIfDirty tries again once the pause is over. The static state has no
 * lock, so calls must not overlap across threads.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Torvo.Engine;

/// <summary>
/// The key-value preference store: prefs.json in the data folder, read on first use, written atomically
/// at the end of a frame in which something changed, on <see cref="Save"/> and on quit.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Null means not loaded yet; an empty dictionary means loaded with nothing in it.
    /// </summary>
    static Dictionary<string, JsonNode?>? _values;
    static bool _dirty;
    static bool _readFailed;
    // A failed write is retried with a growing pause and reported once per different reason, not every frame.
    static string? _lastWriteError;
    /// <summary>
    /// In Environment.TickCount64 milliseconds; 0 means no pause is running.
    /// </summary>
    static long _retryAt;
    static int _failedWrites;
    public const string FileName = "prefs.json";

    /// <summary>
    /// Worked out on each use, so after a change of data folder the old values would be written to
    /// the new place unless Unload is called first.
    /// </summary>
    static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    static Dictionary<string, JsonNode?> Values
    {
        get
        {
            if (_values is not null) return _values;
            // Assigned before reading, so the failures caught below leave an empty store and the
            // file is not read again on each access.
            _values = new Dictionary<string, JsonNode?>();
            var path = FilePath;
            if (!File.Exists(path)) return _values;
            try
            {
                var node = JsonNode.Parse(File.ReadAllText(path));
                // A file holding only null, an array or a bare value is treated like broken JSON
                // and moved aside.
                if (node is not JsonObject obj) throw new JsonException("the file does not hold an object");
                // Enumerating is where a duplicate key surfaces; nothing is taken until the whole object reads.
                var read = new Dictionary<string, JsonNode?>();
                foreach (var (k, v) in obj) read[k] = v?.DeepClone();
                _values = read;
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
            {
                // The player's file is kept for a look; the defaults let the start go on.
                Log.Warning($"{FileName} unreadable ({e.Message}); kept as {KeepAside(path) ?? "(could not be moved aside)"}, using the defaults");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{FileName} cannot be read ({e.Message}); using the defaults");
                // The file may be fine: it must not be overwritten by defaults at the next write.
                _readFailed = true;
            }
            return _values;
        }
    }

    static string? KeepAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = path + ".bad-" + stamp;
        // Avoids a name already taken within the same second: the second file gets "-2", the third
        // "-3".
        for (int i = 2; File.Exists(target); i++) target = $"{path}.bad-{stamp}-{i}";
        try
        {
            File.Move(path, target);
            return Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The unreadable file is still in place, so Save must not replace it.
            _readFailed = true;
            return null;
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>
    /// A missing key, a JSON null or a value of another type gives the default instead of throwing.
    /// </summary>
    public static string GetString(string key, string defaultValue = "")
        => Values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue(out string? s) ? s : defaultValue;

    /// <summary>
    /// A number in the file that is not a whole int, such as 3.5 or 3000000000, also gives the
    /// default.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue(out int i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (!Values.TryGetValue(key, out var v) || v is not JsonValue jv) return defaultValue;
        if (jv.TryGetValue(out double d)) return (float)d;
        return defaultValue;
    }

    /// <summary>
    /// A null string is stored as a null node: HasKey then reports true while GetString returns the
    /// default.
    /// </summary>
    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value));
    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    static void Set(string key, JsonNode? node)
    {
        // Going through Values loads the file first, so a set before any read does not lose the
        // stored keys.
        Values[key] = node;
        _dirty = true;
    }

    public static void DeleteKey(string key) { if (Values.Remove(key)) _dirty = true; }

    public static void DeleteAll()
    {
        // Must come before _readFailed is cleared, because this access may load the file and set
        // that flag.
        Values.Clear();
        _readFailed = false;
        _dirty = true;
        Save();
    }

    public static void Save()
    {
        // Nothing was loaded, so nothing can have changed; writing here would replace the file
        // with an empty object.
        if (_values is null) return;
        if (_readFailed)
        {
            if (_dirty) Log.Warning($"{FileName} could not be read, so changed preferences are kept for this run only");
            // Cleared although nothing was written, so the warning comes once per batch of changes
            // and not every frame.
            _dirty = false;
            return;
        }
        var obj = new JsonObject();
        // A JsonNode can have only one parent. Adding the stored nodes themselves would tie them
        // to this object and make the next Save throw.
        foreach (var (k, v) in _values) obj[k] = v?.DeepClone();
        var path = FilePath;
        var tmp = path + ".tmp";
        try
        {
            File.WriteAllText(tmp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            // The old file stays whole until the new text is completely written; _dirty is cleared
            // only after this move succeeds.
            File.Move(tmp, path, overwrite: true);
            _dirty = false;
            if (_lastWriteError is not null) Log.Info($"{FileName} written again");
            _lastWriteError = null;
            _failedWrites = 0;
            _retryAt = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            if (_lastWriteError != e.Message) Log.Warning($"{FileName} not written: {e.Message}");
            _lastWriteError = e.Message;
            _failedWrites++;
            // The pause doubles from 1 s: the sixth failure in a row waits 32 s, and from the
            // seventh on 64 s is cut to 60 s. Capping the shift at 6 keeps the number from
            // overflowing after many failures.
            _retryAt = Environment.TickCount64 + Math.Min(60_000, 1_000L << Math.Min(_failedWrites - 1, 6));
        }
    }

    internal static void FlushIfDirty()
    {
        // Only this path respects the pause; a direct Save tries at once.
        if (_dirty && (_retryAt == 0 || Environment.TickCount64 >= _retryAt)) Save();
    }

    /// <summary>Forgets the in-memory copy (the data folder changed, or tests).</summary>
    public static void Unload()
    {
        // Changes not yet saved are dropped; the next access reads the file again.
        _values = null;
        _dirty = false;
        _readFailed = false;
        _lastWriteError = null;
        _retryAt = 0;
        _failedWrites = 0;
    }

}
