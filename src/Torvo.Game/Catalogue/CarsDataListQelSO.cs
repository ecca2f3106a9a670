using System.Globalization;
using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Catalogue;

/// <summary>The car catalogue, read from its comma-separated table (Content/Data/cars.csv).</summary>
public sealed class CarsDataListQelSO : EngineObject
{
    public static readonly string[] CsvHeader =
    [
        "ID", "CAR_NAME", "RESOURCE", "ENGIN_TYPE", "MINI_CAR_SPRITE", "CAR_MASK_SPRITE", "CAR_RUST_SPRITE",
        "CAR_LEVEL", "CAR_CHANCE", "CAR_PRICE", "PARTS_PRICE",
    ];

    // Authoring commands: set one to run its operation once; it clears itself.
    public bool saveToCsv;
    public bool loadFromCsv;

    /// <summary>The comma-separated source of the catalogue.</summary>
    public TextAsset? fileCSV;

    /// <summary>The cars, in table order.</summary>
    public List<CarDataPresetQel> carList = new();

    public CarsDataListQelSO() { name = "CarsDataListQelSO"; }

    /// <summary>The first car with that id, or null.</summary>
    public CarDataPresetQel? GetCarDataPreset(int id)
    {
        foreach (var c in carList)
            if (c.carDataId == id) return c;
        return null;
    }

    /// <summary>A new list of the cars of that level, in table order.</summary>
    public List<CarDataPresetQel> GetCarDataPresetsByLevel(int level)
    {
        var list = new List<CarDataPresetQel>();
        foreach (var c in carList)
            if (c.carLevel == level) list.Add(c);
        return list;
    }

    /// <summary>
    /// Rebuilds the cars from <see cref="fileCSV"/>; nothing without a source. A table of only a header empties
    /// the catalogue; a malformed row is logged and skipped, the rows around it still load.
    /// </summary>
    public void LoadCarsFromCSV(bool fromWWW)
    {
        _ = fromWWW;
        if (fileCSV is null) return;
        var rows = FileLoaderEditorHelper.ReadRows(fileCSV.text, ",", fileCSV.name);
        if (rows.Count > 0 && rows[0].cells.Length < CsvHeader.Length)
        {
            Log.Error($"Car table: {rows[0].cells.Length} columns, {CsvHeader.Length} are needed; the catalogue is left as it was");
            return;
        }
        var previous = new List<CarDataPresetQel>(carList);
        carList.Clear();
        var sprites = GameLogic.SpriteManager;
        if (sprites is null) Log.Error("Car catalogue: no sprite table; cars load without pictures");
        var seen = new HashSet<int>();
        for (int r = 1; r < rows.Count; r++)
        {
            var cells = rows[r].cells;
            if (!TryReadRow(cells, out var car, out var error))
            {
                Log.Error($"Car table line {rows[r].line}: {error}; row skipped");
                continue;
            }
            var mini = cells[4];
            car.carSprite = sprites?.GetSprite(mini) ?? previous.Find(c => c.carDataId == car.carDataId)?.carSprite;
            car.carMaskSprite = sprites?.GetSprite(cells[5].Length > 0 ? cells[5] : mini + "_body");
            car.carRustSprite = sprites?.GetSprite(cells[6].Length > 0 ? cells[6] : mini + "_rust");
            if (!seen.Add(car.carDataId))
                Log.Warning($"Car table line {rows[r].line}: id {car.carDataId} repeats; lookups find the first");
            carList.Add(car);
        }
        Log.Info("LOAD CAR_DATA TO CSV :OK");
    }

    static bool TryReadRow(string[] cells, out CarDataPresetQel car, out string error)
    {
        car = new CarDataPresetQel { name = cells[1], carResourceName = cells[2] };
        return CatalogueCells.Int(cells[0], "ID", out car.carDataId, out error)
            && CatalogueCells.Name(cells[3], "ENGIN_TYPE", out car.engineType, out error)
            && CatalogueCells.Int(cells[7], "CAR_LEVEL", out car.carLevel, out error)
            && CatalogueCells.Int(cells[8], "CAR_CHANCE", out car.chance, out error)
            && CatalogueCells.Int(cells[9], "CAR_PRICE", out car.carBodyPrice, out error)
            && CatalogueCells.Int(cells[10], "PARTS_PRICE", out car.carEnginePartsPrice, out error);
    }

    /// <summary>Writes the cars back into <see cref="fileCSV"/> (in memory); nothing without a source.</summary>
    public void SaveCarsToCSV()
    {
        if (fileCSV is null) return;
        var grid = new string[CsvHeader.Length, carList.Count + 1];
        for (int c = 0; c < CsvHeader.Length; c++) grid[c, 0] = CsvHeader[c];
        static string Name(Sprite? s) => s ? s!.name : "";
        static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < carList.Count; i++)
        {
            var car = carList[i];
            int row = i + 1;
            grid[0, row] = Number(car.carDataId);
            grid[1, row] = car.name;
            grid[2, row] = car.carResourceName;
            grid[3, row] = car.engineType.ToString();
            grid[4, row] = Name(car.carSprite);
            grid[5, row] = Name(car.carMaskSprite);
            grid[6, row] = Name(car.carRustSprite);
            grid[7, row] = Number(car.carLevel);
            grid[8, row] = Number(car.chance);
            grid[9, row] = Number(car.carBodyPrice);
            grid[10, row] = Number(car.carEnginePartsPrice);
        }
        FileLoaderEditorHelper.saveCSV(grid, fileCSV, ",");
        Log.Info("SAVE CAR_DATA TO CSV :OK");
    }

    /// <summary>Runs the authoring commands that were set, save before load, clearing each first.</summary>
    public void OnValidate()
    {
        if (saveToCsv) { saveToCsv = false; SaveCarsToCSV(); }
        if (loadFromCsv) { loadFromCsv = false; LoadCarsFromCSV(false); }
    }
}
