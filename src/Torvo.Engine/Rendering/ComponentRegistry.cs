namespace Torvo.Engine;

/// <summary>
/// Live components of one kind in creation order, so the renderer, physics and audio need not walk the scene.
/// Destroyed entries are dropped lazily when the list is read.
/// </summary>
internal sealed class ComponentRegistry<T> where T : Component
{
    private readonly List<T> _items = [];

    public void Add(T item) => _items.Add(item);

    /// <summary>The live entries; the list is reused, so copy it before changing the scene while iterating.</summary>
    public List<T> Live()
    {
        _items.RemoveAll(c => c.destroyed);
        return _items;
    }

    public void Clear() => _items.Clear();
}
