using System.Globalization;
using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Catalogue;

/// <summary>
/// The part catalogue: every replaceable part of every car, read from its comma-separated table
/// (Content/Data/parts.csv), plus the authoring operations on that table.
/// </summary>
public sealed class UnitDataManagerQel : EngineObject
{
    public static readonly string[] CsvHeader =
        ["ID", "UNIT_NAME", "SPRITE_NAME", "PRICE", "UNIT_TYPE", "ENGINE_TYPES", "TOOLS_REQUIRED", "SUBIDS_COUNT"];

    /// <summary>The comma-separated source of the catalogue.</summary>
    public TextAsset? fileCSV;

    /// <summary>The entries, in table order.</summary>
    public List<UnitDataPresetQel> unitDataPresetList = new();

    // Authoring commands: set one to run its operation once; it clears itself.
    public bool loadFromCsv;
    public bool saveToCsv;
    public bool reloadSprites;
    public string findSpriteName = "";
    public bool findBySpriteName;
    public string findUnitName = "";
    public bool findByUnitName;
    public bool showAll;
    public bool fixIds;

    public UnitDataManagerQel() { name = "UnitDataManagerQel"; }

    /// <summary>The first entry with that id, or null.</summary>
    public UnitDataPresetQel? GetUnitDataPreset(int id)
    {
        foreach (var p in unitDataPresetList)
            if (p.unitDataPresetId == id) return p;
        return null;
    }

    /// <summary>A new list of the entries, in table order, that fit the engine type and need at most the tools level.</summary>
    public List<UnitDataPresetQel> AllUnitDataPresetsForRepairList(EngineTypeQel engType, int maxTools)
    {
        var list = new List<UnitDataPresetQel>();
        foreach (var p in unitDataPresetList)
            if (p.toolsRequired <= maxTools && p.engineType.Contains(engType)) list.Add(p);
        return list;
    }

    /// <summary>
    /// Rebuilds the entries from <see cref="fileCSV"/>. A table of two lines or fewer is rejected whole and the
    /// catalogue stays as it was; a malformed row is logged and skipped, the rows around it still load.
    /// </summary>
    public void LoadFromCSV(bool fromWWW)
    {
        _ = fromWWW;
        var source = fileCSV?.text;
        var rows = FileLoaderEditorHelper.ReadRows(source, ",", fileCSV?.name ?? name);
        if (rows.Count <= 2)
        {
            Log.Error("Fail load from csv");
            return;
        }
        if (rows[0].cells.Length < CsvHeader.Length)
        {
            Log.Error($"Fail load from csv: the table has {rows[0].cells.Length} columns, {CsvHeader.Length} are needed");
            return;
        }

        var previous = new List<UnitDataPresetQel>(unitDataPresetList);
        unitDataPresetList.Clear();
        var sprites = GameLogic.SpriteManager;
        if (sprites is null) Log.Error("Part catalogue: no sprite table; parts load without pictures");
        var seen = new HashSet<int>();
        for (int r = 1; r < rows.Count; r++)
        {
            if (!TryReadRow(rows[r].cells, out var entry, out var error))
            {
                Log.Error($"Part table line {rows[r].line}: {error}; row skipped");
                continue;
            }
            entry.sprite = sprites?.GetSprite(entry.spriteName)
                ?? previous.Find(p => p.unitDataPresetId == entry.unitDataPresetId)?.sprite;
            if (!seen.Add(entry.unitDataPresetId))
                Log.Warning($"Part table line {rows[r].line}: id {entry.unitDataPresetId} repeats; lookups find the first");
            unitDataPresetList.Add(entry);
        }
        Log.Debug("Load Success");
    }

    static bool TryReadRow(string[] cells, out UnitDataPresetQel entry, out string error)
    {
        entry = new UnitDataPresetQel { unitName = cells[1], spriteName = cells[2] };
        if (!CatalogueCells.Int(cells[0], "ID", out entry.unitDataPresetId, out error)) return false;
        if (!CatalogueCells.Int(cells[3], "PRICE", out int price, out error)) return false;
        entry.price = Math.Max(price, 0);
        if (!CatalogueCells.Name(cells[4], "UNIT_TYPE", out entry.unitType, out error)) return false;
        if (!CatalogueCells.EngineList(cells[5], "ENGINE_TYPES", entry.engineType, out error)) return false;
        if (!CatalogueCells.Int(cells[6], "TOOLS_REQUIRED", out entry.toolsRequired, out error)) return false;
        if (!CatalogueCells.IntList(cells[7], "SUBIDS_COUNT", entry.subIdCount, out error)) return false;
        // Counts are looked up by the position of the engine type, so the two lists must pair up.
        if (entry.subIdCount.Count != entry.engineType.Count)
        {
            error = $"{entry.engineType.Count} engine types but {entry.subIdCount.Count} instance counts";
            return false;
        }
        return true;
    }

