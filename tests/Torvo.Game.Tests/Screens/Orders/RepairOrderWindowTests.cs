/*
 * Tests the repair order window: the values and part rows it shows, parking the car, its behaviour
 * with an empty garage, the choice of car picture, and buying missing parts. OrdersWorld builds
 * the scene and the economy behind it. Tests usually place a car with CarInGarage, open the window
 * through the manager, and wait with FinishFade because it opens behind the loading cover. Where
 * data changes while the window is open, SetRepairOrderUI refills it in place.
 */
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Tests.Economy;

namespace Torvo.Game.Tests.Screens.Orders;

[Collection("Engine")]
public sealed class RepairOrderWindowTests : IDisposable
{
    readonly OrdersWorld _w = new();

    public void Dispose() => _w.Dispose();

    // Car 0 bought for 5000 with a block (1000) at 40 % and a door (200) at 10 %; in the garage the block was
    // brought to 99 % and the door replaced by a perfect one.
    static RepairOrderQel Worked()
    {
        // The units passed to Order are the purchase records, while those added to allOrderUnitQel
        // are the parts as they are now. The disc (id 4) exists only as a purchase record.
        var order = EconomyWorld.Order(5000, EconomyWorld.Unit(0, 0, 40), EconomyWorld.Unit(1, 0, 10), EconomyWorld.Unit(4, 1, 30));
        order.allOrderUnitQel.Add(EconomyWorld.Unit(0, 0, 99));
        order.allOrderUnitQel.Add(EconomyWorld.Unit(1, 0, 100));
        order.PaintCost = 350;
        return order;
    }

    [Fact]
    public void The_window_shows_the_cars_values_and_each_broken_part_as_it_is_now()
    {
        var order = _w.CarInGarage(Worked());
        _w.Manager.OnRepairOrder();
        _w.FinishFade();
        var window = _w.RepairOrder;

        Assert.Equal("Car 0", OrdersWorld.Text(window.carNameLabel));
        // Work value: block 1000 × 59 % = 590, door 200 × 90 % = 180.
        Assert.Equal(("5000$", "770$", "5770$", "350$"),
            (OrdersWorld.Text(window.carValueLabel), OrdersWorld.Text(window.patsValueLabel), OrdersWorld.Text(window.totalValueLabel), OrdersWorld.Text(window.bodyValueLabel)));
        // These labels are compared with the order's own calculations, so the checks cover what
        // the window displays and not the formulas. The progress bar takes the same percentage as
        // a 0 to 1 fraction.
        Assert.Equal(order.GetAllPartsValue().ToString(), OrdersWorld.Text(window.totalPartsPrice));
        Assert.Equal($"{order.GetReparirStatus()}%", OrdersWorld.Text(window.repairStatusLabel));
        Assert.Equal(order.GetReparirStatus() / 100f, window.repairStatusProgres!.value, 3);

        // The disc was never taken off, so its purchase record stands in.
        var rows = window.tableChilds.Select(r => (OrdersWorld.Text(r.elementName), OrdersWorld.Text(r.elementIsFixed))).ToList();
        // A part at 100 shows the localized done text in place of a number, while 99 still shows
        // as a percentage. Row order follows the purchase records.
        Assert.Equal(new[] { ("Block", "99%"), ("Door", Localization.Get("car_status_done")), ("Disc", "30%") }, rows);
        // Pins the wording itself, since the row check would accept whatever the lookup returns.
        Assert.Equal("Done", Localization.Get("car_status_done"));

        // Opened again after more work: the list is rebuilt, not added to.
        order.allOrderUnitQel[0].unitStatus = 100;
        window.SetRepairOrderUI();
        _w.Frames(1);
        Assert.Equal(3, window.repairOrderElementParent!.transform.GetComponentsInChildren<UIUnitRepairOrderElement>().Length);
        // Index 0 of allOrderUnitQel is the block, so raising it from 99 to 100 turns the first
        // row from a percentage into the done text.
        Assert.Equal(Localization.Get("car_status_done"), OrdersWorld.Text(window.tableChilds[0].elementIsFixed));
    }

