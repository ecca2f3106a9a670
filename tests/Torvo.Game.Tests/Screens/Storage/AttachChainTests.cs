/*
 * Takes parts through the real market and warehouse screens onto a small car made of a block and a
 * spark plug. The constructor builds the car with both places empty and puts the garage into
 * assembly mode. ShowWarehouseForUnit opens the warehouse for one place, and a click on a listed
 * part then tries to mount it there. The tests compare the unit, the warehouse stock, the money
 * and the trophy counters after each step, finishing the screen fades in between.
 */
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Tests.Economy;
using Torvo.Game.Tests.Screens.Orders;
using Torvo.Game.Workshop;
using static Torvo.Game.Tests.Workshop.UnitsFixture;

namespace Torvo.Game.Tests.Screens.Storage;

/// <summary>Garage → market → warehouse → attach: buying a part and mounting it on the car in the garage.</summary>
[Collection("Engine")]
public sealed class AttachChainTests : IDisposable
{
    readonly OrdersWorld _w = new();
    /// <summary>
    /// Filled by the callback passed to Build in the constructor, before any test body runs.
    /// </summary>
    UnitQel _block = null!, _spark = null!;

    public AttachChainTests()
    {
        // A V8 car whose block and spark plug (which sits on the block) are both off, the garage in assembly mode.
        _w.CarInGarage(new RepairOrderQel { carId = 2, carCost = 4000, colorId = 80 });
        Build(parent =>
        {
            var car = new GameObject("car", parent);
            // The last argument is the part id, 0 for the block and 2 for the plug. The plug is a
            // child of the block, which is why it depends on it.
            _block = Unit("block", car.transform, 0);
            _spark = Unit("spark", _block.transform, 2);
            return car;
        });
        // Linking needs the finished hierarchy, and the block's parent is the car object.
        LinkGraph(_block.transform.parent!.gameObject);
        Load([_block, _spark], 0, 0);
        _block.SetAssemblyMode(true);
        _spark.SetAssemblyMode(true);
        _w.Logic.isDisassemblyMode = false;
    }

    public void Dispose()
    {
        _w.Dispose();
        // The list is static, so units from this car would otherwise still be in it for the next
        // test.
        GameLogic.attachingDetechingUnits.Clear();
    }

    /// <summary>
    /// Needs the market list to be open. Entries are looked up by condition and part id, and market
    /// parts are at condition 100.
    /// </summary>
    void Buy(int id)
    {
        var entry = _w.Entry(_w.MarketList, 100, id);
        _w.MarketList.OnStorateElementClick(entry);
        Assert.True(_w.MarketPopup.gameObject.activeSelf);
        _w.MarketPopup.OnClickYes();
        Assert.False(_w.MarketPopup.gameObject.activeSelf);
    }

    [Fact]
    public void A_part_bought_in_the_market_goes_to_the_warehouse_and_from_there_onto_the_car()
    {
        _w.Logic.Money = 1500;
        _w.Manager.OnMarket();
        _w.FinishFade();
        Assert.True(_w.MarketList.gameObject.activeSelf);
        Assert.False(_w.MainButtons.activeSelf);

        Buy(0);
        // The block costs 1000 of the 1500. The trophy counter below adds up the money spent, not
        // the number of parts.
        Assert.Equal(500, _w.Logic.Money);
        Assert.Equal(1000, _w.Save.trophyList[(int)TrophyType.PartsBuyCost]);
        var bought = Assert.Single(_w.Warehouse.unitStorage);
        Assert.Equal((0, 100, -1), (bought.unitDataId, bought.unitStatus, bought.unitSubId));
        // The market still has one entry per catalogue part, so a purchase does not use up its
        // stock.
        Assert.Equal(_w.Eco.Parts.unitDataPresetList.Count, _w.Logic.unitMarketStorage!.unitStorage.Count);

        _w.Manager.OnWarehouse();
        _w.FinishFade();
        Assert.False(_w.MarketList.gameObject.activeSelf);
        Assert.Equal(new[] { (0, 100) }, _w.Shown(_w.WarehouseList));

        // Back in the garage, a hold on the empty block place asks the warehouse for a block.
        _w.WarehouseList.OnBackClick();
        _w.FinishFade();
        _w.Manager.ShowWarehouseForUnit(_block);
        _w.FinishFade();
        Assert.True(_w.WarehouseList.gameObject.activeSelf);
        // The toggle that filters by the current car is hidden while the list serves a single
        // place.
        Assert.False(_w.WarehouseList.curentCarCheck!.gameObject.activeSelf);
        // With a place waiting, the click mounts the part at once, with no sale popup in between.
        _w.WarehouseList.OnStorateElementClick(_w.Entry(_w.WarehouseList, 100, 0));

        Assert.False(_w.WarehouseList.gameObject.activeSelf);
        // The place must be forgotten afterwards, or a later click in the warehouse could still be
        // aimed at it.
        Assert.Null(_w.WarehouseList.unitQel);
        Assert.True(_block.isAttached);
        Assert.Equal(100, _block.unitData!.unitStatus);
        Assert.Empty(_w.Warehouse.unitStorage);
        Assert.Equal(1, _w.Save.trophyList[(int)TrophyType.PartsReplaceCount]);
        // The saved file must also have lost the part, or loading it would bring back a part that
        // is already on the car.
        Assert.Empty(_w.OnDisk().unitWarehouseStorage!.unitStorage);
    }