    /// <summary>Writes the entries back into <see cref="fileCSV"/> (in memory); nothing without a source.</summary>
    public void SaveToCSV()
    {
        if (fileCSV is null) return;
        var sprites = GameLogic.SpriteManager;
        var grid = new string[CsvHeader.Length, unitDataPresetList.Count + 1];
        for (int c = 0; c < CsvHeader.Length; c++) grid[c, 0] = CsvHeader[c];
        for (int i = 0; i < unitDataPresetList.Count; i++)
        {
            var p = unitDataPresetList[i];
            if (!p.sprite) p.sprite = sprites?.GetSprite(p.spriteName);
            if (p.sprite)
            {
                if (p.sprite!.name != p.spriteName)
                {
                    if (string.IsNullOrEmpty(p.spriteName)) p.spriteName = p.sprite.name;
                    else p.sprite.name = p.spriteName;
                }
            }
            int row = i + 1;
            grid[0, row] = p.unitDataPresetId.ToString(CultureInfo.InvariantCulture);
            grid[1, row] = p.unitName;
            grid[2, row] = p.sprite ? p.sprite!.name : p.spriteName;
            grid[3, row] = p.price.ToString(CultureInfo.InvariantCulture);
            grid[4, row] = p.unitType.ToString();
            grid[5, row] = CatalogueCells.Join(p.engineType);
            grid[6, row] = p.toolsRequired.ToString(CultureInfo.InvariantCulture);
            grid[7, row] = CatalogueCells.Join(p.subIdCount);
        }
        FileLoaderEditorHelper.saveCSV(grid, fileCSV, ",");
        Log.Debug("Save to csv Success");
    }

    /// <summary>Looks up the picture of every entry that has none.</summary>
    public void ReloadSprites()
    {
        var sprites = GameLogic.SpriteManager;
        if (sprites is null)
        {
            Log.Error("Part catalogue: no sprite table to reload pictures from");
            return;
        }
        foreach (var p in unitDataPresetList)
            if (!p.sprite) p.sprite = sprites.GetSprite(p.spriteName);
    }

    public void FindWithSprName(string name)
    {
        for (int i = 0; i < unitDataPresetList.Count; i++)
            if (unitDataPresetList[i].spriteName.Contains(name, StringComparison.OrdinalIgnoreCase))
                Log.Info("index: " + i + " " + unitDataPresetList[i].spriteName);
    }

    public void FindWithUnitName(string name)
    {
        for (int i = 0; i < unitDataPresetList.Count; i++)
            if (unitDataPresetList[i].unitName.Contains(name, StringComparison.OrdinalIgnoreCase))
                Log.Info("index: " + i + " " + unitDataPresetList[i].unitName);
    }

    /// <summary>Runs the authoring commands that were set, in their fixed order, clearing each first.</summary>
    public void OnValidate()
    {
        if (saveToCsv) { saveToCsv = false; SaveToCSV(); }
        if (loadFromCsv) { loadFromCsv = false; LoadFromCSV(false); }
        if (reloadSprites) { reloadSprites = false; ReloadSprites(); }
        if (findBySpriteName) { findBySpriteName = false; FindWithSprName(findSpriteName); }
        if (findByUnitName) { findByUnitName = false; FindWithUnitName(findUnitName); }
        if (showAll)
        {
            showAll = false;
            for (int i = 0; i < unitDataPresetList.Count; i++)
                Log.Info("index: " + i + " name: " + unitDataPresetList[i].unitName);
        }
        if (fixIds)
        {
            fixIds = false;
            for (int i = 0; i < unitDataPresetList.Count; i++) unitDataPresetList[i].unitDataPresetId = i;
        }
    }
}
