/*
 * Takes a car through its sale on the repair order and sale screens and checks what the player is
 * paid, which lists keep the car, which screen shows next and what reaches the save. A test first
 * puts cars into the world, then moves from screen to screen through the same handlers the buttons
 * use. Screen changes happen under the loading cover, so FinishFade has to run between a handler
 * and a check of what is on show. Money, gold and the car lists change within the handler itself
 * and can be checked at once.
 */
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Services;

namespace Torvo.Game.Tests.Screens.Orders;

/// <summary>
/// The collection keeps xUnit from running this class in parallel with the others named "Engine",
/// which matters because the scene, input, texts and services are static.
/// </summary>
[Collection("Engine")]
public sealed class SaleChainTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each data row, so balances and cars never
    /// carry over from one case to the next.
    /// </summary>
    readonly OrdersWorld _w = new();

    public void Dispose() => _w.Dispose();

    // Garage → repair order → sale window, as the task button and the sell button take the player.
    void OpenSaleFromGarage()
    {
        // Works on the garage's current order, so a test must call CarInGarage before this helper.
        _w.Manager.OnRepairOrder();
        _w.FinishFade();
        Assert.True(_w.RepairOrder.gameObject.activeSelf);
        _w.RepairOrder.OnSellCarClick();
        _w.FinishFade();
        Assert.False(_w.RepairOrder.gameObject.activeSelf);
        Assert.True(_w.Sale.gameObject.activeSelf);
    }

    /// <summary>
    /// The rows fix the numbers by hand. Free pays the price, Ads a tenth more and Premium a
    /// quarter more for 10 gold. Fractions are dropped: 9999 becomes 10998.9 and pays 10998, or
    /// 12498.75 and pays 12498.
    /// </summary>
    [Theory]
    [InlineData(SellCarType.Free, 10000, 10000, 0)]
    [InlineData(SellCarType.Ads, 10000, 11000, 0)]
    [InlineData(SellCarType.Premium, 10000, 12500, 10)]
    [InlineData(SellCarType.Ads, 9999, 10998, 0)]
    [InlineData(SellCarType.Premium, 9999, 12498, 10)]
    public void A_car_sold_from_the_garage_pays_its_price_leaves_the_parking_and_the_save_and_the_garage_shows_again(
        SellCarType way, int price, int paid, int goldSpent)
    {
        var order = _w.CarInGarage(OrdersWorld.CarWorth(price));
        // A second car that is only parked shows that the sale takes out the sold order and no
        // other.
        var stays = _w.Park(OrdersWorld.CarWorth(3000, carId: 1));
        _w.Logic.Money = 500;
        _w.Logic.Gold = 10; // exactly the premium price
        int rewardsBefore = AdsManager.Instance.rewardCount;
        OpenSaleFromGarage();
        Assert.False(_w.MainButtons.activeSelf);
        Assert.Equal($"{price} $", OrdersWorld.Text(_w.Sale.freeSellPriceLabel));
        // These labels are compared with the window's own price functions, whichever way the row
        // sells; the row's paid amount is what checks the formula independently.
        Assert.Equal($"{SellPriceOf(SellCarType.Ads, price)} $", OrdersWorld.Text(_w.Sale.adsSellPriceLabel));
        Assert.Equal($"{SellPriceOf(SellCarType.Premium, price)} $", OrdersWorld.Text(_w.Sale.premiumSellPriceLabel));
        Assert.Equal("10", OrdersWorld.Text(_w.Sale.premiumSellCostLabel));

        Sell(way);
        Sell(way); // a second tap before the cover is up sells nothing more

        // No frame has run since the taps, so the payment must be complete before the cover does
        // its work. A second payment would show here as 500 plus twice the price.
        Assert.Equal(500 + paid, _w.Logic.Money);
        Assert.Equal(10 - goldSpent, _w.Logic.Gold);
        // The order object outlives its removal from the lists and keeps the price and the way it
        // was sold.
        Assert.Equal((paid, way), (order.SellPrice, order.sellCarType));
        Assert.Null(_w.Logic.currentRepairOrder);
        Assert.Same(stays, Assert.Single(_w.Logic.parkingRepairOrderList));
        // The income trophy counts the amount paid, bonus included. OrdersWorld puts the trophy
        // steps out of reach, otherwise their gold would upset the balance checked above.
        Assert.Equal(paid, _w.Save.trophyList[(int)TrophyType.CarSellIncome]);
        // No sale shows a video, so none reports a watched one.
        Assert.Equal(rewardsBefore, AdsManager.Instance.rewardCount);
        Assert.DoesNotContain(_w.Events(), e => e.name == AnalyticsLogic.WatchAds);
        // Single also proves that the second tap reported no second sale.
        var sale = Assert.Single(_w.Events(), e => e.name == AnalyticsLogic.CarSell);
        Assert.Equal(way.ToString(), sale.parameters["CAR_SELL_TYPE"]);

        // After a sale the repair order stays closed too, since its car is gone; closing without a
        // sale leads back to it instead.
        _w.FinishFade();
        Assert.False(_w.Sale.gameObject.activeSelf);
        Assert.False(_w.RepairOrder.gameObject.activeSelf);
        Assert.False(_w.Parking.activeSelf);
        Assert.True(_w.MainButtons.activeSelf);

        // OnDisk runs enough frames for the deferred write and waits for it, so this reads the
        // file and not the objects in memory. The cost of 3000 identifies the car that stayed.
        var disk = _w.OnDisk();
        Assert.Equal((500 + paid, 10 - goldSpent), (disk.Money, disk.Gold));
        Assert.Equal(3000, Assert.Single(disk.repairOrders).carCost);
    }

    /// <summary>
    /// Runs no frames, so two calls in a row reach the window before the cover can advance.
    /// </summary>
    void Sell(SellCarType way)
    {
        switch (way)
        {
            case SellCarType.Free: _w.Sale.OnSellCar(); break;
            case SellCarType.Ads: _w.Sale.OnSellCarAD(); break;
            default: _w.Sale.OnSellCarPremium(); break;
        }
    }

    /// <summary>
    /// Called for the two raised prices only; the free price is the car's own and needs no
    /// calculation.
    /// </summary>
    static int SellPriceOf(SellCarType way, int price) => way == SellCarType.Ads ? UISellCar.ShowroomPrice(price) : UISellCar.PremiumPrice(price);

    [Fact]
    public void Too_little_gold_for_the_premium_sale_sells_nothing_and_the_window_stays()
    {
        var order = _w.CarInGarage(OrdersWorld.CarWorth(8000));
        // One gold short of the price of 10, the closest case that must be refused.
        _w.Logic.Gold = 9;
        OpenSaleFromGarage();
        _w.Sale.OnSellCarPremium();
        // Gives any screen change the tap might have started time to finish before the window is
        // checked.
        _w.FinishFade();
        Assert.Equal((9, 0), (_w.Logic.Gold, _w.Logic.Money));
        Assert.Contains(order, _w.Logic.parkingRepairOrderList);
        Assert.True(_w.Sale.gameObject.activeSelf);
    }

    [Fact]
    public void The_tutorials_free_premium_sale_lasts_until_the_window_is_shown_again()
    {
        _w.CarInGarage(OrdersWorld.CarWorth(8000));
        var other = _w.Park(OrdersWorld.CarWorth(4000, carId: 1));
        OpenSaleFromGarage();
        _w.Sale.ChangePremiumPrice(0);
        Assert.Equal("0", OrdersWorld.Text(_w.Sale.premiumSellCostLabel));
        _w.Sale.OnSellCarPremium();
        // 8000 and a quarter makes 10000, and a price of 0 lets the sale through with no gold at
        // all.
        Assert.Equal((10000, 0), (_w.Logic.Money, _w.Logic.Gold));
        _w.FinishFade();

        // Shown again for the next car: the table's price is back, and without gold nothing is sold.
        _w.Sale.gameObject.SetActive(true);
        // This car is only parked, so it is handed to the window directly instead of by way of the
        // garage's order.
        _w.Sale.SetSellCar(other, null);
        Assert.Equal("10", OrdersWorld.Text(_w.Sale.premiumSellCostLabel));
        _w.Sale.OnSellCarPremium();
        Assert.Contains(other, _w.Logic.parkingRepairOrderList);
    }

    [Fact]
    public void Closing_the_sale_without_selling_returns_to_the_repair_order_and_closing_that_to_the_garage()
    {
        var order = _w.CarInGarage(OrdersWorld.CarWorth(8000));
        OpenSaleFromGarage();
        _w.Sale.OnCloseClick();
        _w.FinishFade();
        Assert.False(_w.Sale.gameObject.activeSelf);
        Assert.True(_w.RepairOrder.gameObject.activeSelf);
        Assert.False(_w.MainButtons.activeSelf);

        _w.RepairOrder.OnCloseClick();
        _w.FinishFade();
        Assert.False(_w.RepairOrder.gameObject.activeSelf);
        Assert.True(_w.MainButtons.activeSelf);
        Assert.Contains(order, _w.Logic.parkingRepairOrderList);
        Assert.Equal(0, _w.Logic.Money);
    }

    [Fact]
    public void From_the_parking_screen_the_order_offers_the_garage_and_after_a_sale_the_parking_screen_returns()
    {
        var inGarage = _w.CarInGarage(OrdersWorld.CarWorth(5000));
        var parked = _w.Park(OrdersWorld.CarWorth(7000, carId: 1));
        _w.Parking.SetActive(true);

        // What the parking screen does for a parked car.
        _w.Parking.SetActive(false);
        // The order is set before the screen is activated, and it is the parked car, not the one
        // the garage holds. That is why the button to bring it in for repair shows and the one to
        // park it does not.
        _w.RepairOrder.SetRepairOrder(parked, true);
        _w.RepairOrder.gameObject.SetActive(true);
        Assert.Same(parked, _w.RepairOrder.currentRepairOrder);
        Assert.True(_w.RepairOrder.buttonRepairCar!.activeSelf);
        Assert.False(_w.RepairOrder.buttonParkCar!.activeSelf);

        _w.RepairOrder.OnSellCarClick();
        _w.FinishFade();
        _w.Sale.OnSellCar();
        _w.FinishFade();

        Assert.True(_w.Parking.activeSelf);
        Assert.False(_w.Sale.gameObject.activeSelf);
        Assert.False(_w.RepairOrder.gameObject.activeSelf);
        // The flag is down again after the return, so it cannot send a later order back to the
        // parking screen.
        Assert.False(_w.RepairOrder.showParkingOnClose);
        Assert.Equal(7000, _w.Logic.Money);
        // Selling a parked car must leave the garage's current order alone, unlike a sale from the
        // garage, which clears it.
        Assert.Same(inGarage, _w.Logic.currentRepairOrder);
        Assert.Same(inGarage, Assert.Single(_w.Logic.parkingRepairOrderList));
    }

    [Fact]
    public void The_buttons_work_by_mouse_from_the_repair_order_to_a_premium_sale()
    {
        _w.CarInGarage(OrdersWorld.CarWorth(10000));
        _w.Logic.Gold = 25;
        _w.Manager.OnRepairOrder();
        _w.FinishFade();

        _w.Click(_w.RepairOrder.buttonSellCar!.GetComponent<UIButton>()!);
        _w.FinishFade();
        Assert.True(_w.Sale.gameObject.activeSelf);
        _w.Frames(15); // the window has faded in

        // The cost label sits inside the premium button, so its parent is the widget to click.
        _w.Click(_w.Sale.premiumSellCostLabel!.transform.parent!.GetComponent<UIButton>()!);
        Assert.Equal((12500, 15), (_w.Logic.Money, _w.Logic.Gold));
        Assert.Empty(_w.Logic.parkingRepairOrderList);
    }
}