    [Fact]
    public void The_car_in_the_garage_offers_parking_and_parking_it_empties_the_garage()
    {
        var order = _w.CarInGarage(Worked());
        _w.Manager.OnRepairOrder();
        _w.FinishFade();
        Assert.True(_w.RepairOrder.buttonParkCar!.activeSelf);
        Assert.False(_w.RepairOrder.buttonRepairCar!.activeSelf);

        _w.RepairOrder.OnToParkingClick();
        // The garage is emptied at once, before the cover has run; only the change of screens
        // waits for the fade.
        Assert.Null(_w.Logic.currentRepairOrder);
        _w.FinishFade();
        Assert.False(_w.RepairOrder.gameObject.activeSelf);
        Assert.True(_w.MainButtons.activeSelf);
        // CarInGarage had already put the order in this list, so the check is that parking keeps
        // it there.
        Assert.Contains(order, _w.Logic.parkingRepairOrderList);
    }

    [Fact]
    public void Opening_the_order_of_an_empty_garage_closes_it_again()
    {
        _w.Manager.OnRepairOrder();
        _w.FinishFade();
        Assert.False(_w.RepairOrder.gameObject.activeSelf);
        Assert.True(_w.MainButtons.activeSelf);
        // A window that closes itself must not leave its back-button listener registered, or a
        // later press would still reach it.
        Assert.Empty(HardwareButtonService.OnBackButtonClickedListeners);
    }

    [Fact]
    public void The_picture_is_the_photo_when_one_was_taken_and_the_catalogue_picture_otherwise()
    {
        var catalogue = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), System.Numerics.Vector2.Zero);
        _w.Eco.Cars.GetCarDataPreset(0)!.carSprite = catalogue;
        var order = _w.CarInGarage(Worked());
        _w.Manager.OnRepairOrder();
        _w.FinishFade();
        Assert.Same(catalogue, _w.RepairOrder.carSprite!.sprite);

        var photo = new Texture2D(8, 6);
        // The photo is found by the order's file name in the data directory, and the sprite takes
        // that name, which tells it apart from the catalogue picture.
        File.WriteAllBytes(Path.Combine(_w.Eco.DataDir, order.carSpriteFileName), photo.EncodeToPNG());
        _w.RepairOrder.SetRepairOrderUI();
        Assert.Equal(order.carSpriteFileName, _w.RepairOrder.carSprite.sprite!.name);

        // A damaged photo file falls back to the catalogue picture.
        File.WriteAllBytes(Path.Combine(_w.Eco.DataDir, order.carSpriteFileName), new byte[] { 1, 2, 3 });
        _w.RepairOrder.SetRepairOrderUI();
        Assert.Same(catalogue, _w.RepairOrder.carSprite.sprite);
    }

    [Fact]
    public void Buying_the_missing_parts_from_the_order_charges_money_and_gold_and_fills_the_warehouse()
    {
        // Missing: the block (1000) and the disc (150); a perfect block is already stored.
        var order = EconomyWorld.Order(5000, EconomyWorld.Unit(0, 0, 40), EconomyWorld.Unit(4, 1, 30));
        _w.CarInGarage(order);
        // The stored perfect block covers the block the car lacks, so only the disc is charged:
        // 150 and not 1150.
        _w.Warehouse.AddUnitToStorage(0, 100);
        _w.Logic.Money = 1000;
        // Exactly the gold price, so the purchase must also succeed when it leaves a balance of
        // zero.
        _w.Logic.Gold = 10;
        _w.Manager.OnRepairOrder();
        _w.FinishFade();

        _w.RepairOrder.BuyMissingParts();
        var popup = _w.Screens.storage.buyMissingPopup;
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(("150", "10"), (OrdersWorld.Text(popup.PartsCostLabel), OrdersWorld.Text(popup.PartsGoldCostLabel)));
        popup.OnClickYes();

        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal((850, 0), (_w.Logic.Money, _w.Logic.Gold));
        // The trophy counter grows by the money spent, 150, with the 10 gold left out.
        Assert.Equal(150, _w.Save.trophyList[(int)TrophyType.PartsBuyCost]);
        // The stored block is kept and the bought disc arrives in perfect condition. Sorting makes
        // the check independent of storage order.
        Assert.Equal(new[] { (0, 100), (4, 100) }, _w.Warehouse.unitStorage.Select(u => (u.unitDataId, u.unitStatus)).OrderBy(x => x).ToArray());
        Assert.True(_w.RepairOrder.gameObject.activeSelf);

        // A late retry (say, from the exchange popup) pays nothing twice.
        popup.OnClickYes();
        Assert.Equal((850, 0), (_w.Logic.Money, _w.Logic.Gold));
    }
}
