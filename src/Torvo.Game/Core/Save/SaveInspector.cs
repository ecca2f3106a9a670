/*
 * Examines a save file in two independent ways. Check reads it with records bound to the game's
 * classes and condenses the resulting SaveData into a verdict, a summary line and a list of
 * details. TryDumpJson reads it with binding switched off, so records stay as stored names and
 * values, and hands the tree to ToJson. ToJson walks that tree twice: the first pass counts how
 * often each container is referenced, and the second writes the JSON, giving ids to shared
 * containers so that repeats and cycles become references.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Torvo.Engine;

namespace Torvo.Game.Core;

/// <summary>Verdict of <see cref="SaveInspector.Check"/>.</summary>
public sealed class SaveCheckResult
{
    internal SaveCheckResult(bool ok, string message, IReadOnlyList<string> details)
    {
        Ok = ok;
        Message = message;
        Details = details;
    }

    public bool Ok { get; }
    /// <summary>One line: a summary of a readable save, or why the file was rejected.</summary>
    public string Message { get; }
    /// <summary>Readable saves: entries that fell back to defaults and members skipped, one per line.</summary>
    public IReadOnlyList<string> Details { get; }
}

/// <summary>Looks at a save file from outside the game: is it readable, and what does it hold.</summary>
public static class SaveInspector
{
    public static string DefaultSavePath() => Path.Combine(Application.persistentDataPath, PersistenceData.SaveName);

    public static string SavePathIn(string dataDir) => Path.Combine(dataDir, PersistenceData.SaveName);

    /// <summary>Reads the file the way the game's loader does.</summary>
    public static SaveCheckResult Check(string path)
    {
        var result = EasySerializer.ReadFile(path);
        if (!result.Ok) return new SaveCheckResult(false, $"{path}: {result.Error}", Array.Empty<string>());
        // A readable file can still have another root: null, a plain value, or a record whose type
        // did not bind and so arrived as StoredRecord or StoredEntries. These are rejected with a
        // description of what was found.
        if (result.Root is not SaveData save)
        {
            string what = result.Root is null ? "nothing" : DescribeType(result.Root);
            return new SaveCheckResult(false, $"{path}: the file holds {what}, not a save record", Array.Empty<string>());
        }
        // Lines go in a fixed order: fallbacks, then repairs, then the reader's notes. None of
        // them turns the verdict to false.
        var details = new List<string>();
        if (save.ReadFallbacks.Count > 0) details.Add("fell back to defaults: " + string.Join(", ", save.ReadFallbacks));
        // The game repairs these when it loads the file; the checker only says so.
        foreach (var line in save.Repair(GameLogic.GameLogicManager?.StorageMax ?? 250, out _)) details.Add("repaired on load: " + line);
        details.AddRange(result.Notes);
        long size = new FileInfo(path).Length;
        // The counts and balances are taken after Repair has run on this same object, so moving
        // this above the loop could change what is reported. Nothing here writes to the file.
        string summary = string.Format(CultureInfo.InvariantCulture,
            "{0}: readable ({1} bytes, format {2}): {3} repair orders, {4} warehouse parts, {5} barns, money {6}, gold {7}",
            path, size, SaveFileHeader.FormatVersion, save.repairOrders.Count, save.unitWarehouseStorage?.unitStorage?.Count ?? 0,
            save.MapBarns.Count, save.Money, save.Gold);
        return new SaveCheckResult(true, summary, details);
    }

    /// <summary>The file as indented JSON, entries and nested records by their stored names. False with the reason when unreadable.</summary>
    public static bool TryDumpJson(string path, out string json, out string error)
    {
        // With nothing bound, a record whose class is absent from this build is dumped like the
        // others, under its stored member names.
        var result = EasySerializer.ReadFile(path, new NoBindingBinder());
        if (!result.Ok)
        {
            json = "";
            error = $"{path}: {result.Error}";
            return false;
        }
        json = ToJson(result.Root);
        error = "";
        return true;
    }

    internal static string ToJson(object? root)
    {
        // Keys are compared by identity, so two separate lists with equal contents count as two
        // objects and are not merged into one reference.
        var counts = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        CountReferences(root, counts);
        var ids = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        using var stream = new MemoryStream();
        // The writer buffers its output, so this block must end and dispose it before the stream
        // is read below. The relaxed encoder leaves most non-ASCII letters readable instead of
        // turning them into escape codes.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            WriteJson(w, root, counts, ids);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Only these take part in reference tracking; a string held in two places is written out
    /// twice.
    /// </summary>
    static bool IsContainer(object o) => o is StoredRecord or StoredEntries or System.Collections.IList;

    /// <summary>
    /// Uses its own stack rather than recursion. A list held by two records is pushed and popped
    /// twice, ending with count 2, but its children are visited only the first time, which also
    /// ends the walk on a cycle.
    /// </summary>
    static void CountReferences(object? root, Dictionary<object, int> counts)
    {
        var stack = new Stack<object>();
        if (root != null && IsContainer(root)) stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            counts.TryGetValue(o, out int n);
            counts[o] = n + 1;
            if (n > 0) continue;
            foreach (var child in Children(o))
                if (child != null && IsContainer(child)) stack.Push(child);
        }
    }

    static IEnumerable<object?> Children(object o) => o switch
    {
        StoredRecord r => r.Values,
        StoredEntries e => e.Entries.Select(kv => kv.Value),
        System.Collections.IList l => l.Cast<object?>(),
        _ => Array.Empty<object?>(),
    };

    static void WriteJson(Utf8JsonWriter w, object? v, Dictionary<object, int> counts, Dictionary<object, int> ids)
    {
        if (v != null && IsContainer(v))
        {
            if (ids.TryGetValue(v, out int seen))
            {
                w.WriteStartObject();
                w.WriteNumber("$ref", seen);
                w.WriteEndObject();
                return;
            }
            // The id is assigned before the contents are written, so a member pointing back at its
            // owner already finds it. The first shared container gets 1, and its next appearance
            // is written as a $ref of 1.
            if (counts.TryGetValue(v, out int n) && n > 1) ids[v] = ids.Count + 1;
        }
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            // Kept apart from double so that 0.1f prints as 0.1 and not with the extra digits of a
            // widened value. NaN and the infinities have no JSON number form and become strings.
            case float f: if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture)); break;
            case double d: WriteFloat(w, d); break;
            // Seven decimals keep the full tick precision; the Kind is not written.
            case DateTime dt: w.WriteStringValue(dt.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff", CultureInfo.InvariantCulture)); break;
            case TimeSpan ts: w.WriteStringValue(ts.ToString("c", CultureInfo.InvariantCulture)); break;
            case char c: w.WriteStringValue(c.ToString()); break;
            // Handled before the other integers because Convert.ToInt64 would overflow above
            // long.MaxValue.
            case ulong u: w.WriteNumberValue(u); break;
            case long or int or short or sbyte or byte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture));
                break;
            case StoredEntries e:
                w.WriteStartObject();
                w.WriteString("$type", e.TypeName);
                WriteId(w, e, ids);
                foreach (var (key, value) in e.Entries)
                {
                    w.WritePropertyName(key);
                    WriteJson(w, value, counts, ids);
                }
                w.WriteEndObject();
                break;
            case StoredRecord r:
                w.WriteStartObject();
                w.WriteString("$type", r.TypeName);
                WriteId(w, r, ids);
                // Names and values are parallel arrays of equal length, paired by index.
                for (int i = 0; i < r.MemberNames.Length; i++)
                {
                    w.WritePropertyName(r.MemberNames[i]);
                    WriteJson(w, r.Values[i], counts, ids);
                }
                w.WriteEndObject();
                break;
            case System.Collections.IList list:
                if (ids.TryGetValue(list, out int listId))
                {
                    // A shared list: wrap it so later references have an id to point at.
                    w.WriteStartObject();
                    w.WriteNumber("$id", listId);
                    w.WritePropertyName("$values");
                    WriteItems(w, list, counts, ids);
                    w.WriteEndObject();
                }
                else WriteItems(w, list, counts, ids);
                break;
            default:
                w.WriteStringValue(v.ToString());
                break;
        }
    }

    static void WriteItems(Utf8JsonWriter w, System.Collections.IList list, Dictionary<object, int> counts, Dictionary<object, int> ids)
    {
        w.WriteStartArray();
        foreach (var item in list) WriteJson(w, item, counts, ids);
        w.WriteEndArray();
    }

    static void WriteId(Utf8JsonWriter w, object o, Dictionary<object, int> ids)
    {
        // An id exists only if WriteJson found more than one reference, so unshared records carry
        // no $id.
        if (ids.TryGetValue(o, out int id)) w.WriteNumber("$id", id);
    }

    static void WriteFloat(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Unbound data is named by its stored type, since its runtime type would only say StoredRecord
    /// or StoredEntries.
    /// </summary>
    static string DescribeType(object o) => o switch
    {
        StoredRecord r => "a " + r.TypeName,
        StoredEntries e => "a " + e.TypeName,
        _ => "a " + o.GetType().FullName,
    };
}
