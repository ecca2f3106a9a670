/*
 * Takes one car from the barn to the sale and returns its row. PlayOneCar runs BuyCar, the garage
 * steps and SellCar in that order, since each needs the order and car the step before left in
 * place. Purchases that may run short of money go through Exchanging, which adds any money bought
 * with gold to a per-car total that is kept out of the profit. A null row means no car was bought,
 * and Run then waits an hour of played time; a car lost on the way in or left unsold throws
 * instead.
 */
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Workshop;

namespace Torvo.Game.Simulation;

// One car: the barn, the auction, the garage work and the sale, each through the screen a player would use.
public sealed partial class Simulator
{
    /// <summary>
    /// Money credited for gold since this car began. With 10000 before the barn, 3000 exchanged and
    /// 14000 after the sale, the profit is 14000 - 10000 - 3000 = 1000.
    /// </summary>
    int _exchangedMoney;
    int _partsBought;

    CarRow? PlayOneCar(int index)
    {
        int moneyBefore = Logic.Money;
        // Reset before BuyCar, because the barn purchase itself can open the exchange offer.
        _exchangedMoney = 0;
        _partsBought = 0;

        var order = BuyCar();
        if (order is null) return null;
        int barnPrice = order.carCost;
        var preset = order.carDataPreset;
        int broken = order.repairOrderUnitQel.Count;
        int rust = order.dirtsToFix.Count;

        // Rust has to be filled before painting: PaintCar returns an empty name while the car
        // still has a spot.
        ReplaceBrokenParts(order);
        if (_policy.FillRust) FillRust();
        string paint = _policy.Paint ? PaintCar(order) : "";
        // Missing part data counts as left, like a status below 100: entries at 100, 60 and no
        // data give 2.
        int left = order.repairOrderUnitQel.Count(b => order.GetAllUnitDataElementForRepairOrderData(b) is not { unitStatus: >= 100 });
        var (way, price) = SellCar(order);

        return new CarRow
        {
            Policy = _policy.Name, Index = index, PlayedHour = PlayedHours, CarId = order.carId, CarName = preset?.name ?? "",
            Level = preset?.carLevel ?? -1, BarnPrice = barnPrice, BrokenParts = broken, PartsBought = _partsBought,
            PartsLeft = left, RustSpots = rust, Paint = paint, SaleWay = way, SalePrice = price,
            Profit = Logic.Money - moneyBefore - _exchangedMoney, Money = Logic.Money, Gold = Logic.Gold, ToolsLevel = Logic.ToolsLevel,
        };
    }

    // ---- the map and the auction ----

    RepairOrderQel? BuyCar()
    {
        Ui.OnMap();
        Frames(1);
        var find = Ui.findNewBarnPopup;
        if (find && find!.gameObject.activeSelf) find.OnClose();
        var map = Ui.mapUI!;
        var button = ChooseBarn(map);
        if (button is null)
        {
            Ui.OnBackMap();
            return null;
        }
        Spend(_settings.Times.ChooseBarn);
        button.OnElementClick();
        var popup = Ui.mapBuyPopup!;
        if (!popup.gameObject.activeSelf)
        {
            Log.Warning("sim: the auction did not open");
            Ui.OnBackMap();
            return null;
        }
        // Kept to prove the delivery below: the parking list must grow by exactly one.
        int orders = Logic.parkingRepairOrderList.Count;
        Exchanging(popup.OnBuyCar);
        // No spin means the purchase did not go through, for example after a refused exchange, so
        // this counts as no car bought.
        if (!popup.spinCar)
        {
            popup.OnBackClick();
            Frames(1);
            return null;
        }
        Spend(_settings.Times.BuyAndSpin);
        // The spin takes as many steps as a frame lasts, so long frames end it in a few.
        for (int i = 0; i < 100 && popup.spinCar; i++) EngineLoop.Tick(SpinFrame);
        popup.OnDeliverCarClick();
        Frames(2);
        Spend(_settings.Times.DeliverCar);
        var order = Logic.currentRepairOrder;
        // The garage work and the sale both act on this order and car, so a partial delivery ends
        // the run rather than producing a wrong row.
        if (order is null || Logic.parkingRepairOrderList.Count != orders + 1 || !Logic.carQel)
            throw new InvalidOperationException("sim: the car won did not reach the garage");
        return order;
    }

