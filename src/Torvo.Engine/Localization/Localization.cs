using System.Globalization;

namespace Torvo.Engine;

/// <summary>
/// Interface texts by key in the current language. The table is tab-separated text: the header row names the
/// key column and then one column per language; each further row is a key and its texts. In texts, "\n" stands
/// for a line break and "\t" for a tab. Blank lines and lines starting with "//" are skipped.
/// A missing or empty text falls back to the first language's; a missing key returns the key itself and is logged once.
/// </summary>
public static class Localization
{
    private static string[] _languages = [];
    private static readonly Dictionary<string, string[]> Table = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);
    private static string _language = "";
    private static int _column = -1;

    /// <summary>Raised after the current language or the table changes, so shown texts can refresh.</summary>
    /// <remarks>
    /// Every shown label subscribes when it is enabled and leaves when disabled, so a screen switch adds and removes
    /// hundreds; a multicast delegate would copy its whole list each time. Removal takes the last equal subscription,
    /// and a change reaches the subscriptions of the moment it is raised, in subscription order, as with a delegate.
    /// </remarks>
    public static event Action? onLocalize
    {
        add
        {
            if (value is null) return;
            lock (ListenersGate)
            {
                Earlier.Add(Subscribed.TryGetValue(value, out int last) ? last : -1);
                Subscribed[value] = Listeners.Count;
                Listeners.Add(value);
            }
        }
        remove
        {
            if (value is null) return;
            lock (ListenersGate)
            {
                if (!Subscribed.TryGetValue(value, out int last)) return;
                Listeners[last] = null;
                if (Earlier[last] >= 0) Subscribed[value] = Earlier[last];
                else Subscribed.Remove(value);
                if (++_removed > 64 && _removed > Listeners.Count / 2) CompactListeners();
            }
        }
    }

    static readonly List<Action?> Listeners = new();
    // For each subscription, the place of the one before it with an equal delegate (-1: none), so a subscription
    // costs no list of its own; Subscribed holds the place of the last one.
    static readonly List<int> Earlier = new();
    static readonly Lock ListenersGate = new();
    static readonly Dictionary<Action, int> Subscribed = new();
    static int _removed;

    static void CompactListeners()
    {
        Listeners.RemoveAll(l => l is null);
        Subscribed.Clear();
        Earlier.Clear();
        for (int i = 0; i < Listeners.Count; i++)
        {
            var l = Listeners[i]!;
            Earlier.Add(Subscribed.TryGetValue(l, out int last) ? last : -1);
            Subscribed[l] = i;
        }
        _removed = 0;
    }

    static void RaiseLocalize()
    {
        Action?[] now;
        lock (ListenersGate) now = Listeners.ToArray();
        foreach (var l in now) l?.Invoke();
    }

    /// <summary>The languages of the loaded table, in column order.</summary>
    public static string[] knownLanguages => (string[])_languages.Clone();

    /// <summary>
    /// The current language. Setting a language the loaded table lacks is logged and ignored; before any table
    /// is loaded any name is kept. A change raises <see cref="onLocalize"/>.
    /// </summary>
    public static string language
    {
        get => _language;
        set
        {
            value ??= "";
            if (value == _language) return;
            int col = Array.IndexOf(_languages, value);
            if (_languages.Length > 0 && col < 0)
            {
                Log.Warning($"Localization: unknown language '{value}', keeping '{_language}'");
                return;
            }
            _language = value;
            _column = col;
            RaiseLocalize();
        }
    }

    /// <summary>
    /// Replaces the table with the given text (format in the class summary). Malformed rows are logged and skipped
    /// or padded; a duplicate key keeps its first row. When the current language is not in the new table the first
    /// language becomes current. Raises <see cref="onLocalize"/>. Returns false (table unchanged) without a usable header.
    /// </summary>
    public static bool Load(string tsvText)
    {
        var lines = (tsvText ?? "").Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        int headerIndex = Array.FindIndex(lines, l => !Skip(l));
        if (headerIndex < 0)
        {
            Log.Error("Localization: the table is empty");
            return false;
        }
        var header = lines[headerIndex].Split('\t');
        var langs = new List<string>();
        var columnOf = new List<int>();
        for (int c = 1; c < header.Length; c++)
        {
            string name = header[c].Trim();
            if (name.Length == 0 || langs.Contains(name))
            {
                Log.Warning($"Localization: header column {c + 1} ('{name}') is empty or repeated and is ignored");
                continue;
            }
            langs.Add(name);
            columnOf.Add(c);
        }
        if (langs.Count == 0)
        {
            Log.Error("Localization: the header names no language");
            return false;
        }

        Table.Clear();
        ReportedMissing.Clear();
        for (int i = headerIndex + 1; i < lines.Length; i++)
        {
            if (Skip(lines[i])) continue;
            var cells = lines[i].Split('\t');
            string key = cells[0].Trim();
            if (key.Length == 0)
            {
                Log.Warning($"Localization: line {i + 1} has no key");
                continue;
            }
            if (Table.ContainsKey(key))
            {
                Log.Warning($"Localization: key '{key}' repeated on line {i + 1}; the first row is kept");
                continue;
            }
            if (cells.Length < header.Length)
                Log.Warning($"Localization: line {i + 1} ('{key}') has {cells.Length - 1} of {header.Length - 1} texts");
            var texts = new string[langs.Count];
            for (int l = 0; l < langs.Count; l++)
                texts[l] = columnOf[l] < cells.Length ? Unescape(cells[columnOf[l]]) : "";
            Table[key] = texts;
        }

        _languages = [.. langs];
        _column = Array.IndexOf(_languages, _language);
        if (_column < 0)
        {
            _column = 0;
            _language = _languages[0];
        }
        RaiseLocalize();
        return true;
    }

    /// <summary>True when the table has the key.</summary>
    public static bool Exists(string key) => key is not null && Table.ContainsKey(key);

    /// <summary>The text for the key in the current language (see the class summary for fallbacks); "" for a null key.</summary>
    public static string Get(string key)
    {
        if (key is null) return "";
        if (!Table.TryGetValue(key, out var texts))
        {
            if (ReportedMissing.Add(key)) Log.Warning($"Localization key not found: '{key}'");
            return key;
        }
        string text = _column >= 0 ? texts[_column] : "";
        return text.Length > 0 ? text : texts[0];
    }

    /// <summary>The text for the key with string.Format placeholders filled (current culture); on a bad pattern the text unformatted, logged.</summary>
    public static string Format(string key, params object?[] args)
    {
        string text = Get(key);
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, args);
        }
        catch (FormatException)
        {
            Log.Warning($"Localization: text of '{key}' does not fit {args.Length} argument(s): '{text}'");
            return text;
        }
    }

    private static bool Skip(string line) => line.Trim().Length == 0 || line.StartsWith("//", StringComparison.Ordinal);

    private static string Unescape(string cell)
    {
        if (!cell.Contains('\\', StringComparison.Ordinal)) return cell;
        var sb = new System.Text.StringBuilder(cell.Length);
        for (int i = 0; i < cell.Length; i++)
        {
            char ch = cell[i];
            if (ch == '\\' && i + 1 < cell.Length)
            {
                char next = cell[i + 1];
                if (next == 'n') { sb.Append('\n'); i++; continue; }
                if (next == 't') { sb.Append('\t'); i++; continue; }
                if (next == '\\') { sb.Append('\\'); i++; continue; }
            }
            sb.Append(ch);
        }
        return sb.ToString();
    }

    internal static void ResetState()
    {
        _languages = [];
        Table.Clear();
        ReportedMissing.Clear();
        _language = "";
        _column = -1;
        lock (ListenersGate)
        {
            Listeners.Clear();
            Earlier.Clear();
            Subscribed.Clear();
            _removed = 0;
        }
    }
}
