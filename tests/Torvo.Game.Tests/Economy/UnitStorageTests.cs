/*
 * Checks how parts are stored, listed, offered and bought. Adding or clearing marks a storage
 * dirty, and ShowStorageList sorts a dirty one by localized name, then by falling condition, and
 * clears the mark. A warehouse starts empty, while a market fills itself from the catalogue when
 * constructed. The last tests compare an order with the stock: the missing part ids lead to a
 * cost, and BuyAllMissingUnits adds the copies that are lacking.
 */
using Torvo.Engine;
using Torvo.Game.Economy;
using static Torvo.Game.Tests.Economy.EconomyWorld;

namespace Torvo.Game.Tests.Economy;

[Collection("Engine")]
public sealed class UnitStorageTests : IDisposable
{
    readonly EconomyWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Parts go in through AddUnitToStorage in the order given, so a filled storage is still marked
    /// for sorting when a test receives it.
    /// </summary>
    static UnitStorageQel Warehouse(params (int id, int status)[] parts)
    {
        var storage = new UnitStorageQel(UnitStorageType.WarehouseUnit);
        foreach (var (id, status) in parts) storage.AddUnitToStorage(id, status);
        return storage;
    }

    /// <summary>
    /// Reads through ShowStorageList, so calling this also performs a pending sort and clears the
    /// dirty mark.
    /// </summary>
    static string[] Names(UnitStorageQel s) => s.ShowStorageList().Select(u => $"{u.LocalizedName}:{u.unitStatus}").ToArray();

    [Fact]
    public void Counts_parts_at_or_above_a_condition()
    {
        // The limit is inclusive: of part 3, one copy reaches 100 and two reach 50. An absent part
        // counts 0 even with a limit of 0.
        var storage = Warehouse((3, 100), (3, 70), (4, 100));
        Assert.Equal(1, storage.IsUnitInStorage(3, 100));
        Assert.Equal(2, storage.IsUnitInStorage(3, 50));
        Assert.Equal(0, storage.IsUnitInStorage(5, 0));
    }

    [Theory]
    [InlineData(249, false)]
    [InlineData(250, true)]
    [InlineData(251, true)]
    public void Is_full_at_the_tuning_capacity(int count, bool full)
    {
        // The capacity in the tuning data is 250, and the storage counts as full from exactly that
        // number on.
        var storage = Warehouse(Enumerable.Repeat((2, 100), count).ToArray());
        Assert.Equal(full, storage.IsStorageFull());
    }

    [Fact]
    public void Stores_a_loose_copy_of_a_part_taken_off_a_car()
    {
        var storage = Warehouse();
        // The stored copy keeps id and condition but gets sub id -1, as it no longer belongs to a
        // place on a car; the car's own record keeps its 2.
        var onCar = Unit(4, 2, 35);
        storage.AddUnitToStorage(onCar);

        var stored = Assert.Single(storage.unitStorage);
        Assert.NotSame(onCar, stored);
        Assert.Equal((4, -1, 35, "Brake disc"), (stored.unitDataId, stored.unitSubId, stored.unitStatus, stored.LocalizedName));
        Assert.Equal(2, onCar.unitSubId);
    }

    [Fact]
    public void Removes_that_very_record_not_an_equal_one()
    {
        // Both records have the same id and condition, so a removal by value could take the first
        // one; holding on to the second shows that identity decides.
        var storage = Warehouse((3, 80), (3, 80));
        var second = storage.unitStorage[1];
        storage.RemoveUnitFromStorage(second);
        Assert.DoesNotContain(second, storage.unitStorage);
        Assert.Single(storage.unitStorage);
    }

    [Fact]
    public void Lists_by_name_then_best_condition_first()
    {
        var storage = Warehouse((2, 40), (0, 100), (2, 90), (1, 70));
        Assert.Equal(new[] { "Block:100", "Door:70", "Spark plug:90", "Spark plug:40" }, Names(storage));
        Assert.False(storage.GetIsDirty());
    }