    // The dearest barn the player's tools open that leaves money for the parts; else the cheapest affordable one.
    MapButtonElementUI? ChooseBarn(MapUI map)
    {
        int money = Logic.Money;
        var open = map.tableChilds
            .Where(b => b && b.mapBarnLogic is { } barn && !UIMapBuyPopup.IsLockedByTools(barn) && barn.BarnCarCount() > 0)
            .ToList();
        // Level outranks price. With 10000 money and a share of 0.5 the cap is 5000, and a level 3
        // barn at 4000 beats a level 2 barn at 4900.
        var roomy = open.Where(b => b.mapBarnLogic!.BarnPrice <= money * _policy.BarnShare)
            .OrderByDescending(b => b.mapBarnLogic!.BarnLevel).ThenByDescending(b => b.mapBarnLogic!.BarnPrice).FirstOrDefault();
        return roomy ?? open.Where(b => b.mapBarnLogic!.BarnPrice <= money).OrderBy(b => b.mapBarnLogic!.BarnPrice).FirstOrDefault();
    }

    /// <summary>Runs a purchase; when it opens the gold-for-money offer, the policy accepts or refuses it.</summary>
    void Exchanging(Action purchase, string goldSource = "exchange")
    {
        // The purchase runs first and the offer is recognised by its window being open afterwards.
        // Gold moved by accepting it is booked under goldSource, apart from whatever the purchase
        // booked itself.
        purchase();
        var offer = Ui.GoldToMoneyPopupUI;
        if (!offer || !offer!.gameObject.activeSelf) return;
        Spend(_settings.Times.Popup);
        if (_policy.ExchangeGold && Logic.Gold >= offer.gold)
        {
            int money = Logic.Money;
            // Read before the click, so the amount does not depend on what the window holds
            // afterwards.
            int credited = offer.money;
            Gold(goldSource, offer.OnYesClick);
            // The retried purchase spent part of it; what was bought with gold is the credit.
            if (Logic.Money != money) _exchangedMoney += credited;
        }
        if (offer.gameObject.activeSelf) offer.OnClose();
    }

    // ---- the sale ----

    (string way, int price) SellCar(RepairOrderQel order)
    {
        Ui.OnRepairOrder();
        var orderWindow = Ui.RepairOrderUI!.GetComponent<UIRepairOrder>()!;
        orderWindow.OnSellCarClick();
        var sale = Ui.SellCarUI!.GetComponent<UISellCar>()!;
        if (!Ui.SellCarUI.activeSelf) throw new InvalidOperationException("sim: the sale window did not open");
        Spend(_settings.Times.Sell);
        // Only weighs the premium; the price reported is order.SellPrice, read once the sale is
        // done.
        int price = order.GetSellPrice();
        // Without enough gold for the premium, both other choices fall back to the video. The
        // default also wants the premium's extra to exceed its gold's worth: at 10 gold and a rate
        // of 100, an extra of 1000 still means the video and 1001 the premium.
        var way = _policy.Sale switch
        {
            SaleChoice.Plain => SellCarType.Free,
            SaleChoice.Best => Logic.Gold >= sale.premiumPriceValue ? SellCarType.Premium : SellCarType.Ads,
            _ => PremiumPaysBack(price, sale.premiumPriceValue) && Logic.Gold >= sale.premiumPriceValue ? SellCarType.Premium : SellCarType.Ads,
        };
        switch (way)
        {
            case SellCarType.Free: Gold("sale", sale.OnSellCar); break;
            case SellCarType.Ads:
                Spend(_settings.Times.WatchVideo);
                Gold("sale", sale.OnSellCarAD);
                break;
            default: Gold("premium sale", sale.OnSellCarPremium); break;
        }
        Frames(1);
        if (Logic.parkingRepairOrderList.Contains(order)) throw new InvalidOperationException("sim: the car was not sold");
        Ui.OnBackMap();
        return (way.ToString(), order.SellPrice);
    }

    // The premium's extra over the showroom against what its gold would buy at the exchange rate.
    static bool PremiumPaysBack(int price, int gold) =>
        UISellCar.PremiumPrice(price) - UISellCar.ShowroomPrice(price) > gold * Tuning.PremiumToMoney;
}
