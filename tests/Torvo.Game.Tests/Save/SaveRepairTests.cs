/*
 * Damages a save in memory, writes it to bytes and reads it back through SaveFixtures, then checks
 * what SaveData.Repair makes of it. RoundTrip comes first in each test, so the damage must survive
 * the file format before it is repaired. Repair takes the warehouse limit, returns a list of lines
 * about what it did, and reports through its out flag whether parts or barns beyond a limit were
 * dropped.
 */
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Game.Tests.Save;

/// <summary>Saves that pass their checksum but hold what the game cannot use, read back and repaired.</summary>
public sealed class SaveRepairTests
{
    static SaveData RoundTrip(SaveData s) => SaveFixtures.Read(SaveFixtures.Image(s));

    [Fact]
    public void Null_elements_short_arrays_and_wild_balances_are_repaired_and_said()
    {
        var s = SaveFixtures.State(orders: 2, warehouseParts: 3, barns: 2);
        // The null goes between the two orders, so the order at index 0 keeps its index and can be
        // checked after the repair.
        s.repairOrders.Insert(1, null!);
        s.repairOrders[0].allOrderUnitQel.Add(null!);
        s.MapBarns.Add(null!);
        s.unitWarehouseStorage!.unitStorage.Insert(0, null!);
        s.trophyList = new long[] { 7 };
        s.trophyAchieved = Array.Empty<int>();
        s.cardsList = new bool[3];
        s.colorsUnlocked = new bool[2];
        s.Money = -5;
        s.Gold = int.MaxValue;

        var back = RoundTrip(s);
        var lines = back.Repair(250, out bool cut);

        // Dropping nulls, lengthening arrays and clamping balances do not count as a cut.
        Assert.False(cut);
        Assert.Equal(2, back.repairOrders.Count);
        Assert.DoesNotContain(null, back.repairOrders[0].allOrderUnitQel);
        Assert.Equal(2, back.MapBarns.Count);
        Assert.Equal(3, back.unitWarehouseStorage!.unitStorage.Count);
        Assert.Equal(20, back.trophyList.Length);
        Assert.Equal(7, back.trophyList[0]);
        Assert.Equal(20, back.trophyAchieved.Length);
        Assert.Equal(20, back.cardsList.Length);
        Assert.Equal(10, back.colorsUnlocked.Length);
        Assert.Equal(0, back.Money);
        Assert.Equal(SaveData.MaxBalance, back.Gold);
        // One line for each damage above: four null elements, four short arrays and two balances.
        Assert.Equal(10, lines.Count);
        // A second look finds nothing more to do.
        Assert.Empty(back.Repair(250, out _));
    }

    [Fact]
    public void A_warehouse_and_barns_beyond_their_limits_are_cut_to_them()
    {
        // Ten parts over the limit of 250 passed to Repair, and four barns over theirs.
        var s = SaveFixtures.State(orders: 1, warehouseParts: 260, barns: SaveData.MaxBarns + 4);
        var back = RoundTrip(s);
        var lines = back.Repair(250, out bool cut);
        Assert.True(cut);
        Assert.Equal(250, back.unitWarehouseStorage!.unitStorage.Count);
        Assert.Equal(SaveData.MaxBarns, back.MapBarns.Count);
        // The last kept part is still the one that stood at index 249, so the surplus goes from
        // the end and the order holds.
        Assert.Equal(s.unitWarehouseStorage!.unitStorage[249].unitDataId, back.unitWarehouseStorage.unitStorage[249].unitDataId);
        Assert.Contains("kept 250 of 260 warehouse parts", lines);
    }

    [Theory]
    [InlineData("car250101120000.png", true)]
    [InlineData("", true)]
    [InlineData("car\0.png", false)]
    [InlineData("TORVO_SAVE.dat", false)]
    [InlineData("torvo_save.dat.bak", false)]
    [InlineData("prefs.json", false)]
    [InlineData("torvo.log", false)]
    [InlineData("../car.png", false)]
    [InlineData("..", false)]
    public void Photo_names_from_the_save_must_be_plain_pictures(string name, bool kept)
    {
        var s = SaveFixtures.State(orders: 1);
        s.repairOrders[0].carFileName = name;
        var back = RoundTrip(s);
        back.Repair(250, out _);
        // An empty name is valid and means the same before and after; a rejected one becomes empty
        // while its order stays.
        Assert.Equal(kept ? name : "", back.repairOrders[0].carFileName);
        Assert.Equal(kept, SaveData.IsPictureName(name));
        // The file remover must refuse the same names by itself, without relying on an earlier
        // repair.
        if (!kept && name.Length > 0) Assert.False(FileLoaderEditorHelper.RemoveSpriteFile(name, true));
    }
}
