/*
 * Holds preferences as JSON nodes in a dictionary that is filled from disk the first time a member
 * needs it. Setters change only memory and raise a dirty flag; FlushIfDirty turns that flag into a
 * write, while Save writes whenever the store is loaded. Unload returns to the unread state, so
 * the next access reads the file again.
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
    /// Null means not read yet, which differs from loaded but empty.
    /// </summary>
    static Dictionary<string, JsonNode?>? _values;
    static bool _dirty;
    public const string FileName = "prefs.json";

    static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    static Dictionary<string, JsonNode?> Values
    {
        get
        {
            if (_values is not null) return _values;
            // Assigned before the read, so a missing or unreadable file leaves an empty store and
            // is not tried again on each access.
            _values = new Dictionary<string, JsonNode?>();
            var path = FilePath;
            if (!File.Exists(path)) return _values;
            try
            {
                if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject obj)
                    foreach (var (k, v) in obj) _values[k] = v?.DeepClone();
                else Log.Warning($"{FileName} is not an object; starting with empty preferences");
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{FileName} unreadable ({e.Message}); starting with empty preferences");
            }
            return _values;
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>
    /// A missing key and a value of another JSON type both give the default; nothing is converted
    /// to text.
    /// </summary>
    public static string GetString(string key, string defaultValue = "")
        => Values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue(out string? s) ? s : defaultValue;

    public static int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue(out int i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (!Values.TryGetValue(key, out var v) || v is not JsonValue jv) return defaultValue;
        if (jv.TryGetValue(out double d)) return (float)d;
        return defaultValue;
    }

    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value));
    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    /// <summary>
    /// Stored as a double because GetFloat asks the node for a double.
    /// </summary>
    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    static void Set(string key, JsonNode? node)
    {
        Values[key] = node;
        _dirty = true;
    }

    /// <summary>
    /// Removing an absent key changes nothing and so causes no write.
    /// </summary>
    public static void DeleteKey(string key) { if (Values.Remove(key)) _dirty = true; }

    public static void DeleteAll()
    {
        // Going through Values loads the store first, so Save does not take its early return.
        Values.Clear();
        _dirty = true;
        Save();
    }

    public static void Save()
    {
        // Nothing loaded means nothing changed; writing here would replace the file with an empty
        // object.
        if (_values is null) return;
        var obj = new JsonObject();
        // A JsonNode can have only one parent, so clones go into the output and the stored nodes
        // stay free for the next save.
        foreach (var (k, v) in _values) obj[k] = v?.DeepClone();
        var path = FilePath;
        var tmp = path + ".tmp";
        try
        {
            File.WriteAllText(tmp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            // The old file is replaced only after the new text is fully written. A failure in
            // either step leaves the dirty flag as it was, so a pending change is retried at the
            // next flush.
            File.Move(tmp, path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} not written: {e.Message}");
        }
    }

    internal static void FlushIfDirty() { if (_dirty) Save(); }

    /// <summary>Forgets the in-memory copy (the data folder changed, or tests).</summary>
    public static void Unload()
    {
        // Changes not yet saved are dropped.
        _values = null;
        _dirty = false;
    }

}
