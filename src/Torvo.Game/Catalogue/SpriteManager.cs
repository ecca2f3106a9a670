using Torvo.Engine;

namespace Torvo.Game.Catalogue;

/// <summary>The sprite table: every picture the game looks up by name (names compare ignoring case).</summary>
public sealed class SpriteManager : EngineObject
{
    /// <summary>Authoring command: rebuild the name map.</summary>
    public bool reloadSprites;

    public List<Sprite?> SpritesList = new();

    // Built from the list on first lookup; never stored.
    [NonSerialized] readonly Dictionary<string, Sprite> spriteMap = new(StringComparer.OrdinalIgnoreCase);

    public SpriteManager() { name = "SpritesManager"; }

    /// <summary>The picture of that name, or null with an error in the log.</summary>
    public Sprite? GetSprite(string? spriteName)
    {
        // A list with empty entries or repeated names never matches the map's size, so it is rebuilt on
        // every lookup; lookups stay right.
        if (spriteMap.Count != SpritesList.Count && SpritesList.Count > 0) Remap();
        if (spriteName is not null && spriteMap.TryGetValue(spriteName, out var sprite) && sprite) return sprite;
        Log.Error("No sprite in map: " + spriteName + " - Try add sprite to proper list or remap first.");
        return null;
    }

    public void Remap()
    {
        spriteMap.Clear();
        UpdateSprEnemySetList(SpritesList);
    }

    /// <summary>Maps the name of every existing picture of the list; a later picture of a name replaces an earlier one.</summary>
    public void UpdateSprEnemySetList(List<Sprite?> list)
    {
        foreach (var s in list)
            if (s) spriteMap[s!.name] = s;
    }

    /// <summary>Runs the authoring command that was set, clearing it first.</summary>
    public void OnValidate()
    {
        if (!reloadSprites) return;
        reloadSprites = false;
        Remap();
    }
}
