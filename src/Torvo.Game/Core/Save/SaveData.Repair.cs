using System.Globalization;
using Torvo.Game.Catalogue;
using Torvo.Game.Economy;

namespace Torvo.Game.Core;

// A save that passed its checksum can still hold what the game cannot use: a file written by a damaged build, or
// edited by hand. After reading, every entry is checked; what can be repaired is, and each repair is said.
public sealed partial class SaveData
{
    /// <summary>The largest balance a save keeps; sums stop here instead of wrapping.</summary>
    public const int MaxBalance = 2_000_000_000;
    /// <summary>The most barns a save keeps: one per map slot.</summary>
    public const int MaxBarns = MapBarnLogic.MapSlotCount;
    const int TrophyArrayLength = 20, CardArrayLength = 20, ColorArrayLength = 10;

    /// <summary>
    /// Checks the record after reading and repairs it. Returns one line per repair; <paramref name="cut"/> is set
    /// when stored data had to be left out (the caller keeps a copy of the file then).
    /// </summary>
    public List<string> Repair(int storageMax, out bool cut)
    {
        var lines = new List<string>();
        cut = false;

        repairOrders ??= new();
        int dropped = repairOrders.RemoveAll(o => o is null);
        if (dropped > 0) lines.Add($"dropped {dropped} empty repair order(s)");
        foreach (var order in repairOrders) RepairOrder(order, lines);

        MapBarns ??= new();
        dropped = MapBarns.RemoveAll(b => b is null);
        if (dropped > 0) lines.Add($"dropped {dropped} empty barn(s)");
        foreach (var barn in MapBarns)
        {
            barn.BarnCarsDataId ??= new();
            barn.BarnCarChance ??= new();
        }
        if (MapBarns.Count > MaxBarns)
        {
            lines.Add($"kept {MaxBarns} of {MapBarns.Count} barns");
            MapBarns.RemoveRange(MaxBarns, MapBarns.Count - MaxBarns);
            cut = true;
        }

        unitWarehouseStorage ??= new UnitStorageQel(UnitStorageType.WarehouseUnit);
        var parts = unitWarehouseStorage.unitStorage ??= new();
        dropped = parts.RemoveAll(p => p is null);
        if (dropped > 0) lines.Add($"dropped {dropped} empty warehouse part(s)");
        if (storageMax > 0 && parts.Count > storageMax)
        {
            lines.Add($"kept {storageMax} of {parts.Count} warehouse parts");
            parts.RemoveRange(storageMax, parts.Count - storageMax);
            cut = true;
        }
        foreach (var p in parts) p.LocalizedName ??= "";

        trophyList = Padded(trophyList, TrophyArrayLength, "trophy counters", lines);
        trophyAchieved = Padded(trophyAchieved, TrophyArrayLength, "trophy steps", lines);
        cardsList = Padded(cardsList, CardArrayLength, "car cards", lines);
        colorsUnlocked = Padded(colorsUnlocked, ColorArrayLength, "paint sets", lines);

        Money = Clamped(Money, "money", lines);
        Gold = Clamped(Gold, "gold", lines);
        Language ??= "English";
        return lines;
    }

    /// <summary>Makes the trophy, card and paint arrays as long as the tables they are indexed by.</summary>
    internal void PadTables()
    {
        var lines = new List<string>();
        trophyList = Padded(trophyList, TrophyArrayLength, "trophy counters", lines);
        trophyAchieved = Padded(trophyAchieved, TrophyArrayLength, "trophy steps", lines);
        cardsList = Padded(cardsList, CardArrayLength, "car cards", lines);
        colorsUnlocked = Padded(colorsUnlocked, ColorArrayLength, "paint sets", lines);
        foreach (var line in lines) Torvo.Engine.Log.Warning("SAVE: repaired: " + line);
    }

    static void RepairOrder(RepairOrderQel order, List<string> lines)
    {
        string car = order.carId.ToString(CultureInfo.InvariantCulture);
        order.repairOrderUnitQel = NoNulls(order.repairOrderUnitQel, $"car {car}: broken parts", lines);
        order.allOrderUnitQel = NoNulls(order.allOrderUnitQel, $"car {car}: parts", lines);
        order.dirtsToFix = NoNulls(order.dirtsToFix, $"car {car}: rust spots", lines);
        foreach (var u in order.allOrderUnitQel) u.LocalizedName ??= "";
        foreach (var u in order.repairOrderUnitQel) u.LocalizedName ??= "";
        if (order.carFileName is null) order.carFileName = "";
        else if (!IsPictureName(order.carFileName))
        {
            lines.Add($"car {car}: refused the photo name '{order.carFileName.Replace("\0", "\\0", StringComparison.Ordinal)}'");
            order.carFileName = "";
        }
    }

    /// <summary>A plain file name in the data folder that is none of the game's own files.</summary>
    internal static bool IsPictureName(string name) =>
        name.Length == 0
        || (!name.Any(char.IsControl) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(['/', '\\']) < 0
            && name != "." && name != ".." && !FileLoaderEditorHelper.IsOwnFile(name));

    static List<T> NoNulls<T>(List<T>? list, string what, List<string> lines) where T : class
    {
        if (list is null) return new();
        int n = list.RemoveAll(x => x is null);
        if (n > 0) lines.Add($"{what}: dropped {n} empty element(s)");
        return list;
    }

    static T[] Padded<T>(T[]? array, int length, string what, List<string> lines)
    {
        array ??= Array.Empty<T>();
        if (array.Length >= length) return array;
        lines.Add($"{what}: {array.Length} stored, padded to {length}");
        var padded = new T[length];
        array.CopyTo(padded, 0);
        return padded;
    }

    static int Clamped(int value, string what, List<string> lines)
    {
        int clamped = Math.Clamp(value, 0, MaxBalance);
        if (clamped != value) lines.Add($"{what} {value.ToString(CultureInfo.InvariantCulture)} out of range, set to {clamped.ToString(CultureInfo.InvariantCulture)}");
        return clamped;
    }
}
