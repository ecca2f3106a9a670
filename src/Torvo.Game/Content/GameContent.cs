using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Content.Pictures;
using Torvo.Game.Core;

namespace Torvo.Game.Content;

/// <summary>
/// Registers the authored tables with the resources: the part and car catalogues, the tuning table and the
/// sprite table, each built from the data files embedded in this assembly when first loaded.
/// </summary>
public static class GameContent
{
    public const string PartsFile = "parts.csv";
    public const string CarsFile = "cars.csv";
    public const string TuningFile = "tuning.json";

    public static void Register()
    {
        Resources.Register("SpritesManager", () => BuildSpriteTable(ReadText(PartsFile), ReadText(CarsFile)));
        Resources.Register("UnitDataManagerQel", () => BuildPartCatalogue(ReadText(PartsFile)));
        Resources.Register("CarsDataListQelSO", () => BuildCarCatalogue(ReadText(CarsFile)));
        Resources.Register("GameLogicManager", () => GameLogicManager.FromJson(ReadText(TuningFile)));
    }

    /// <summary>The text of an embedded data file, or "" with an error when it is not in the assembly.</summary>
    public static string ReadText(string file)
    {
        var resource = "Torvo.Content." + file;
        using var stream = typeof(GameContent).Assembly.GetManifestResourceStream(resource);
        if (stream is null)
        {
            Log.Error($"Content: embedded data file '{resource}' is missing");
            return "";
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static UnitDataManagerQel BuildPartCatalogue(string csv)
    {
        var catalogue = new UnitDataManagerQel { fileCSV = new TextAsset(PartsFile, csv) };
        catalogue.LoadFromCSV(false);
        return catalogue;
    }

    public static CarsDataListQelSO BuildCarCatalogue(string csv)
    {
        var catalogue = new CarsDataListQelSO { fileCSV = new TextAsset(CarsFile, csv) };
        catalogue.LoadCarsFromCSV(false);
        return catalogue;
    }

    /// <summary>
    /// A sprite table holding a placeholder for every picture the two tables name, and the barn pictures
    /// ("barn_1" to "barn_8", "barn_10" and the insides "barn_bg_" of the same numbers) and the map.
    /// </summary>
    public static SpriteManager BuildSpriteTable(string partsCsv, string carsCsv)
    {
        var table = new SpriteManager();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        void Add(Sprite s)
        {
            if (names.Add(s.name)) table.SpritesList.Add(s);
        }

        var parts = FileLoaderEditorHelper.ReadRows(partsCsv, ",", PartsFile);
        for (int r = 1; r < parts.Count; r++)
        {
            var cells = parts[r].cells;
            if (cells.Length < 5 || cells[2].Length == 0 || names.Contains(cells[2])) continue;
            Enum.TryParse(cells[4], false, out UnitType category);
            Add(PartPictures.Icon(cells[2], category));
        }

        var cars = FileLoaderEditorHelper.ReadRows(carsCsv, ",", CarsFile);
        for (int r = 1; r < cars.Count; r++)
        {
            var cells = cars[r].cells;
            if (cells.Length < 7 || cells[4].Length == 0) continue;
            var mini = cells[4];
            var body = cells[5].Length > 0 ? cells[5] : mini + "_body";
            var rust = cells[6].Length > 0 ? cells[6] : mini + "_rust";
            // The render of the car's own model when the host made one, else the drawn silhouette.
            var rendered = CarPictures.source?.Invoke(cells[2]);
            if (!names.Contains(mini)) Add(rendered is null ? PlaceholderPictures.Car(mini, mini, PlaceholderPictures.CarLayer.Mini) : CarPictures.ToSprite(rendered.mini, mini));
            if (!names.Contains(body)) Add(rendered is null ? PlaceholderPictures.Car(body, mini, PlaceholderPictures.CarLayer.Body) : CarPictures.ToSprite(rendered.body, body));
            if (!names.Contains(rust)) Add(rendered is null ? PlaceholderPictures.Car(rust, mini, PlaceholderPictures.CarLayer.Rust) : CarPictures.ToSprite(rendered.rust, rust));
        }

        // The barns are drawn off the main thread: start-up does not wait for them.
        // In the order they are drawn: what the map shows first, the insides behind the auction last.
        foreach (int n in BarnPictures.Numbers) Add(DrawnPictures.Deferred(BarnPictures.Exterior(n)));
        Add(DrawnPictures.Deferred(MapPicture.Spec));
        foreach (int n in BarnPictures.Numbers) Add(DrawnPictures.Deferred(BarnPictures.Interior(n)));
        table.Remap();
        return table;
    }
}