    [Fact]
    public void Language_switch_renames_and_resorts_once_in_that_language()
    {
        var storage = Warehouse((6, 100), (0, 100), (1, 100), (2, 100));
        Assert.Equal(new[] { "Block:100", "Door:100", "Oil filter:100", "Spark plug:100" }, Names(storage));

        // The switch alone moves nothing. Both flags are checked before Names is called, because
        // listing sorts in the new language and records it in sortLanguage.
        Localization.language = "German";
        Assert.True(storage.GetLanguageChange());
        Assert.True(storage.GetIsDirty());
        // German collation puts Ö with O, not after Z as a code-point order would.
        Assert.Equal(new[] { "Motorblock:100", "Ölfilter:100", "Tür:100", "Zündkerze:100" }, Names(storage));
        Assert.Equal("German", storage.sortLanguage);

        // Clean again: listing leaves the order alone.
        (storage.unitStorage[0], storage.unitStorage[3]) = (storage.unitStorage[3], storage.unitStorage[0]);
        // Swapping entries directly sets no dirty mark; had the listing sorted again, Motorblock
        // would be back in front.
        Assert.Equal("Zündkerze:100", Names(storage)[0]);
    }

    [Fact]
    public void Every_change_marks_the_storage_for_sorting()
    {
        var storage = Warehouse((1, 100));
        // Listing first clears the mark, so the true that follows can come only from the add; the
        // same is done before ClearStorage.
        storage.ShowStorageList();
        storage.AddUnitToStorage(0, 100);
        Assert.True(storage.GetIsDirty());
        storage.ShowStorageList();
        storage.ClearStorage();
        Assert.True(storage.GetIsDirty());
        Assert.Empty(storage.unitStorage);
    }

    [Fact]
    public void Market_offers_one_perfect_copy_of_every_catalogue_part_in_name_order()
    {
        var market = new UnitStorageQel(UnitStorageType.MarketUnit);
        Assert.Equal(_w.Parts.unitDataPresetList.Count, market.unitStorage.Count);
        Assert.All(market.unitStorage, u => Assert.Equal((-1, 100), (u.unitSubId, u.unitStatus)));
        // Comparing the sorted ids of both lists rules out missing parts as well as duplicates.
        Assert.Equal(_w.Parts.unitDataPresetList.Select(p => p.unitDataPresetId).Order(), market.unitStorage.Select(u => u.unitDataId).Order());
        Assert.Equal("Block", market.unitStorage[0].LocalizedName);
        Assert.Equal("Turbo", market.unitStorage[^1].LocalizedName);
    }

    [Fact]
    public void Missing_parts_are_the_broken_ones_until_the_car_was_opened_then_its_parts_below_perfect()
    {
        // Nothing has been opened yet, so the broken list alone counts: part 2 twice and part 4
        // once.
        var order = Order(1000, Unit(2, 0, 30), Unit(2, 1, 50), Unit(4, 0, 10));
        var storage = Warehouse();
        Assert.Equal(new Dictionary<int, int> { [2] = 2, [4] = 1 }, storage.GetMissingUnitsIds(order));

        // The body was loaded; part 4 sits in the engine, which has not been shown yet: still missing.
        order.allOrderUnitQel.AddRange(new[] { Unit(2, 0, 100), Unit(2, 1, 0), Unit(1, 0, 99) });
        // One part 2 is perfect and drops out, the other at 0 stays. Part 1 at 99 counts although
        // it was never in the broken list.
        Assert.Equal(new Dictionary<int, int> { [2] = 1, [1] = 1, [4] = 1 }, storage.GetMissingUnitsIds(order));

        // Once the engine is loaded its record tells: repaired.
        order.allOrderUnitQel.Add(Unit(4, 0, 100));
        Assert.Equal(new Dictionary<int, int> { [2] = 1, [1] = 1 }, storage.GetMissingUnitsIds(order));
    }

    [Fact]
    public void Buying_all_missing_parts_counts_only_perfect_copies_already_in_stock()
    {
        var order = Order(1000, Unit(4, 0, 10), Unit(4, 1, 10), Unit(4, 2, 10), Unit(0, 0, 20));
        // The disc at 70 does not count as stock, and the spare second block earns no credit
        // against the discs.
        var storage = Warehouse((4, 100), (4, 70), (0, 100), (0, 100));

        // Disc: 3 needed, 1 perfect in stock → 2 × 150. Block: covered.
        Assert.Equal(300, storage.GetMissingUnitsCost(order));
        storage.BuyAllMissingUnits(order);

        Assert.Equal(3, storage.IsUnitInStorage(4, 100));
        Assert.Equal(2, storage.IsUnitInStorage(0, 100));
        // Four parts at the start plus two bought discs; the disc at 70 stays where it is.
        Assert.Equal(6, storage.unitStorage.Count);
        Assert.Equal(0, storage.GetMissingUnitsCost(order));
    }
}