    [Fact]
    public void Of_two_stored_copies_the_tapped_one_is_mounted_with_its_condition_and_only_it_leaves()
    {
        _w.Warehouse.AddUnitToStorage(0, 40);
        _w.Warehouse.AddUnitToStorage(0, 90);
        _w.Warehouse.AddUnitToStorage(2, 70);
        _w.Manager.ShowWarehouseForUnit(_block);
        _w.FinishFade();
        // The plug is left out because it does not belong in the block's place, and the better
        // copy comes first.
        Assert.Equal(new[] { (0, 90), (0, 40) }, _w.Shown(_w.WarehouseList));

        _w.WarehouseList.OnStorateElementClick(_w.Entry(_w.WarehouseList, 90, 0));

        Assert.Equal(90, _block.unitData!.unitStatus);
        // Sorted before comparing, so the order of the storage does not matter. Taking the first
        // block found, and not the tapped one, would leave the 90 behind.
        Assert.Equal(new[] { (0, 40), (2, 70) }, _w.Warehouse.unitStorage.Select(u => (u.unitDataId, u.unitStatus)).OrderBy(x => x).ToArray());
        Assert.Equal(0, _w.Logic.Money);
    }

    [Fact]
    public void A_part_the_unit_refuses_stays_in_the_warehouse_and_the_player_is_told_what_to_fit_first()
    {
        _w.Warehouse.AddUnitToStorage(2, 70);
        _w.Manager.ShowWarehouseForUnit(_spark);
        _w.FinishFade();
        Assert.Equal(new[] { (2, 70) }, _w.Shown(_w.WarehouseList));

        // The plug is offered in the list although it cannot be mounted yet. The check for the
        // missing block happens only on this click.
        _w.WarehouseList.OnStorateElementClick(_w.Entry(_w.WarehouseList, 70, 2));

        Assert.False(_spark.isAttached);
        Assert.Equal(0, _spark.unitData!.unitStatus);
        var kept = Assert.Single(_w.Warehouse.unitStorage);
        Assert.Equal((2, 70), (kept.unitDataId, kept.unitStatus));
        Assert.Equal(0, _w.Save.trophyList[(int)TrophyType.PartsReplaceCount]);
        Assert.True(_w.Toast.gameObject.activeSelf);
        Assert.Equal(Localization.Format("attach_parent_first", "Block"), OrdersWorld.Text(_w.Toast.label));
        // The list closes even after a refusal, so it has to be opened again for the second try.
        Assert.False(_w.WarehouseList.gameObject.activeSelf);

        // Once the block is on, the same stored plug fits.
        _w.Warehouse.AddUnitToStorage(0, 100);
        // The block is mounted directly on the car, not through the warehouse, so its stored copy
        // stays there until the end.
        _block.unitData!.unitStatus = 100;
        Assert.True(_block.Attach());
        // Attaching takes several frames. The limit of 600 ends the wait if it never finishes, so
        // the test fails on a later check and does not hang.
        int frames = 0;
        while (_block.isDetachingAttaching && frames++ < 600) _w.Frames(1);
        _w.Manager.ShowWarehouseForUnit(_spark);
        _w.FinishFade();
        _w.WarehouseList.OnStorateElementClick(_w.Entry(_w.WarehouseList, 70, 2));
        Assert.True(_spark.isAttached);
        Assert.Equal(70, _spark.unitData!.unitStatus);
        // Only the plug has left; the stored block with id 0 remains.
        Assert.Equal(new[] { 0 }, _w.Warehouse.unitStorage.Select(u => u.unitDataId).ToArray());
    }
}
