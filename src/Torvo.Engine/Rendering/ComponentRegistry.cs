namespace Torvo.Engine;

/// <summary>
/// Live components of one kind in creation order, so the renderer, physics and audio need not walk the scene.
/// Destroyed entries are dropped lazily when the list is read.
/// </summary>
internal sealed class ComponentRegistry<T> where T : Component
{
    private readonly List<T> _items = [];
    private int _compactAt = MinCompact;
    private const int MinCompact = 256;

    /// <summary>Entries held now, destroyed ones not yet dropped included.</summary>
    public int Count => _items.Count;

    // Without a reader (headless runs draw nothing) destroyed entries would pile up and keep their whole object
    // trees alive; adding compacts whenever the list has doubled since the last time.
    public void Add(T item)
    {
        _items.Add(item);
        if (_items.Count < _compactAt) return;
        _items.RemoveAll(c => c.destroyed);
        _compactAt = Math.Max(MinCompact, 2 * _items.Count);
    }

    /// <summary>The live entries; the list is reused, so copy it before changing the scene while iterating.</summary>
    public List<T> Live()
    {
        _items.RemoveAll(c => c.destroyed);
        return _items;
    }

    public void Clear()
    {
        _items.Clear();
        _compactAt = MinCompact;
    }
}
