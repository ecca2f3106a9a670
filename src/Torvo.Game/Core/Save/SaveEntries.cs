using System.Collections;

namespace Torvo.Game.Core;

/// <summary>
/// A record that stores itself as named entries instead of member by member, and reads them back with a
/// constructor taking <see cref="SaveEntries"/>, so it can apply its own fallbacks to entries an older file lacks.
/// </summary>
public interface ISaveEntries
{
    void WriteEntries(SaveEntries entries);
}

/// <summary>The named entries of one <see cref="ISaveEntries"/> record, in writing order.</summary>
public sealed class SaveEntries : IEnumerable<KeyValuePair<string, object?>>
{
    readonly List<KeyValuePair<string, object?>> _items;
    readonly Dictionary<string, int> _index;

    public SaveEntries() : this(16) { }

    internal SaveEntries(int capacity)
    {
        _items = new List<KeyValuePair<string, object?>>(capacity);
        _index = new Dictionary<string, int>(capacity, StringComparer.Ordinal);
    }

    public int Count => _items.Count;

    /// <summary>Adds an entry. Values are scalars, strings, records, arrays or lists of these.</summary>
    public void AddValue(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_index.TryAdd(key, _items.Count)) throw new ArgumentException($"duplicate save entry \"{key}\"", nameof(key));
        _items.Add(new(key, value));
    }

    public bool Contains(string key) => _index.ContainsKey(key);

    /// <summary>
    /// The entry's value when it is present and of type <typeparamref name="T"/> exactly as stored (a stored null
    /// counts for a reference type). False for a missing or differently typed entry.
    /// </summary>
    public bool TryGetValue<T>(string key, out T value)
    {
        if (_index.TryGetValue(key, out int i))
        {
            object? v = _items[i].Value;
            if (v is T t) { value = t; return true; }
            if (v is null && default(T) is null) { value = default!; return true; }
        }
        value = default!;
        return false;
    }

    /// <summary>The raw value of an entry, or null when absent.</summary>
    public object? this[string key] => _index.TryGetValue(key, out int i) ? _items[i].Value : null;

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
