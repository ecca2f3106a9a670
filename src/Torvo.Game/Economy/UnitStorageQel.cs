using System.Globalization;
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;

namespace Torvo.Game.Economy;

/// <summary>
/// A bag of loose parts (the warehouse or the market), kept sorted by the parts' names in the interface language.
/// Sorting is lazy: changes and language switches only mark it, the next listing sorts.
/// </summary>
public partial class UnitStorageQel
{
    /// <summary>Capacity used when no tuning table can be loaded.</summary>
    const int DefaultStorageMax = 250;

    /// <summary>An empty storage as the save reader makes it before filling its members.</summary>
    public UnitStorageQel() { }

    public UnitStorageQel(UnitStorageType newStorageType)
    {
        storageType = newStorageType;
        isDirty = true;
        sortLanguage = CurrentLanguage;
        if (newStorageType != UnitStorageType.MarketUnit) return;

        var presets = GameLogic.UnitDataManager?.unitDataPresetList;
        if (presets is null)
        {
            Log.Error("Market storage: no part catalogue, the market is empty");
            return;
        }
        foreach (var preset in presets) unitStorage.Add(new UnitDataQel(preset, -1) { unitStatus = 100 });
        var culture = CultureFor(sortLanguage);
        unitStorage.Sort((a, b) => culture.CompareInfo.Compare(a.LocalizedName, b.LocalizedName));
    }

    static string CurrentLanguage => Localization.language ?? "";

    public void AddUnitToStorage(UnitDataQel value)
    {
        isDirty = true;
        unitStorage.Add(new UnitDataQel(value) { unitSubId = -1 });
    }

    public void AddUnitToStorage(int presetId, int currentUnitState)
    {
        isDirty = true;
        unitStorage.Add(new UnitDataQel(presetId, -1) { unitStatus = currentUnitState });
    }

    public void RemoveUnitFromStorage(UnitDataQel oldUnit)
    {
        isDirty = true;
        int at = unitStorage.FindIndex(u => ReferenceEquals(u, oldUnit));
        if (at >= 0) unitStorage.RemoveAt(at);
    }

    public void ClearStorage()
    {
        isDirty = true;
        unitStorage.Clear();
    }

    /// <summary>How many parts of the entry are in at least the given condition (a count, not a yes/no).</summary>
    public int IsUnitInStorage(int presetId, int MinState)
    {
        int count = 0;
        foreach (var u in unitStorage)
            if (u.unitDataId == presetId && u.unitStatus >= MinState) count++;
        return count;
    }

    public bool IsStorageFull() => unitStorage.Count >= (GameLogic.GameLogicManager?.StorageMax ?? DefaultStorageMax);

    public bool GetLanguageChange() => CurrentLanguage != (sortLanguage ?? "");

    public bool GetIsDirty() => isDirty || GetLanguageChange();

    public void SortOnLanguageChange()
    {
        if (!GetLanguageChange() && !isDirty) return;
        foreach (var u in unitStorage) u.ChangeLanguage();
        sortLanguage = CurrentLanguage;
        var compare = CultureFor(sortLanguage).CompareInfo;
        int Order(UnitDataQel a, UnitDataQel b)
        {
            int byName = compare.Compare(a.LocalizedName, b.LocalizedName);
            return byName != 0 ? byName : b.unitStatus.CompareTo(a.unitStatus);
        }
        // A part taken out leaves the rest in order; one pass costs less than sorting again.
        if (!InOrder(unitStorage, Order)) unitStorage.Sort(Order);
        isDirty = false;
    }

    static bool InOrder(List<UnitDataQel> list, Func<UnitDataQel, UnitDataQel, int> order)
    {
        for (int i = 1; i < list.Count; i++)
            if (order(list[i - 1], list[i]) > 0) return false;
        return true;
    }

    /// <summary>The list itself, sorted; callers read it in place.</summary>
    public List<UnitDataQel> ShowStorageList()
    {
        SortOnLanguageChange();
        return unitStorage;
    }

    /// <summary>
    /// Catalogue id → number of parts the car still needs: its current parts below 100, and every broken part whose
    /// unit has not been loaded yet (the whole list before the car was first in the garage, the engine's parts until
    /// the engine was first shown).
    /// </summary>
    public Dictionary<int, int> GetMissingUnitsIds(RepairOrderQel ro)
    {
        var missing = new Dictionary<int, int>();
        foreach (var e in ro.allOrderUnitQel)
            if (e.unitStatus < 100) Count(missing, e.unitDataId);
        foreach (var b in ro.repairOrderUnitQel)
            if (ro.GetAllUnitDataElementForRepairOrderData(b) is null) Count(missing, b.unitDataId);
        return missing;
    }

    static void Count(Dictionary<int, int> counts, int id) => counts[id] = counts.GetValueOrDefault(id) + 1;

    /// <summary>What the parts a car still needs cost beyond the perfect copies already in this storage.</summary>
    public int GetMissingUnitsCost(RepairOrderQel ro)
    {
        int cost = 0;
        foreach (var (id, needed) in GetMissingUnitsIds(ro))
        {
            int available = IsUnitInStorage(id, 100);
            if (available >= needed) continue;
            var preset = GameLogic.UnitDataManager?.GetUnitDataPreset(id);
            if (preset is null)
            {
                Log.Error($"No preset found with Id: {id}");
                continue;
            }
            cost += (needed - available) * preset.price;
        }
        return cost;
    }

    /// <summary>Adds perfect copies of every part the car still needs; the caller charges <see cref="GetMissingUnitsCost"/> first.</summary>
    public void BuyAllMissingUnits(RepairOrderQel ro)
    {
        foreach (var (id, needed) in GetMissingUnitsIds(ro))
        {
            int available = IsUnitInStorage(id, 100);
            for (int i = available; i < needed; i++) AddUnitToStorage(id, 100);
        }
        PersistenceData.Instance.Save(false);
    }

    /// <summary>The warehouse is saved with the save record; nothing to do on its own.</summary>
    public void SaveStorage() { }

    public void LoadStorage() { }

    static readonly Dictionary<string, string> CultureOfLanguage = new(StringComparer.Ordinal)
    {
        ["English"] = "en-GB",
        ["French"] = "fr-FR",
        ["German"] = "de-DE",
        ["Russian"] = "ru-RU",
        ["Spanish"] = "es-ES",
        ["Polish"] = "pl-PL",
        ["Portuguese"] = "pt-PT",
        ["Japanese"] = "ja-JP",
        ["ChineseSimplified"] = "zh-CN",
        ["Italian"] = "it-IT",
    };

    /// <summary>The collation of an interface language; the invariant order for an unknown one.</summary>
    internal static CultureInfo CultureFor(string language)
    {
        if (!CultureOfLanguage.TryGetValue(language, out var name)) return CultureInfo.InvariantCulture;
        try { return CultureInfo.GetCultureInfo(name); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }
}
