using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;

namespace Torvo.Game.Content.Pictures;

/// <summary>
/// Where the part types' list icons come from when a host can render the models: a picture of the part's own mesh,
/// by the sprite name the part table gives it. Without a source (headless) the drawn category badges stay.
/// </summary>
public static class PartPictures
{
    /// <summary>One part type of the part table: its id, the sprite name its lists show and its category.</summary>
    public readonly record struct PartType(int id, string sprite, UnitType category);

    /// <summary>The icon of a sprite name, or null to keep the badge for it.</summary>
    public static Func<string, Texture2D?>? source { get; set; }

    /// <summary>Every part type of the shipped part table that names a sprite, in table order, each sprite once.</summary>
    public static IReadOnlyList<PartType> Types()
    {
        var types = new List<PartType>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var rows = FileLoaderEditorHelper.ReadRows(GameContent.ReadText(GameContent.PartsFile), ",", GameContent.PartsFile);
        for (int r = 1; r < rows.Count; r++)
        {
            var cells = rows[r].cells;
            if (cells.Length < 5 || cells[2].Length == 0 || !int.TryParse(cells[0], out int id) || !seen.Add(cells[2])) continue;
            Enum.TryParse(cells[4], false, out UnitType category);
            types.Add(new PartType(id, cells[2], category));
        }
        return types;
    }

    /// <summary>The list icon of a sprite name: the rendered one when the host made it, else the category badge.</summary>
    public static Sprite Icon(string spriteName, UnitType category)
    {
        var rendered = source?.Invoke(spriteName);
        return rendered is null ? PlaceholderPictures.Part(spriteName, category) : CarPictures.ToSprite(rendered, spriteName);
    }
}
