namespace Torvo.Engine.UI;

/// <summary>
/// Named pictures for sprites, filled by the game's content. A name that is not registered is logged once and
/// draws nothing.
/// </summary>
public static class UISpriteLibrary
{
    static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    public static void Register(string name, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(sprite);
        Sprites[name] = sprite;
        Reported.Remove(name);
    }

    public static bool Contains(string name) => name is not null && Sprites.ContainsKey(name);

    /// <summary>The sprite of that name, or null (logged once per name).</summary>
    public static Sprite? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Sprites.TryGetValue(name, out var s) && s) return s;
        if (Reported.Add(name)) Log.Warning($"UI sprite '{name}' is not in the sprite library");
        return null;
    }

    public static IReadOnlyCollection<string> names => Sprites.Keys;

    public static void Clear()
    {
        Sprites.Clear();
        Reported.Clear();
    }
}
